using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PuzzleIsland.Engine.Raylib;

/// <summary>
/// The real window. <see cref="Run"/> checks for a display, opens a resizable window (F11 toggles fullscreen; no
/// key closes it, only the window's close button), opens audio if it can, builds the world, compiles every shader
/// in the content folder, calls the game's set-up, then runs frames capped at the target rate: pointer and keys
/// into the input, one world step with the clock's elapsed seconds (at most 0.1 s), the pipeline's drawing, an
/// optional screenshot, present. Returns the process exit code.
/// </summary>
public sealed class RaylibHost
{
    /// <summary>Exit code when no display could be reached.</summary>
    public const int NoDisplayExitCode = 3;

    private readonly RaylibHostOptions _options;
    private string? _screenshotRequest;

    public RaylibHost(RaylibHostOptions? options = null) => _options = options ?? new RaylibHostOptions();

    public World? world { get; private set; }

    public RaylibGraphicsDevice? graphics { get; private set; }

    /// <summary>Saves the window to a PNG at the end of the next frame.</summary>
    public void Screenshot(string path) => _screenshotRequest = path;

    /// <summary>Sets logging up the way every run of the program logs: to the console and to the user's log file.</summary>
    public static FileLogSink? AddStandardLogSinks()
    {
        Log.AddSink(new ConsoleLogSink());
        try
        {
            var path = Path.Combine(ContentPaths.UserData, "log.txt");
            var sink = new FileLogSink(path);
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No log file: {e.Message}");
            return null;
        }
    }

    public int Run(Action<World> setUp)
    {
        var clock = _options.clock ?? new SystemClock();
        var started = clock.Seconds;
        if (!DisplayCheck.HasDisplay())
        {
            Log.Error(DisplayCheck.NoDisplayMessage);
            return NoDisplayExitCode;
        }

        var contentRoot = _options.contentRoot ?? ContentPaths.Root;
        if (contentRoot == null)
        {
            Log.Warning("No content folder found; shaders and sounds are missing.");
        }

        RaylibLog.Install();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(_options.width, _options.height, _options.title);
        if (!RL.IsWindowReady())
        {
            Log.Error("The window could not be opened.");
            return 4;
        }

        WindowIcon.Apply(contentRoot);
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(_options.targetFps);
        var audio = RaylibAudioDevice.Open();
        var shaders = contentRoot == null ? null : Path.Combine(contentRoot, "shaders");
        var device = new RaylibGraphicsDevice(shaders)
        {
            windowWidth = RL.GetRenderWidth(),
            windowHeight = RL.GetRenderHeight(),
        };
        graphics = device;
        device.Initialize();
        CompileAll(shaders, device);

        var w = new World(clock, device, audio, _options.store ?? new MemoryKeyValueStore());
        world = w;
        w.shell = new RaylibShell();
        if (contentRoot != null)
        {
            w.Audio.clips.folder = Path.Combine(contentRoot, "audio");
        }

        UpdateScreen(w, device);
        var exitCode = 0;
        try
        {
            setUp(w);
            exitCode = Loop(w, device, clock, started);
        }
        finally
        {
            audio.Dispose();
            device.Dispose();
            RL.CloseWindow();
        }

        return exitCode;
    }

    private int Loop(World w, RaylibGraphicsDevice device, IClock clock, double started)
    {
        var input = new RaylibInput();
        var last = clock.Seconds;
        var frame = 0;
        var costs = new double[4096];
        while (!RL.WindowShouldClose())
        {
            if (RL.IsKeyPressed(KeyboardKey.F11))
            {
                RL.ToggleBorderlessWindowed();
            }

            UpdateScreen(w, device);
            w.SetFocus(RL.IsWindowFocused());
            var scaleX = RL.GetRenderWidth() / (float)Math.Max(1, RL.GetScreenWidth());
            var scaleY = RL.GetRenderHeight() / (float)Math.Max(1, RL.GetScreenHeight());
            input.Poll(w, w.Screen.height, scaleX, scaleY);

            var now = clock.Seconds;
            var dt = (float)Math.Min(0.1, now - last);
            last = now;
            w.Step(dt);

            RL.BeginDrawing();
            w.Rendering.RenderFrame();
            device.Flush();
            costs[frame % costs.Length] = (clock.Seconds - now) * 1000;
            frame++;
            var lastFrame = (_options.frames > 0 && frame >= _options.frames) || (_options.seconds > 0 && w.Time.time >= _options.seconds);
            if (lastFrame && _options.screenshotPath != null)
            {
                _screenshotRequest ??= _options.screenshotPath;
            }

            if (_screenshotRequest != null)
            {
                SaveScreenshot(_screenshotRequest);
                _screenshotRequest = null;
            }

            RL.EndDrawing();
            if (frame == 1)
            {
                Log.Info($"first frame presented after {(clock.Seconds - started) * 1000:0} ms");
            }

            if (lastFrame)
            {
                break;
            }
        }

        LogFrameCost(costs, frame);
        return 0;
    }

    /// <summary>Logs the cost of a frame's step and drawing (not the wait for the frame rate) over the run.</summary>
    private static void LogFrameCost(double[] costs, int frames)
    {
        var n = Math.Min(frames, costs.Length);
        if (n == 0)
        {
            return;
        }

        var sorted = costs.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        var median = sorted[n / 2];
        var p95 = sorted[Math.Min(n - 1, (int)Math.Ceiling(n * 0.95) - 1)];
        Log.Info($"frame cost over {frames} frames: median {median:0.00} ms, 95th {p95:0.00} ms (step and drawing, without the wait)");
    }

    private static void UpdateScreen(World w, RaylibGraphicsDevice device)
    {
        var width = RL.GetRenderWidth();
        var height = RL.GetRenderHeight();
        w.Screen.width = width;
        w.Screen.height = height;
        w.Screen.fullScreen = RL.IsWindowFullscreen() || RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        device.windowWidth = width;
        device.windowHeight = height;
    }

    private static void CompileAll(string? folder, RaylibGraphicsDevice device)
    {
        if (folder == null || !Directory.Exists(folder))
        {
            return;
        }

        foreach (var file in Directory.GetFiles(folder, "*.fs").Order(StringComparer.Ordinal))
        {
            device.Compile(Engine.Shader.Find(Path.GetFileNameWithoutExtension(file)));
        }
    }

    private static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var image = RL.LoadImageFromScreen();
        var ok = RL.ExportImage(image, full);
        RL.UnloadImage(image);
        if (ok)
        {
            Log.Info($"screenshot saved to {full}");
        }
        else
        {
            Log.Error($"screenshot could not be saved to {full}");
        }
    }
}
