/*
 * Starts a run on each category's map and, for three puzzles in a row, compares the object's
 * bounds with each scenery sprite at the moment play begins. Overlaps are collected and reported
 * together.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Run;

/// <summary>The world's scenery between puzzles, on every category's real map.</summary>
public class SceneryTests
{
    public static TheoryData<string> Categories() => new(GameContent.Maps);

    [Theory]
    [MemberData(nameof(Categories))]
    public void When_play_begins_no_scenery_piece_covers_the_object(string category)
    {
        using var run = new RunGame(("A", false));
        run.OpenMap(category);
        // `Single` makes the test fail at once if a map has no such scenery layer or more than
        // one.
        var scenery = run.Map.SC_ParalexManager!.arrayParalexes.OfType<ElementParalex>().Single();
        var overlaps = new List<string>();
        for (var puzzle = 0; puzzle < 3; puzzle++)
        {
            if (puzzle == 0)
            {
                run.StartRunFromStand(0);
            }
            else
            {
                // Switches on without solving, since just the scenery's resting place after each
                // move matters here.
                run.Scene.Trigger_ButtonClick_SwitchNext(false);
            }

            var kind = run.WaitForPlay();
            var item = run.Scene.currentItemObject!;
            var body = SpriteBoundUtility.GetSpriteBounds(item.gameObject, true);
            foreach (var piece in scenery.gameObject.GetComponentsInChildren<SpriteRenderer>())
            {
                var b = piece.bounds;
                // Boxes overlap when they cross on both axes; touching edges don't count. For an
                // object at x -2..2, a piece at 1.5..3 overlaps if the heights also cross, while
                // one at 2..3 does not.
                if (b.max.X > body.min.X && b.min.X < body.max.X && b.max.Y > body.min.Y && b.min.Y < body.max.Y)
                {
                    overlaps.Add($"{item.name} (x {body.min.X:0.0}..{body.max.X:0.0}) and {piece.gameObject.transform.parent?.gameObject.name} at x {b.min.X:0.0}..{b.max.X:0.0}");
                }
            }
        }

        // Setting `SCENERY_DEBUG` to a value fails the test even without overlaps, which prints
        // the x position of each scenery sprite.
        Assert.True(overlaps.Count == 0 && Environment.GetEnvironmentVariable("SCENERY_DEBUG") == null, string.Join("\n", overlaps) + string.Join("\n", scenery.gameObject.GetComponentsInChildren<SpriteRenderer>().Select(r => $"{r.transform.parent?.gameObject.name} {r.transform.position.X:0.00}")));
    }
}
