using System.Diagnostics;
using System.Text;

namespace PuzzleIsland.Smoke.Tests;

/// <summary>Starts the built desktop program as a child process and collects its exit code and output.</summary>
internal static class ProgramRun
{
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

    /// <summary>
    /// Runs the program once. The virtual screen resets when its last window closes, and a start that races the
    /// reset cannot open the display; such a start is tried again after a pause (four times at most: on a busy
    /// machine the reset can take seconds).
    /// </summary>
    public static (int ExitCode, string Output) Run(IEnumerable<string> args, Action<IDictionary<string, string?>> environment, out string dataHome)
    {
        var list = args.ToList();
        var result = RunOnce(list, environment, out dataHome);
        for (var attempt = 0; attempt < 4 && result.ExitCode != 0 && result.Output.Contains("Failed to open display", StringComparison.Ordinal); attempt++)
        {
            Thread.Sleep(2000);
            result = RunOnce(list, environment, out dataHome);
        }

        return result;
    }

    private static (int ExitCode, string Output) RunOnce(IEnumerable<string> args, Action<IDictionary<string, string?>> environment, out string dataHome)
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
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The program did not exit within two minutes. Output:\n" + output);
        }

        process.WaitForExit();
        return (process.ExitCode, output.ToString());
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
}
