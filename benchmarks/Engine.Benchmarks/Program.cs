namespace PuzzleIsland.Benchmarks;

/// <summary>
/// Prints the engine's per-frame figures: "frame" (500 moving sprites, headless: allocations per frame and the
/// median and 95th percentile of update + collect + sort + record per frame), "shape" (a shape-pieces puzzle start and a placement in the real game, headless), "colour"
/// (a start and the tap frames of the two tap-to-colour kinds, headless and in the real window), "colouring-headless" (the rubbing and painting kinds'
/// main-thread share while scribbling), "colouring" (the same kinds in the real window, uncapped, one process per run; not part of "all"), and "startup" (the desktop program
/// to its first presented frame; needs a display, e.g. under xvfb-run). Run all with no argument. "game [RUNS]
/// [CATEGORY]" prints the speed and memory table of the real game in the real window (tour of every category,
/// RUNS whole runs of CATEGORY with every puzzle kind, start-up and idle CPU against a bare window measured in
/// the same run).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var which = args.Length == 0 ? "all" : args[0];
        switch (which)
        {
            case "bare-window":
                return BareWindow.Run(args[1..]);
            case "game-window":
                return GameWindowRun.Run(args[1..]);
            case "art":
                ArtCacheBenchmark.Run();
                return 0;
            case "lobbyframe":
                LobbyFrameProbe.Run();
                return 0;
            case "game":
                GameBenchmark.Run(
                    args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10,
                    args.Length > 2 ? args[2] : "Farm");
                return 0;
        }

        if (which is "all" or "frame")
        {
            FrameBenchmark.Run();
        }

        if (which is "all" or "tweens")
        {
            TweenBenchmark.Run();
        }

        if (which is "all" or "shape")
        {
            ShapePiecesBenchmark.Run();
        }

        if (which is "all" or "mapbuild")
        {
            MapBuildBenchmark.Run();
        }

        if (which is "all" or "colour")
        {
            ColourFillBenchmark.Run();
            ColourFillWindowBenchmark.Run();
        }

        if (which is "all" or "colouring-headless")
        {
            ColouringHeadlessBenchmark.Run();
        }

        if (which is "colouring")
        {
            // Each measurement ends its own window's process, so this one runs alone.
            ColouringBenchmark.Run(args.Length > 1 ? args[1] : null, args.Length > 2 && args[2] == "scribble");
            return 0;
        }

        if (which is "all" or "startup")
        {
            StartupBenchmark.Run();
        }

        if (which is "all" or "device")
        {
            StartupBenchmark.RunDevice();
        }

        return 0;
    }
}
