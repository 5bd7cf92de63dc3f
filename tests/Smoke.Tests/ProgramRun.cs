using System.Diagnostics;
using System.Text;

namespace PuzzleIsland.Smoke.Tests;

/// <summary>Starts the built desktop program as a child process and collects its exit code and output.</summary>
internal static class ProgramRun
{
    // The virtual screen resets when its last client leaves, and a program starting during the reset cannot open
    // its window; one connection held for the whole run keeps the screen from resetting between programs.
    private static readonly IntPtr HeldScreen;

    // An explicit static constructor, so the connection is made before the first program starts, not lazily.
    static ProgramRun() => HeldScreen = HoldScreen();

    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "PuzzleIsland.dll");

    /// <summary>An ALSA configuration whose default device is the null one, for machines without a sound card (kept beside these tests' sources).</summary>
    public static string NullAlsaConfig
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var path = Path.Combine(dir.FullName, "tests", "Smoke.Tests", "alsa-null.conf");
                if (File.Exists(path))
                {
                    return path;
                }
            }

            throw new FileNotFoundException("tests/Smoke.Tests/alsa-null.conf not found above the test folder.");
        }
    }

    public static bool HasSoundCard =>
        Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();

    /// <summary>The program's exit code when it found no display.</summary>
    public const int NoDisplayExitCode = 3;

    public static (int ExitCode, string Output) Run(IEnumerable<string> args, Action<IDictionary<string, string?>> environment, out string dataHome) =>
        Run(args, environment, null, out dataHome);

    /// <summary>
    /// Runs the program; <paramref name="whileRunning"/> runs beside it, reading its output so far. When the program
    /// reports no display (the virtual screen can refuse connections for a moment while it resets) it is started
    /// once more after a pause. A crash or any other code is never retried.
    /// </summary>
    public static (int ExitCode, string Output) Run(IEnumerable<string> args, Action<IDictionary<string, string?>> environment,
        Action<Func<string>>? whileRunning, out string dataHome)
    {
        var list = args.ToList();
        var first = RunOnce(list, environment, whileRunning, out dataHome);
        if (first.ExitCode != NoDisplayExitCode)
        {
            return first;
        }

        Thread.Sleep(2000);
        var second = RunOnce(list, environment, whileRunning, out dataHome);
        return (second.ExitCode, "[first start reported no display]\n" + first.Output + second.Output);
    }

    private static (int ExitCode, string Output) RunOnce(IEnumerable<string> args, Action<IDictionary<string, string?>> environment,
        Action<Func<string>>? whileRunning, out string dataHome, Action<string>? onLine = null)
    {
        dataHome = Directory.CreateTempSubdirectory("pi-smoke-data").FullName;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProgramDll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // The program's log file goes to the user's data folder: keep it apart from the real one.
        start.Environment["XDG_DATA_HOME"] = dataHome;
        if (!HasSoundCard)
        {
            start.Environment["ALSA_CONFIG_PATH"] = NullAlsaConfig;
        }

        environment(start.Environment);
        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            Append(output, e.Data);
            if (e.Data != null)
            {
                onLine?.Invoke(e.Data);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            Append(output, e.Data);
            if (e.Data != null)
            {
                onLine?.Invoke(e.Data);
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var beside = whileRunning == null ? Task.CompletedTask : Task.Run(() => whileRunning(() =>
        {
            lock (output)
            {
                return output.ToString();
            }
        }));
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The program did not exit within two minutes. Output:\n" + output);
        }

        process.WaitForExit();
        beside.Wait(TimeSpan.FromSeconds(30));
        return (process.ExitCode, output.ToString());
    }

    /// <summary>Runs the program and calls <paramref name="then"/> once a line of its output matches (no retry).</summary>
    public static (int ExitCode, string Output) RunUntil(IEnumerable<string> args, Action<IDictionary<string, string?>> environment, Func<string, bool> when, Action then)
    {
        var fired = 0;
        return RunOnce(args, environment, null, out _, line =>
        {
            if (when(line) && Interlocked.Exchange(ref fired, 1) == 0)
            {
                ThreadPool.QueueUserWorkItem(_ => then());
            }
        });
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line == null)
        {
            return;
        }

        lock (output)
        {
            output.AppendLine(line);
        }
    }

    private static IntPtr HoldScreen()
    {
        try
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? IntPtr.Zero : XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            return IntPtr.Zero;
        }
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);
}
