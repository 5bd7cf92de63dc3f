namespace PuzzleIsland.Engine;

/// <summary>
/// The only source of wall-clock and elapsed time. Game code never reads the system clock directly, so
/// everything runs the same under a <see cref="ManualClock"/>.
/// </summary>
public interface IClock
{
    /// <summary>Monotonic seconds since the clock started.</summary>
    double Seconds { get; }

    DateTime UtcNow { get; }

    DateTime LocalNow { get; }
}

/// <summary>The real clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();

    public double Seconds => _watch.Elapsed.TotalSeconds;

    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime LocalNow => DateTime.Now;
}

/// <summary>A clock that moves only when told to; tests and benchmarks drive it.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime? utcStart = null, TimeSpan? utcOffset = null)
    {
        UtcNow = utcStart ?? new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Utc);
        UtcOffset = utcOffset ?? TimeSpan.Zero;
    }

    public double Seconds { get; private set; }

    public DateTime UtcNow { get; private set; }

    /// <summary>The device's offset from UTC that <see cref="LocalNow"/> applies.</summary>
    public TimeSpan UtcOffset { get; set; }

    public DateTime LocalNow => DateTime.SpecifyKind(UtcNow + UtcOffset, DateTimeKind.Local);

    public void Advance(double seconds)
    {
        Seconds += seconds;
        UtcNow = UtcNow.AddSeconds(seconds);
    }
}
