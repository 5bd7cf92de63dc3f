using KivoLibs;

namespace PuzzleIsland.Game;

/// <summary>
/// Forgets the game's single instances, for harnesses (dry runs, benchmarks) that build the game again in a new
/// world within one process: without it the new world's scenes would defer to the old world's.
/// </summary>
internal static class GameStatics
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
        ManagerApp.ResetStatics();
        ManagerServer.ResetStatics();
        ManagerOtherApps.ResetStatics();
        ManagerTests.ResetStatics();
        PopUp_Tests.ResetStatics();
        ManagerNotifications.ResetStatics();
        GameLaunch.settingsServer = null;
        ElementPositioner.KeepClearOf = null;
        PopUpGrownUp.ResetStatics();
        PopUp_Parental.ResetStatics();
        RateSystem.RateManager.ForgetInstance();
        RateSystem.PlatformBridge.Clear();
    }
}
