namespace PuzzleIsland.Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/>. Playing state is kept in game time and advanced by the world's audio step
/// (after the late steps): <see cref="Play"/> starts now, <see cref="PlayDelayed"/> after a number of seconds,
/// a clip that is not looping stops by itself at its end, and disabling the component or its object stops it.
/// Volumes are 0..1 and take effect at once, also on a playing sound.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private bool _mute;

    public AudioClip? clip { get; set; }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            PushVolume();
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            PushVolume();
        }
    }

    public bool loop { get; set; }

    /// <summary>Play when the component is enabled (on an active object).</summary>
    public bool playOnAwake { get; set; }

    /// <summary>True from <see cref="Play"/> (or a delayed start being asked) until it stops.</summary>
    public bool isPlaying => state != PlayState.Stopped;

    /// <summary>Seconds into the clip; 0 while a delayed start waits.</summary>
    public float time { get; set; }

    internal enum PlayState
    {
        Stopped,
        Waiting,
        Playing,
    }

    internal PlayState state { get; set; }

    internal float delay { get; set; }

    internal int voice { get; set; }

    /// <summary>The volume sent to the device: 0 when muted.</summary>
    internal float effectiveVolume => _mute ? 0f : _volume;

    /// <summary>Starts the clip from its beginning now (restarts it when it plays).</summary>
    public void Play() => PlayDelayed(0);

    /// <summary>Starts the clip from its beginning after <paramref name="seconds"/> of game time.</summary>
    public void PlayDelayed(float seconds)
    {
        if (!CanPlay())
        {
            return;
        }

        StopVoice();
        time = 0;
        delay = Math.Max(0, seconds);
        state = PlayState.Waiting;
        if (delay <= 0)
        {
            world.Audio.Start(this, 0);
        }
    }

    /// <summary>Plays a clip once on its own voice, at this source's volume times <paramref name="volumeScale"/>; it does not change <see cref="clip"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot != null && isActiveAndEnabled)
        {
            world.Audio.PlayOneShot(oneShot, effectiveVolume * volumeScale);
        }
    }

    public void Stop()
    {
        StopVoice();
        state = PlayState.Stopped;
        time = 0;
    }

    protected internal override void OnEnable()
    {
        world.Audio.Add(this);
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
        world.Audio.Remove(this);
    }

    protected internal override void OnCloned()
    {
        state = PlayState.Stopped;
        voice = 0;
        time = 0;
    }

    private bool CanPlay()
    {
        if (clip == null)
        {
            return false;
        }

        if (!isActiveAndEnabled)
        {
            Log.Warning($"Can not play a disabled audio source ('{(clip?.name ?? "no clip")}').");
            return false;
        }

        return true;
    }

    private void StopVoice()
    {
        if (voice != 0)
        {
            world.audioDevice.Stop(voice);
            voice = 0;
        }
    }

    private void PushVolume()
    {
        if (voice != 0 && World.HasCurrent)
        {
            world.audioDevice.SetVolume(voice, effectiveVolume);
        }
    }
}
