using PuzzleIsland.Art;
using PuzzleIsland.Art.Checking;

namespace PuzzleIsland.Content.Tests;

/// <summary>
/// A map stretches a "stretch" decoration to the window's width, so only pieces drawn to span the screen (waves,
/// a ground strip) may carry it; a jar or a road sign stretched that way looks squashed on wide windows.
/// </summary>
public class StretchedDecorationTests
{
    /// <summary>The width, in world units, of the window the maps were drawn for (its right edge at 10.24).</summary>
    private const float DesignScreenWidth = 20.48f;

    [Fact]
    public void Only_decorations_that_span_the_screen_are_stretched()
    {
        var narrow = new List<string>();
        foreach (var name in AssetChecker.CategoryFolders(ContentPaths.Content))
        {
            var category = CategoryLoader.LoadCategory(ContentPaths.Content, name);
            foreach (var decoration in category.Map.Decorations.Where(d => d.Anim == "stretch"))
            {
                var width = SvgImage.ReadViewBox(category.PathOf(decoration.Svg)).WorldWidth * decoration.Scale;
                if (width < DesignScreenWidth)
                    narrow.Add($"{name}: {decoration.Svg} is {width:0.0} world units wide");
            }
        }

        Assert.True(narrow.Count == 0, "Stretched but narrower than the screen:\n" + string.Join("\n", narrow));
    }
}
