using SkiaSharp;

namespace PuzzleIsland.Smoke.Tests;

/// <summary>
/// The grown-up area in the real window: each corner button opens the gate, whose bubble's arrow must reach the
/// pressed button; typing the code shows that button's pop-up. Both pictures of each walk stay in the test's
/// temporary folder for a person to look at.
/// </summary>
public class GrownUpScreensTests
{
    /// <summary>The corner buttons sit 1.2, 2.9 and 4.6 world units in from the right edge, 1.2 down from the top.</summary>
    public static TheoryData<int, int, string, float> Walks
    {
        get
        {
            var data = new TheoryData<int, int, string, float>();
            foreach (var (w, h) in new[] { (1280, 720), (1024, 768) })
            {
                var halfW = 7.68f * w / h;
                foreach (var (corner, inset) in new[] { ("settings", 1.2f), ("rate", 2.9f), ("share", 4.6f) })
                {
                    data.Add(w, h, corner, (2 * halfW - inset) / (2 * halfW));
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Walks))]
    public void A_corner_button_opens_the_gate_pointing_at_it_and_the_code_opens_its_pop_up(int width, int height, string corner, float x)
    {
        const float y = (15.36f - 1.2f) / 15.36f;
        var folder = Directory.CreateTempSubdirectory($"pi-grownup-{corner}-{width}x{height}").FullName;
        var gateShot = Path.Combine(folder, "gate.png");
        var popUpShot = Path.Combine(folder, corner + ".png");
        var tap = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{x:0.0000},{y:0.0000}@7");
        var (exitCode, output) = ProgramRun.Run(
            new[] { "--size", $"{width}x{height}", "--tap", tap, "--shot", gateShot + "@7.6", "--answer-gate", "@7.8", "--shot", popUpShot + "@9.8", "--seconds", "10" },
            _ => { },
            out _);
        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);

        using (var gate = SKBitmap.Decode(gateShot))
        {
            Assert.NotNull(gate);
            var bx = (int)(x * width);
            var by = (int)((1 - y) * height);
            var scale = height / 1080f;

            // Just below the button's centre lies the arrow, reaching up from the bubble's top edge.
            var arrowPixels = CountViolet(gate, bx - (int)(14 * scale), by + (int)(12 * scale), bx + (int)(14 * scale), by + (int)(50 * scale));
            Assert.True(arrowPixels > 20, $"No arrow under the {corner} button at ({bx}, {by}) in {gateShot}");
            Assert.True(CountViolet(gate, bx - 4, by + (int)(150 * scale), bx + 4, by + (int)(170 * scale)) > 10, $"No bubble under the {corner} button in {gateShot}");
        }

        using var popUp = SKBitmap.Decode(popUpShot);
        Assert.NotNull(popUp);
        var s = height / 1080f;
        SKColor At(float cx, float cy) => popUp.GetPixel((int)((width / 2f) + (cx * s)), (int)((height / 2f) - ((cy + 40) * s)));
        var cream = At(-420, 0);
        Assert.True(cream.Red > 230 && cream.Green > 220 && cream.Blue > 190, $"No panel in {popUpShot}: {cream}");
        var face = corner switch { "settings" => At(-200, 40), "share" => At(-100, 60), _ => At(0, -100) };
        var ok = corner switch
        {
            "settings" => face.Green > face.Red && face.Green > face.Blue,
            "share" => face.Green > face.Red && face.Blue > face.Red,
            _ => face.Red > 180 && face.Green > 130 && face.Blue < 110,
        };
        Assert.True(ok, $"The {corner} pop-up's button is not where it should be in {popUpShot}: {face}");
    }

    private static int CountViolet(SKBitmap bitmap, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var py = Math.Max(0, y0); py <= Math.Min(bitmap.Height - 1, y1); py++)
        {
            for (var px = Math.Max(0, x0); px <= Math.Min(bitmap.Width - 1, x1); px++)
            {
                var c = bitmap.GetPixel(px, py);
                if (c.Blue > 170 && c.Red < 130 && c.Green < 120 && c.Blue > c.Red + 60)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
