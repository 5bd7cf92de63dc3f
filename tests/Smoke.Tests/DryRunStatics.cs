using KivoLibs;
using PuzzleIsland.Game;

namespace PuzzleIsland.Smoke.Tests;

/// <summary>
/// Headless dry runs build the game in this process; its single-instance services are static, so each dry run
/// starts from none, or a second one would find the first one's.
/// </summary>
internal static class DryRunStatics
{
    public static void Reset()
    {
        ManagerSounds.ResetStatics();
        ManagerAnalytics.ResetStatics();
        AppController.ResetStatics();
        SceneController.ResetStatics();
        SharedSceneResources.ResetStatics();
        ScenePuzzle.ResetStatics();
        MapController.ResetStatics();
        CrossPlatformInput.ResetStatics();
        ManagerTime._instance = null;
    }
}
