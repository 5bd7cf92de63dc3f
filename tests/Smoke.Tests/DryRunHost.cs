using PuzzleIsland.Engine;
using PuzzleIsland.Game;

namespace PuzzleIsland.Smoke.Tests;

/// <summary>
/// The real game on a headless host, for a dry run of a script before the real window plays it. The game's
/// single instances are forgotten first, so a dry run never reaches into an earlier one's world.
/// </summary>
internal static class DryRunHost
{
    public static HeadlessHost Start()
    {
        GameStatics.Reset();
        var host = new HeadlessHost(1280, 720);
        host.world.Audio.clips.folder = ContentPaths.Audio;
        MainSceneBuilder.Build(host.world);
        return host;
    }
}
