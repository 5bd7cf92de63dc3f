namespace PuzzleIsland.Engine;

/// <summary>Game time of the current step, in seconds. Game time is never scaled.</summary>
public sealed class GameTime
{
    /// <summary>Seconds since the previous step.</summary>
    public float deltaTime { get; internal set; }

    /// <summary>Seconds of game time since the world started, at the start of this step.</summary>
    public double time { get; internal set; }

    public float timeF => (float)time;

    /// <summary>Steps run so far.</summary>
    public long frameCount { get; internal set; }

    /// <summary>Seconds since start, read from the clock now (not frozen for the step).</summary>
    public double realtimeSinceStartup => _clock.Seconds - _start;

    private readonly IClock _clock;
    private readonly double _start;

    internal GameTime(IClock clock)
    {
        _clock = clock;
        _start = clock.Seconds;
    }
}
