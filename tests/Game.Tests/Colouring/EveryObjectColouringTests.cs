/*
 * Plays every object of a category from start to finish under three puzzle types, so a single
 * object that cannot be completed fails its category's run. The three theories differ only in
 * puzzle type and in the gesture they hand to PlayAll. PlayAll opens one game, applies the gesture
 * to each object in turn, and requires exactly one completion report per object. It closes by
 * comparing the objects played with the prefabs the map controller holds.
 */
namespace PuzzleIsland.Game.Tests.Colouring;

/// <summary>Every object of every category is played to completion by a scripted child in each rubbing and painting kind.</summary>
public class EveryObjectColouringTests
{
    public static TheoryData<string> Categories => new(GameContent.Maps);

    [Theory]
    [MemberData(nameof(Categories))]
    public void Every_object_is_revealed_by_rubbing_a_raster_over_it(string category) =>
        PlayAll<Puzzle_ClearFullGray>(category, g => g.RubRaster());

    [Theory]
    [MemberData(nameof(Categories))]
    public void Every_object_is_coloured_back_by_rubbing_a_raster_over_it(string category) =>
        PlayAll<Puzzle_ClearGrey>(category, g => g.RubRaster());

    /// <summary>The child taps onto a part in each cell still unpainted (picking that part) and scribbles on it, until the goal is reached.</summary>
    [Theory]
    [MemberData(nameof(Categories))]
    public void Every_object_is_painted_part_by_part(string category) =>
        PlayAll<Puzzle_ColorPainting>(category, g =>
        {
            // Cells are visited by rising Y, then rising X. One scribble may cover neighbouring
            // cells, so covered cells are skipped, and the walk stops once the goal is met.
            foreach (var cell in g.Grid.cells.OrderBy(c => c.Y).ThenBy(c => c.X).ToList())
            {
                if (g.Done)
                {
                    break;
                }

                if (g.Grid.covered.Contains(cell))
                {
                    continue;
                }

                // A null here means the cell offers no point to touch on the object, so the child
                // passes it by.
                if (g.PointOnObject(cell) is { } a)
                {
                    g.Stroke(new[] { a, a + new System.Numerics.Vector2(0.1f, 0), a + new System.Numerics.Vector2(0.1f, 0.1f) }, 0.1f);
                }
            }
        });

    private static void PlayAll<T>(string category, Action<ColourGame<T>> play)
        where T : PuzzleBase
    {
        using var g = new ColourGame<T>();
        g.StartOn(category);
        var names = MapController.Instance!.arrayObjectPrefabs.Select(o => o.name).ToHashSet();
        var solved = new List<string>();
        // Runs once per distinct name. The game must therefore deal each object once before
        // repeating any, which the final comparison checks.
        for (var puzzle = 0; puzzle < names.Count; puzzle++)
        {
            if (puzzle > 0)
            {
                g.WaitForPlay();
            }

            var obj = g.Puzzle.CurrentObject!.name;
            Assert.True(g.Grid.cellCount > 5, $"{obj} has only {g.Grid.cellCount} cells to rub");
            play(g);
            // Zero would mean the gesture never finished the object, two that it was reported
            // twice. The count is reset below, or the next object would start from one.
            Assert.True(g.DoneCount == 1, $"{obj} was reported done {g.DoneCount} times");
            solved.Add(obj);
            g.ResetDone();
        }

        // Sorting both sides ignores the order in which objects were dealt. Because solved is a
        // list, an object dealt twice still shows as a mismatch.
        Assert.Equal(names.OrderBy(n => n), solved.OrderBy(n => n));
    }
}
