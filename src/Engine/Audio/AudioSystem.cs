namespace PuzzleIsland.Engine;

/// <summary>
/// Advances the enabled audio sources each step (after the late steps): delayed starts begin when their wait is
/// over (with the overshoot skipped into the clip), playing clips move on by the step's seconds, clips that do not
/// loop stop at their end, looping ones wrap. Then the device gets its per-step update.
/// </summary>
public sealed class AudioSystem
{
    private readonly World _world;
    private readonly List<AudioSource> _sources = new();

    internal AudioSystem(World world) => _world = world;

    /// <summary>Clips by name for this world.</summary>
    public AudioClips clips { get; } = new();

    /// <summary>Sources enabled on active objects.</summary>
    public int sourceCount => _sources.Count;

    internal void Add(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void Remove(AudioSource source) => _sources.Remove(source);

    internal void Start(AudioSource source, float offset)
    {
        var clip = source.clip!;
        source.state = AudioSource.PlayState.Playing;
        source.time = offset;
        source.voice = _world.audioDevice.Play(clip, source.effectiveVolume, source.loop, offset, _world.Time.time);
    }

    internal void PlayOneShot(AudioClip clip, float volume) =>
        _world.audioDevice.Play(clip, Math.Clamp(volume, 0f, 1f), false, 0, _world.Time.time);

    internal void Step(float deltaTime)
    {
        for (var i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            switch (s.state)
            {
                case AudioSource.PlayState.Waiting:
                    s.delay -= deltaTime;
                    if (s.delay <= 0 && s.clip != null)
                    {
                        Start(s, -s.delay);
                        Advance(s, 0);
                    }

                    break;
                case AudioSource.PlayState.Playing:
                    Advance(s, deltaTime);
                    break;
            }
        }

        _world.audioDevice.Update(_world.Time.time);
    }

    private static void Advance(AudioSource s, float deltaTime)
    {
        var length = s.clip?.length ?? 0;
        s.time += deltaTime;
        if (length <= 0)
        {
            return; // Unknown length: it plays until stopped.
        }

        if (s.time < length)
        {
            return;
        }

        if (s.loop)
        {
            s.time %= length;
        }
        else
        {
            s.Stop();
        }
    }
}
