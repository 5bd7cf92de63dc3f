using System.Diagnostics;
using SkiaSharp;

namespace PuzzleIsland.Smoke.Tests;

/// <summary>Real clicks through the window system: one whose press and release reach the game together, and an ordinary one.</summary>
public class QuickClickTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(60)]
    public void A_click_of_any_length_opens_a_category(int holdMs)
    {
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is needed to click through the window system (.ci/run installs it)");
        var shot = Path.Combine(Directory.CreateTempSubdirectory("pi-quick-click").FullName, "map.png");
        string? clickError = null;
        var (exitCode, output) = ProgramRun.Run(
            new[] { "--seconds", "13", "--screenshot", shot },
            _ => { },
            readOutput =>
            {
                var waited = Stopwatch.StartNew();
                while (!readOutput().Contains("first frame presented", StringComparison.Ordinal) && waited.Elapsed < TimeSpan.FromSeconds(60))
                {
                    Thread.Sleep(50);
                }

                // The lobby is up 5.4 s after the first frame; the Farm icon sits at 0.86, 0.52 of the window.
                Thread.Sleep(8000);
                clickError = Click(1101, 346, holdMs);
            },
            out _);

        Assert.Null(clickError);
        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{output}");
        using var map = SKBitmap.Decode(shot);
        Assert.NotNull(map);

        // The Farm island's grass fills the middle of the screen.
        var middle = map.GetPixel(640, 400);
        Assert.True(middle.Green > middle.Red && middle.Green > middle.Blue, $"No island after the quick click: {middle}. Output:\n{output}");
    }

    /// <summary>
    /// Presses and releases the left button at a screen point, <paramref name="holdMs"/> apart (0: at once); the
    /// error, or null. The pointer comes from the corner, as waiting for it to move would wait for ever if it were
    /// already there.
    /// </summary>
    private static string? Click(int x, int y, int holdMs)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true, UseShellExecute = false };
        var hold = holdMs > 0 ? new[] { "sleep", (holdMs / 1000.0).ToString(System.Globalization.CultureInfo.InvariantCulture) } : Array.Empty<string>();
        foreach (var a in new[] { "mousemove", "0", "0", "mousemove", "--sync", x.ToString(), y.ToString(), "mousedown", "1" }.Concat(hold).Concat(new[] { "mouseup", "1" }))
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? null : $"xdotool failed: {error}";
    }
}
