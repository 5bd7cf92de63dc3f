using RL = Raylib_cs.Raylib;

namespace PuzzleIsland.Engine.Raylib;

/// <summary>
/// Plays clips through raylib's audio: long or looping clips stream (one music stream per voice, refilled every
/// step), short ones are loaded whole and played through aliases so the same effect can overlap itself. Loaded
/// sounds are kept up to <see cref="LoadedBudgetBytes"/> of samples; beyond that the least recently played ones
/// that no voice is playing are unloaded, so a long session does not gather every sound it ever played.
/// Without a sound card every call does nothing and the game plays silently.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Clips longer than this (seconds) stream instead of being loaded whole.</summary>
    public const float StreamAbove = 8f;

    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>Bytes of decoded samples kept loaded for replay.</summary>
    public const long LoadedBudgetBytes = 16L * 1024 * 1024;

    private readonly Dictionary<AudioClip, Loaded> _sounds = new();
    private long _loadedBytes;
    private long _uses;
    private readonly List<int> _finished = new();
    private int _nextVoice;

    private RaylibAudioDevice(bool available) => IsAvailable = available;

    public bool IsAvailable { get; }

    /// <summary>Opens the sound card; logs and returns a silent device when there is none.</summary>
    public static RaylibAudioDevice Open()
    {
        try
        {
            RL.InitAudioDevice();
            if (RL.IsAudioDeviceReady())
            {
                Log.Info("Audio device opened");
                return new RaylibAudioDevice(true);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"Audio unavailable: {e.Message}");
        }

        Log.Warning("No audio device: the game plays silently");
        return new RaylibAudioDevice(false);
    }

    public int Play(AudioClip clip, float volume, bool loop, float offset, double gameTime)
    {
        if (!IsAvailable || clip.path == null)
        {
            return 0;
        }

        var id = ++_nextVoice;
        if (loop || clip.length > StreamAbove || clip.length <= 0)
        {
            var music = RL.LoadMusicStream(clip.path);
            if (!RL.IsMusicValid(music))
            {
                Log.Warning($"Audio clip '{clip.name}' could not be opened for streaming.");
                return 0;
            }

            music.Looping = loop;
            RL.SetMusicVolume(music, volume);
            RL.PlayMusicStream(music);
            if (offset > 0)
            {
                RL.SeekMusicStream(music, offset);
            }

            _voices[id] = new Voice { music = music, isMusic = true, loop = loop };
            return id;
        }

        if (!_sounds.TryGetValue(clip, out var loaded))
        {
            var sound = RL.LoadSound(clip.path);
            if (!RL.IsSoundValid(sound))
            {
                Log.Warning($"Audio clip '{clip.name}' could not be loaded.");
                return 0;
            }

            var bytes = (long)sound.FrameCount * Math.Max(1u, sound.Stream.Channels) * Math.Max(1u, sound.Stream.SampleSize / 8);
            loaded = new Loaded { sound = sound, bytes = bytes };
            _sounds[clip] = loaded;
            _loadedBytes += bytes;
            Trim(clip);
        }

        loaded.lastUse = ++_uses;
        var alias = RL.LoadSoundAlias(loaded.sound);
        RL.SetSoundVolume(alias, volume);
        RL.PlaySound(alias);
        _voices[id] = new Voice { sound = alias, clip = clip };
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
        {
            Free(v);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v))
        {
            return;
        }

        if (v.isMusic)
        {
            RL.SetMusicVolume(v.music, volume);
        }
        else
        {
            RL.SetSoundVolume(v.sound, volume);
        }
    }

    public void Update(double gameTime)
    {
        if (!IsAvailable)
        {
            return;
        }

        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.isMusic)
            {
                RL.UpdateMusicStream(v.music);
                if (!v.loop && !RL.IsMusicStreamPlaying(v.music))
                {
                    _finished.Add(id);
                }
            }
            else if (!RL.IsSoundPlaying(v.sound))
            {
                _finished.Add(id);
            }
        }

        foreach (var id in _finished)
        {
            Stop(id);
        }
    }

    public void Unload(AudioClip clip)
    {
        // A voice still playing the clip shares its samples: stop it first.
        foreach (var (id, v) in _voices.ToArray())
        {
            if (v.clip == clip)
            {
                Stop(id);
            }
        }

        if (_sounds.Remove(clip, out var loaded))
        {
            _loadedBytes -= loaded.bytes;
            RL.UnloadSound(loaded.sound);
        }
    }

    /// <summary>Sounds held and the bytes of their samples, for memory figures.</summary>
    public (int Count, long Bytes) loadedSounds => (_sounds.Count, _loadedBytes);

    /// <summary>Unloads the least recently played idle sounds until the samples fit the budget (never <paramref name="keep"/>).</summary>
    private void Trim(AudioClip keep)
    {
        while (_loadedBytes > LoadedBudgetBytes)
        {
            AudioClip? oldest = null;
            var oldestUse = long.MaxValue;
            foreach (var (clip, loaded) in _sounds)
            {
                if (clip != keep && loaded.lastUse < oldestUse && !IsPlaying(clip))
                {
                    oldest = clip;
                    oldestUse = loaded.lastUse;
                }
            }

            if (oldest == null)
            {
                return;
            }

            var gone = _sounds[oldest];
            _sounds.Remove(oldest);
            _loadedBytes -= gone.bytes;
            RL.UnloadSound(gone.sound);
        }
    }

    private bool IsPlaying(AudioClip clip)
    {
        foreach (var v in _voices.Values)
        {
            if (v.clip == clip)
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose()
    {
        if (!IsAvailable)
        {
            return;
        }

        foreach (var v in _voices.Values)
        {
            Free(v);
        }

        _voices.Clear();
        foreach (var s in _sounds.Values)
        {
            RL.UnloadSound(s.sound);
        }

        _sounds.Clear();
        RL.CloseAudioDevice();
    }

    private static void Free(Voice v)
    {
        if (v.isMusic)
        {
            RL.StopMusicStream(v.music);
            RL.UnloadMusicStream(v.music);
        }
        else
        {
            RL.StopSound(v.sound);
            RL.UnloadSoundAlias(v.sound);
        }
    }

    private sealed class Loaded
    {
        public Raylib_cs.Sound sound;
        public long bytes;
        public long lastUse;
    }

    private sealed class Voice
    {
        public AudioClip? clip;
        public Raylib_cs.Music music;
        public Raylib_cs.Sound sound;
        public bool isMusic;
        public bool loop;
    }
}
