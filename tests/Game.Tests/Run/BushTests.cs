/*
 * Drives a run whose kind is hidden by a bush through a simulated host, and checks opening by tap,
 * opening by itself and reuse. StartBehindTheBush starts the run and wraps the map's parallax
 * callback, so a test can measure delays from the moment the ride ended. From there each test
 * advances simulated time and compares crunch sounds, the kind's showCount and the bush's own
 * state. The showCount tells whether the puzzle behind the bush has started, and the crunch count
 * tells how often the bush burst.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Run;

/// <summary>The bush that hides the next object of a kind that asks for it, in the real game.</summary>
public class BushTests
{
    private const string Crunch = "fx_leavescrunch";

    /// <summary>A run on a kind behind the bush, with the moment the parallax ended written down.</summary>
    private static (RunGame Run, ItemBush Bush, Func<double> EndedAt) StartBehindTheBush()
    {
        var run = new RunGame(("Bushy", true));
        run.OpenMap();
        run.StartRunFromStand(0);
        var bush = run.Map.SC_SliceExtraItem!;
        var endedAt = double.NaN;
        // The callback already set is kept and invoked from the wrapper; replacing it outright
        // would drop whatever the run does when the parallax ends.
        var end = run.Map.Callback_ParalexEnd;
        run.Map.Callback_ParalexEnd = () =>
        {
            endedAt = run.Host.world.Time.time;
            end?.Invoke();
        };
        // The time is handed out as a function because it is still NaN here and is written during
        // a later advance; NaN therefore means "not ended yet".
        return (run, bush, () => endedAt);
    }

    private static Vector3 BushPoint(ItemBush bush)
    {
        var c = bush.CO_Collider!.bounds.center;
        return new Vector3(c.X, c.Y, 0);
    }

    [Fact]
    public void Taps_during_the_ride_are_ignored_the_first_tap_after_arrival_opens_it_once()
    {
        var (run, bush, endedAt) = StartBehindTheBush();
        using var _ = run;
        Assert.True(bush.IsShown);
        Assert.True(bush.IsParalexActive);
        run.Host.Advance(1.5);
        run.Host.TapWorld(0, BushPoint(bush));
        run.Host.Advance(1.5);
        // The first tap hit the bush where it was at that moment; this one hits x = 0, where it
        // will come to rest.
        run.Host.TapWorld(0, new Vector3(0, BushPoint(bush).Y, 0));
        Assert.Empty(run.Host.audio.PlaysOf(Crunch));
        Assert.Equal(0, run.Current.showCount);

        Assert.True(run.Host.AdvanceUntil(() => !double.IsNaN(endedAt()) && !bush.IsParalexActive, 600));
        run.Host.Advance(0.2);
        Assert.True(bush.CO_Collider!.enabled);
        Assert.Equal(0, run.Current.showCount);
        Assert.Equal(0, bush.transform.position.X, 2);

        // Press and release are split to show that the press alone switches the collider off, so
        // the release has nothing left to open.
        run.Host.Touch(0, run.Host.ToScreen(BushPoint(bush)));
        Assert.False(bush.CO_Collider.enabled);
        run.Host.Release(0);
        Assert.True(run.Host.AdvanceUntil(() => run.Current.showCount == 1, 120));
        Assert.Single(run.Host.audio.PlaysOf(Crunch));

        // Opening cancelled the hint and the self-opening; a second tap finds no bush to open.
        run.Host.TapWorld(0, BushPoint(bush));
        // Sixteen seconds outlast both the 5 s hint and the 15 s self-opening, so a timer that
        // survived the tap would show up here.
        run.Host.Advance(16);
        Assert.Single(run.Host.audio.PlaysOf(Crunch));
        Assert.Equal(1, run.Current.showCount);
        Assert.False(bush.TR_TutorialHand!.gameObject.activeSelf);
        Assert.False(bush.gameObject.activeSelf);
    }

    [Fact]
    public void Left_alone_the_hand_hints_at_5_s_for_2_85_s_and_the_bush_opens_itself_at_15_s_then_fades_and_goes()
    {
        var (run, bush, endedAt) = StartBehindTheBush();
        using var _ = run;
        var hand = bush.TR_TutorialHand!.gameObject;
        Assert.True(run.Host.AdvanceUntil(() => !double.IsNaN(endedAt()), 600));
        var t0 = endedAt();
        var now = () => run.Host.world.Time.time - t0;

        // Targets are absolute times since the parallax ended, so an overshoot in one leg is taken
        // off the next instead of adding up.
        void AdvanceTo(double t) => run.Host.Advance(t - now());

        // The four samples bracket both edges of the hint: on between 4.95 and 5.05, off between
        // 7.8 and 7.95, around 5 + 2.85 = 7.85.
        AdvanceTo(4.95);
        Assert.False(hand.activeSelf);
        AdvanceTo(5.05);
        Assert.True(hand.activeSelf);
        AdvanceTo(7.8);
        Assert.True(hand.activeSelf);
        AdvanceTo(7.95);
        Assert.False(hand.activeSelf);

        AdvanceTo(14.95);
        Assert.Empty(run.Host.audio.PlaysOf(Crunch));
        Assert.Equal(0, run.Current.showCount);

        // At 15 s it bursts by itself; the burst starts the puzzle and fades the bush out.
        Assert.True(run.Host.AdvanceUntil(() => run.Current.showCount == 1, 120));
        var burstAt = run.Host.world.Time.time;
        Assert.InRange(now(), 15, 15 + BushBuilder.BurstEventTime + 0.1);
        Assert.Single(run.Host.audio.PlaysOf(Crunch));

        // Opened by itself it takes no tap during its fade: no second crunch, no second start of the puzzle.
        Assert.False(bush.CO_Collider!.enabled);
        run.Host.TapWorld(0, BushPoint(bush));
        run.Host.Advance(0.3);
        Assert.Single(run.Host.audio.PlaysOf(Crunch));
        Assert.Equal(1, run.Current.showCount);

        // The 0.3 s already spent is subtracted, which lands 1.1 s after the puzzle's start: fully
        // transparent but still active. The bush goes within the next 0.15 s.
        run.Host.Advance(1.1 - (run.Host.world.Time.time - burstAt));
        Assert.True(bush.gameObject.activeSelf);
        Assert.All(bush.arraySR, sr => Assert.Equal(0, sr.color.a, 3));
        Assert.Equal(0, bush.SR_Shadow!.color.a, 3);
        run.Host.Advance(0.15);
        Assert.False(bush.gameObject.activeSelf);
    }

    [Fact]
    public void A_kind_behind_the_bush_following_itself_gets_a_fresh_bush_each_time()
    {
        var (run, bush, _) = StartBehindTheBush();
        using var __ = run;
        // With one kind in the run it always follows itself, on the same bush and the same
        // counter, so showCount stands at puzzle - 1 until the tap.
        for (var puzzle = 1; puzzle <= 3; puzzle++)
        {
            Assert.True(bush.IsShown);
            Assert.True(run.Host.AdvanceUntil(() => !bush.IsParalexActive, 600));
            run.Host.Advance(0.2);
            Assert.Equal(puzzle - 1, run.Current.showCount);
            // The previous round faded the sprites out, so full alpha and zero rotation prove that
            // the bush was reset before being shown again.
            Assert.All(bush.arraySR, sr => Assert.Equal(1, sr.color.a, 3));
            Assert.All(bush.arraySR, sr => Assert.Equal(0, sr.transform.localRotation, 1));
            run.Host.TapWorld(0, BushPoint(bush));
            Assert.True(run.Host.AdvanceUntil(() => run.Current.showCount == puzzle, 120));
            Assert.Equal(puzzle, run.Host.audio.PlaysOf(Crunch).Count);
            run.Host.Advance(0.5);
            run.Current.Solve();
            run.WaitForArrow();
            run.TapArrow();
        }
    }
}
