using RL = Raylib_cs.Raylib;

namespace PuzzleIsland.Engine.Raylib;

/// <summary>
/// Plays clips through raylib's audio: long or looping clips stream (one music stream per voice, refilled every
/// step), short ones are loaded whole once and played through aliases so the same effect can overlap itself.
/// Without a sound card every call does nothing and the game plays silently.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Clips longer than this (seconds) stream instead of being loaded whole.</summary>
    public const float StreamAbove = 8f;

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Dictionary<AudioClip, Raylib_cs.Sound> _sounds = new();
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

        if (!_sounds.TryGetValue(clip, out var sound))
        {
            sound = RL.LoadSound(clip.path);
            if (!RL.IsSoundValid(sound))
            {
                Log.Warning($"Audio clip '{clip.name}' could not be loaded.");
                return 0;
            }

            _sounds[clip] = sound;
        }

        var alias = RL.LoadSoundAlias(sound);
        RL.SetSoundVolume(alias, volume);
        RL.PlaySound(alias);
        _voices[id] = new Voice { sound = alias };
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
        if (_sounds.Remove(clip, out var sound))
        {
            RL.UnloadSound(sound);
        }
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
            RL.UnloadSound(s);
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

    private sealed class Voice
    {
        public Raylib_cs.Music music;
        public Raylib_cs.Sound sound;
        public bool isMusic;
        public bool loop;
    }
}
