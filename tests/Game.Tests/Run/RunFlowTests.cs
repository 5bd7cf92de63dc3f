/*
 * Plays whole and interrupted runs through `RunGame`, which drives the game with simulated time
 * and touches. A puzzle passes through `WaitForPlay`, `Solve`, and then either idle time or
 * `WaitForArrow` and `TapArrow`. That order matters: the waits advance time until a state is
 * reached, and the taps rely on that state. Results are read from the call log shared by the
 * kinds, the recorded sounds and the live scene.
 */
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Run;

/// <summary>A whole run through the real game: stand tap, 16 puzzles, end-of-run balloons, back to the lobby.</summary>
public class RunFlowTests
{
    /// <summary>
    /// A clip counts as praise if it is any of these, so the tests don't depend on which one the
    /// game picks.
    /// </summary>
    private static readonly string[] Praise = { "fx_tx_good_on", "fx_tx_great", "fx_tx_smart", "fx_tx_nice", "fx_tx_wow" };

    /// <summary>
    /// Odd puzzles are left to the automatic switch and even ones use the arrow, so a single run
    /// covers both ways forward, eight times each.
    /// </summary>
    [Fact]
    public void Sixteen_puzzles_from_the_stand_tap_to_the_lobby()
    {
        using var run = new RunGame(("A", false), ("B", false));
        run.OpenMap();
        var chosen = run.Stand(0).itemObject!.name;
        run.StartRunFromStand(0);
        Assert.Equal(chosen, run.Scene.currentItemObject!.name);
        var cancelledPraise = 0;

        for (var i = 1; i <= 16; i++)
        {
            // A solved kind keeps `IsPlaying` until it is hidden, so this could return the old
            // kind if no switch had happened; the count check on the next line would then fail.
            var kind = run.WaitForPlay();
            Assert.Equal(i, run.Scene.PuzzleRunCount);
            var solvedAt = run.Host.world.Time.time;
            // Index into the recorded sounds: `PlaysSince(before)` later yields just what was
            // played from this solve on.
            var before = run.PlayCount;
            // Read before solving, because `currentItemObject` refers to another object once the
            // switch has happened.
            var nameSound = run.Scene.currentItemObject!.elementName;
            kind.Solve();

            var name = Assert.Single(run.PlaysSince(before), p => p.clipName == nameSound);
            // With a name clip of 1.0 s solved at t = 20, praise is due at 21.8 and accepted from
            // 21.75 to 21.85.
            var praiseDue = solvedAt + name.clip.length + 0.5 + 0.3;
            if (i % 2 == 1)
            {
                // Left alone: praise after the name, the automatic switch after 10 s.
                run.Host.Advance(9.9);
                var praise = Assert.Single(run.PlaysSince(before), p => Praise.Contains(p.clipName));
                Assert.InRange(praise.startTime, praiseDue - 0.05, praiseDue + 0.05);
                Assert.Equal(i, run.Scene.PuzzleRunCount);
                Assert.Equal(i, run.Calls.Count(c => c.Operation == "StartPuzzle"));
                // Brings the wait to 10.1 s after the solve, just past the automatic switch that
                // had not yet come at 9.9 s.
                run.Host.Advance(0.2);
            }
            else
            {
                // The arrow, as soon as it is up, cancels the pending praise and the automatic switch.
                run.WaitForArrow();
                run.TapArrow();
                // Whether praise was still outstanding depends on the length of the name clip, so
                // it is looked up rather than assumed.
                var praisePending = !run.PlaysSince(before).Any(p => Praise.Contains(p.clipName));
                // The arrow after the 16th puzzle ends the run, so there is no 17th count to
                // compare.
                if (i < 16)
                {
                    Assert.Equal(i + 1, run.Scene.PuzzleRunCount);
                    // Goes to 10.5 s after the solve, counted from the solve and not from the tap.
                    // An automatic switch left alive would have fired by then and raised the count
                    // to i + 2.
                    run.Host.Advance(solvedAt + 10.5 - run.Host.world.Time.time);
                    Assert.Equal(i + 1, run.Scene.PuzzleRunCount);
                    if (praisePending)
                    {
                        Assert.DoesNotContain(run.PlaysSince(before), p => Praise.Contains(p.clipName));
                        cancelledPraise++;
                    }
                }
            }
        }

        // Without at least one such case the cancellation check above would never have run, and
        // the test would pass without proving it.
        Assert.True(cancelledPraise > 0, "no arrow came before a pending praise");

        // The 16th was left: cheering, balloons, the endless scroll, and the lobby 15 s later.
        var endedAt = run.Host.world.Time.time;
        Assert.Equal(16, run.Calls.Count(c => c.Operation == "StartPuzzle"));
        Assert.Contains("fx_chearing2", run.Game.Played);
        Assert.True(run.Scene.SC_GameEndBalloon!.enabled);
        Assert.False(run.Scene.SC_ButtonNext!.gameObject.activeSelf);
        run.Host.Advance(14.8);
        Assert.Equal(AppScenes.GAME, run.CurrentScene);
        Assert.True(run.Scene.isPuzzleActive);
        Assert.Contains(run.Scene.SC_GameEndBalloon.arrayBalloons, b => b.isActive);
        // Measured from `endedAt`, so time used by the steps in between does not shift the 15 s
        // limit: still in the game at about 14.8, in the lobby by 15.1.
        run.Host.Advance(endedAt + 15.1 - run.Host.world.Time.time);
        Assert.Equal(AppScenes.LOBBY, run.CurrentScene);
        Assert.False(run.Scene.isPuzzleActive);
        var last = ((RecordingKind)run.Scene.currentPuzzle!).label;
        var beforeLast = ((RecordingKind)run.Scene.PreviousPuzzle!).label;
        // Leaving cleans up the current kind first and the previous one second, each hidden before
        // it is cleared.
        Assert.Equal(
            new[] { (last, "Hide"), (last, "Clear"), (beforeLast, "Hide"), (beforeLast, "Clear") },
            run.Calls.TakeLast(4).Select(c => (c.Kind, c.Operation)));
        // The map scene is checked a moment after the lobby is current, which leaves time for its
        // unloading.
        run.Host.Advance(0.2);
        Assert.False(run.Host.world.Scenes.IsLoaded("Map_" + RunGame.Category));

        // The category opens again on a fresh map and a new run starts.
        run.OpenMap();
        run.StartRunFromStand(0);
        run.WaitForPlay();
        Assert.Equal(1, run.Scene.PuzzleRunCount);
    }

    /// <summary>
    /// Solves all 16 with the arrow, then leaves during the celebration, while the timed return to
    /// the lobby is still pending.
    /// </summary>
    [Fact]
    public void Swipe_during_the_end_of_run_balloons_goes_back_to_the_map_and_cancels_the_return()
    {
        using var run = new RunGame(("A", false));
        run.OpenMap();
        run.StartRunFromStand(2);
        for (var i = 1; i <= 16; i++)
        {
            run.WaitForPlay().Solve();
            run.WaitForArrow();
            run.TapArrow();
        }

        Assert.Contains("fx_chearing2", run.Game.Played);
        run.Host.Advance(5);
        run.Swipe();
        Assert.False(run.Scene.isPuzzleActive);
        Assert.Null(run.Scene.currentItemObject);
        Assert.All(run.Scene.SC_GameEndBalloon!.arrayBalloons, b => Assert.False(b.gameObject.activeSelf));
        Assert.False(run.Scene.SC_GameEndBalloon.enabled);

        // With the 5 s before the swipe this passes 17 s, beyond the 15 s return, so staying in
        // the game scene shows that the return was cancelled.
        run.Host.Advance(12);
        Assert.Equal(AppScenes.GAME, run.CurrentScene);
        var map = run.Map.SC_PuzzleMap!;
        Assert.True(map.gameObject.activeInHierarchy);
        Assert.All(map.arrayStands, s => Assert.True(s.gameObject.activeSelf && s.itemObject!.gameObject.activeSelf));

        // On the map the same control leaves for the lobby.
        run.Swipe();
        Assert.Equal(AppScenes.LOBBY, run.CurrentScene);
    }

    /// <summary>
    /// Leaves during the second puzzle, so leftovers of both a finished and an unfinished puzzle
    /// would show up afterwards.
    /// </summary>
    [Fact]
    public void Swipe_during_a_puzzle_abandons_the_run_and_a_new_one_can_start()
    {
        using var run = new RunGame(("A", false), ("B", false));
        run.OpenMap();
        run.StartRunFromStand(1);
        run.WaitForPlay().Solve();
        run.WaitForArrow();
        run.TapArrow();
        run.WaitForPlay();

        run.Swipe();
        Assert.False(run.Scene.isPuzzleActive);
        Assert.False(run.Scene.SC_ButtonNext!.gameObject.activeSelf);

        // The island slides back in 1 s: every object at its own size, the idle rotation from the first three stands.
        run.Host.Advance(1.1);
        var map = run.Map.SC_PuzzleMap!;
        Assert.All(map.arrayStands, s => Assert.Equal(s.DefaultScale, s.itemObject!.transform.localScale));
        Assert.Equal(map.arrayStands.Take(3).Select(s => s.itemObject), map.ActiveAnimators);

        // Far longer than the 10 s automatic switch; a timer surviving the swipe would add a third
        // `StartPuzzle` to the log.
        run.Host.Advance(20);
        Assert.Equal(AppScenes.GAME, run.CurrentScene);
        Assert.Equal(2, run.Calls.Count(c => c.Operation == "StartPuzzle"));

        run.StartRunFromStand(3);
        // The count begins again at 1 instead of continuing from the 2 reached in the abandoned
        // run.
        Assert.Equal(1, run.Scene.PuzzleRunCount);
        Assert.Equal(run.Stand(3).itemObject!.name, run.Scene.currentItemObject!.name);
        run.WaitForPlay();
    }
}
