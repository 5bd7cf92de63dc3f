/*
 * Checks the time, random and log helpers against an engine clock that moves only when told to.
 * The time tests create a world around a ManualClock first, since the helpers take no clock
 * argument. The other two need no world and watch the shared generator's draw count or a captured
 * log sink.
 */
using global::KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.KivoLibs;

public class CommonTests
{
    private static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-5)]
    [InlineData(5.5)]
    public void TimeNow_Seconds_and_TimeCurrent_differ_by_the_utc_offset(double offsetHours)
    {
        var clock = new ManualClock(Start, TimeSpan.FromHours(offsetHours));
        KivoTestWorld.Create(clock);
        var utcSeconds = (Start - DateTime.UnixEpoch).TotalSeconds;

        Assert.Equal(utcSeconds, Common.TimeCurrent());
        // At 5.5 hours the local value runs 19800 seconds ahead of UTC, and at -5 hours it runs
        // 18000 behind.
        Assert.Equal(utcSeconds + (offsetHours * 3600), Common.TimeNow_Seconds(), 3);
        Assert.Equal(offsetHours * 3600, Common.TimeNow_Seconds() - Common.TimeCurrent(), 3);
        Assert.Equal(Common.TimeNow_Seconds() / 60, Common.TimeNow_Minutes(), 6);
        Assert.Equal(Common.TimeNow_Seconds() / 3600, Common.TimeNow_Hours(), 6);
        Assert.Equal(Common.TimeNow_Seconds() * 1000, Common.TimeNow_Milliseconds(), 0);
    }

    [Fact]
    public void TimeCurrent_truncates_and_follows_the_engine_clock()
    {
        var clock = new ManualClock(Start);
        KivoTestWorld.Create(clock);
        var t0 = Common.TimeCurrent();
        // Start is a whole second, so 1.9 seconds later the truncated time has grown by 1, where
        // rounding would give 2.
        clock.Advance(1.9);
        Assert.Equal(t0 + 1, Common.TimeCurrent());
        Assert.Equal(1, Common.SecondsElapsed(t0));
    }

    [Theory]
    [InlineData(-100, 100)]
    [InlineData(100, 100)]
    [InlineData(0, 0)]
    public void SecondsElapsed_is_never_negative(int shift, int expected)
    {
        KivoTestWorld.Create(new ManualClock(Start));
        // A time 100 seconds ahead gives 100 just like one 100 seconds ago: the result is the
        // distance, not a value clamped to zero.
        Assert.Equal(expected, Common.SecondsElapsed(Common.TimeCurrent() + shift));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void SecondsElapsed_of_an_extreme_value_stays_non_negative(int t1)
    {
        KivoTestWorld.Create(new ManualClock(Start));
        // The distance to int.MinValue does not fit in 32 bits, so only the sign is checked.
        Assert.True(Common.SecondsElapsed(t1) >= 0);
    }

    [Fact]
    public void Randomize_uses_the_shared_generator_and_a_half_open_range()
    {
        // A fixed seed makes the 500 draws the same on each run, so a missing value cannot be bad
        // luck.
        Rand.InitState(7);
        var draws = Rand.DrawCount;
        var seen = new HashSet<int>();
        for (var i = 0; i < 500; i++)
        {
            seen.Add(Randomize.Range(2, 5));
        }

        Assert.Equal(new[] { 2, 3, 4 }, seen.Order());
        Assert.Equal(draws + 500, Rand.DrawCount);
    }

    [Fact]
    public void DebugLog_writes_to_the_log()
    {
        using var log = new LogCapture();
        Common.DebugLog("hello");
        Assert.True(log.Sink.Contains(LogLevel.Info, "hello"));
    }
}
