namespace PuzzleIsland.Engine;

/// <summary>
/// The sound output of a host. Sources (<see cref="AudioSource"/>) keep their own playing state in game time; the
/// device only makes the sound. Voices are the device's handles of sounds it plays (0: none). Volumes are 0..1,
/// times in seconds. Members with a body are optional for simple devices.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False when no sound card could be opened; everything then plays silently.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts a clip from <paramref name="offset"/> seconds into it; <paramref name="gameTime"/> is the game time it starts at.</summary>
    int Play(AudioClip clip, float volume, bool loop, float offset, double gameTime) => 0;

    void Stop(int voice)
    {
    }

    void SetVolume(int voice, float volume)
    {
    }

    /// <summary>Called once per step after the sources advanced (streams refill here).</summary>
    void Update(double gameTime)
    {
    }

    /// <summary>Frees what the device holds for a clip.</summary>
    void Unload(AudioClip clip)
    {
    }
}

/// <summary>A device that plays nothing.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;
}
