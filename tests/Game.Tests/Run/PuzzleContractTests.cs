using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Run;

/// <summary>What the puzzle scene promises every puzzle kind, and how the solved object answers taps.</summary>
public class PuzzleContractTests
{
    private static readonly string[] Squeaks = Enumerable.Range(1, 7).Select(i => "fx_rubber" + i).ToArray();

    [Theory]
    [InlineData("A,B,C")]
    [InlineData("A")]
    public void Kinds_are_called_in_contract_order_and_a_kind_following_itself_is_cleared_before_its_new_show(string labels)
    {
        var names = labels.Split(',');
        using var run = new RunGame(names.Select(n => (n, false)).ToArray());
        run.OpenMap();
        run.StartRunFromStand(0);
        var played = new List<(string Kind, string Object)>();
        for (var i = 0; i < 5; i++)
        {
            var kind = run.WaitForPlay();
            played.Add((kind.label, run.Scene.currentItemObject!.name));
            if (i < 4)
            {
                kind.Solve();
                run.WaitForArrow();
                run.TapArrow();
            }
        }

        run.Swipe();

        var expected = names.Select(n => (n, "Init")).ToList();
        expected.Add((played[0].Kind, "StartPuzzle"));
        expected.Add((played[0].Kind, "Show"));
        for (var i = 1; i < played.Count; i++)
        {
            expected.Add((played[i - 1].Kind, "Hide"));
            expected.Add((played[i].Kind, "StartPuzzle"));
            expected.Add((played[i - 1].Kind, "Clear"));
            expected.Add((played[i].Kind, "Show"));
        }

        // Leaving: the current kind, then the one before, each hidden and cleared.
        expected.Add((played[^1].Kind, "Hide"));
        expected.Add((played[^1].Kind, "Clear"));
        expected.Add((played[^2].Kind, "Hide"));
        expected.Add((played[^2].Kind, "Clear"));
        Assert.Equal(expected, run.Calls.Select(c => (c.Kind, c.Operation)).ToList());

        // A new object is handed over frozen, off screen and untouchable; play begins once it has arrived.
        var starts = run.Calls.Where(c => c.Operation == "StartPuzzle").ToList();
        Assert.Equal(played.Select(p => p.Object), starts.Select(c => c.ObjectName));
        Assert.All(starts, c => Assert.Equal(100, c.ObjectX, 3));
        Assert.All(starts, c => Assert.False(c.CollidersOn));
        Assert.All(run.Calls.Where(c => c.Operation == "Show"), c =>
        {
            Assert.InRange(c.ObjectX, -0.01, 0.01);
            Assert.True(c.CollidersOn);
        });
    }

    [Fact]
    public void A_tap_on_the_solved_object_while_its_sound_plays_squeaks_at_0_4()
    {
        using var run = new RunGame(("A", false));
        run.OpenMap();
        run.StartRunFromStand(0);
        var kind = run.WaitForPlay();
        var copy = run.Scene.currentItemObject!;
        var animalSound = Assert.Single(copy.arraySounds);
        var solved = run.PlayCount;
        kind.Solve();

        // 1.2 s after the solve the object plays by itself: its own sound.
        run.Host.Advance(1.25);
        var own = Assert.Single(run.PlaysSince(solved), p => p.clipName == animalSound);
        Assert.False(own.stopped);

        var before = run.PlayCount;
        run.Host.TapWorld(0, RunGame.PointOn(copy));
        var squeak = Assert.Single(run.PlaysSince(before), p => Squeaks.Contains(p.clipName));
        Assert.Equal(0.4f, squeak.volume, 3);
        Assert.Single(run.PlaysSince(solved), p => p.clipName == animalSound);

        // Once the sound has ended, a tap plays it again at full volume.
        Assert.True(run.Host.AdvanceUntil(() => own.stopped, 300));
        run.Host.Advance(0.6);
        before = run.PlayCount;
        run.Host.TapWorld(0, RunGame.PointOn(copy));
        var again = Assert.Single(run.PlaysSince(before), p => p.clipName == animalSound);
        Assert.Equal(1f, again.volume, 3);
        Assert.DoesNotContain(run.PlaysSince(before), p => Squeaks.Contains(p.clipName));
    }

    [Fact]
    public void Taps_on_the_object_before_it_is_solved_do_nothing()
    {
        using var run = new RunGame(("A", false));
        run.OpenMap();
        run.StartRunFromStand(0);
        var copy = run.Scene.currentItemObject!;
        var before = run.PlayCount;

        // While it moves in, where it will stand, and once play has begun, right on it.
        run.Host.Advance(1);
        run.Host.TapWorld(0, new System.Numerics.Vector3(0, copy.position.Y + 2, 0));
        run.WaitForPlay();
        run.Host.Advance(0.5);
        run.Host.TapWorld(0, RunGame.PointOn(copy));
        run.Host.TapWorld(0, RunGame.PointOn(copy));
        run.Host.Advance(1);

        // A travel balloon floating where the object will stand may be popped by the first tap (its pop is the
        // balloons' own sound), so the reward balloons are checked by what flies, not by their pop sounds.
        var reactions = copy.arraySounds.Concat(Squeaks).ToList();
        Assert.DoesNotContain(run.PlaysSince(before), p => reactions.Contains(p.clipName));
        Assert.Empty(run.Scene.SC_BallonSpawner!.Flying);
        Assert.False(run.Scene.isPuzzleComplite);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void StartGame_with_a_name_found_twice_uses_the_later_position(int seed)
    {
        using var run = new RunGame(("A", false));
        run.OpenMap();
        var templates = run.Map.arrayObjectPrefabs;
        var name = templates[0].name;
        templates[3].gameObject.name = name;

        Rand.InitState(seed);
        run.Scene.StartGame(name);

        var matches = Enumerable.Range(0, run.Scene.arrayObjectPrefabs.Count).Where(i => run.Scene.arrayObjectPrefabs[i].name == name).ToList();
        Assert.Equal(2, matches.Count);
        Assert.Equal(matches[1], run.Scene.elementIndex);
        Assert.Same(templates, run.Scene.arrayObjectPrefabs);
        Assert.Equal(name, run.Scene.currentItemObject!.name);
    }
}
