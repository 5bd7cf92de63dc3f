/*
 * Picks nearest-rank percentiles from a sorted copy.
 */
namespace PuzzleIsland.Benchmarks;

/// <summary>Median and percentiles of a set of samples.</summary>
internal static class Figures
{
    public static double Percentile(List<double> samples, double p)
    {
        if (samples.Count == 0)
        {
            return double.NaN;
        }

        var sorted = samples.ToArray();
        Array.Sort(sorted);
        // For 30 samples, p 95 gives index 28; p 0 gives -1, clamped to 0.
        var index = (int)Math.Ceiling(p / 100 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
