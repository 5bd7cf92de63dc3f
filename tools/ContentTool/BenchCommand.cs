/*
 * Runs the benchmarks of RasterizeBenchmarks in BenchmarkDotNet and turns critical validation
 * errors into exit code 1.
 */
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

namespace PuzzleIsland.ContentTool;

/// <summary><c>bench</c>: prints how fast objects rasterise (BenchmarkDotNet, short run). Build in Release.</summary>
internal static class BenchCommand
{
    public static int Run(ToolOptions options)
    {
        // The benchmark reads its object's path from this variable; a full path still holds when
        // it runs from another folder.
        if (options.Categories.Count > 0)
            Environment.SetEnvironmentVariable("PI_BENCH_SVG", Path.GetFullPath(options.Categories[0]));
        var config = DefaultConfig.Instance.AddJob(Job.ShortRun).WithOptions(ConfigOptions.DisableOptimizationsValidator);
        var summary = BenchmarkRunner.Run<RasterizeBenchmarks>(config);
        return summary.HasCriticalValidationErrors ? 1 : 0;
    }
}
