/*
 * Checks particle emission, stopping, looping, simulation space, copying and steady memory use.
 * Most tests take a system from Burst, which doesn't start by itself, call Play and then move time
 * through the host, reading counts and flags in between. The expected numbers follow from the 0.5
 * s duration, the burst size and the lifetime the test passes in. The last test builds its own
 * system and steps the world directly to measure allocation.
 */
using System.Numerics;
using PuzzleIsland.Engine;
using PuzzleIsland.Engine.Tests.Rendering;

namespace PuzzleIsland.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// Builds a system whose output can be counted: no steady rate, one burst at time 0, no
    /// looping. The default lifetime of 1 s outlasts the 0.5 s duration, so the end of emission and
    /// the death of the particles can be told apart.
    /// </summary>
    private static ParticleSystem Burst(World world, int count, float lifetime = 1f)
    {
        var ps = new GameObject(world, "burst").AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        ps.main.duration = 0.5f;
        ps.main.startLifetime = lifetime;
        ps.emission.rateOverTime = 0;
        ps.emission.SetBursts(new ParticleBurst(0, count));
        return ps;
    }

    [Fact]
    public void A_burst_emits_at_play_emission_ends_after_the_duration_and_the_system_stops_when_the_last_particle_dies()
    {
        var host = RenderFixtures.HostWithCamera(out _);
        var ps = Burst(host.world, 12);
        ps.startColor = Color.red;
        Assert.False(ps.isPlaying);

        ps.Play();
        host.Step();
        Assert.Equal(12, ps.particleCount);
        Assert.True(ps.isEmitting);
        var drawn = host.Frame.draws.Where(d => d.source == ps).ToList();
        Assert.Equal(12, drawn.Count);
        Assert.All(drawn, d => Assert.Equal(Color.red, d.color));

        // A little over 0.6 s after Play: past the duration but short of the lifetime, so the
        // system plays on without emitting.
        host.Advance(0.6);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        Assert.Equal(12, ps.particleCount);

        // Now past 1.1 s, so the burst has died and nothing keeps the system playing.
        host.Advance(0.5);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Stop_lets_live_particles_finish_clear_removes_them_and_stop_with_clear_does_both()
    {
        var host = RenderFixtures.HostWithCamera(out _);
        var ps = Burst(host.world, 5, lifetime: 2f);
        // Looping rules out that emission ends because the duration ran out; only Stop can end it
        // here.
        ps.main.loop = true;
        ps.Play();
        host.Step();

        ps.Stop();
        Assert.False(ps.isEmitting);
        host.Advance(0.5);
        Assert.Equal(5, ps.particleCount);

        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        // With emission stopped and no particle left, the system no longer counts as playing.
        Assert.False(ps.isPlaying);

        ps.Play();
        host.Step();
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Looping_emission_repeats_bursts_each_cycle_and_keeps_a_steady_rate()
    {
        var host = RenderFixtures.HostWithCamera(out _);
        var ps = Burst(host.world, 3, lifetime: 10f);
        ps.main.loop = true;
        ps.emission.rateOverTime = 10;
        ps.Play();
        // A lifetime of 10 s lets no particle die, so the count equals what was emitted: 6 + 9 =
        // 15, with one either way for step rounding.
        host.Advance(0.9);

        // Two cycles of 0.5 s begun: 2 bursts of 3, plus 10 per second for 0.9 s.
        Assert.InRange(ps.particleCount, 14, 16);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.Local, 5f)]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    public void Local_particles_follow_the_emitter_and_world_particles_stay_behind(ParticleSystemSimulationSpace space, float expectedCentreX)
    {
        var host = RenderFixtures.HostWithCamera(out _);
        var ps = Burst(host.world, 4, lifetime: 5f);
        ps.main.simulationSpace = space;
        // Without speed the particles stay where they were emitted, so the centre of the bounds
        // shows only the effect of moving the emitter.
        ps.main.startSpeed = 0f;
        ps.Play();
        host.Step();
        ps.transform.position = new Vector3(5, 0, 0);
        host.Step();

        Assert.Equal(expectedCentreX, ps.bounds.center.X, 3);
    }

    [Fact]
    public void A_copy_has_its_own_settings_and_no_particles()
    {
        var host = RenderFixtures.HostWithCamera(out _);
        var ps = Burst(host.world, 4);
        ps.Play();
        host.Step();
        var copy = GameObject.Instantiate(ps);
        // Changes a plain value and the burst list on the copy; if either were shared, the source
        // would lose its 0.5 s or its single burst.
        copy.main.duration = 9;
        copy.emission.SetBursts();

        Assert.Equal(0, copy.particleCount);
        Assert.Equal(0.5f, ps.main.duration);
        Assert.Single(ps.emission.bursts);
    }

    [Fact]
    public void A_trail_that_keeps_playing_allocates_nothing_frame_by_frame()
    {
        var host = RenderFixtures.HostWithCamera(out _);
        var trail = new GameObject(host.world, "trail").AddComponent<ParticleSystem>();
        trail.main.loop = true;
        trail.main.playOnAwake = false;
        trail.main.duration = 1;
        trail.main.startLifetime = new FloatRange(0.4f, 0.8f);
        trail.emission.rateOverTime = 60;
        trail.Play();
        host.Step();

        // Two measured spans: a steady allocation shows in both, a one-off of the runtime (tiering) in one at most.
        var spans = new List<long>();
        for (var span = 0; span < 2; span++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // 90 steps of 1/60 s make 1.5 s, longer than the 1 s cycle and the longest lifetime,
            // so each span includes a loop restart as well as births and deaths.
            for (var i = 0; i < 90; i++)
            {
                trail.world.Step(1f / 60);
            }

            spans.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, spans.Min());
        // At 60 per second and lifetimes of 0.4 to 0.8 s, about 36 are alive. This guards the zero
        // above: it must hold for a store that has had to grow.
        Assert.True(trail.particleCount > 16, "the trail should hold more particles than the first store size");
    }
}
