/*
 * Plays the simple colour fill through whole categories, one theory case per map in
 * GameContent.Maps. One ColourGame stays alive for the whole case, and its DoneCount drives the
 * flow: the inner loop taps until it leaves zero, and it must be reset before the next object. For
 * each object the bush has to be opened before the system takes taps. The tapped region comes from
 * the system's own NotFilledLayers, while the expected regions and colours are worked out
 * separately from the object's layers and palette.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.ColorFill;

/// <summary>Every object of every category is coloured to completion by a child tapping each grey region, behind the bush.</summary>
public class ColorFillSimpleEveryObjectTests
{
    public static TheoryData<string> Categories => new(GameContent.Maps);

    [Theory]
    [MemberData(nameof(Categories))]
    public void Every_object_opens_from_the_bush_and_is_coloured_region_by_region(string category)
    {
        using var g = new ColourGame<Puzzle_ColorFillSimple>();
        // Stays at zero only if no object ends by running out of its tap allowance, so a solve
        // here has to come from colouring the regions.
        var limits = 0;
        ManagerAnalytics.CallBack_Report = (hook, args) =>
        {
            if (args.Length > 0 && Equals(args[0], "ColoringLimit"))
            {
                limits++;
            }
        };
        g.StartOn(category);
        var names = g.Map.arrayObjectPrefabs.Select(o => o.name).ToHashSet();
        var solved = new List<string>();
        for (var puzzle = 0; puzzle < names.Count; puzzle++)
        {
            if (puzzle == 0)
            {
                g.WaitForArrival();
            }
            else
            {
                g.NextPuzzle();
            }

            var system = g.Puzzle.System!;
            var obj = g.Object;
            Assert.False(system.IsActive, $"{obj.name}: taps were taken behind the bush");
            g.OpenBush();
            Assert.True(system.IsActive, $"{obj.name}: the bush did not start the puzzle");
            // Layers sharing an index are coloured together, so the set counts indices, not
            // layers.
            var expected = obj.arrayLayers.Where(Puzzle_ColorFillSimple.IsColourable).Select(l => l.index).ToHashSet();
            Assert.Equal(expected.Count, system.maxLayerCount);

            var taps = 0;
            while (g.DoneCount == 0)
            {
                // Allows one tap per index: with 3 indices a fourth pass fails here instead of
                // looping forever.
                Assert.True(taps++ < expected.Count, $"{obj.name} is not done after colouring every region");
                var k = system.NotFilledLayers[0];
                // One reachable layer is enough for the whole index. The filter ignores parts that
                // cannot be coloured, so they do not count as covering a region.
                var point = obj.arrayLayers.Where(l => Puzzle_ColorFillSimple.IsColourable(l) && l.index == k)
                    .Select(l => ColourGame<Puzzle_ColorFillSimple>.TapPoint(obj, l, Puzzle_ColorFillSimple.IsColourable)).FirstOrDefault(p => p != null);
                Assert.True(point != null, $"{obj.name}: no region of index {k} can be tapped");
                g.Tap(point.Value);
                // The tap that completes the object skips these checks; its colours are checked
                // with all the others after the loop.
                if (g.DoneCount == 0)
                {
                    var colour = obj.elementData.arrayColors[k];
                    Assert.All(obj.arrayLayers.Where(l => l.index == k), l => Assert.Equal(colour, l.renderer!.color));
                    Assert.Contains(k, system.FilledLayers);
                }
            }

            Assert.Equal(0, limits);
            Assert.Equal(1, g.DoneCount);
            g.Host.Advance(0.5);
            Assert.Equal(1, g.DoneCount);
            // A layer whose index lies beyond the palette has no colour of its own and is expected
            // to be white.
            Assert.All(obj.arrayLayers, l => Assert.Equal(l.index < obj.elementData.arrayColors.Count ? obj.elementData.arrayColors[l.index] : Color.white, l.renderer!.color));
            solved.Add(obj.name);
            g.ResetDone();
        }

        // The solved list keeps duplicates while names is a set, so an object served twice in
        // place of another fails here.
        Assert.Equal(names.OrderBy(n => n), solved.OrderBy(n => n));
    }
}
