/*
 * Builds and tears down the complete game for the tests that play it. The constructor clears the
 * static state, attaches the log sink, creates the headless host and lets the caller adjust the
 * world before the main scene is built. Dispose detaches the sink and clears the statics again, so
 * a test should hold the host in a using.
 */
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.App;

/// <summary>The real game on a headless host: manual clock, scripted touches, recorded frames and sounds.</summary>
internal sealed class GameHost : IDisposable
{
    public GameHost(int width = 1280, int height = 720, IKeyValueStore? store = null, Action<World>? beforeBuild = null)
    {
        ResetStatics();
        // Attached before the host exists, so that errors logged while the game is being built are
        // caught too.
        Log.AddSink(LogSink);
        Host = new HeadlessHost(width, height, store);
        Host.world.StrictErrors = true;
        Host.world.Audio.clips.folder = ContentPaths.Audio;
        beforeBuild?.Invoke(Host.world);
        MainSceneBuilder.Build(Host.world);
    }

    public HeadlessHost Host { get; }

    public World World => Host.world;

    public MemoryLogSink LogSink { get; } = new();

    /// <summary>Names of the clips started so far, in order.</summary>
    public List<string> Played => Host.audio.plays.Select(p => p.clipName).ToList();

    /// <summary>
    /// The game keeps singletons in statics, which one test would otherwise hand to the next; tests
    /// that build only part of the game call this themselves.
    /// </summary>
    public static void ResetStatics()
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
        PopUpGrownUp.ResetStatics();
        PopUp_Parental.ResetStatics();
        RateSystem.RateManager.ForgetInstance();
        RateSystem.PlatformBridge.Clear();
    }

    public void Dispose()
    {
        Log.RemoveSink(LogSink);
        ResetStatics();
    }
}
