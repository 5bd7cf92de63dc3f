namespace PuzzleIsland.Benchmarks;

/// <summary>
/// Placeholder for the tween figures: the tween owner adds a scene of running tweens here (same shape as
/// <see cref="FrameBenchmark"/>: warm-up, then allocations per frame and median/95th cost per frame).
/// </summary>
internal static class TweenBenchmark
{
    public static void Run() => Console.WriteLine("tweens: not measured yet (the tween engine adds its scene here)");
}
