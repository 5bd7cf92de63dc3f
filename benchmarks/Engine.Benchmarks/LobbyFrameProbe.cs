/*
 * Builds the main scene on a headless host, lets it run on to the idle lobby and averages the cost
 * of 600 frames, timing the world step apart from the rendering. It then prints the host's
 * recorded frame camera by camera, with the largest draws of each.
 */
using PuzzleIsland.Engine;
using PuzzleIsland.Game;

namespace PuzzleIsland.Benchmarks;

/// <summary>What one idle lobby frame draws (headless): cameras, draws and how many screens' worth of pixels they cover.</summary>
internal static class LobbyFrameProbe
{
    public static void Run()
    {
        var host = new HeadlessHost();
        host.world.Audio.clips.folder = ContentPaths.Audio;
        MainSceneBuilder.Build(host.world);
        host.Advance(10);
        var clock = new SystemClock();
        double step = 0, draw = 0;
        const int frames = 600;
        for (var i = 0; i < frames; i++)
        {
            // Game time moves by a fixed sixtieth of a second, while the separate SystemClock
            // measures what the work really costs.
            host.clock.Advance(1f / 60);
            var t0 = clock.Seconds;
            host.world.Step(1f / 60);
            var t1 = clock.Seconds;
            host.world.Rendering.RenderFrame();
            draw += clock.Seconds - t1;
            step += t1 - t0;
        }

        Console.WriteLine($"lobby idle (headless): step {step / frames * 1000:0.000} ms, pipeline and recording {draw / frames * 1000:0.000} ms a frame");
        var frame = host.Frame;
        Console.WriteLine($"lobby frame: {frame.cameras.Count} cameras, {frame.draws.Count} draws, {frame.passesWithoutCamera} passes without camera");
        foreach (var (camera, view, target) in frame.cameras)
        {
            var draws = frame.DrawsOf(camera);
            var screen = view.width * view.height;
            // Sums whole bounding boxes, so overlaps count repeatedly: boxes of 200 and 100 in a
            // view of 200 give 1.50 screens.
            var covered = draws.Sum(d => d.worldBounds.size.X * d.worldBounds.size.Y);
            Console.WriteLine($"  camera {camera.gameObject.name} -> {(target == null ? "window" : target.name)}: {draws.Count} draws covering {covered / screen:0.00} screens");
            foreach (var d in draws.OrderByDescending(d => d.worldBounds.size.X * d.worldBounds.size.Y).Take(6))
            {
                Console.WriteLine($"    {d.textureName ?? d.kind.ToString(),-28} {d.worldBounds.size.X * d.worldBounds.size.Y / screen:0.00} screens, material {d.material?.shader?.name}");
            }
        }
    }
}
