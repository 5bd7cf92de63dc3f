using SkiaSharp;

namespace PuzzleIsland.Smoke.Tests;

/// <summary>
/// The real game in a real window, walked by scripted taps to its screens; each screen is saved and checked for
/// what a child must see there. The pictures stay in the test's temporary folder for a person to look at.
/// </summary>
public class GameScreensTests
{
    /// <summary>Where the Farm icon sits in the lobby (window fractions from the bottom-left) and the pig's stand on the Farm map.</summary>
    private const string FarmIcon = "0.86,0.52";
    private const string PigStand = "0.29,0.66";

    [Fact]
    public void The_lobby_shows_ten_category_icons()
    {
        using var bitmap = Shot("lobby", "--seconds", "7.5");

        // An icon is a detailed picture; the sky and sea behind it are nearly flat.
        var icons = IconCentres().Count(c => ColoursAround(bitmap, c.X, c.Y, 40) >= 12);
        Assert.Equal(10, icons);
    }

    [Fact]
    public void A_category_opens_its_map_and_a_stand_starts_the_world_scrolling()
    {
        using (var map = Shot("map", "--tap", FarmIcon + "@7", "--seconds", "9.5"))
        {
            // The Farm island's grass fills the middle of the screen.
            var middle = map.GetPixel(640, 400);
            Assert.True(middle.Green > middle.Red && middle.Green > middle.Blue, $"No island in the middle: {middle}");
            Assert.True(DesktopProgramTests.DistinctColours(map) >= 40, "The map looks blank.");
        }

        using var transition = Shot("transition", "--tap", FarmIcon + "@7", "--tap", PigStand + "@10", "--seconds", "18.5");
        // The world's ground strip runs along the bottom and the object stands in the middle.
        var ground = transition.GetPixel(640, 700);
        Assert.True(ground.Red > ground.Blue, $"No ground strip at the bottom: {ground}");
        Assert.True(DesktopProgramTests.DistinctColours(transition) >= 40, "The world looks blank.");
    }

    internal static IEnumerable<(int X, int Y)> IconCentres()
    {
        foreach (var y in new[] { 345, 550 })
        {
            foreach (var x in new[] { 180, 410, 640, 870, 1100 })
            {
                yield return (x, y);
            }
        }
    }

    private static SKBitmap Shot(string name, params string[] args)
    {
        var shot = Path.Combine(Directory.CreateTempSubdirectory("pi-game-" + name).FullName, name + ".png");
        var all = args.Concat(new[] { "--screenshot", shot }).ToArray();
        var (exitCode, output) = ProgramRun.Run(all, _ => { }, out _);
        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);
        var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        return bitmap;
    }

    internal static int ColoursAround(SKBitmap bitmap, int cx, int cy, int half)
    {
        var colours = new HashSet<int>();
        for (var y = cy - half; y <= cy + half; y += 2)
        {
            for (var x = cx - half; x <= cx + half; x += 2)
            {
                var c = bitmap.GetPixel(x, y);
                colours.Add(((c.Red >> 5) << 6) | ((c.Green >> 5) << 3) | (c.Blue >> 5));
            }
        }

        return colours.Count;
    }
}
