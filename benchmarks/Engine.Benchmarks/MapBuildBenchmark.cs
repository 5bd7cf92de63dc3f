using PuzzleIsland.Engine;
using PuzzleIsland.Game;

namespace PuzzleIsland.Benchmarks;

/// <summary>
/// How long building each category's map takes on the main thread once its art is ready (headless), split into
/// the art's preparation on workers and the build itself: the build is what lands in one frame of the window.
/// </summary>
internal static class MapBuildBenchmark
{
    public static void Run()
    {
        var host = new HeadlessHost();
        host.world.Audio.clips.folder = ContentPaths.Audio;
        MainSceneBuilder.Build(host.world);
        var clock = new SystemClock();
        Console.WriteLine("map build: art on workers, then the build on the main thread (headless)");
        foreach (var id in GameContent.Maps)
        {
            var t0 = clock.Seconds;
            MapSceneBuilder.Prepare(id).Wait();
            var t1 = clock.Seconds;
            while (ArtStore.UploadSome(1))
            {
            }

            var builds = new List<double>();
            for (var i = 0; i < 3; i++)
            {
                var t2 = clock.Seconds;
                var scene = host.world.Scenes.LoadScene(MapSceneBuilder.Prefix + id);
                builds.Add((clock.Seconds - t2) * 1000);
                host.world.Scenes.UnloadSceneAsync(MapSceneBuilder.Prefix + id);
                host.Step();
                host.Step();
                _ = scene;
            }

            Console.WriteLine($"  {id,-9} art {(t1 - t0) * 1000,6:0} ms, build median {Figures.Percentile(builds, 50),6:0.0} ms (first {builds[0]:0.0})");
        }
    }
}
