using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// Builds the main scene: the camera, the single-instance managers, the interface with the loader, the
/// splash and the lobby, the scene controller and the application controller; and registers the scene files
/// that load later ("ScenePuzzle", "Map_" + category).
/// </summary>
public static class MainSceneBuilder
{
    public const int PuzzleLayerMask = 1 << 9;

    /// <summary>
    /// Starts drawing the splash on workers before the world exists (while the window opens), at the density a
    /// window of this height gets; a different height later simply draws again.
    /// </summary>
    public static void Warm(int windowHeight)
    {
        ArtDiskCache.Folder = Path.Combine(ContentPaths.UserData, "art-cache");
        ArtTextures.UseScreen(windowHeight);
        ArtStore.KeepOnDisk(SplashBuilder.ArtRequests().Select(r => r.Path));
        _ = ArtStore.Prefetch(SplashBuilder.ArtRequests());
    }

    public static void Build(World world)
    {
        SortingLayers.Define("Background", "Default", "Objects", "Front", "Effects");
        ArtTextures.UseScreen(world.Screen.height);

        // The first frame shows the splash alone: its pictures are drawn on workers while the rest is set up, and
        // everything else (interface, lobby) gets its pictures over the splash's seconds.
        if (!world.waitForBackgroundWork)
        {
            ArtDiskCache.Folder = Path.Combine(ContentPaths.UserData, "art-cache");
        }

        ArtStore.KeepOnDisk(SplashBuilder.ArtRequests().Select(r => r.Path));
        _ = ArtStore.Prefetch(SplashBuilder.ArtRequests());
        PuzzleSceneBuilder.Register(world);

        // A map builds a few parts a frame, well inside a frame's budget.
        world.Scenes.stepwiseBudgetSeconds = 0.005;
        foreach (var id in GameContent.Maps)
        {
            MapSceneBuilder.Register(world, id);
        }

        world.Scenes.sceneUnloaded += name =>
        {
            if (name.StartsWith(MapSceneBuilder.Prefix, StringComparison.Ordinal))
            {
                ArtStore.CategoryClosed(name[MapSceneBuilder.Prefix.Length..]);
            }
        };

        var camera = CreateCamera();
        CrossPlatformInput.mainCamera = camera;
        CrossPlatformInput.Init();
        AppController.MainCamera = camera;

        // The resources publish themselves when they wake, so they wake only once their fields are set.
        var sharedObject = SceneKit.Node("Shared Scene Resources", null);
        sharedObject.SetActive(false);
        var shared = sharedObject.AddComponent<SharedSceneResources>();
        shared._mainCamera = camera;
        shared._physics2DRaycaster = camera.gameObject.GetComponent<Physics2DRaycaster>();
        sharedObject.SetActive(true);

        var managers = SceneKit.Node("Managers", null);
        managers.SetActive(false);
        managers.AddComponent<ManagerTime>();
        managers.AddComponent<ArtArrivals>();

        // On its own object: a second configuration (another scene bringing one) removes only itself.
        var appSettings = SceneKit.Node("ManagerApp", managers.transform).AddComponent<ManagerApp>();
        AppSettingsDefaults.Apply(appSettings);
        managers.AddComponent<ManagerAnalyticsCustom>();
        appSettings.UseServer(GameLaunch.settingsServer ?? world.store.GetString(ManagerApp.SettingsServerKey, ""));
        managers.AddComponent<ManagerNotifications>();
        var otherApps = managers.AddComponent<ManagerOtherApps>();
        var tests = managers.AddComponent<ManagerTests>();
        managers.AddComponent<ManagerServer>();
        managers.SetActive(true);
        CreateSounds(managers.transform);
        RateSystem.DesktopPlatform.Register();
        managers.AddComponent<RateSystem.RateManager>();
        managers.AddComponent<RateSystem.KivoPlugins>();

        using var deferred = ArtStore.Deferred();
        var ui = InterfaceBuilder.Canvas("Interface", null, camera, 100);
        InterfaceBuilder.Loader(ui.transform);
        var otherWindow = OtherAppsBuilder.Window(ui.transform);
        otherApps.SC_PopUpOthers = otherWindow;
        var alert = InterfaceBuilder.Alert(ui.transform);
        var settings = GrownUpBuilder.Settings(ui.transform);
        var share = GrownUpBuilder.Share(ui.transform);
        var rate = GrownUpBuilder.Rate(ui.transform);
        otherApps.SC_PopUpOthersBanner = OtherAppsBuilder.Strip(ui.transform);
        var gate = GrownUpBuilder.Gate(ui.transform);
        var popUps = SceneKit.Node("ManagerPopUps", null);
        popUps.SetActive(false);
        popUps.AddComponent<ManagerPopUps>().arrayPopUps.AddRange(new PopUpBase[] { otherWindow, alert, settings, share, rate, gate });
        popUps.SetActive(true);
        tests.SC_PopUpTests = OtherAppsBuilder.TestWindow(null);

        var controllers = SceneKit.Node("Controllers", null);
        controllers.SetActive(false);
        var sceneController = controllers.AddComponent<SceneController>();
        deferred.Dispose();

        // The splash waits here for its pictures from the workers; the lobby then shares the emblem already drawn.
        var splash = SplashBuilder.Build(null);
        SceneLobby lobby;
        using (ArtStore.Deferred())
        {
            lobby = LobbyBuilder.Build(null, camera);
            otherApps.SC_OthersButton = OtherAppsBuilder.LobbyButton(lobby.GO_Content!.transform);
        }

        sceneController.arrayScenes.Add(splash);
        sceneController.arrayScenes.Add(lobby);
        var app = controllers.AddComponent<AppController>();
        app.SC_Lobby = lobby;
        controllers.SetActive(true);
    }

    private static Camera CreateCamera()
    {
        var go = new GameObject("Main Camera (game)");
        go.transform.position = new Vector3(0, 0, -10);
        var camera = go.AddComponent<Camera>();
        camera.isMain = true;
        camera.orthographicSize = 7.68f;
        camera.backgroundColor = new Color(0.56f, 0.83f, 0.96f);
        go.AddComponent<Physics2DRaycaster>();
        return camera;
    }

    /// <summary>The sound service with one template source and every packaged sound registered by name.</summary>
    private static void CreateSounds(Transform parent)
    {
        var go = SceneKit.Node("ManagerSounds", parent);
        go.SetActive(false);
        var manager = go.AddComponent<ManagerSounds>();
        var template = SceneKit.Node("Audio Source", go.transform);
        var item = template.AddComponent<ItemAudioSource>();
        item.source = template.AddComponent<AudioSource>();
        manager.arrayItemAudioSources.Add(item);
        manager.dataMainSoundsLib = new MainSoundsLib();
        manager.dataMainSoundsLib.dataSoundsLib.arrayClipsFromRes = GameContent.SoundNames();
        go.SetActive(true);
        template.SetActive(false);
    }
}
