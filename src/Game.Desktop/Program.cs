using System.Globalization;
using PuzzleIsland.Desktop.Demo;
using PuzzleIsland.Engine;
using PuzzleIsland.Engine.Raylib;

namespace PuzzleIsland.Desktop;

/// <summary>
/// Starts the desktop program: the game, or with "--demo" the engine's demo scene. "--screenshot FILE" with
/// "--frames N" renders N frames, saves the window to FILE and exits.
/// </summary>
internal static class Program
{
    private static bool _demo;

    private static int Main(string[] args)
    {
        var clock = new SystemClock();
        var logFile = RaylibHost.AddStandardLogSinks();
        try
        {
            if (!TryParse(args, out var options, out var error))
            {
                Log.Error(error);
                Log.Error("Usage: PuzzleIsland [--demo] [--screenshot FILE] [--frames N]");
                return 2;
            }

            options.clock = clock;
            var host = new RaylibHost(options);
            return host.Run(_demo ? DemoScene.Build : GameEntry.Build);
        }
        finally
        {
            logFile?.Dispose();
        }
    }

    private static bool TryParse(string[] args, out RaylibHostOptions options, out string error)
    {
        options = new RaylibHostOptions();
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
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

        if (options.screenshotPath != null && options.frames == 0)
        {
            options.frames = 1;
        }

        return true;
    }
}
