using PuzzleIsland.Engine;
using SkiaSharp;

namespace PuzzleIsland.Smoke.Tests;

/// <summary>
/// Start the real program. The demo test needs a display: run the tests under a virtual screen
/// (xvfb-run -a -s "-screen 0 1280x720x24" dotnet test PuzzleIsland.slnx).
/// </summary>
public class DesktopProgramTests
{
    [Fact]
    public void The_demo_renders_frames_saves_a_picture_with_content_and_compiles_every_shader()
    {
        Assert.False(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "No display: run the tests under xvfb-run -a -s \"-screen 0 1280x720x24\".");
        var shot = Path.Combine(Directory.CreateTempSubdirectory("pi-smoke").FullName, "demo.png");

        var (exitCode, output) = ProgramRun.Run(new[] { "--demo", "--screenshot", shot, "--frames", "30" }, _ => { }, out var dataHome);

        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{output}");
        Assert.True(File.Exists(shot), "No screenshot. Output:\n" + output);
        using (var bitmap = SKBitmap.Decode(shot))
        {
            Assert.NotNull(bitmap);
            Assert.Equal(1280, bitmap.Width);
            Assert.Equal(720, bitmap.Height);
            Assert.True(DistinctColours(bitmap) >= 12, "The screenshot is (nearly) blank.");
            CheckKnownPoints(bitmap);
        }

        var shaders = Directory.GetFiles(Path.Combine(ContentRoot(), "shaders"), "*.fs");
        Assert.NotEmpty(shaders);
        foreach (var fs in shaders)
        {
            var name = Path.GetFileNameWithoutExtension(fs);
            Assert.True(output.Contains($"shader {name} compiled", StringComparison.Ordinal), $"Shader {name} did not compile. Output:\n{output}");
        }

        Assert.Contains("first frame presented after", output, StringComparison.Ordinal);
        if (!ProgramRun.HasSoundCard)
        {
            // The null ALSA device still lets the real audio path open.
            Assert.Contains("Audio device opened", output, StringComparison.Ordinal);
        }

        var logFile = Path.Combine(dataHome, "PuzzleIsland", "log.txt");
        Assert.True(File.Exists(logFile), "No log file in the user's data folder.");
        Assert.Contains("shader sprite compiled", File.ReadAllText(logFile), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_with_an_error_code()
    {
        var (exitCode, output) = ProgramRun.Run(
            new[] { "--demo", "--frames", "1" },
            env =>
            {
                env.Remove("DISPLAY");
                env.Remove("WAYLAND_DISPLAY");
            },
            out _);

        Assert.Equal(ProgramRun.NoDisplayExitCode, exitCode);
        Assert.Contains("No display found: the game needs a desktop session", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_display_that_goes_away_mid_run_ends_the_program_with_the_no_display_message_not_a_crash()
    {
        using var screen = PrivateScreen.Start();
        if (screen == null)
        {
            return; // No Xvfb on this machine: nothing to take away.
        }

        var (exitCode, output) = ProgramRun.RunUntil(
            new[] { "--demo", "--seconds", "60" },
            env => env["DISPLAY"] = screen.Display,
            line => line.Contains("first frame presented", StringComparison.Ordinal),
            screen.Stop);

        Assert.Equal(ProgramRun.NoDisplayExitCode, exitCode);
        Assert.Contains("No display found: the game needs a desktop session", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--bogus")]
    public void A_wrong_argument_is_reported_and_ends_with_an_error_code(params string[] args)
    {
        var (exitCode, output) = ProgramRun.Run(args, _ => { }, out _);
        Assert.NotEqual(0, exitCode);
        Assert.Contains("Usage:", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Points of the demo scene whose colour is known: they catch a wrong sort, a mirrored sprite and a render
    /// texture that comes out upside down (the arrows carry a blue dot at their top-left).
    /// </summary>
    private static void CheckKnownPoints(SKBitmap bitmap)
    {
        // The red disc (order 2) lies over the yellow one (order 1) where they overlap.
        AssertColour(bitmap, -9.5f, 3.8f, c => c.Red > 200 && c.Green < 140 && c.Blue < 140, "red disc in front");

        // Arrow sprite: 128 px at 55 px per unit at (-2.5, 4.5), dot at (0.18, 0.85) of the picture.
        const float arrow = 128 / 55f;
        AssertColour(bitmap, -2.5f + ((0.18f - 0.5f) * arrow), 4.5f + (0.35f * arrow), IsBlue, "dot of the plain arrow");

        // The copy flipped in x and y has its dot at the bottom-right.
        AssertColour(bitmap, -0.2f - ((0.18f - 0.5f) * arrow), 4.5f - (0.35f * arrow), IsBlue, "dot of the flipped arrow");

        // The offscreen arrow (2 units in a 3-unit view) shown as a 256 px texture at 95 px per unit: the render
        // texture, its outlined copy and the copy read back to the CPU all keep the dot at the top-left.
        const float shown = 256 / 95f;
        var u = (0.5f + ((0.18f - 0.5f) * 2 / 3)) - 0.5f;
        var v = (0.5f + ((0.85f - 0.5f) * 2 / 3)) - 0.5f;
        foreach (var (name, x) in new[] { ("render texture", 6.2f), ("outlined render texture", 9.2f), ("read back texture", 12f) })
        {
            AssertColour(bitmap, x + (u * shown), 4.3f + (v * shown), IsBlue, "dot of the " + name);
            AssertColour(bitmap, x + (u * shown), 4.3f - (v * shown), c => !IsBlue(c), name + " not upside down");
        }
    }

    private static bool IsBlue(SKColor c) => c.Blue > 170 && c.Red < 120 && c.Green < 160;

    /// <summary>Checks the pixel under a world point of the demo's main camera (centre 0, 0; 7.68 units half height).</summary>
    private static void AssertColour(SKBitmap bitmap, float worldX, float worldY, Func<SKColor, bool> expected, string what)
    {
        var pixelsPerUnit = bitmap.Height / (2 * 7.68f);
        var x = (int)MathF.Round((bitmap.Width / 2f) + (worldX * pixelsPerUnit));
        var y = (int)MathF.Round((bitmap.Height / 2f) - (worldY * pixelsPerUnit));
        var c = bitmap.GetPixel(x, y);
        Assert.True(expected(c), $"{what}: pixel ({x}, {y}) is {c}");
    }

    internal static int DistinctColours(SKBitmap bitmap)
    {
        var colours = new HashSet<uint>();
        for (var y = 0; y < bitmap.Height; y += 4)
        {
            for (var x = 0; x < bitmap.Width; x += 4)
            {
                var c = bitmap.GetPixel(x, y);

                // Quantised, so gradients and anti-aliasing do not make a flat picture look rich.
                colours.Add((uint)((c.Red >> 4) << 8 | (c.Green >> 4) << 4 | (c.Blue >> 4)));
            }
        }

        return colours.Count;
    }

    private static string ContentRoot() =>
        ContentPaths.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("No content folder above the tests.");
}
