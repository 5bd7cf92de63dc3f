/*
 * Plays one run per map category through ShapeGame and solves as many puzzles as the category has
 * distinct object names. Each round checks that there is one piece per shape of the object's first
 * pattern, waits until the pieces take input and drags them home.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.ShapePieces;

/// <summary>Every object of every category is solved by dragging each piece onto its place, one run per category.</summary>
public class EveryObjectTests
{
    public static TheoryData<string> Categories => new(GameContent.Maps);

    [Theory]
    [MemberData(nameof(Categories))]
    public void Every_object_of_the_category_is_solved_by_drags(string category)
    {
        using var g = new ShapeGame();
        g.StartOn(category);
        var names = MapController.Instance!.arrayObjectPrefabs.Select(o => o.name).ToHashSet();
        var solved = new List<string>();
        var screen = new Rect(0, 0, g.Host.world.Screen.width, g.Host.world.Screen.height);
        for (var puzzle = 0; puzzle < names.Count; puzzle++)
        {
            if (puzzle > 0)
            {
                g.WaitForNextPuzzle();
            }

            var obj = g.Puzzle.CurrentObject!.name;
            var pattern = g.Puzzle.CurrentObject.elementData.arrayPatterns[0];
            Assert.Equal(pattern.arrayShapes.Count, g.Pieces.Count);
            g.WaitUntilGrabbable();
            // Walks a copy, since the last placement completes the puzzle and returns the pieces
            // to their pool while the loop is still running.
            foreach (var piece in g.Pieces.ToList())
            {
                Assert.True(screen.Contains(g.Host.ToScreen(piece.position)), $"{obj} {piece.objectID} waits off screen at {piece.position}");
                g.Place(piece);
            }

            Assert.True(g.Done, $"{obj} was not reported done");
            solved.Add(obj);
            g.ResetDone();
        }

        // Solved names are kept in a list, so an object that came up twice fails here just as a
        // missing one does.
        Assert.Equal(names.OrderBy(n => n), solved.OrderBy(n => n));
    }
}
