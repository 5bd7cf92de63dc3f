namespace PuzzleIsland.Engine.Raylib;

/// <summary>
/// Keeps frames at most <c>fps</c> a second by sleeping out what is left of each frame's slot. The slots follow a
/// schedule rather than the last frame's end, so the rate holds on average; a frame that ran late starts a new
/// schedule instead of being followed by a burst of catch-up frames.
/// </summary>
internal sealed class FrameLimiter
{
    private readonly IClock _clock;
    private readonly double _period;
    private double _next;

    public FrameLimiter(IClock clock, int fps)
    {
        _clock = clock;
        _period = fps > 0 ? 1.0 / fps : 0;
        _next = clock.Seconds + _period;
    }

    public void Wait()
    {
        if (_period <= 0)
        {
            return;
        }

        var now = _clock.Seconds;
        var left = _next - now;
        if (left > 0)
        {
            // Whole milliseconds: a frame woken a little early is made up by the next slot's longer sleep.
            var ms = (int)(left * 1000);
            if (ms > 0)
            {
                Thread.Sleep(ms);
            }

            _next += _period;
        }
        else
        {
            _next = now + _period;
        }
    }
}
