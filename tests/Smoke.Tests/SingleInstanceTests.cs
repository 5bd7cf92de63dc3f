using System.Diagnostics;

namespace PuzzleIsland.Smoke.Tests;

/// <summary>
/// One game per user at a time: a second start while the first runs says so and leaves, so two windows never
/// fight over the sound device. The data folder is the desktop's (XDG_DATA_HOME), made when it is missing.
/// </summary>
public class SingleInstanceTests
{
    [Fact]
    public void A_second_start_while_one_runs_leaves_with_a_log_line_and_the_first_plays_on()
    {
        // A folder that does not exist yet: the game must make it rather than fall back elsewhere.
        var dataHome = Path.Combine(Directory.CreateTempSubdirectory("pi-single").FullName, "fresh", "share");

        // The window of the test before may just have closed: let the virtual screen finish its reset first.
        Thread.Sleep(1500);
        using var first = Start(dataHome, "--seconds", "6");
        try
        {
            var log = Path.Combine(dataHome, "PuzzleIsland", "log.txt");
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("first frame presented", StringComparison.Ordinal)))
            {
                Assert.False(first.HasExited, "The first start ended early.");
                Assert.True(DateTime.UtcNow < deadline, "The first start never presented a frame.");
                Thread.Sleep(100);
            }

            Assert.True(File.Exists(Path.Combine(dataHome, "PuzzleIsland", "instance.lock")), "The lock is not in the data folder.");
            var (exitCode, output) = ProgramRun.Run(new[] { "--seconds", "1" }, env => env["XDG_DATA_HOME"] = dataHome, out _);

            Assert.Equal(5, exitCode);
            Assert.Contains("already running", output, StringComparison.Ordinal);
            Assert.False(first.HasExited, "The second start disturbed the first.");
            Assert.True(first.WaitForExit(60_000), "The first start did not finish its run.");
            Assert.Equal(0, first.ExitCode);
            Assert.DoesNotContain("already running", File.ReadAllText(log), StringComparison.Ordinal);
        }
        finally
        {
            if (!first.HasExited)
            {
                first.Kill(entireProcessTree: true);
            }
        }

        // The lock goes with the process: the next start plays. (The virtual screen resets when its last window
        // closes; give it a moment rather than race the reset.)
        Thread.Sleep(1500);
        var (again, againOutput) = ProgramRun.Run(new[] { "--frames", "5" }, env => env["XDG_DATA_HOME"] = dataHome, out _);
        Assert.True(again == 0, $"Exit code {again} after the first ended. Output:\n{againOutput}");
    }

    private static Process Start(string dataHome, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(ProgramRun.ProgramDll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["XDG_DATA_HOME"] = dataHome;
        if (!ProgramRun.HasSoundCard)
        {
            start.Environment["ALSA_CONFIG_PATH"] = ProgramRun.NullAlsaConfig;
        }

        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }
}
