using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PuzzleIsland.Engine.Raylib;

/// <summary>
/// The real window. <see cref="Run"/> checks for a display, opens a resizable window (F11 toggles fullscreen; no
/// key closes it, only the window's close button), opens audio if it can, builds the world, compiles every shader
/// in the content folder, calls the game's set-up, then runs frames capped at the target rate: pointer and keys
/// into the input, one world step with the clock's elapsed seconds (at most 0.1 s), the pipeline's drawing, an
/// optional screenshot, present, then a sleep for the rest of the frame. Returns the process exit code.
/// </summary>
public sealed class RaylibHost
{
    /// <summary>Exit code when no display could be reached.</summary>
    public const int NoDisplayExitCode = DisplayCheck.NoDisplayExitCode;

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
        DisplayCheck.ReleaseProbe();
        if (!RL.IsWindowReady())
        {
            Log.Error("The window could not be opened.");
            return 4;
        }

        var windowAt = clock.Seconds;
        WindowIcon.Apply(contentRoot);
        RL.SetExitKey(KeyboardKey.Null);
        // The loop paces frames itself, reading input every millisecond while it waits (see PaceFrame): raylib's
        // own cap would wait inside EndDrawing, where the frame's cost could not be told from the wait.
        RL.SetTargetFPS(0);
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
        var shadersAt = clock.Seconds;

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
            _startup = $"window {(windowAt - started) * 1000:0} ms, audio and shaders {(shadersAt - windowAt) * 1000:0} ms, set-up {(clock.Seconds - shadersAt) * 1000:0} ms";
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

    /// <summary>Raised after every presented frame with its cost in milliseconds (step, drawing and the swap; not the wait).</summary>
    public event Action<double>? frameEnded;

    /// <summary>Ends the loop after the current frame, as the window's close button would.</summary>
    public void RequestStop() => _stopRequested = true;

    private bool _stopRequested;
    private string _startup = "";

    private int Loop(World w, RaylibGraphicsDevice device, IClock clock, double started)
    {
        var input = new RaylibInput();
        var last = clock.Seconds;
        var frame = 0;
        var costs = new double[4096];
        var frameStart = clock.Seconds;
        while (!RL.WindowShouldClose() && !_stopRequested)
        {
            UpdateScreen(w, device);
            w.SetFocus(RL.IsWindowFocused());

            // Input was read after the last frame's swap and while it waited (each raylib poll read exactly once).
            if (input.TakeFullscreenToggle())
            {
                RL.ToggleBorderlessWindowed();
            }

            var now = clock.Seconds;
            var dt = (float)Math.Min(0.1, (now - last) * _options.gameSpeed);
            last = now;
            w.Step(dt);

            // Read input once more between the step and the drawing, so no stretch of the frame goes unread for long.
            RL.PollInputEvents();
            input.Poll(w);
            RL.BeginDrawing();
            w.Rendering.RenderFrame();
            device.Flush();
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

            // The swap is part of the frame: with software drawing most of the work happens there.
            RL.EndDrawing();
            input.Poll(w);
            if (_options.finishEachFrame)
            {
                device.Finish();
            }

            var cost = (clock.Seconds - now) * 1000;
            costs[(frame - 1) % costs.Length] = cost;
            if (frame == 1)
            {
                Log.Info($"first frame presented after {(clock.Seconds - started) * 1000:0} ms ({_startup}, first frame {cost:0} ms)");
            }

            frameEnded?.Invoke(cost);
            if (lastFrame)
            {
                break;
            }

            frameStart = PaceFrame(w, input, clock, frameStart);
        }

        LogFrameCost(costs, frame);
        return 0;
    }

    /// <summary>Logs the cost of a frame's step, drawing and swap (not the wait for the frame rate) over the run.</summary>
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
        Log.Info($"frame cost over {frames} frames: median {median:0.00} ms, 95th {p95:0.00} ms, max {sorted[n - 1]:0.00} ms (step, drawing and swap, without the wait)");
    }

    /// <summary>
    /// Waits out the rest of the frame, reading input about every millisecond meanwhile: raylib keeps only the state
    /// of a button at each read, so a click whose press and release fall between two reads would be lost; read
    /// this often, only presses shorter than a millisecond still are. Returns the start of the next frame.
    /// </summary>
    private double PaceFrame(World w, RaylibInput input, IClock clock, double frameStart)
    {
        var next = frameStart + (_options.targetFps > 0 ? 1.0 / _options.targetFps : 0);
        while (clock.Seconds < next - 0.0005)
        {
            Thread.Sleep(1);
            RL.PollInputEvents();
            input.Poll(w);
        }

        // A late frame does not try to catch up with a burst of short ones.
        var now = clock.Seconds;
        return now - next > 0.05 ? now : Math.Max(next, now - 0.05);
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
