using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using global::KivoLibs;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using PuzzleIsland.Engine;
using PuzzleIsland.Game.Tests.App;
using PuzzleIsland.SettingsServer;

namespace PuzzleIsland.Game.Tests.Remote;

/// <summary>
/// The project's settings server, started in-process on a free loopback port over a copy of the sample data (so a
/// test may change a document or drop a package), with every request path recorded.
/// </summary>
internal sealed class SampleServer : IDisposable
{
    private readonly WebApplication _app;

    public SampleServer(Action<WebApplication>? extraRoutes = null)
    {
        Data = Path.Combine(Path.GetTempPath(), "pi-server-" + Guid.NewGuid().ToString("N"));
        CopyFolder(Path.Combine(ContentPaths.Root!, "server"), Data);
        Url = $"http://127.0.0.1:{FreePort()}/";
        _app = SettingsServerApp.Build(Data, Url.TrimEnd('/'), quiet: true);
        _app.Use(async (context, next) =>
        {
            Requests.Enqueue(context.Request.Path.Value ?? "");
            await next(context);
        });
        extraRoutes?.Invoke(_app);
        _app.StartAsync().GetAwaiter().GetResult();
    }

    public string Url { get; }

    public string Data { get; }

    public ConcurrentQueue<string> Requests { get; } = new();

    public int Hits(string pathPart) => Requests.Count(r => r.Contains(pathPart, StringComparison.Ordinal));

    public void WriteSettings(string id, string json) => File.WriteAllText(Path.Combine(Data, "settings", id + ".json"), json);

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(Data, true);
        }
        catch (IOException)
        {
        }
    }

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}

/// <summary>What the desktop would have done: programs started and addresses opened, recorded instead.</summary>
internal sealed class RecordingDesktop : IDesktopNotifier, IDisposable
{
    private readonly Func<string, IReadOnlyList<string>, bool> _previousStart;

    public RecordingDesktop()
    {
        Folder = Path.Combine(Path.GetTempPath(), "pi-desktop-" + Guid.NewGuid().ToString("N"));
        Applications = Path.Combine(Folder, "applications");
        Directory.CreateDirectory(Applications);
        _previousStart = ProcessRunner.Start;
        ProcessRunner.Start = (program, args) =>
        {
            Started.Add((program, args.ToList()));
            return true;
        };
    }

    public string Folder { get; }

    public string Applications { get; }

    public string Cache => Path.Combine(Folder, "cache");

    public List<(string Program, List<string> Args)> Started { get; } = new();

    public List<string> Shown { get; } = new();

    public int Closed { get; private set; }

    public void Show(string title, string body, string icon) => Shown.Add(title + ": " + body);

    public void CloseAll() => Closed++;

    /// <summary>Makes the app with this package identifier installed, with the given Exec line.</summary>
    public void Install(string packageId, string exec = "bubblebath --fullscreen %U") =>
        File.WriteAllText(Path.Combine(Applications, packageId + ".desktop"), $"[Desktop Entry]\nType=Application\nName={packageId}\nExec={exec}\n");

    public void Uninstall(string packageId) => File.Delete(Path.Combine(Applications, packageId + ".desktop"));

    /// <summary>The platform services for a world: these recorders, desktop entries in <see cref="Applications"/> and the cache folder.</summary>
    public PlatformServices Services(string? openedFrom = null) => new()
    {
        apps = new DesktopEntries(new[] { Applications }),
        notifier = this,
        reminders = new ReminderSchedule(Path.Combine(Folder, "reminders.json")),
        cacheFolder = Cache,
        openedFromNotification = openedFrom,
    };

    public void Dispose()
    {
        ProcessRunner.Start = _previousStart;
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The real game pointed at a server, on a recorded desktop, with the analytics hooks recorded.</summary>
internal sealed class RemoteGame : IDisposable
{
    public RemoteGame(string? server, RecordingDesktop desktop, IKeyValueStore? store = null, string? openedFrom = null, Action<World>? beforeBuild = null)
    {
        Desktop = desktop;
        Game = new GameHost(store: store, beforeBuild: world =>
        {
            world.Platform = desktop.Services(openedFrom);
            GameLaunch.settingsServer = server;
            beforeBuild?.Invoke(world);
        });
        global::KivoLibs.ManagerAnalytics.CallBack_Report = (hook, args) => Reports.Add(hook + "(" + string.Join(", ", args.Select(a => a?.ToString())) + ")");
        Reachability.Override = () => Online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }

    public GameHost Game { get; }

    public RecordingDesktop Desktop { get; }

    public HeadlessHost Host => Game.Host;

    public World World => Game.World;

    public bool Online { get; set; } = true;

    /// <summary>The addresses opened in the browser.</summary>
    public List<string> Opened => ((RecordingShell)World.shell).openedAddresses.Select(u => u.AbsoluteUri).ToList();

    public List<string> Reports { get; } = new();

    public global::KivoLibs.ManagerOtherApps Apps => global::KivoLibs.ManagerOtherApps.Instance!;

    public global::KivoLibs.OthersButton Button => Apps.SC_OthersButton!;

    public global::KivoLibs.PopUp_Other Window => global::KivoLibs.PopUp_Other.Instance!;

    public SceneLobby Lobby => (SceneLobby)SceneController.GetScene(AppScenes.LOBBY)!;

    public AppScenes? Current => SceneController.Instance?.CurrentScene?.sceneID;

    /// <summary>Steps (waiting on background work) until <paramref name="done"/> holds; fails after 15 s of real time.</summary>
    public void Until(Func<bool> done, string what)
    {
        var clock = new SystemClock();
        var end = clock.Seconds + 15;
        while (!done())
        {
            Assert.True(clock.Seconds < end, "timed out waiting for " + what);
            Thread.Sleep(2);
            Host.Step();
        }
    }

    /// <summary>Runs until the lobby shows and everything fetched in the background has arrived.</summary>
    public void UntilLobbyAndContent()
    {
        Until(() => Current == AppScenes.LOBBY, "the lobby");
        Until(() => World.MainThread.Outstanding == 0 && global::KivoLibs.ManagerServer.Instance!.IsDone, "the remote content");
        Host.Step();
    }

    public PopUp_Parental Gate => PopUp_Parental.Instance!;

    public List<string> Played => Game.Played;

    public void Tap(Vector3 worldPoint) => Host.TapWorld(0, worldPoint);

    /// <summary>Types the open gate's code and waits for it to close with its pass.</summary>
    public void PassGate()
    {
        Assert.True(Gate.gameObject.activeSelf, "the gate is not open");

        // The bubble grows in over 0.2 s; its digits are where they belong once it has.
        Host.Advance(0.3);
        foreach (var digit in Gate.arrayValues.ToArray())
        {
            Tap(Gate.arrayAnswers.Single(a => a.answerValue == digit).transform.position);
        }

        Host.Advance(PopUp_Parental.PassCloseSeconds + 0.1);
    }

    /// <summary>Taps the open gate's fourth digit, which fails it.</summary>
    public void FailGate()
    {
        Host.Advance(0.3);
        var wrong = Gate.arrayAnswers.Select(a => a.answerValue).Except(Gate.arrayValues).Single();
        Tap(Gate.arrayAnswers.Single(a => a.answerValue == wrong).transform.position);
        Host.Advance(1);
    }

    /// <summary>Leaves the lobby and comes back, as a visit to a map would.</summary>
    public void VisitLobbyAgain()
    {
        Lobby.Hide(0);
        Host.Step();
        SceneController.ActivateScene(AppScenes.LOBBY, 0, 0);
        Host.Step();
    }

    public void Dispose()
    {
        Reachability.Override = null;
        Game.Dispose();
    }
}
