using System.Diagnostics;

namespace PuzzleIsland.Content.Tests;

/// <summary>
/// The voice lines a child must understand are heard by an independent recogniser at least as well as
/// the synthesiser's plain voice (tools/audio/recognise.py, which states the margin). Runs where the
/// recogniser and the synthesiser are installed (.ci/run installs them).
/// </summary>
public class VoiceIntelligibilityTests
{
    [Fact]
    public async Task Voice_lines_are_as_intelligible_as_the_plain_voice()
    {
        if (!OnPath("pocketsphinx_continuous") || !OnPath("text2wave") || !OnPath("sox") || !OnPath("python3"))
            return;
        var script = Path.Combine(ContentPaths.RepositoryRoot, "tools", "audio", "recognise.py");
        var start = new ProcessStartInfo("python3", [script, "--quiet", "--jobs", "4"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.True(process.ExitCode == 0, output + await stderr);
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));
}
