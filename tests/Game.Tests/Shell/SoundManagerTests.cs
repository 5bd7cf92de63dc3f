/*
 * Checks the sound manager through its static calls: library lookup, the pool of sources, volume
 * ramps, end callbacks and the persisted switches. A ShellHost supplies the clock, the key-value
 * store and an audio backend that records plays; AddSounds creates the manager with one pooled
 * source. Tests start sounds by name, step the clock and compare the pooled source's state with
 * the recorded play. A source returns from ACTIVE to PASSIVE when its sound ends or is stopped,
 * which frees it for the next one. An effect lasts its clip length plus 0.5 s.
 */
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Shell;

public class SoundManagerTests
{
    // Frames of 1/16 s add up exactly in floats, so "the frame on which the time is reached" is well defined.
    private const float Frame = 0.0625f;

    [Fact]
    public void A_name_registered_twice_plays_the_main_librarys_sound()
    {
        using var shell = new ShellHost();
        var mainClip = new AudioClip("fx_dup", 1);
        var sceneClip = new AudioClip("fx_dup", 2);
        var main = DataSoundsLib.Create();
        main.arrayDataSounds.Add(new DataSound { sound = mainClip, volume = 0.3f });
        var scene = DataSoundsLib.Create();
        scene.arrayDataSounds.Add(new DataSound { sound = sceneClip, volume = 0.9f });
        // The clip name is the lookup key and both libraries claim it. The main library wins, so
        // its clip is played at its volume of 0.3 rather than 0.9.
        shell.AddSounds(main, scene);

        var source = ManagerSounds.PlayEffect("fx_dup");

        Assert.NotNull(source);
        Assert.Same(mainClip, source!.dataSound!.sound);
        Assert.Equal(0.3f, source.Volume, 4);
        Assert.Same(mainClip, shell.Host.audio.plays.Single().clip);
    }

    [Fact]
    public void A_later_managers_library_is_added_as_temporary_and_loses_to_the_first()
    {
        using var shell = new ShellHost();
        var first = shell.AddSounds(ShellHost.Clips(("fx_a", 1)));
        var laterLib = DataSoundsLib.Create();
        var laterClip = new AudioClip("fx_a", 3);
        laterLib.arraySimpleClips.Add(laterClip);
        laterLib.arraySimpleClips.Add(new AudioClip("fx_scene_only", 1));
        // With a manager already in place, this one hands its library over and is destroyed. Its
        // fx_a loses to the registered one, while fx_scene_only is added and marked temporary.
        var later = shell.AddSounds(null, laterLib);
        shell.Step(Frame);

        Assert.Same(first, ManagerSounds.Instance);
        Assert.True(later.gameObject.destroyed);
        Assert.NotSame(laterClip, ManagerSounds.GetAudioClip("fx_a")!.sound);
        Assert.True(ManagerSounds.GetAudioClip("fx_scene_only")!.IsTemp);

        // Unloading drops the temporary entry and leaves the first manager's own.
        ManagerSounds.UnloadTempAudio();
        Assert.Null(ManagerSounds.GetAudioClip("fx_scene_only"));
        Assert.NotNull(ManagerSounds.GetAudioClip("fx_a"));
    }

    [Fact]
    public void OnlyOne_refuses_while_the_name_plays_and_plays_again_after_it_ended()
    {
        using var shell = new ShellHost();
        shell.AddSounds(ShellHost.Clips(("fx_a", 1)));
        var first = ManagerSounds.PlayEffect("fx_a", onlyOne: true);
        shell.Advance(0.5);

        // The refusal returns null and leaves the running play untouched; it neither restarts nor
        // stops it.
        Assert.Null(ManagerSounds.PlayEffect("fx_a", onlyOne: true));
        Assert.Single(shell.Host.audio.plays);
        Assert.Equal(SOURCE_STATE.ACTIVE, first!.state);
        Assert.False(shell.Host.audio.plays[0].stopped);

        // Clip length + 0.5 s after it started, the first one is over.
        shell.Advance(1.1);
        Assert.Equal(SOURCE_STATE.PASSIVE, first.state);
        Assert.NotNull(ManagerSounds.PlayEffect("fx_a", onlyOne: true));
        Assert.Equal(2, shell.Host.audio.PlaysOf("fx_a").Count);
    }

    [Fact]
    public void PlayBackground_of_a_playing_name_retargets_it_without_a_restart()
    {
        using var shell = new ShellHost();
        var lib = DataSoundsLib.Create();
        lib.arrayDataSounds.Add(new DataSound { sound = new AudioClip("music_x", 30), volume = 0.5f });
        shell.AddSounds(lib);

        var first = ManagerSounds.PlayBackground("music_x", 0, 0, 0.7f);
        // Requested level times the sound's own volume: 0.7 × 0.5 = 0.35.
        Assert.Equal(0.35f, first!.Volume, 4);
        shell.Advance(1);

        // The new target is the volume itself, not multiplied by the sound's own volume.
        var again = ManagerSounds.PlayBackground("music_x", 0.5f, 0, 0.3f);
        Assert.Same(first, again);
        Assert.Single(shell.Host.audio.plays);
        // The ramp from 0.35 to 0.3 takes 0.5 / 0.0625 = 8 frames. After seven it stands at
        // 0.30625, still above the target; the eighth lands on it.
        for (var i = 0; i < 7; i++)
        {
            shell.Step(Frame);
            Assert.True(first.Volume > 0.3f, $"frame {i + 1}: {first.Volume}");
        }

        shell.Step(Frame);
        Assert.Equal(0.3f, first.Volume, 4);
        Assert.Equal(AUDIO_ACTION_TYPE.PLAYING, first.actionType);
        Assert.Equal(0.3f, shell.Host.audio.plays[0].volume, 4);
        Assert.False(shell.Host.audio.plays[0].stopped);
    }

    [Theory]
    [InlineData(0.25f, 4)]
    [InlineData(0.5f, 8)]
    [InlineData(0.0625f, 1)]
    public void A_volume_ramp_reaches_its_target_on_the_frame_its_time_is_used_up(float fade, int frames)
    {
        using var shell = new ShellHost();
        shell.AddSounds(ShellHost.Clips(("music_x", 30)));
        var music = ManagerSounds.PlayBackground("music_x", 0, 0, 1)!;

        ManagerSounds.ChangeVolume("music_x", 0.2f, fade);
        // Checks the frames before the last one. In the 0.0625 s case the ramp is used up by a
        // single frame, so this loop does not run.
        for (var i = 1; i < frames; i++)
        {
            shell.Step(Frame);
            // A linear ramp from 1 down to 0.2: with a fade of 0.25 s the four frames give 0.8,
            // 0.6, 0.4 and 0.2.
            Assert.Equal(1 - (0.8f * i / frames), music.Volume, 4);
            // FADE_IN marks a ramp in progress even when the volume goes down, as it does here.
            Assert.Equal(AUDIO_ACTION_TYPE.FADE_IN, music.actionType);
        }

        shell.Step(Frame);
        Assert.Equal(0.2f, music.Volume, 4);
        Assert.Equal(AUDIO_ACTION_TYPE.PLAYING, music.actionType);
    }

    [Fact]
    public void A_fade_in_from_silence_starts_at_zero()
    {
        using var shell = new ShellHost();
        shell.AddSounds(ShellHost.Clips(("music_x", 30)));
        var music = ManagerSounds.PlayBackground("music_x", 0.5f, 0, 0.6f)!;

        // The play itself has to start at volume 0; starting at 0.6 and dropping a frame later
        // would let a burst of sound through.
        Assert.Equal(0, shell.Host.audio.plays[0].startVolume);
        shell.Advance(0.25);
        // Half of the 0.5 s fade gives half of 0.6.
        Assert.Equal(0.3f, music.Volume, 2);
        shell.Advance(0.25);
        Assert.Equal(0.6f, music.Volume, 4);
    }

    [Fact]
    public void StopSound_with_a_fade_frees_the_source_and_calls_back_on_the_frame_the_fade_ends()
    {
        using var shell = new ShellHost();
        shell.AddSounds(ShellHost.Clips(("fx_long", 10)));
        var ended = 0;
        var source = ManagerSounds.PlayEffect("fx_long", action: () => ended++)!;
        shell.Step(Frame);

        ManagerSounds.StopSound("fx_long", 0.25f);
        // The fade takes 0.25 / 0.0625 = 4 frames. During the first three the source is still held
        // and the callback has not run.
        for (var i = 0; i < 3; i++)
        {
            shell.Step(Frame);
            Assert.Equal(SOURCE_STATE.ACTIVE, source.state);
            Assert.Equal(0, ended);
        }

        shell.Step(Frame);
        Assert.Equal(SOURCE_STATE.PASSIVE, source.state);
        Assert.Null(source.dataSound);
        Assert.Equal(1, ended);
        Assert.True(shell.Host.audio.plays[0].stopped);
        Assert.Null(ManagerSounds.GetPlayingAudioSource("fx_long"));

        shell.Advance(1);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Music_on_a_source_that_last_played_a_stopped_effect_does_not_run_that_effects_callback()
    {
        using var shell = new ShellHost();
        shell.AddSounds(ShellHost.Clips(("fx_line", 2), ("music_x", 30)));
        var called = 0;
        var effect = ManagerSounds.PlayEffect("fx_line", action: () => called++)!;
        // Stopping without a fade frees the source at once and does not run the callback, unlike a
        // faded stop. The music below therefore gets the same source.
        ManagerSounds.StopSound("fx_line");

        var music = ManagerSounds.PlayBackground("music_x")!;
        Assert.Same(effect, music);
        shell.Advance(1);
        // A faded stop runs the callback the source holds, so one left over from the effect would
        // be counted here.
        ManagerSounds.StopSound("music_x", 0.25f);
        shell.Advance(0.5);

        Assert.Equal(SOURCE_STATE.PASSIVE, music.state);
        Assert.Equal(0, called);
    }

    [Fact]
    public void A_source_added_to_the_pool_does_not_inherit_the_callback_of_the_source_it_was_copied_from()
    {
        using var shell = new ShellHost();
        shell.AddSounds(ShellHost.Clips(("fx_line", 1), ("music_x", 30)));
        var called = 0;
        ManagerSounds.PlayEffect("fx_line", action: () => called++);

        // The effect still holds the pool's single source, so the music gets a copy of it, made
        // while the callback is set.
        var music = ManagerSounds.PlayBackground("music_x")!;
        ManagerSounds.StopSound("music_x", 0.25f);
        shell.Advance(0.5);
        Assert.Equal(SOURCE_STATE.PASSIVE, music.state);
        Assert.Equal(0, called);

        // That makes 2 s in all, past the effect's end at 1.5 s: the callback still runs once for
        // the sound it was given to.
        shell.Advance(1.5);
        Assert.Equal(1, called);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_effect_ends_and_calls_back_after_its_length_plus_half_a_second_even_when_muted(bool effectsOn)
    {
        using var shell = new ShellHost();
        shell.AddSounds(ShellHost.Clips(("fx_a", 1)));
        ManagerSounds.SoundOnEffects = effectsOn;
        var endedAt = -1.0;
        var source = ManagerSounds.PlayEffect("fx_a", action: () => endedAt = shell.Now)!;

        // Muting sets the play's volume to 0 but does not skip the play, so code that waits for
        // the callback still gets it.
        Assert.Equal(effectsOn ? 1 : 0, shell.Host.audio.plays[0].startVolume);
        // 23 frames are 1.4375 s, one short of the end. The next reaches 1 + 0.5 = 1.5 s on a
        // clock that started at 0.
        for (var i = 0; i < 23; i++)
        {
            shell.Step(Frame);
        }

        Assert.Equal(-1.0, endedAt);
        Assert.Equal(SOURCE_STATE.ACTIVE, source.state);
        shell.Step(Frame);
        Assert.Equal(1.5, endedAt, 4);
        Assert.Equal(SOURCE_STATE.PASSIVE, source.state);
    }

    [Fact]
    public void The_pool_grows_to_the_peak_number_of_simultaneous_sounds_and_lets_go_of_idle_copies()
    {
        using var shell = new ShellHost();
        var manager = shell.AddSounds(ShellHost.Clips(("fx_a", 1), ("music_x", 30)));

        ManagerSounds.PlayBackground("music_x");
        ManagerSounds.PlayEffect("fx_a");
        ManagerSounds.PlayEffect("fx_a");
        // One source for the music and one for each overlapping effect: the pool started with one
        // and added two copies.
        Assert.Equal(3, manager.arrayItemAudioSources.Count);
        // Two pool entries sharing a source or a voice would cut each other off, so the count
        // alone is not enough.
        Assert.Equal(3, manager.arrayItemAudioSources.Select(s => s.source).Distinct().Count());
        Assert.Equal(3, shell.Host.audio.plays.Select(p => p.voice).Distinct().Count());
        Assert.DoesNotContain(shell.Host.audio.plays, p => p.stopped);

        // After 2 s both effects have ended, so the next two fit beside the music and the pool
        // stays at 3.
        shell.Advance(2);
        ManagerSounds.PlayEffect("fx_a");
        ManagerSounds.PlayEffect("fx_a");
        Assert.Equal(3, manager.arrayItemAudioSources.Count);

        // The music and two effects hold the three sources, so this one needs a fourth.
        ManagerSounds.PlayEffect("fx_a");
        Assert.Equal(4, manager.arrayItemAudioSources.Count);
        Assert.Equal(4, manager.arrayItemAudioSources.Count(s => s.state != SOURCE_STATE.PASSIVE));

        // The copies go once idle for a while; the scene's own source, playing the music, stays.
        shell.Advance(1.5 + ManagerSounds.IdleSourceSeconds + 0.5);
        Assert.Single(manager.arrayItemAudioSources);
        Assert.Contains(manager.arrayItemAudioSources, s => s.audioType == AUDIO_TYPE.BACKGROUND && s.state != SOURCE_STATE.PASSIVE);
    }

    [Fact]
    public void A_burst_of_effects_stays_within_the_bound_keeps_the_music_and_ends_each_cut_effect_once()
    {
        using var shell = new ShellHost();
        var manager = shell.AddSounds(ShellHost.Clips(("fx_a", 1), ("music_x", 30)));
        var music = ManagerSounds.PlayBackground("music_x")!;
        var ended = 0;
        // One effect starts per 1/128 s and lasts 1.5 s, so without a bound about 192 would
        // overlap. The manager has to cut running effects to make room, sparing the music.
        for (var i = 0; i < 200; i++)
        {
            ManagerSounds.PlayEffect("fx_a", 0, 0, false, () => ended++);
            shell.Step(Frame / 8);
        }

        Assert.InRange(manager.arrayItemAudioSources.Count, 2, ManagerSounds.MaxAudioSources);
        Assert.Same(music.dataSound, ManagerSounds.GetPlayingAudioSource("music_x")!.dataSound);
        Assert.Equal(SOURCE_STATE.ACTIVE, music.state);
        shell.Advance(3);
        // Cut effects call back as finished ones do, once each, so code waiting on an effect is
        // not left hanging.
        Assert.Equal(200, ended);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Losing_and_regaining_focus_mutes_then_restores_the_switches_and_leaves_the_store_as_it_was(bool effects, bool backgrounds)
    {
        using var shell = new ShellHost();
        shell.AddSounds(ShellHost.Clips(("fx_a", 10), ("music_x", 30)));
        ManagerSounds.SoundOnEffects = effects;
        ManagerSounds.SoundOnBackgrounds = backgrounds;
        ManagerSounds.PlayBackground("music_x");
        ManagerSounds.PlayEffect("fx_a");
        var store = shell.Host.store;

        // Losing focus turns the switches off without writing that to the store; otherwise
        // quitting while in the background would save the game as muted.
        shell.World.SetFocus(false);
        Assert.False(ManagerSounds.SoundOnEffects);
        Assert.False(ManagerSounds.SoundOnBackgrounds);
        Assert.All(shell.Host.audio.plays, p => Assert.Equal(0, p.volume));
        // The default of -1 makes a missing key fail the comparison instead of reading as off.
        Assert.Equal(effects ? 1 : 0, store.GetInt(ManagerSounds.KeySoundOnEffects, -1));
        Assert.Equal(backgrounds ? 1 : 0, store.GetInt(ManagerSounds.KeySoundOnBackgrounds, -1));

        shell.World.SetFocus(true);
        Assert.Equal(effects, ManagerSounds.SoundOnEffects);
        Assert.Equal(backgrounds, ManagerSounds.SoundOnBackgrounds);
        Assert.Equal(effects ? 1 : 0, store.GetInt(ManagerSounds.KeySoundOnEffects, -1));
        Assert.Equal(backgrounds ? 1 : 0, store.GetInt(ManagerSounds.KeySoundOnBackgrounds, -1));
        // Index 0 is the play started before focus was lost, so its volume has to come back
        // without a new play.
        Assert.Equal(backgrounds ? 1 : 0, shell.Host.audio.PlaysOf("music_x")[0].volume);
        Assert.Equal(effects ? 1 : 0, shell.Host.audio.PlaysOf("fx_a")[0].volume);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_switches_are_persisted_and_read_back_by_a_new_manager_on_the_same_store(bool effects, bool backgrounds)
    {
        // The store outlives both hosts, and a new ShellHost resets the statics, so the second
        // manager has to learn the values from here.
        var store = new MemoryKeyValueStore();
        using (var first = new ShellHost(store: store))
        {
            first.AddSounds();
            ManagerSounds.SoundOnEffects = effects;
            ManagerSounds.SoundOnBackgrounds = backgrounds;
        }

        // The keys are spelled out rather than taken from the constants, so renaming one fails
        // here; a rename would orphan values already saved.
        Assert.Equal(effects ? 1 : 0, store.GetInt("SoundOnEffects", -1));
        Assert.Equal(backgrounds ? 1 : 0, store.GetInt("SoundOnBackgrounds", -1));

        using var second = new ShellHost(store: store);
        second.AddSounds(ShellHost.Clips(("fx_a", 1), ("music_x", 30)));
        Assert.Equal(effects, ManagerSounds.SoundOnEffects);
        Assert.Equal(backgrounds, ManagerSounds.SoundOnBackgrounds);
        // A switch maps to a global volume of 1 or 0, and plays started afterwards begin at that
        // level.
        Assert.Equal(effects ? 1 : 0, ManagerSounds.volumeGlobalEffects);
        Assert.Equal(backgrounds ? 1 : 0, ManagerSounds.volumeGlobalBackgrounds);
        ManagerSounds.PlayEffect("fx_a");
        ManagerSounds.PlayBackground("music_x");
        Assert.Equal(effects ? 1 : 0, second.Host.audio.PlaysOf("fx_a")[0].startVolume);
        Assert.Equal(backgrounds ? 1 : 0, second.Host.audio.PlaysOf("music_x")[0].startVolume);
    }

    [Fact]
    public void The_master_switch_persists_all_three_keys_and_tells_its_listener()
    {
        var store = new MemoryKeyValueStore();
        using var shell = new ShellHost(store: store);
        shell.AddSounds();
        var told = 0;
        ManagerSounds.CallBackChanged = () => told++;

        // Flips the master switch, here from on to off, and carries the effects and backgrounds
        // switches with it.
        ManagerSounds.ChangeState();

        Assert.False(ManagerSounds.SoundsOn);
        Assert.Equal(0, store.GetInt("SoundOn", -1));
        Assert.Equal(0, store.GetInt("SoundOnEffects", -1));
        Assert.Equal(0, store.GetInt("SoundOnBackgrounds", -1));
        // One notification covers the whole change, though three values were saved.
        Assert.Equal(1, told);

        // Building another host resets the statics, so the off state read below comes from the
        // store.
        using var again = new ShellHost(store: store);
        again.AddSounds();
        Assert.False(ManagerSounds.SoundsOn);
    }

    [Fact]
    public void Without_a_manager_every_entry_point_does_nothing()
    {
        // AddSounds is not called, so no manager exists. Calls that return a sound give null, and
        // the rest must not throw.
        using var shell = new ShellHost();

        Assert.Null(ManagerSounds.PlayEffect("fx_a"));
        Assert.Null(ManagerSounds.PlayBackground("music_x"));
        ManagerSounds.StopSound("fx_a", 0.3f);
        ManagerSounds.ChangeVolume("fx_a", 0.5f, 0.3f);
        ManagerSounds.StopAllSounds();
        ManagerSounds.UnloadTempAudio();
        Assert.Null(ManagerSounds.GetAudioClip("fx_a"));
        Assert.Empty(shell.Host.audio.plays);
    }
}
