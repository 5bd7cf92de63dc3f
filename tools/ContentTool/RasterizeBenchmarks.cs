using BenchmarkDotNet.Attributes;
using PuzzleIsland.Art;

namespace PuzzleIsland.ContentTool;

/// <summary>
/// How long one object takes to become textures and colliders, at the densities a 720p and a 1440p window use.
/// The object is the one named by <c>PI_BENCH_SVG</c>, or the test fixture's cart.
/// </summary>
[MemoryDiagnoser]
public class RasterizeBenchmarks
{
    private ObjectSvg _svg = null!;

    [Params(100f, 200f)]
    public float PixelsPerUnit { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var path = Environment.GetEnvironmentVariable("PI_BENCH_SVG");
        if (string.IsNullOrEmpty(path))
            path = Path.Combine(ToolOptions.FindRepositoryRoot(), "tests", "Content.Tests", "Fixtures", "content", "categories", "Sample", "objects", "cart.svg");
        _svg = ObjectSvg.Load(path);
    }

    [Benchmark]
    public ObjectArt TexturesAndColliders() => ObjectRasterizer.Rasterize(_svg, PixelsPerUnit);

    [Benchmark]
    public ObjectArt TexturesOnly() => ObjectRasterizer.Rasterize(_svg, PixelsPerUnit, withColliders: false);
}
