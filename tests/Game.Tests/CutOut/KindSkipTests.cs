/*
 * Trims the map's templates before the run starts, so that one kind lacks the material it needs,
 * and plays shape pieces beside that kind. Each test then moves the run on by hand with Hide and
 * SwitchNextPuzzle instead of solving anything. The log line proves the skip, and PuzzleRunCount
 * shows that a skipped kind adds nothing to the count.
 */
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.CutOut;

/// <summary>An object or category too small for a kind skips that kind for the puzzle, with a log line; the run goes on.</summary>
public class KindSkipTests
{
    [Fact]
    public void A_second_pattern_with_only_the_outline_skips_the_cut_out_for_that_object()
    {
        // A run need not begin with the cut-out's turn, so up to ten fresh games are tried until
        // one logs the skip.
        for (var attempt = 0; attempt < 10; attempt++)
        {
            using var g = new KindGame<Puzzle_ShapePieces>();
            g.StartOn("Farm", () => g.Puzzle.arraySliceItemDrags.Count > 0, "pig", map =>
            {
                var shapes = map.arrayObjectPrefabs.First(o => o.name == "pig").elementData.arrayPatterns[1].arrayShapes;
                // Keeps only the shape at index 0: with 8 shapes, 7 are removed from index 1 on.
                shapes.RemoveRange(1, shapes.Count - 1);
            }, keep: p => p is CutOutSliceSystem);
            var scene = ScenePuzzle.Instance!;
            Assert.IsType<Puzzle_ShapePieces>(scene.currentPuzzle);
            Assert.Equal("pig", scene.currentItemObject!.name);
            if (g.Game.LogSink.Lines.Any(l => l.Message.Contains("Cut-out skipped for 'pig'", StringComparison.Ordinal)))
            {
                // The run goes on, and the cut-out comes back in its turn on the objects with a whole pattern.
                var kinds = new List<PuzzleBase>();
                for (var i = 0; i < 4; i++)
                {
                    scene.currentPuzzle!.Hide();
                    scene.SwitchNextPuzzle();
                    kinds.Add(scene.currentPuzzle!);
                    g.Host.Advance(3);
                }

                Assert.Contains(kinds, k => k is CutOutSliceSystem);
                // The puzzle the run began with plus four switches makes 5.
                Assert.Equal(5, scene.PuzzleRunCount);
                return;
            }
        }

        Assert.Fail("the walk never began with the cut-out");
    }

    [Fact]
    public void A_category_of_two_objects_skips_the_drag_element_and_the_run_goes_on()
    {
        using var g = new KindGame<Puzzle_ShapePieces>();
        g.StartOn("Farm", () => g.Puzzle.arraySliceItemDrags.Count > 0, "pig", map =>
        {
            // Pig is put in first because the run starts on it; one other object makes the
            // category exactly two.
            var keep = map.arrayObjectPrefabs.Where(o => o.name == "pig").Take(1).Concat(map.arrayObjectPrefabs.Where(o => o.name != "pig").Take(1)).ToList();
            map.arrayObjectPrefabs.RemoveAll(o => !keep.Contains(o));
        }, keep: p => p is Puzzle_DragElement);
        var scene = ScenePuzzle.Instance!;
        for (var i = 0; i < 3; i++)
        {
            Assert.IsType<Puzzle_ShapePieces>(scene.currentPuzzle);
            scene.currentPuzzle!.Hide();
            scene.SwitchNextPuzzle();
            g.Host.Advance(3);
        }

        Assert.Contains(g.Game.LogSink.Lines, l => l.Message.Contains("Drag element skipped", StringComparison.Ordinal));
        // The first puzzle plus three switches makes 4, although the drag element was passed over
        // on the way.
        Assert.Equal(4, scene.PuzzleRunCount);
    }
}
