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
        var frame = host.Frame;
        Console.WriteLine($"lobby frame: {frame.cameras.Count} cameras, {frame.draws.Count} draws, {frame.passesWithoutCamera} passes without camera");
        foreach (var (camera, view, target) in frame.cameras)
        {
            var draws = frame.DrawsOf(camera);
            var screen = view.width * view.height;
            var covered = draws.Sum(d => d.worldBounds.size.X * d.worldBounds.size.Y);
            Console.WriteLine($"  camera {camera.gameObject.name} -> {(target == null ? "window" : target.name)}: {draws.Count} draws covering {covered / screen:0.00} screens");
            foreach (var d in draws.OrderByDescending(d => d.worldBounds.size.X * d.worldBounds.size.Y).Take(6))
            {
                Console.WriteLine($"    {d.textureName ?? d.kind.ToString(),-28} {d.worldBounds.size.X * d.worldBounds.size.Y / screen:0.00} screens, material {d.material?.shader?.name}");
            }
        }
    }
}
