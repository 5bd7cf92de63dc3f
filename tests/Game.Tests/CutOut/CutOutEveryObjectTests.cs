/*
 * Solves each object of a category by dragging the right part into its hole, within one continuous
 * game. Before each drag it waits for the candidates to land, then checks that they can be seen
 * and do not lie over the hole. The names solved are compared at the end with the names of the
 * loaded prefabs, so a skipped or repeated object fails the run.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.CutOut;

/// <summary>Every object of every category is solved as a cut-out by a scripted child, one run per category.</summary>
public class CutOutEveryObjectTests
{
    public static TheoryData<string> Categories => new(GameContent.Maps);

    [Theory]
    [MemberData(nameof(Categories))]
    public void Every_object_of_the_category_is_solved_by_dragging_the_right_part_into_the_hole(string category)
    {
        using var g = new CutOutGame();
        g.StartOn(category);
        var names = MapController.Instance!.arrayObjectPrefabs.Select(o => o.name).ToHashSet();
        var solved = new List<string>();
        var screen = new Rect(0, 0, g.Host.world.Screen.width, g.Host.world.Screen.height);
        for (var puzzle = 0; puzzle < names.Count; puzzle++)
        {
            if (puzzle > 0)
            {
                // The done state is cleared before waiting, so that the check after the next drag
                // cannot pass on the previous object's completion.
                g.Kind.ResetDone();
                g.WaitForNextPuzzle();
            }

            var obj = g.Puzzle.CurrentObject!;
            // There is one piece for each shape, including shape 0, the outline, which is not a
            // candidate.
            Assert.Equal(obj.elementData.arrayPatterns[1].arrayShapes.Count, g.Pieces.Count);
            // Until they land, the candidates are still on the move and may be above the view, so
            // their positions mean nothing yet.
            g.WaitUntilLanded();
            foreach (var c in g.Candidates)
            {
                // World positions are turned into screen coordinates first, because the rectangle
                // is measured in screen units.
                Assert.True(screen.Contains(g.Host.ToScreen(c.position)), $"{obj.name} {c.objectID} waits off screen at {c.position}");
            }

            // A candidate's spot is not on the board: the child can tell the waiting parts from the picture.
            foreach (var c in g.Candidates)
            {
                var p = new Vector2(c.position.X, c.position.Y);
                Assert.False(g.Hole.polygonColliderSlice!.OverlapPoint(p), $"{obj.name} {c.objectID} waits on the hole");
            }

            var right = g.Right;
            var hole = g.Hole;
            g.Drag(right, hole.position);
            // Gives the dropped part time to settle before completion is read.
            g.Host.Advance(0.4);
            Assert.True(g.Kind.Done, $"{obj.name} was not reported done (right {right.objectID} at {right.position}, hole at {hole.position})");
            solved.Add(obj.name);
        }

        Assert.Equal(names.OrderBy(n => n), solved.OrderBy(n => n));
    }
}
