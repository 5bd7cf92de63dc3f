namespace PuzzleIsland.Engine;

/// <summary>One sound the recording device was asked to play.</summary>
public sealed class RecordedPlay
{
    internal RecordedPlay(int voice, AudioClip clip, float volume, bool loop, float offset, double startTime)
    {
        this.voice = voice;
        this.clip = clip;
        this.volume = volume;
        this.loop = loop;
        this.offset = offset;
        this.startTime = startTime;
    }

    public int voice { get; }

    public AudioClip clip { get; }

    public string clipName => clip.name;

    /// <summary>The volume now (changes while playing are followed).</summary>
    public float volume { get; internal set; }

    /// <summary>The volume it started at.</summary>
    public float startVolume => _startVolume ??= volume;

    private float? _startVolume;

    public bool loop { get; }

    /// <summary>Seconds into the clip it started from.</summary>
    public float offset { get; }

    /// <summary>Game time in seconds it started at.</summary>
    public double startTime { get; }

    /// <summary>Game time it was stopped at; null while it has not been stopped.</summary>
    public double? stopTime { get; internal set; }

    public bool stopped => stopTime.HasValue;

    public override string ToString() => $"{clipName} vol {volume:0.##}{(loop ? " loop" : "")} at {startTime:0.###}s";
}

/// <summary>An audio device that plays nothing and records every play, volume change and stop.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<RecordedPlay> _plays = new();
    private double _now;
    private int _nextVoice;

    public bool IsAvailable => true;

    public IReadOnlyList<RecordedPlay> plays => _plays;

    public int Play(AudioClip clip, float volume, bool loop, float offset, double gameTime)
    {
        _now = gameTime;
        var play = new RecordedPlay(++_nextVoice, clip, volume, loop, offset, gameTime);
        _ = play.startVolume;
        _plays.Add(play);
        return play.voice;
    }

    public void Stop(int voice)
    {
        var p = Find(voice);
        if (p != null && !p.stopped)
        {
            p.stopTime = _now;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        var p = Find(voice);
        if (p != null)
        {
            p.volume = volume;
        }
    }

    public void Update(double gameTime) => _now = gameTime;

    /// <summary>The plays of a clip name, oldest first.</summary>
    public List<RecordedPlay> PlaysOf(string clipName) => _plays.FindAll(p => p.clipName == clipName);

    /// <summary>Names of every clip played, in order.</summary>
    public List<string> PlayedNames() => _plays.ConvertAll(p => p.clipName);

    public void ClearRecord() => _plays.Clear();

    private RecordedPlay? Find(int voice)
    {
        for (var i = _plays.Count - 1; i >= 0; i--)
        {
            if (_plays[i].voice == voice)
            {
                return _plays[i];
            }
        }

        return null;
    }
}
