/*
 * Plays as many puzzles in one run as the category has objects, dragging the right candidate onto
 * the current object each time. Before each drag it checks that all the candidates can be reached
 * on the screen, and the solved names are compared with the category's at the end.
 */
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.DragElement;

/// <summary>Every object of every category is solved as a drag element by a scripted child, one run per category.</summary>
public class DragElementEveryObjectTests
{
    public static TheoryData<string> Categories => new(GameContent.Maps);

    [Theory]
    [MemberData(nameof(Categories))]
    public void Every_object_of_the_category_is_solved_by_dragging_itself_onto_its_silhouette(string category)
    {
        using var g = new DragGame();
        g.StartOn(category);
        var names = MapController.Instance!.arrayObjectPrefabs.Select(o => o.name).ToHashSet();
        var solved = new List<string>();
        var screen = new Rect(0, 0, g.Host.world.Screen.width, g.Host.world.Screen.height);
        for (var puzzle = 0; puzzle < names.Count; puzzle++)
        {
            if (puzzle > 0)
            {
                // Done would otherwise still be true from the previous puzzle, and the check after
                // the drag would pass without a new completion.
                g.Kind.ResetDone();
                g.WaitForNextPuzzle();
            }

            var obj = g.Puzzle.CurrentObject!.name;
            g.WaitUntilLanded();
            Assert.Equal(obj, g.Right.itemObject!.name);
            foreach (var h in g.Holders)
            {
                Assert.True(screen.Contains(g.Host.ToScreen(DragGame.GripPoint(h))), $"{obj}: {h.itemObject!.name} waits off screen at {h.transform.position}");
            }

            g.Drag(g.Right, g.OnObject());
            Assert.True(g.Kind.Done, $"{obj} was not reported done");
            solved.Add(obj);
        }

        // The solved names are a list, not a set, so an object that came twice in place of another
        // makes the comparison fail.
        Assert.Equal(names.OrderBy(n => n), solved.OrderBy(n => n));
    }
}
