/*
 * Drives the puzzle scene through a headless host and checks its two balloon spawners: the reward
 * balloons, which a tap, a full sky or Hide pops, and the balloons that rise after a run. Most
 * tests start from Playing, which brings the game to a puzzle in play, and then call the spawner
 * directly; one walks to the end of a run instead. Pops are observed through the host's log of
 * played sounds, which only grows, so tests compare PopCount with a baseline taken earlier. Time
 * moves only when a test advances or steps the host or sends it input, so the order of spawning,
 * reading positions and advancing matters.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Run;

/// <summary>The reward balloons and the end-of-run balloons of the puzzle scene, in the real game.</summary>
public class BalloonTests
{
    private static readonly string[] Pops = { "fx_balloons1", "fx_balloons2", "fx_balloons3" };

    /// <summary>A run whose puzzle is being played: the scene is up, nothing else spawns balloons.</summary>
    private static RunGame Playing()
    {
        // The order matters: the map must be open before a stand can be tapped, and the run
        // started before its puzzle can be waited for.
        var run = new RunGame(("A", false));
        run.OpenMap();
        run.StartRunFromStand(0);
        run.WaitForPlay();
        return run;
    }

    private static int PopCount(RunGame run) => run.Host.audio.plays.Count(p => Pops.Contains(p.clipName));

    /// <summary>Spawns a batch; returns the balloons it launched (they still stand at the spawn point).</summary>
    private static List<ItemBalloon> Spawn(RunGame run, BalloonSpawner spawner)
    {
        spawner.SpawnBalloon(false);
        // Matches exact positions, so it must run before any time passes. Balloons from an earlier
        // batch have to have moved away by then, or they would be counted as new.
        var at = new Vector3(spawner.balloonSpawnPosition, 0);
        return spawner.Flying.Where(b => b.transform.position == at).ToList();
    }

    [Fact]
    public void At_most_five_fly_the_oldest_bursts_from_effect_0_and_no_two_share_a_direction()
    {
        using var run = Playing();
        var spawner = run.Scene.SC_BallonSpawner!;
        var launched = new List<ItemBalloon>();
        var pops = PopCount(run);
        var popsChecked = 0;
        for (var batch = 0; batch < 12; batch++)
        {
            // Positions are copied before spawning because a popped balloon may be relaunched at
            // once, which moves it back to the spawn point.
            var before = spawner.Flying.Select(b => (Balloon: b, At: b.transform.position)).ToList();
            var fresh = Spawn(run, spawner);
            Assert.InRange(fresh.Count, 1, 3);
            launched.AddRange(fresh);
            Assert.Equal(Math.Min(launched.Count, 5), spawner.Flying.Count);
            // Relaunched balloons count again in launched, so every launch beyond five means one
            // pop: two batches of 3 make 6 launches, 5 flying and 1 pop.
            Assert.Equal(Math.Max(0, launched.Count - 5), PopCount(run) - pops);
            Assert.Equal(spawner.Flying.Count, spawner.Flying.Select(b => b.randomIndex).Distinct().Count());

            // The oldest go first, each bursting from effect 0.
            // A popped balloon may be launched again at once from the free pool.
            var popped = before.Where(p => !spawner.Flying.Contains(p.Balloon) || fresh.Contains(p.Balloon)).ToList();
            // Flying keeps launch order, so the popped balloons must be exactly the front of the
            // earlier snapshot.
            Assert.Equal(before.Take(popped.Count), popped);
            if (popped.Count > 0)
            {
                popsChecked++;
                var burst = spawner.arrayItemParticleSystem[0]!;
                Assert.True(burst.isPlaying);
                // When one batch pops several balloons they share effect 0, which keeps the colour
                // and place of the last.
                Assert.Equal(popped[^1].Balloon.mainColor, burst.startColor);
                Assert.Equal(popped[^1].At, burst.transform.position);
                Assert.All(popped.Where(p => !fresh.Contains(p.Balloon)), p => Assert.False(p.Balloon.gameObject.activeSelf));
            }

            // Moves the new balloons off the spawn point, so that the next Spawn does not take
            // them for its own.
            run.Host.Advance(0.5);
        }

        Assert.True(popsChecked > 0);
    }

    [Fact]
    public void A_tap_during_the_jump_does_nothing_a_tap_after_landing_pops()
    {
        using var run = Playing();
        var spawner = run.Scene.SC_BallonSpawner!;
        var balloon = Spawn(run, spawner)[0];
        var pops = PopCount(run);

        run.Host.Advance(0.15);
        run.Host.TapWorld(0, balloon.transform.position);
        Assert.Contains(balloon, spawner.Flying);
        Assert.Equal(pops, PopCount(run));

        // By about 0.65 s after launch the jump is over and the collider is on; the tap then aims
        // at the collider's centre, not the transform.
        run.Host.Advance(0.5);
        Assert.True(balloon.balloonCollider!.enabled);
        var c = balloon.balloonCollider.bounds.center;
        run.Host.TapWorld(0, new Vector3(c.X, c.Y, 0));
        Assert.DoesNotContain(balloon, spawner.Flying);
        Assert.False(balloon.gameObject.activeSelf);
        Assert.Equal(pops + 1, PopCount(run));

        // Launched again from the pool after that tap, it is just as untouchable in its jump.
        for (var batch = 0; batch < 50 && !spawner.Flying.Contains(balloon); batch++)
        {
            // With five in flight each batch pops the oldest and frees them for reuse, so the
            // tapped balloon comes round again; 50 batches bound the wait.
            Spawn(run, spawner);
        }

        Assert.Contains(balloon, spawner.Flying);
        Assert.Equal(new Vector3(spawner.balloonSpawnPosition, 0), balloon.transform.position);
        // Takes a new baseline, since the spawning loop itself may have popped balloons.
        pops = PopCount(run);
        run.Host.Advance(0.15);
        run.Host.TapWorld(0, balloon.transform.position);
        Assert.Contains(balloon, spawner.Flying);
        Assert.True(balloon.gameObject.activeSelf);
        Assert.Equal(pops, PopCount(run));
    }

    [Fact]
    public void Hide_bursts_every_flying_balloon_with_its_sound()
    {
        using var run = Playing();
        var spawner = run.Scene.SC_BallonSpawner!;
        while (spawner.Flying.Count < 3)
        {
            Spawn(run, spawner);
        }

        run.Host.Advance(1);
        var flying = spawner.Flying.ToList();
        var pops = PopCount(run);
        spawner.Hide();

        Assert.Equal(pops + flying.Count, PopCount(run));
        Assert.Empty(spawner.Flying);
        Assert.All(flying, b => Assert.False(b.gameObject.activeSelf));
        for (var i = 0; i < flying.Count; i++)
        {
            // Unlike pops from a full sky, which reuse effect 0, Hide gives each balloon its own
            // effect by index.
            Assert.True(spawner.arrayItemParticleSystem[i]!.isPlaying);
        }

        Assert.All(spawner.arrayBalloons, b => Assert.False(b.balloonCollider!.enabled));
    }

    [Fact]
    public void End_of_run_balloons_rise_from_2_below_the_bottom_at_1_a_second_at_whole_x_inside_the_margins()
    {
        using var run = new RunGame(("A", false));
        run.OpenMap();
        run.StartRunFromStand(0);
        // Must be set before the puzzle is solved, so that the arrow after this single puzzle
        // leads to the end-of-run balloons.
        run.Scene.minimumLoopCount = 1;
        run.WaitForPlay().Solve();
        run.WaitForArrow();
        run.TapArrow();

        var spawner = run.Scene.SC_GameEndBalloon!;
        Assert.True(spawner.enabled);
        var view = SpriteBoundUtility.GetCameraBounds(Camera.FindMain(run.Host.world)!);
        var seen = new Dictionary<ItemBalloon, (double Time, Vector3 At)>();
        var start = run.Host.world.Time.time;
        for (var f = 0; f < 60 * 12; f++)
        {
            var dt = 1f / 60;
            run.Host.Step(dt);
            foreach (var b in spawner.arrayBalloons.Where(b => b.isActive && !seen.ContainsKey(b)))
            {
                // Only a balloon's first appearance is recorded, in the very frame it becomes
                // active, so its height is still predictable.
                seen[b] = (run.Host.world.Time.time - start, b.transform.position);

                // Made at 2 below the bottom edge, and moved on by this frame's rise.
                Assert.Equal(view.min.Y - 2 + dt, b.transform.position.Y, 3);
                var x = b.transform.position.X;
                Assert.Equal(MathF.Round(x), x);
                Assert.InRange(x, view.min.X + 1, view.max.X - 1);
            }
        }

        var first = seen.Values.Min(v => v.Time);
        Assert.InRange(first, 1, 1.1);
        Assert.InRange(seen.Count, 10, 12);

        // Rising one unit a second: a balloon seen 3 s ago stands 3 units higher.
        var (balloon, (when, at)) = seen.OrderBy(kv => kv.Value.Time).Last(kv => run.Host.world.Time.time - start - kv.Value.Time > 3);
        // For example, a balloon first seen at 8.5 s must stand 3.5 units higher when the loop
        // ends at 12 s.
        Assert.Equal(at.Y + (float)(run.Host.world.Time.time - start - when), balloon.transform.position.Y, 2);
    }

    [Fact]
    public void End_of_run_balloons_never_round_into_the_side_margins()
    {
        using var run = Playing();
        var spawner = run.Scene.SC_GameEndBalloon!;
        var view = SpriteBoundUtility.GetCameraBounds(Camera.FindMain(run.Host.world)!);

        // Margins that leave (−0.6, 0.6) to draw from: 0 is the only whole number at least a margin from each side.
        spawner.padingX = view.max.X - 0.6f;
        // Rapid spawning and fast flight yield well over 100 samples in 300 frames, enough for
        // draws near the ±0.6 limits, where 0.55 would round to 1.
        spawner.spawnIntensity = 0.02f;
        spawner.ballonSpeed = 100;
        spawner.StartBalloonAnimaton();
        var spawned = new List<float>();
        var wasActive = spawner.arrayBalloons.ToDictionary(b => b, b => b.isActive);
        for (var f = 0; f < 300; f++)
        {
            run.Host.Step();
            foreach (var b in spawner.arrayBalloons)
            {
                // Counts each change from inactive to active, so a reused balloon adds a new
                // sample every time it is launched.
                if (b.isActive && !wasActive[b])
                {
                    spawned.Add(b.transform.position.X);
                }

                wasActive[b] = b.isActive;
            }
        }

        // Without this, the check below would pass on an empty list.
        Assert.True(spawned.Count > 100);
        Assert.All(spawned, x => Assert.Equal(0, x));
    }
}
