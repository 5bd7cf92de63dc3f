/*
 * Launches the built desktop program as a child process and turns lines from its error output into
 * startup and frame-cost figures. FindProgram locates the dll by walking up to the solution root
 * with FindRoot; when it finds none, or no display is set, the benchmarks print a skip message
 * instead of failing. Run collects two timings per launch through an asynchronous error-stream
 * handler and prints percentiles, while RunDevice makes one longer launch and searches its whole
 * error output. Both depend on the wording of the program's log lines, which the two generated
 * regexes must match.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Benchmarks;

/// <summary>
/// Starts the built desktop program with "--demo --frames 1" a few times and reports how long it took from
/// starting the process to the program's "first frame presented" log line, and the figure the program logs itself
/// (measured from its Main). Needs a display (run under xvfb-run) and a built src/Game.Desktop.
/// </summary>
internal static partial class StartupBenchmark
{
    /// <summary>
    /// Launches per mode, so the parameterless Run starts the program ten times, five for the demo
    /// and five for the game.
    /// </summary>
    private const int Runs = 5;

    public static void Run()
    {
        Run(demo: true);
        Run(demo: false);
    }

    /// <summary>Times the demo scene, or the game itself (its main scene, splash and lobby set up before the first frame).</summary>
    public static void Run(bool demo)
    {
        // One of the two variables is enough: an X11 or a Wayland session passes, and only when
        // both are unset or empty is the benchmark skipped.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("startup: skipped, no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }

        var dll = FindProgram();
        if (dll == null)
        {
            Console.WriteLine("startup: skipped, build src/Game.Desktop first (PuzzleIsland.dll not found)");
            return;
        }

        var clock = new SystemClock();
        var external = new List<double>();
        var own = new List<double>();
        for (var i = 0; i < Runs; i++)
        {
            // Redirecting the streams requires UseShellExecute to be false; Process.Start throws
            // otherwise.
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(dll);
            if (demo)
            {
                start.ArgumentList.Add("--demo");
            }

            start.ArgumentList.Add("--frames");
            start.ArgumentList.Add("1");
            // Points the child's data folder at a temp directory, away from the user's own data.
            // The runs share that folder, and nothing here clears it between them.
            start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "pi-bench-data");
            // FindRoot accepts the dll's path because it only climbs parents: no solution file can
            // lie beneath a file, so the first step fails and the search moves up.
            var alsa = Path.Combine(FindRoot(dll) ?? ".", "tests", "Smoke.Tests", "alsa-null.conf");
            if (File.Exists(alsa) && !Directory.Exists("/dev/snd"))
            {
                start.Environment["ALSA_CONFIG_PATH"] = alsa;
            }

            // Taken before the Process object exists, so the external figure includes the cost of
            // launching dotnet itself.
            var t0 = clock.Seconds;
            // Both values start as null in each run and are set together by the handler, so a run
            // that never logs the line adds to neither list and shows up as "4 of 5 runs".
            double? seen = null;
            double? reported = null;
            using var p = new Process { StartInfo = start };
            p.ErrorDataReceived += (_, e) =>
            {
                // A null Data marks the end of the stream, not an empty line.
                if (e.Data == null)
                {
                    return;
                }

                var m = FirstFrame().Match(e.Data);
                if (m.Success)
                {
                    seen = (clock.Seconds - t0) * 1000;
                    reported = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                }
            };
            // Standard output is read and thrown away so that the child can't block on a full
            // pipe.
            p.OutputDataReceived += (_, _) => { };
            p.Start();
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            p.WaitForExit(60_000);
            // The overload without a timeout also waits until the redirected streams have been
            // handled to their end, so seen and reported are final when they are read below.
            p.WaitForExit();
            if (seen != null && reported != null)
            {
                external.Add(seen.Value);
                own.Add(reported.Value);
            }
        }

        Console.WriteLine($"startup: desktop {(demo ? "demo" : "game")} to first presented frame, {external.Count} of {Runs} runs");
        Console.WriteLine($"  process start -> first frame median  {Figures.Percentile(external, 50):0} ms (min {Figures.Percentile(external, 0):0}, max {Figures.Percentile(external, 100):0})");
        Console.WriteLine($"  Main -> first frame (program's log)   {Figures.Percentile(own, 50):0} ms (min {Figures.Percentile(own, 0):0}, max {Figures.Percentile(own, 100):0})");
    }

    /// <summary>
    /// Group 1 holds whole milliseconds: "first frame presented after 412 ms" gives 412. If the
    /// program's wording changes, no run is counted.
    /// </summary>
    [GeneratedRegex(@"first frame presented after (\d+) ms")]
    private static partial Regex FirstFrame();

    /// <summary>
    /// The dot stops at a newline, so the match is the rest of that one log line and is printed as
    /// it stands.
    /// </summary>
    [GeneratedRegex(@"frame cost over .*")]
    private static partial Regex FrameCost();

    /// <summary>Runs the demo for 300 frames and prints the frame cost the program logs (step and drawing on the real device).</summary>
    public static void RunDevice()
    {
        var dll = FindProgram();
        if (dll == null || (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))))
        {
            Console.WriteLine("device: skipped (needs a display and a built src/Game.Desktop)");
            return;
        }

        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in new[] { "--demo", "--frames", "300" })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "pi-bench-data");
        using var p = Process.Start(start)!;
        var output = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var m = FrameCost().Match(output);
        Console.WriteLine("device: demo scene on the real window, " + (m.Success ? m.Value : "no figure logged"));
    }

    /// <summary>
    /// Release is tried before Debug, so a Debug build is timed only when no Release one exists.
    /// The target framework folder is part of the path and must follow the project's.
    /// </summary>
    private static string? FindProgram()
    {
        var root = FindRoot(AppContext.BaseDirectory);
        if (root == null)
        {
            return null;
        }

        foreach (var config in new[] { "Release", "Debug" })
        {
            var path = Path.Combine(root, "src", "Game.Desktop", "bin", config, "net10.0", "PuzzleIsland.dll");
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>
    /// Climbs from the start folder to the drive's root and gives the first directory that holds
    /// the solution file, or null when none does.
    /// </summary>
    private static string? FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "PuzzleIsland.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }
}
