/*
 * Measures the built game from outside by running it as child processes, then prints one table.
 * Run finds the game, takes start-up time and idle CPU against a bare window, starts this same
 * assembly again for the long window run and sizes the build folder. These steps follow one
 * another so that the children do not compete for the processor. Command prepares every child in
 * the same way, and the window run reports back through text rows on its standard output, which
 * become the table's cells by key.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Benchmarks;

/// <summary>
/// The speed and memory table of the real game, in one command (needs a display; run under
/// xvfb-run -a -s "-screen 0 1280x720x24"): start-up against a bare Raylib-cs window measured in the same run,
/// lobby idle CPU against the bare window drawing one picture, then a child process that tours all categories
/// and plays runs of one category in the real window, and the size of the build output.
/// </summary>
internal static partial class GameBenchmark
{
    private static readonly SystemClock Clock = new();

    public static void Run(int runs, string category)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("game: skipped, no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }

        var game = FindGame();
        if (game == null)
        {
            Console.WriteLine("game: skipped, build src/Game.Desktop first (PuzzleIsland.dll not found)");
            return;
        }

        Console.WriteLine($"game: {Environment.ProcessorCount} cores, load average {LoadAverage()} at the start");
        // Passed to dotnet as the program to run, so the bare window and the window run are other
        // commands of this benchmark.
        var self = typeof(GameBenchmark).Assembly.Location;
        var (gameStart, bareStart, ratio) = StartUp(game, self);
        var (gameCpu, bareCpu) = IdleCpu(game, self);
        var rows = WindowRun(self, runs, category);
        var (outputMb, nativeMb, platforms) = BuildOutput(game);

        // A row that the child did not print, or printed as NaN, shows as n/a, so a window run
        // that broke off still yields a table.
        string R(string key, string format = "0.0") =>
            rows.TryGetValue(key, out var v) && !double.IsNaN(v) ? v.ToString(format, CultureInfo.InvariantCulture) : "n/a";

        Console.WriteLine($"game: load average {LoadAverage()} at the end");
        Console.WriteLine();
        Console.WriteLine("| measure | goal | bare Raylib-cs window, same run | measured |");
        Console.WriteLine("|---|---|---|---|");
        Console.WriteLine($"| process start → first presented frame | ≤ 2 × bare | {bareStart:0} ms | {gameStart:0} ms ({ratio:0.00} ×, median of pairs) |");
        Console.WriteLine($"| opening a category: largest frame | no frame over 33 ms | — | {R("tour_largest_frame_ms")} ms (median category {R("tour_median_largest_frame_ms")} ms) |");
        Console.WriteLine($"| \"LoadGame\" message → map drawn | ≤ 150 ms | — | median {R("loadgame_to_map_ms_median", "0")} ms, max {R("loadgame_to_map_ms_max", "0")} ms |");
        Console.WriteLine($"| peak RSS after all ten categories | < 300 MB | — | {R("tour_peak_rss_mb", "0")} MB (now {R("tour_rss_mb", "0")} MB; after the runs {R("peak_rss_mb", "0")} MB) |");
        // The last run's key is built from the number of runs, so 10 runs read run10_rss_mb; the
        // child must name its rows to match.
        Console.WriteLine($"| RSS growth over {runs} runs of {category} | < 5 % | — | {R("runs_growth_percent", "0.0")} % ({R("runs_growth_mb_per_run", "0.00")} MB a run; first {R("run1_rss_mb", "0")} MB, last {R($"run{runs}_rss_mb", "0")} MB) |");
        Console.WriteLine($"| frame work p99 while pieces land | < 16.7 ms | — | {R("landing_frames_p99_ms", "0.0")} ms (max {R("landing_frames_max_ms", "0.0")}) |");
        Console.WriteLine($"| puzzle start, p95 (frames from Show, with swap and GL finish) | < 16 ms | — | {R("puzzle_start_p95_ms")} ms (median {R("puzzle_start_median_ms")}, {R("puzzle_starts", "0")} starts) |");
        Console.WriteLine($"| piece placement, p95 (largest landing frame) | < 16 ms | — | {R("placement_p95_ms")} ms (median {R("placement_median_ms")}, {R("placements", "0")} placements) |");
        foreach (var scene in new[] { "steady_lobby", "steady_map", "drag", "scrolling", "balloons" })
        {
            Console.WriteLine($"| bytes allocated per frame, {scene.Replace('_', ' ')} | 0 | — | mean {R($"alloc_{scene}_mean_bytes", "0.0")} B, max {R($"alloc_{scene}_max_bytes", "0")} B ({R($"alloc_{scene}_frames", "0")} frames) |");
        }

        Console.WriteLine($"| lobby idle CPU per second | ≤ 1.5 × bare drawing one picture | {bareCpu * 1000:0} ms/s | {gameCpu * 1000:0} ms/s ({gameCpu / bareCpu:0.00} ×) |");
        Console.WriteLine($"| build output | only this platform's natives | — | {outputMb:0} MB, natives {nativeMb:0} MB for {platforms} |");
    }

    /// <summary>
    /// Game and bare window are started in turn, so a change in the machine's load touches both
    /// sides of a pair. The result is the median of the pairs' ratios, which can differ from the
    /// ratio of the two medians.
    /// </summary>
    private static (double Game, double Bare, double Ratio) StartUp(string game, string self)
    {
        const int pairs = 5;
        var games = new List<double>();
        var bares = new List<double>();
        var ratios = new List<double>();
        _ = TimeToFirstFrame(Command(game, "--frames", "1")); // warm-up: file cache and JIT caches
        _ = TimeToFirstFrame(Command(self, "bare-window", "0"));
        for (var i = 0; i < pairs; i++)
        {
            var g = TimeToFirstFrame(Command(game, "--frames", "1"));
            var b = TimeToFirstFrame(Command(self, "bare-window", "0"));
            // A start that never reported its frame returns -1; the whole pair is dropped, which
            // keeps the three lists in step. With no pair left the medians are NaN.
            if (g > 0 && b > 0)
            {
                games.Add(g);
                bares.Add(b);
                ratios.Add(g / b);
            }
        }

        Console.WriteLine($"game: start-up {games.Count} pairs, game {string.Join(" ", games.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))} ms, bare {string.Join(" ", bares.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))} ms");
        return (Figures.Percentile(games, 50), Figures.Percentile(bares, 50), Figures.Percentile(ratios, 50));
    }

    /// <summary>Milliseconds from starting the process to its "first frame presented" line; -1 when it never says so.</summary>
    private static double TimeToFirstFrame(ProcessStartInfo start)
    {
        // Read before the process is started, so loading the runtime counts in the result.
        var t0 = Clock.Seconds;
        double seen = -1;
        using var p = new Process { StartInfo = start };
        // The line may arrive on either stream, so both handlers look for it, and the test on seen
        // keeps the first match.
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null && seen < 0 && FirstFrame().IsMatch(e.Data))
            {
                seen = (Clock.Seconds - t0) * 1000;
            }
        };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && seen < 0 && FirstFrame().IsMatch(e.Data))
            {
                seen = (Clock.Seconds - t0) * 1000;
            }
        };
        p.Start();
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        p.WaitForExit(60_000);
        // Unlike the overload with a time limit, this one also waits for the redirected streams to
        // end, so a line still on its way is handled before seen is read.
        p.WaitForExit();
        return seen;
    }

    /// <summary>CPU seconds per second of the game idle in its lobby and of the bare window, sampled over the same span.</summary>
    private static (double Game, double Bare) IdleCpu(string game, string self)
    {
        var games = new List<double>();
        var bares = new List<double>();
        for (var i = 0; i < 3; i++)
        {
            // Both programs are asked for 15 s and sampled from second 9 to 14, which keeps
            // start-up and shutdown out of the idle figure.
            games.Add(CpuBetween(Command(game, "--seconds", "15"), 9, 14));
            bares.Add(CpuBetween(Command(self, "bare-window", "15"), 9, 14));
        }

        Console.WriteLine($"game: idle CPU, game {string.Join(" ", games.Select(v => (v * 1000).ToString("0", CultureInfo.InvariantCulture)))} ms/s, bare {string.Join(" ", bares.Select(v => (v * 1000).ToString("0", CultureInfo.InvariantCulture)))} ms/s");
        return (Figures.Percentile(games, 50), Figures.Percentile(bares, 50));
    }

    private static double CpuBetween(ProcessStartInfo start, double from, double to)
    {
        using var p = new Process { StartInfo = start };
        // The output is read and thrown away, because a child whose pipe fills up would block and
        // look idle.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var t0 = Clock.Seconds;
        Thread.Sleep(TimeSpan.FromSeconds(from));
        var c0 = CpuSeconds(p.Id);
        var w0 = Clock.Seconds;
        Thread.Sleep(TimeSpan.FromSeconds(to - from));
        var c1 = CpuSeconds(p.Id);
        var w1 = Clock.Seconds;
        p.WaitForExit(60_000);
        _ = t0;
        // Divides by the measured time, since Sleep can overrun: 0.5 s of CPU over 5.0 s gives
        // 0.1, printed as 100 ms/s.
        return (c1 - c0) / (w1 - w0);
    }

    /// <summary>User and system time of a process (and its finished children) from /proc, in seconds.</summary>
    private static double CpuSeconds(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The process name stands in parentheses and may hold spaces, so splitting starts
            // after the last one. Index 0 is then the state, and 11 and 12 are the user and system
            // ticks.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            // Takes 100 ticks to the second, so 250 ticks are 2.5 s.
            return ticks / 100.0;
        }
        catch (IOException)
        {
            // The entry is gone once the process has ended; NaN then carries through the caller's
            // division instead of stopping the benchmark.
            return double.NaN;
        }
    }

    /// <summary>
    /// Starts the long run and collects its figures while it is going on, echoing each row as it
    /// arrives. The unlimited wait at the end also drains the output, so the dictionary is complete
    /// when it is returned.
    /// </summary>
    private static Dictionary<string, double> WindowRun(string self, int runs, string category)
    {
        var start = Command(self, "game-window", runs.ToString(CultureInfo.InvariantCulture), category);
        var rows = new Dictionary<string, double>(StringComparer.Ordinal);
        using var p = new Process { StartInfo = start };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                return;
            }

            // A line such as "row run1_rss_mb 210.5" is stored as 210.5 under run1_rss_mb; a
            // repeated key overwrites the earlier value, and other lines are ignored.
            var m = RowLine().Match(e.Data);
            if (m.Success)
            {
                // Output handlers run on other threads than the caller.
                lock (rows)
                {
                    rows[m.Groups[1].Value] = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                }

                Console.WriteLine("game: " + e.Data);
            }
        };
        p.ErrorDataReceived += (_, e) =>
        {
            // Errors and frame cost lines are passed on; the rest of the error stream is read but
            // not shown.
            if (e.Data != null && (e.Data.Contains("[error]", StringComparison.Ordinal) || e.Data.Contains("frame cost", StringComparison.Ordinal)))
            {
                Console.WriteLine("game: " + e.Data);
            }
        };
        p.Start();
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        p.WaitForExit();
        Console.WriteLine($"game: window run ended with code {p.ExitCode}");
        return rows;
    }

    private static (double OutputMb, double NativeMb, string Platforms) BuildOutput(string game)
    {
        // The build's own files and its runtimes folder; a publish for a runtime (tools/package) leaves its
        // self-contained output in a sub-folder named after that runtime, which is not the build's.
        var folder = new DirectoryInfo(Path.GetDirectoryName(game)!);
        var all = folder.EnumerateFiles("*", SearchOption.TopDirectoryOnly).ToList();
        var runtimes = new DirectoryInfo(Path.Combine(folder.FullName, "runtimes"));
        if (runtimes.Exists)
        {
            all.AddRange(runtimes.EnumerateFiles("*", SearchOption.AllDirectories));
        }

        // Managed assemblies are .dll files too, so a .dll counts as native just when it lies in a
        // native folder.
        var natives = all.Where(f => f.Extension is ".so" or ".dylib" || (f.Extension == ".dll" && f.FullName.Contains("/native/", StringComparison.Ordinal))).ToList();
        // A file under runtimes/linux-x64/native counts for linux-x64, while a native library
        // beside the game has no such folder and counts for this platform.
        var platforms = natives
            .Select(f => f.FullName.Contains("/runtimes/", StringComparison.Ordinal) ? f.FullName.Split("/runtimes/")[1].Split('/')[0] : "this platform")
            .Distinct()
            .ToList();
        return (all.Sum(f => f.Length) / 1048576.0, natives.Sum(f => f.Length) / 1048576.0, platforms.Count == 1 ? platforms[0] : $"{platforms.Count} platforms");
    }

    private static ProcessStartInfo Command(string dll, params string[] args)
    {
        // Redirecting the streams requires UseShellExecute to be false.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Gives the children a data folder of their own under the temp path, apart from the
        // user's; it is shared by all of them and not emptied between runs.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "pi-bench-data");
        var alsa = FindRoot(dll) is { } root ? Path.Combine(root, "tests", "Smoke.Tests", "alsa-null.conf") : null;
        // Without sound devices the ALSA library is pointed at the test configuration, provided
        // that file is found above the dll.
        if (alsa != null && File.Exists(alsa) && !Directory.Exists("/dev/snd"))
        {
            start.Environment["ALSA_CONFIG_PATH"] = alsa;
        }

        return start;
    }

    /// <summary>
    /// The first three fields are the averages over 1, 5 and 15 minutes; they are printed so that a
    /// busy machine can be recognised in the results.
    /// </summary>
    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    private static string? FindGame()
    {
        var root = FindRoot(AppContext.BaseDirectory);
        if (root == null)
        {
            return null;
        }

        // Release is tried first, so a Debug build is measured just when there is no Release
        // build.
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

    private static string? FindRoot(string start)
    {
        // The start may be a file, as when Command passes the dll: nothing is found beneath it and
        // the walk goes on with its folder, up to the root of the drive.
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "PuzzleIsland.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    [GeneratedRegex(@"first frame presented after")]
    private static partial Regex FirstFrame();

    /// <summary>
    /// Key and value may not contain spaces, and the anchors reject a row with anything before or
    /// after it.
    /// </summary>
    [GeneratedRegex(@"^row (\S+) (\S+)$")]
    private static partial Regex RowLine();
}
