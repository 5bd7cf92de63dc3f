using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>
/// Wall-clock time since 1970, read through the engine's clock. The <c>TimeNow_</c> values are local time (shifted by
/// the device's offset from UTC); <see cref="TimeCurrent"/> is UTC: never compare one with the other.
/// </summary>
public static class Common
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Local date and time minus 1970-01-01 00:00 taken as a local time, in seconds with fraction.</summary>
    public static double TimeNow_Seconds() => LocalSinceEpoch().TotalSeconds;

    public static double TimeNow_Minutes() => LocalSinceEpoch().TotalMinutes;

    public static double TimeNow_Hours() => LocalSinceEpoch().TotalHours;

    public static double TimeNow_Milliseconds() => LocalSinceEpoch().TotalMilliseconds;

    /// <summary>UTC seconds since 1970, truncated toward zero; held to the 32-bit range rather than wrapping.</summary>
    public static int TimeCurrent()
    {
        var seconds = Math.Truncate((Clock.UtcNow - Epoch).TotalSeconds);
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }

    /// <summary>Seconds between <see cref="TimeCurrent"/> and <paramref name="t1"/>, never negative.</summary>
    public static int SecondsElapsed(int t1)
    {
        var difference = Math.Abs((long)TimeCurrent() - t1);
        return (int)Math.Min(difference, int.MaxValue);
    }

    public static void DebugLog(string log) => Log.Info(log);

    private static IClock Clock => World.Current.clock;

    private static TimeSpan LocalSinceEpoch() => DateTime.SpecifyKind(Clock.LocalNow, DateTimeKind.Unspecified) - Epoch;
}
