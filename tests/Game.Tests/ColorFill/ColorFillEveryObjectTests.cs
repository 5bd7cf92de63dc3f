using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.ColorFill;

/// <summary>
/// Every object of every category is painted to completion by a child who picks pots and taps the parts, in one
/// run per category where the kind follows itself; the paint stays on through the praise.
/// </summary>
public class ColorFillEveryObjectTests
{
    public static TheoryData<string> Categories => new(GameContent.Maps);

    [Theory]
    [MemberData(nameof(Categories))]
    public void Every_object_shows_its_palette_in_pots_and_is_painted_part_by_part(string category)
    {
        using var g = new ColourGame<Puzzle_ColorFill>();
        g.StartOn(category);
        var names = g.Map.arrayObjectPrefabs.Select(o => o.name).ToHashSet();
        var solved = new List<string>();
        var view = new Rect(0, 0, g.Host.world.Screen.width, g.Host.world.Screen.height);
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

            var obj = g.Object;
            var system = g.Puzzle.System!;
            var picker = g.Puzzle.Picker!;
            Assert.True(system.IsTakingTaps, $"{obj.name}: taps are off");

            // One pot per colour after white, in palette order, from the row of the palette's parity.
            var palette = obj.elementData.arrayColors.Skip(1).ToList();
            var row = palette.Count % 2 == 1 ? picker.arrayPickersOdd : picker.arrayPickersEven;
            Assert.Equal(row.Take(palette.Count), picker.ShownPots);
            Assert.Equal(palette, picker.ShownPots.Select(p => p.color));
            Assert.Equal(palette[0], system.selectedColor);
            var objectBox = obj.arrayLayers.Where(l => l.collider != null).Select(l => l.collider!.bounds).Aggregate((a, b) => a.Encapsulate(b));
            foreach (var pot in picker.ShownPots)
            {
                var box = pot.GetComponent<Collider2D>()!.bounds;
                Assert.True(view.Contains(g.Host.ToScreen(box.min)) && view.Contains(g.Host.ToScreen(box.max)), $"{obj.name}: a pot stands off screen at {box.center}");
                var apart = box.max.X < objectBox.min.X || box.min.X > objectBox.max.X || box.max.Y < objectBox.min.Y || box.min.Y > objectBox.max.Y;
                Assert.True(apart, $"{obj.name}: a pot at {box.center} covers part of the object {objectBox}");
            }

            // Tappable parts only: shown, with a hit area; their names carry their indices.
            var needed = obj.arrayLayers.Where(l => !l.isHidden && l.collider != null).Select(l => ColorFillSystem.TagOf(l.collider!.gameObject.name)).ToHashSet();
            Assert.Equal(needed.Count, system.maxLayerCount);

            var painted = new Dictionary<Layer, Color>();
            var taps = 0;
            foreach (var k in needed)
            {
                var pot = picker.ShownPots[taps++ % picker.ShownPots.Count];
                g.Host.TapWorld(0, pot.transform.position);
                Assert.Equal(pot.color, system.selectedColor);
                var layer = obj.arrayLayers.FirstOrDefault(l => l.collider != null && ColorFillSystem.TagOf(l.collider.gameObject.name) == k
                    && ColourGame<Puzzle_ColorFill>.TapPoint(obj, l) != null);
                Assert.True(layer != null, $"{obj.name}: no part of index {k} can be tapped");
                g.Tap(ColourGame<Puzzle_ColorFill>.TapPoint(obj, layer)!.Value);
                foreach (var same in obj.arrayLayers.Where(l => l.index == layer.index))
                {
                    Assert.Equal(pot.color, same.renderer!.color);
                    painted[same] = pot.color;
                }

            }

            Assert.Equal(1, g.DoneCount);

            // The praise: pots gone, the child's paint still on every part, in the standard look.
            g.Host.Advance(1.5);
            Assert.Equal(1, g.DoneCount);
            Assert.Empty(picker.ShownPots);
            Assert.All(row, p => Assert.False(p.gameObject.activeSelf));
            Assert.All(painted, kv => Assert.Equal(kv.Value, kv.Key.renderer!.color));
            Assert.All(obj.arrayLayers, l => Assert.Null(l.renderer!.sharedMaterial));
            solved.Add(obj.name);
            g.ResetDone();
        }

        Assert.Equal(names.OrderBy(n => n), solved.OrderBy(n => n));
    }
}
