/*
 * Checks AudioSource against a headless host whose audio backend records every started sound in
 * host.audio.plays. Make registers a clip of a given length under a name, so no sound file is
 * needed. The tests then move game time with Advance and compare the source's own state with the
 * recorded play, which keeps changing while the sound runs.
 */
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Audio;

public class AudioSourceTests
{
    private static (HeadlessHost Host, AudioSource Source) Make(float clipLength, bool loop = false)
    {
        var host = new HeadlessHost();
        host.world.StrictErrors = true;
        var clip = new AudioClip("fx_test", clipLength);
        // Registered first, so that the Load below finds it by name and does not look for a file.
        host.world.Audio.clips.Register(clip);
        var source = new GameObject(host.world, "speaker").AddComponent<AudioSource>();
        source.clip = host.world.Audio.clips.Load("fx_test");
        source.loop = loop;
        source.volume = 0.7f;
        return (host, source);
    }

    /// <summary>
    /// The clip lasts 0.5 s: at 0.4 it still plays, and at 0.55 it has ended with no Stop call. The
    /// range on time leaves room for a frame of rounding.
    /// </summary>
    [Fact]
    public void A_clip_plays_at_its_volume_and_stops_by_itself_at_its_end()
    {
        var (host, source) = Make(0.5f);
        host.Step();
        source.Play();
        Assert.True(source.isPlaying);
        var play = Assert.Single(host.audio.plays);
        Assert.Equal("fx_test", play.clipName);
        Assert.Equal(0.7f, play.volume);
        Assert.False(play.loop);

        host.Advance(0.4);
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0.39f, 0.42f);
        host.Advance(0.15);
        Assert.False(source.isPlaying);
        Assert.True(play.stopped);
    }

    /// <summary>
    /// While the delay runs, the source already counts as playing although the backend has received
    /// nothing. After the start, 1.25 s on a 1 s loop wraps to about 0.25.
    /// </summary>
    [Fact]
    public void A_delayed_start_waits_in_game_time_and_a_looping_clip_wraps()
    {
        var (host, source) = Make(1f, loop: true);
        host.Step();
        var asked = host.world.Time.time;
        source.PlayDelayed(0.5f);
        Assert.True(source.isPlaying);
        Assert.Empty(host.audio.plays);

        host.Advance(0.5);
        var play = Assert.Single(host.audio.plays);
        Assert.InRange(play.startTime - asked, 0.49, 0.52);
        Assert.True(play.loop);

        host.Advance(1.25);
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0.2f, 0.3f);
    }

    [Fact]
    public void Volume_and_mute_change_a_playing_sound_and_disabling_the_source_stops_it()
    {
        var (host, source) = Make(5f);
        host.Step();
        source.Play();
        var play = host.audio.plays[0];
        source.volume = 0.2f;
        // The recorded play changes along with the source, so volume reaches a sound that is
        // already running.
        Assert.Equal(0.2f, play.volume);
        source.mute = true;
        // Mute sends volume 0 to the backend and leaves the sound playing.
        Assert.Equal(0f, play.volume);
        source.mute = false;

        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        Assert.True(play.stopped);

        source.gameObject.SetActive(true);
        source.Play();
        source.Stop();
        // The first play plus the explicit one above; reactivating the object started none by
        // itself.
        Assert.Equal(2, host.audio.plays.Count);
        Assert.True(host.audio.plays[1].stopped);
    }
}
