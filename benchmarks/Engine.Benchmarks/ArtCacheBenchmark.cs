using PuzzleIsland.Art;
using PuzzleIsland.Engine;
using PuzzleIsland.Game;

namespace PuzzleIsland.Benchmarks;

/// <summary>
/// The two ways of having art ready, side by side at the 720p density: drawing the SVGs (what the workers do)
/// against reading the pictures back as raw pixels from a cache on disk (what the splash does from the second
/// start on), for the splash and for one category's map, with the disk each would take.
/// </summary>
internal static class ArtCacheBenchmark
{
    public static void Run()
    {
        ArtTextures.UseScreen(720);
        var ppu = ArtTextures.PixelsPerUnit;
        var folder = Directory.CreateTempSubdirectory("pi-art-bench").FullName;
        ArtDiskCache.Folder = folder;
        try
        {
            Measure("splash (splash, emblem)", SplashBuilder.ArtRequests().Select(r => r.Path).ToList(), ppu);
            var farm = GameContent.Category("Farm")!;
            var pictures = MapSceneBuilder.ArtRequests(farm).Select(r => r.Path).Where(p => ArtStore.OwnerOf(p) == "Farm").Distinct().ToList();
            Measure($"Farm map ({pictures.Count} pictures)", pictures, ppu);
        }
        finally
        {
            ArtDiskCache.Folder = null;
            Directory.Delete(folder, true);
        }
    }

    private static void Measure(string what, IReadOnlyList<string> paths, float ppu)
    {
        var clock = new SystemClock();
        var draws = new List<double>();
        var reads = new List<double>();
        long bytes = 0;
        for (var round = 0; round < 3; round++)
        {
            var t0 = clock.Seconds;
            foreach (var p in paths)
            {
                var image = SvgImage.Render(p, ppu).Image;
                if (round == 0)
                {
                    ArtDiskCache.Store(p, ppu, image.Width, image.Height, image.Pixels);
                    bytes += image.Pixels.Length;
                }
            }

            draws.Add((clock.Seconds - t0) * 1000);
            var t1 = clock.Seconds;
            foreach (var p in paths)
            {
                _ = ArtDiskCache.Load(p, ppu);
            }

            reads.Add((clock.Seconds - t1) * 1000);
        }

        Console.WriteLine($"art: {what}: drawing {Figures.Percentile(draws, 50):0} ms, reading the raw cache {Figures.Percentile(reads, 50):0} ms, cache {bytes / 1048576.0:0.0} MB on disk");
    }
}
