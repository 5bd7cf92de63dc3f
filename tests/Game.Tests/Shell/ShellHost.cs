using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;
using PuzzleIsland.Game.Tests.App;

namespace PuzzleIsland.Game.Tests.Shell;

/// <summary>
/// A headless host without the game: one orthographic camera on the world origin (the pointer and application
/// camera), the timer service, and on request a sound manager with clips made in the test.
/// </summary>
internal sealed class ShellHost : IDisposable
{
    public ShellHost(int width = 1280, int height = 720, IKeyValueStore? store = null, float orthographicSize = 5)
    {
        GameHost.ResetStatics();
        Host = new HeadlessHost(width, height, store);
        Host.world.StrictErrors = true;
        var cameraObject = new GameObject("Main Camera");
        cameraObject.transform.position = new Vector3(0, 0, -10);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.isMain = true;
        Camera.orthographicSize = orthographicSize;
        CrossPlatformInput.mainCamera = Camera;
        AppController.MainCamera = Camera;
        new GameObject("Timers").AddComponent<ManagerTime>();
    }

    public HeadlessHost Host { get; }

    public World World => Host.world;

    public Camera Camera { get; }

    public double Now => World.Time.time;

    /// <summary>A sound manager with a pool of one source; its fields are set before it wakes, as a scene would.</summary>
    public ManagerSounds AddSounds(DataSoundsLib? mainLib = null, DataSoundsLib? sceneLib = null)
    {
        var go = new GameObject("ManagerSounds");
        go.SetActive(false);
        var manager = go.AddComponent<ManagerSounds>();
        var template = new GameObject("Audio Source");
        template.transform.SetParent(go.transform, false);
        var item = template.AddComponent<ItemAudioSource>();
        item.source = template.AddComponent<AudioSource>();
        manager.arrayItemAudioSources.Add(item);
        manager.dataMainSoundsLib = new MainSoundsLib { dataSoundsLib = mainLib ?? DataSoundsLib.Create() };
        manager.dataSoundsLib = sceneLib ?? DataSoundsLib.Create();
        go.SetActive(true);
        template.SetActive(false);
        return manager;
    }

    /// <summary>A library of clips of the given lengths (seconds), each registered at volume 1.</summary>
    public static DataSoundsLib Clips(params (string Name, float Length)[] clips)
    {
        var lib = DataSoundsLib.Create();
        foreach (var (name, length) in clips)
        {
            lib.arraySimpleClips.Add(new AudioClip(name, length));
        }

        return lib;
    }

    public void Step(float seconds) => Host.Step(seconds);

    public void Advance(double seconds) => Host.Advance(seconds);

    public void Dispose() => GameHost.ResetStatics();
}
