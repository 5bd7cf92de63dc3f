/*
 * Covers small presentation helpers: timed particle effects, a screen-anchored object, a
 * loading-dots sequence and the hooks that animation events call. Each test makes its own
 * ShellHost, builds its objects in code, and then reads particle counts, active flags, positions,
 * tween counts or recorded sounds. Effect gives the particle tests an inactive effect, so Play has
 * to activate it as well as start it. Times are chosen a little to either side of a limit.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Shell;

public class SmallEffectsTests
{
    private const int BurstSize = 12;

    /// <summary>An inactive effect of two emitters that burst at the start of each cycle, with particles that outlive the tests' waits.</summary>
    private static ItemParticleSystem Effect(float time, bool autoStopWithAnimation, bool loop = false)
    {
        var go = new GameObject("Effect");
        go.SetActive(false);
        var emitters = new ParticleSystem?[2];
        for (var i = 0; i < emitters.Length; i++)
        {
            var child = new GameObject("Emitter" + i);
            child.transform.SetParent(go.transform, false);
            var ps = child.AddComponent<ParticleSystem>();
            ps.main.loop = loop;
            ps.main.playOnAwake = false;
            ps.main.duration = 0.2f;
            ps.main.startLifetime = new FloatRange(5, 5);
            // With no continuous rate, particles come from bursts alone, so in an effect that does
            // not loop a count of 12 per emitter means exactly one start.
            ps.emission.rateOverTime = 0;
            ps.emission.SetBursts(new ParticleBurst(0, BurstSize));
            emitters[i] = ps;
        }

        var effect = go.AddComponent<ItemParticleSystem>();
        effect.arrayParticles = emitters;
        effect.time = time;
        effect.autoStopWithAnimation = autoStopWithAnimation;
        return effect;
    }

    [Fact]
    public void Play_on_an_inactive_effect_starts_its_emitters_once()
    {
        using var shell = new ShellHost();
        var effect = Effect(0, false);

        effect.Play();
        shell.Step(1 / 60f);

        Assert.True(effect.gameObject.activeSelf);
        Assert.True(effect.isActive && effect.isOn && effect.isPlaying);
        Assert.All(effect.arrayParticles, ps => Assert.Equal(BurstSize, ps!.particleCount));
        // A second start, for example one from waking and one from Play, would raise the count to
        // 24. The 5 s lifetime keeps the first burst countable throughout.
        shell.Advance(1);
        Assert.All(effect.arrayParticles, ps => Assert.Equal(BurstSize, ps!.particleCount));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_effect_with_a_time_stops_by_itself_after_it(bool autoStopWithAnimation)
    {
        using var shell = new ShellHost();
        var effect = Effect(1.5f, autoStopWithAnimation, loop: true);
        effect.Play();

        // 1.45 s is just under the 1.5 s time; the 0.1 s advance below crosses it.
        shell.Advance(1.45);
        Assert.True(effect.gameObject.activeSelf);
        Assert.All(effect.arrayParticles, ps => Assert.True(ps!.isEmitting));

        shell.Advance(0.1);
        Assert.False(effect.isOn);
        // With the flag set the object stays active so its particles can finish; without it the
        // object is switched off with the stop.
        Assert.Equal(autoStopWithAnimation, effect.gameObject.activeSelf);
        if (autoStopWithAnimation)
        {
            // The emitters stop emitting; what is already flying finishes.
            var flying = effect.arrayParticles[0]!.particleCount;
            Assert.True(flying > 0);
            shell.Advance(1);
            Assert.All(effect.arrayParticles, ps => Assert.False(ps!.isEmitting));
            // About 2.55 s have passed, less than the 5 s lifetime, so an equal count means
            // nothing was cleared and nothing new was emitted.
            Assert.Equal(flying, effect.arrayParticles[0]!.particleCount);
        }
    }

    [Fact]
    public void Play_while_running_restarts_the_effect_and_its_automatic_stop()
    {
        using var shell = new ShellHost();
        var effect = Effect(1.5f, false);
        effect.Play();
        shell.Advance(1);

        // The second start comes at 1 s and moves the stop from 1.5 s to 2.5 s. The object is
        // therefore still on at 2 s and off at 2.55 s, and the count stays 12 because the restart
        // drops the first burst.
        effect.Play();
        shell.Advance(1);
        Assert.True(effect.gameObject.activeSelf);
        Assert.All(effect.arrayParticles, ps => Assert.Equal(BurstSize, ps!.particleCount));

        shell.Advance(0.55);
        Assert.False(effect.gameObject.activeSelf);
    }

    [Fact]
    public void After_a_stop_only_Play_starts_the_effect_again()
    {
        using var shell = new ShellHost();
        var effect = Effect(0, false);
        effect.Play();
        shell.Step(1 / 60f);
        effect.Hide();

        // Reactivating the object by hand is not a start: isPlaying stays false and no emitter
        // bursts.
        effect.gameObject.SetActive(true);
        shell.Step(1 / 60f);
        Assert.False(effect.isPlaying);
        Assert.All(effect.arrayParticles, ps => Assert.Equal(0, ps!.particleCount));
    }

    [Fact]
    public void SelfPositionableUI_sits_relative_to_its_screen_anchor_in_world_units()
    {
        using var shell = new ShellHost(1920, 1080, orthographicSize: 5);
        var go = new GameObject("Corner");
        go.SetActive(false);
        var self = go.AddComponent<SelfPositionableUI>();
        self.anchor = new Vector2(0, 1);
        self.position = new Vector2(1, -1);
        go.SetActive(true);

        // An orthographic size of 5 is half the height, so half the width is 5 × 1920 / 1080 ≈
        // 8.889. Anchor (0, 1) is the top left corner (-8.889, 5), and the offset (1, -1) gives
        // (-7.889, 4).
        var halfWidth = 5f * 1920 / 1080;
        // World units per screen pixel: 10 / 1080 ≈ 0.00926.
        Assert.Equal(2 * 5f / 1080, SelfPositionableUI.PPU, 6);
        Assert.Equal(-halfWidth + 1, go.transform.position.X, 3);
        Assert.Equal(5 - 1, go.transform.position.Y, 3);
        Assert.Equal(0, go.transform.position.Z);
    }

    [Fact]
    public void LoadingDots_played_twice_run_one_sequence_from_the_second_start()
    {
        using var shell = new ShellHost();
        var go = new GameObject("Dots");
        go.SetActive(false);
        var dots = go.AddComponent<LoadingDots>();
        dots.speed = 0.25f;
        var dotObjects = new GameObject?[3];
        for (var i = 0; i < 3; i++)
        {
            dotObjects[i] = new GameObject("Dot" + i);
            dotObjects[i]!.transform.SetParent(go.transform, false);
        }

        dots.arrayDots = dotObjects;
        go.SetActive(true);
        Assert.All(dotObjects, d => Assert.False(d!.activeSelf));
        // Taken before the first Play, so tweens that already run do not disturb the counts
        // compared below.
        var baseTweens = shell.World.Tweens.ActiveCount;

        int Shown() => dotObjects.Count(d => d!.activeSelf);
        dots.Play();
        shell.Step(0.125f);
        // The total of 0.375 s, at 0.25 s per change, lies in the second interval, so two dots
        // show.
        shell.Step(0.25f);
        Assert.Equal(2, Shown());

        dots.Play();
        // One tween more than the baseline, not two: the second Play replaces the running
        // sequence.
        Assert.Equal(baseTweens + 1, shell.World.Tweens.ActiveCount);
        // Samples fall mid-interval, at 0.125 s, 0.375 s and so on, away from the switching
        // moments. The fourth interval shows no dots, which makes a cycle of 1 s.
        var expected = new[] { 1, 2, 3, 0, 1, 2 };
        foreach (var count in expected)
        {
            shell.Step(0.125f);
            Assert.Equal(count, Shown());
            shell.Step(0.125f);
        }

        dots.Stop();
        Assert.Equal(0, Shown());
        Assert.Equal(baseTweens, shell.World.Tweens.ActiveCount);
    }

    [Fact]
    public void Animation_events_play_their_effect_and_the_end_trigger_reaches_its_listeners()
    {
        using var shell = new ShellHost();
        shell.AddSounds(ShellHost.Clips(("fx_boing", 1)));
        var go = new GameObject("Animated");
        go.AddComponent<AnimatorSounds>().Trigger_Animation_PlayEffect("fx_boing");
        var trigger = go.AddComponent<AnimTrigger>();
        // Fired with no listener attached, this must neither throw nor count; later the two
        // listeners give 1 + 10 = 11.
        trigger.Trigger_Animation_Finish();
        var heard = 0;
        trigger.CallBack += () => heard++;
        trigger.CallBack += () => heard += 10;
        trigger.Trigger_Animation_Finish();

        Assert.Equal(new[] { "fx_boing" }, shell.Host.audio.PlayedNames());
        Assert.Equal(11, heard);
    }
}
