/*
 * Checks that a particle system left at its default play-on-awake setting starts with the first
 * step, loses its particles when its object is hidden and emits again as soon as it is shown.
 */
using PuzzleIsland.Engine;
using PuzzleIsland.Engine.Tests.Rendering;

namespace PuzzleIsland.Engine.Tests.Particles;

public class ParticleAutoPlayTests
{
    [Fact]
    public void Play_on_awake_starts_on_the_first_step_and_again_when_the_object_is_shown()
    {
        var host = RenderFixtures.HostWithCamera(out _);
        var ps = new GameObject(host.world, "fx").AddComponent<ParticleSystem>();
        // With no steady rate only the burst emits, so exactly three particles are expected.
        ps.emission.rateOverTime = 0;
        ps.emission.SetBursts(new ParticleBurst(0, 3));
        Assert.False(ps.isPlaying);

        host.Step();
        Assert.True(ps.isPlaying);
        Assert.Equal(3, ps.particleCount);

        ps.gameObject.SetActive(false);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
        ps.gameObject.SetActive(true);
        Assert.True(ps.isEmitting);
    }
}
