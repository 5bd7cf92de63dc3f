/*
 * Drives single drag-element puzzles, mostly on the Farm pig, and checks timing, geometry, drops
 * and the idle hint against world time and the list of played sounds. The moment a test gets
 * control matters: StartChosen returns once the candidates are chosen, while StartOn returns only
 * when their holders exist, about 0.35 s later. Tests of the early phase need the first, and those
 * that drag also wait until the candidates have landed. LiveHolders searches the world itself, so
 * it finds holders that the puzzle's own list no longer names.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.DragElement;

/// <summary>The drag-element puzzle in the real game: the silhouette, the three candidates, drops and completion.</summary>
public class DragElementFlowTests
{
    /// <summary>
    /// The right candidate's slot varies between games, so up to 30 fresh games are started until
    /// slots 0, 1 and 2 have all been seen. The timing is measured only in the first game, as the
    /// later ones serve the slots alone.
    /// </summary>
    [Fact]
    public void Three_distinct_candidates_hold_the_object_each_slot_in_turn_and_jump_out_0_45_s_apart()
    {
        var slots = new HashSet<int>();
        for (var attempt = 0; attempt < 30 && slots.Count < 3; attempt++)
        {
            using var g = new DragGame();
            g.StartChosen("Farm", "pig");
            var chosenAt = g.Host.world.Time.time;
            var names = g.Puzzle.CandidateObjects.Select(o => o.name).ToList();
            Assert.Equal(3, names.Distinct().Count());
            Assert.Contains("pig", names);
            Assert.Equal("pig", names[g.Puzzle.CorrectIndex]);
            slots.Add(g.Puzzle.CorrectIndex);
            if (attempt > 0)
            {
                continue;
            }

            // After 0.35 s the holders come; candidate i jumps out at (i + 1) × 0.45 s and lands 0.15 s later.
            Assert.True(g.Host.AdvanceUntil(() => g.Holders.Count == 3, 60));
            Assert.InRange(g.Host.world.Time.time - chosenAt, 0.33, 0.37);
            var spawned = g.Host.world.Time.time;
            Assert.Same(g.Holders[g.Puzzle.CorrectIndex], g.Right);
            var landed = new double?[3];
            for (var frame = 0; frame < 150; frame++)
            {
                g.Host.Step();
                for (var i = 0; i < 3; i++)
                {
                    var h = g.Holders[i];
                    // Being near the start position is not enough: candidate i also needs more
                    // than i jump sounds, so candidate 2 cannot count as landed before the third
                    // sound. Only the first step that meets both is kept.
                    if (landed[i] == null && g.Played.Count(n => n == "fx_cartoonjump1") > i && Vector2.Distance(new Vector2(h.transform.position.X, h.transform.position.Y), h.startPosition) < 0.31f)
                    {
                        landed[i] = g.Host.world.Time.time - spawned;
                    }
                }
            }

            for (var i = 0; i < 3; i++)
            {
                Assert.NotNull(landed[i]);
                // Candidate 0 is due at 0.45 + 0.15 = 0.60 s and may land from 0.58 to 0.64 s;
                // candidate 2 is due at 1.50 s. The window is wider on the late side.
                Assert.InRange(landed[i]!.Value, ((i + 1) * 0.45) + 0.15 - 0.02, ((i + 1) * 0.45) + 0.15 + 0.04);
            }

            Assert.Equal(3, g.Played.Count(n => n == "fx_cartoonjump1"));
        }

        Assert.Equal(new HashSet<int> { 0, 1, 2 }, slots);
    }

    [Fact]
    public void The_silhouette_covers_the_objects_enlarged_box_where_the_object_stands()
    {
        using var g = new DragGame();
        g.StartOn("Farm", "pig");
        var obj = g.Puzzle.CurrentObject!;
        // The renderers are switched on only while the box is measured and go off again before the
        // game moves on.
        obj.SetRendererActive(true);
        var box = SpriteBoundUtility.GetSpriteBounds(obj.gameObject, true);
        obj.SetRendererActive(false);
        g.Host.Advance(0.4);
        var quad = g.Puzzle.SilhouetteQuad!.GetComponent<MeshRenderer>()!.bounds;
        Assert.Equal(box.center.X, quad.center.X, 2);
        Assert.Equal(box.center.Y, quad.center.Y, 2);
        // Extents are half sizes, so 0.5 more here makes the silhouette one unit wider in full,
        // and likewise one unit taller.
        Assert.Equal(box.extents.X + 0.5f, quad.extents.X, 2);
        Assert.Equal(box.extents.Y + 0.5f, quad.extents.Y, 2);
        Assert.Null(g.Puzzle.SilhouetteQuad.transform.parent);
        Assert.All(obj.arrayLayers.Where(l => l.renderer != null), l => Assert.False(l.renderer!.enabled));
        Assert.Equal(0.6f, obj.transform.localScale.X, 3);
    }

    [Fact]
    public void A_miss_flies_back_quietly_a_wrong_one_shakes_red_and_the_right_one_completes()
    {
        using var g = new DragGame();
        g.StartOn("Farm", "pig");
        g.WaitUntilLanded();
        var wrong = g.Holders.First(h => h != g.Right);
        var silhouette = g.Puzzle.SilhouetteQuad!.transform;

        // Released off the object: back to its spot with no sound but the sparkle's fade.
        var before = g.Played.Count;
        var view = SpriteBoundUtility.GetCameraBounds(CrossPlatformInput.mainCamera!);
        // The drop point lies on the candidate's own side, 1.5 units in from the edge and 1 unit
        // above the bottom of the view, to keep it off the object.
        var corner = new Vector3(wrong.startPosition.X < 0 ? -view.extents.X + 1.5f : view.extents.X - 1.5f, view.center.Y - view.extents.Y + 1, 0);
        g.Drag(wrong, corner);
        Assert.Equal(new[] { "fx_sparklesdrag" }, g.Played.Skip(before).Distinct());
        g.Host.Advance(1);
        Assert.True(wrong.IsWaiting);
        Assert.True(Vector2.Distance(new Vector2(wrong.transform.position.X, wrong.transform.position.Y), wrong.startPosition) < 0.31f);

        // Over the object the silhouette swells; a wrong one there shakes red for 0.2 s and goes back.
        var grip = DragGame.GripPoint(wrong);
        // Shifts the finger's goal by the grip's offset, so that the holder's origin, not the
        // finger, ends on the object. If the grip is 0.2 left of the origin, the finger goes to
        // 0.2 left of the chosen point.
        var target = g.OnObject() - (wrong.transform.position - grip);
        g.Host.TouchWorld(0, grip);
        g.Host.Step();
        // The drag is stepped by hand because g.Drag also releases, and the swelling has to be
        // seen while the finger is still down.
        for (var f = 1; f <= 15; f++)
        {
            g.Host.MoveWorld(0, Vector3.Lerp(grip, target, f / 15f));
            g.Host.Step();
        }

        g.Host.Advance(0.1);
        Assert.Equal(1.1f, silhouette.localScale.X, 2);
        before = g.Played.Count;
        g.Host.Release(0);
        g.Host.Step();
        Assert.Equal(1f, silhouette.localScale.X, 3);
        Assert.Contains("fx_wrong7", g.Played.Skip(before));
        var layer = wrong.itemObject!.arrayLayers.First(l => l.renderer != null).renderer!;
        // One step after the release the colour must be full red; 0.25 s later, past the 0.2 s
        // shake, it must have changed.
        Assert.Equal(new Color(1, 0, 0, 0.9f), layer.color);
        g.Host.Advance(0.25);
        Assert.NotEqual(new Color(1, 0, 0, 0.9f), layer.color);
        g.Host.Advance(1);
        Assert.True(wrong.IsWaiting);
        Assert.False(g.Kind.Done);

        // The right one on the object: the success tune, the object back at its size and shown, the candidates gone.
        var right = g.Right;
        // Three live holders before the drop give the empty list after it a meaning: the
        // completion removed them.
        Assert.Equal(3, LiveHolders(g).Count);
        before = g.Played.Count;
        g.Drag(right, g.OnObject());
        Assert.Contains("fx_colortune1", g.Played.Skip(before));
        Assert.Equal(1, g.Kind.DoneCount);
        g.Host.Advance(0.5);
        var obj = g.Puzzle.CurrentObject!;
        // Above 0.7 means the object has grown from the 0.6 scale it has while it is a silhouette.
        Assert.True(obj.transform.localScale.X > 0.7f);
        Assert.Contains(obj.arrayLayers, l => l.renderer is { enabled: true });
        Assert.False(g.Puzzle.SilhouetteQuad.activeSelf);
        Assert.Empty(LiveHolders(g));
    }

    /// <summary>
    /// Hide comes in the gap where the copies exist but no holder owns them yet. The copies are put
    /// in a separate list first, so they can still be checked whatever happens to the puzzle's
    /// list. One second then passes, so that holders still due at 0.35 s would show up.
    /// </summary>
    [Fact]
    public void Hidden_within_the_first_0_35_s_the_hidden_candidate_copies_are_destroyed()
    {
        using var g = new DragGame();
        g.StartChosen("Farm", "pig");
        var copies = g.Puzzle.CandidateObjects.ToList();
        g.Puzzle.Hide();
        g.Host.Advance(1);
        Assert.All(copies, c => Assert.True(c.gameObject.destroyed));
        Assert.Empty(LiveHolders(g));
        Assert.Empty(g.Puzzle.Holders);
    }

    /// <summary>
    /// The aspects are 0.75, 2 and about 1.778. Each scale is checked first on the bare calculation
    /// and then on the holders of a running game, once they have landed and had 0.3 s to settle.
    /// </summary>
    [Theory]
    [InlineData(720, 960, 0.35f)]
    [InlineData(1440, 720, 0.401f)]
    [InlineData(1280, 720, 0.395f)]
    public void The_holder_scale_follows_the_aspect_within_its_clamp(int width, int height, float scale)
    {
        Assert.Equal(scale, ItemDragElement.ScaleForAspect(width / (float)height), 3);
        using var g = new DragGame(width, height);
        g.StartOn("Farm", "pig");
        g.WaitUntilLanded();
        g.Host.Advance(0.3);
        Assert.All(g.Holders, h => Assert.Equal(scale, h.transform.localScale.X, 3));
    }

    [Fact]
    public void After_fifteen_idle_seconds_the_hand_goes_from_the_right_candidate_to_the_silhouette_and_a_drag_stops_it()
    {
        using var g = new DragGame();
        g.StartOn("Farm", "pig");
        // StartOn returns when the holders appear, so 0.35 s is taken off to get back to the
        // moment the idle time starts from. The sound must be missing at 14.9 s and present at
        // 15.1 s.
        var shownAt = g.Host.world.Time.time - 0.35;
        var hand = g.Puzzle.handShowing!;
        g.Host.Advance(shownAt + 14.9 - g.Host.world.Time.time);
        Assert.DoesNotContain("fx_tx_canyousolvethis", g.Played);
        g.Host.Advance(0.2);
        Assert.Contains("fx_tx_canyousolvethis", g.Played);
        Assert.True(hand.activeSelf);
        var centre = g.Puzzle.SilhouetteQuad!.GetComponent<MeshRenderer>()!.bounds.center;
        Assert.True(g.Host.AdvanceUntil(() => Vector2.Distance(new Vector2(hand.transform.position.X, hand.transform.position.Y), new Vector2(centre.X, centre.Y)) < 0.01f, 300));

        g.Host.TouchWorld(0, DragGame.GripPoint(g.Right));
        g.Host.Step();
        // Makes sure the press really took the candidate, so that the hidden hand is the result of
        // a drag and not of a touch beside it.
        Assert.True(g.Right.IsHeld, "the press did not pick the candidate up");
        Assert.False(hand.activeSelf);
        g.Host.Release(0);
        // The idle time starts again at the release. No new sound may come within 14.5 s, and
        // exactly one more must have come by 15.2 s, which the last advance reaches by adding the
        // 0.7 s that remain.
        var stoppedAt = g.Host.world.Time.time;
        var lines = g.Played.Count(n => n == "fx_tx_canyousolvethis");
        g.Host.Advance(14.5);
        Assert.Equal(lines, g.Played.Count(n => n == "fx_tx_canyousolvethis"));
        g.Host.Advance(stoppedAt + 15.2 - g.Host.world.Time.time);
        Assert.Equal(lines + 1, g.Played.Count(n => n == "fx_tx_canyousolvethis"));
    }

    /// <summary>The candidate holders in the world, leaving out the template.</summary>
    internal static List<ItemDragElement> LiveHolders(DragGame g) =>
        g.Kind.Game.World.FindObjectsOfType<ItemDragElement>(true).Where(h => !h.gameObject.destroyed && h.transform.parent?.name != "Templates").ToList();
}
