/*
 * Carries one launch from the arguments to an exit code. Main takes the single-instance lock
 * first, then opens the log, parses the arguments and hands RaylibHost.Run a callback that fills
 * the world. TryParse writes host settings into the options and keeps the rest in static fields,
 * which the callback reads once the world exists. The exit code is 5 when the game already runs, 2
 * for bad arguments, and otherwise what Run returns.
 */
using System.Globalization;
using PuzzleIsland.Desktop.Demo;
using PuzzleIsland.Engine;
using PuzzleIsland.Engine.Raylib;
using PuzzleIsland.Game;

namespace PuzzleIsland.Desktop;

/// <summary>
/// Starts the desktop program: the game, or with "--demo" the engine's demo scene. "--screenshot FILE" with
/// "--frames N" renders N frames, saves the window to FILE and exits; "--kind ID" plays only that puzzle kind;
/// "--shot FILE@SECONDS" (repeatable) saves the window at that game time.
/// </summary>
internal static class Program
{
    private static bool _demo;
    private static string? _notificationPayload;
    /// <summary>
    /// Holds the gestures of "--tap", "--drag" and "--answer-gate" together. Their order on the
    /// command line does not matter, because ScriptedTaps.Add sorts by time.
    /// </summary>
    private static readonly List<ScriptedTaps.Gesture> Taps = new();
    private static readonly List<(double At, string File)> Shots = new();

    private static int Main(string[] args)
    {
        var clock = new SystemClock();
        var dataFolder = AppPaths.DataFolder("PuzzleIsland");
        // Null with heldElsewhere false means the lock could not be taken for another reason, and
        // the start goes on without it. Otherwise the lock is held until Main returns, which is
        // after the finally block below has closed the log file, so the next start cannot get in
        // before that.
        using var instance = SingleInstance.TryAcquire(dataFolder, out var heldElsewhere);
        if (heldElsewhere)
        {
            // The running game owns the log file; a second writer would garble it.
            Log.AddSink(new ConsoleLogSink());
            Log.Info("Puzzle Island is already running; this second start leaves it alone.");
            return SingleInstance.AlreadyRunningExitCode;
        }

        var logFile = RaylibHost.AddStandardLogSinks();
        try
        {
            // Parsing waits until the log sinks exist, so that a bad argument is logged like any
            // other error. Returning 2 from here still runs the finally block.
            if (!TryParse(args, out var options, out var error))
            {
                Log.Error(error);
                Log.Error("Usage: PuzzleIsland [--demo] [--server URL] [--notification PAYLOAD] [--screenshot FILE] [--frames N] [--seconds S] [--size WxH] [--tap X,Y@SECONDS ...] [--drag X1,Y1>X2,Y2@SECONDS ...] [--answer-gate @SECONDS] [--kind PUZZLE_ID] [--shot FILE@SECONDS ...]");
                return 2;
            }

            options.clock = clock;
            options.store = new FileKeyValueStore(Path.Combine(dataFolder, "settings.json"), clock);
            // The early loading needs the parsed window height: "--size 800x600" warms the
            // pictures for 600. The demo never reaches GameEntry.Build, which picks up the warmed
            // font, so it skips this.
            if (!_demo)
            {
                GameEntry.Warm(options.height);
            }

            var host = new RaylibHost(options);
            return host.Run(world =>
            {
                if (_demo)
                {
                    DemoScene.Build(world);
                }
                else
                {
                    GameEntry.Build(world, _notificationPayload);
                }

                // Scripted touches and timed shots go in after the scene is built, as components
                // of the same world that act on its game time.
                if (Taps.Count > 0)
                {
                    ScriptedTaps.Install(world, Taps);
                }

                if (Shots.Count > 0)
                {
                    SmokeOptions.Install(world, host, Shots);
                }
            });
        }
        finally
        {
            logFile?.Dispose();
        }
    }

    /// <summary>
    /// Walks the arguments once. Each option that takes a value reads it with ++i, so afterwards
    /// args[i] is the value, which is what the error messages quote. With "--frames 3" the case
    /// matches at index 0, reads "3" at index 1, and the loop goes on at 2. On failure the options
    /// and static fields keep what was parsed so far, so the caller must not go on with them.
    /// </summary>
    private static bool TryParse(string[] args, out RaylibHostOptions options, out string error)
    {
        options = new RaylibHostOptions();
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The length guard keeps ++i inside the array. An option that stands last without
                // its value fails the guard and ends in the default case as an unknown argument.
                case "--tap" when i + 1 < args.Length:
                    if (!ScriptedTaps.TryParseTap(args[++i], out var tap))
                    {
                        error = $"--tap needs X,Y@SECONDS (fractions of the window), not '{args[i]}'.";
                        return false;
                    }

                    Taps.Add(tap);
                    break;
                case "--drag" when i + 1 < args.Length:
                    if (!ScriptedTaps.TryParseDrag(args[++i], out var drag))
                    {
                        error = $"--drag needs X1,Y1>X2,Y2@SECONDS (fractions of the window), not '{args[i]}'.";
                        return false;
                    }

                    Taps.Add(drag);
                    break;
                case "--answer-gate" when i + 1 < args.Length:
                    if (!ScriptedTaps.TryParseGateAnswer(args[++i], out var answer))
                    {
                        error = $"--answer-gate needs @SECONDS, not '{args[i]}'.";
                        return false;
                    }

                    Taps.Add(answer);
                    break;
                case "--kind" when i + 1 < args.Length:
                    // Set on a static while parsing, so it is in place before the callback builds
                    // the scene. The id is not checked here.
                    PuzzleSceneBuilder.OnlyKind = args[++i];
                    break;
                case "--seconds" when i + 1 < args.Length:
                    // The invariant culture makes "2.5" mean the same under every system language.
                    // Zero is refused, which lets the check after the loop read 0 as "not given".
                    if (!double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds <= 0)
                    {
                        error = $"--seconds needs a positive number, not '{args[i]}'.";
                        return false;
                    }

                    options.seconds = seconds;
                    break;
                case "--size" when i + 1 < args.Length:
                    var wh = args[++i].Split('x');
                    // Only a lower-case x separates the numbers: "800x600" gives two parts and
                    // passes, while "800X600" stays one part and is refused, as is "319x240" for
                    // its width.
                    if (wh.Length != 2 || !int.TryParse(wh[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) || !int.TryParse(wh[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h) || w < 320 || h < 240)
                    {
                        error = $"--size needs WIDTHxHEIGHT of at least 320x240, not '{args[i]}'.";
                        return false;
                    }

                    options.width = w;
                    options.height = h;
                    break;
                case "--server" when i + 1 < args.Length:
                    // This call already moves i on to the address, so the lines below use args[i]
                    // without another step.
                    if (!WebAddress.IsWeb(args[++i]))
                    {
                        error = $"--server needs an http or https address, not '{args[i]}'.";
                        return false;
                    }

                    Game.GameLaunch.settingsServer = args[i];
                    break;
                case "--notification" when i + 1 < args.Length:
                    _notificationPayload = args[++i];
                    break;
                case "--shot" when i + 1 < args.Length:
                    var shot = args[++i].Split('@');
                    if (shot.Length != 2 || shot[0].Length == 0 || !double.TryParse(shot[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var shotAt) || shotAt < 0)
                    {
                        error = $"--shot needs FILE@SECONDS, not '{args[i]}'.";
                        return false;
                    }

                    Shots.Add((shotAt, shot[0]));
                    break;
                case "--demo":
                    _demo = true;
                    break;
                case "--screenshot" when i + 1 < args.Length:
                    options.screenshotPath = args[++i];
                    break;
                case "--frames" when i + 1 < args.Length:
                    if (!int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"--frames needs a positive number, not '{args[i]}'.";
                        return false;
                    }

                    options.frames = frames;
                    break;
                default:
                    error = $"Unknown argument '{args[i]}'.";
                    return false;
            }
        }

        // A screenshot needs a run that ends. Both options refuse 0, so a 0 in both means that
        // neither was given, and one frame is rendered.
        if (options.screenshotPath != null && options.frames == 0 && options.seconds == 0)
        {
            options.frames = 1;
        }

        return true;
    }
}
