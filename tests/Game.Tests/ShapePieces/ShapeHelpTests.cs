/*
 * Checks when the help hands of the shape-pieces puzzle appear, where they go and what removes
 * them, by playing the pig object. The tests start a run through ShapeGame and then advance the
 * host by times chosen to end just before or just after a deadline. Two sound names tell the hints
 * apart: ShowingLine belongs to the hand used while nothing is placed, PointingLine to the hand
 * used after a placement. Played sounds accumulate, so a repeated hint is found by comparing
 * counts.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.ShapePieces;

/// <summary>The help hands of the shape-pieces puzzle, driven through the real game.</summary>
public class ShapeHelpTests
{
    private const string ShowingLine = "fx_tx_canyousolvethis";
    private const string PointingLine = "fx_tx_thereissomethingleft";

    [Fact]
    public void With_nothing_placed_the_showing_hand_helps_five_seconds_after_the_board_appears()
    {
        using var g = new ShapeGame();
        var reports = new List<(string Hook, object?[] Args)>();
        // Hooked up before the run starts, so the list holds the reports from the start on; the
        // help report is picked out by its exact arguments.
        global::KivoLibs.ManagerAnalytics.CallBack_Report = (hook, args) => reports.Add((hook, args));
        g.StartOn("Farm", "pig");
        var launch = g.Host.world.Time.time;
        Assert.True(g.Host.AdvanceUntil(() => g.Game.Played.Contains("fx_cartoonblinkone"), 60));
        Assert.InRange(g.Host.world.Time.time - launch, 0.28, 0.36);
        Assert.True(ElementRenderer.GrayQuadRenderer!.gameObject.activeSelf);

        // The two advances bracket the deadline: 4.9 s after the blink nothing may show, and at
        // 5.1 s the hand must be there.
        g.Host.Advance(4.9);
        Assert.DoesNotContain(ShowingLine, g.Game.Played);
        Assert.False(g.Help.handShowing!.gameObject.activeSelf);
        g.Host.Advance(0.2);
        Assert.Contains(ShowingLine, g.Game.Played);
        Assert.Contains(reports, r => r.Hook == "Analytics_SimpleEvent" && r.Args.SequenceEqual(new object?[] { "Help", "PuzzleID", g.Puzzle.puzzleID }));
        Assert.DoesNotContain(PointingLine, g.Game.Played);
        Assert.True(g.Help.handShowing.gameObject.activeSelf);
        Assert.False(g.Help.handPointing!.gameObject.activeSelf);

        // The hand travels from the first piece to its place, which lights grey on arrival.
        var place = g.PlaceOf(g.Pieces[0]);
        Assert.True(g.Host.AdvanceUntil(() => place.meshRendererSlice!.enabled, 300));
        Assert.True(Vector3.Distance(g.Help.handShowing.position, place.position) < 0.05f);
        Assert.Same(g.Help.grayMaterial, place.meshRendererSlice!.sharedMaterial);
    }

    [Fact]
    public void Starting_a_drag_while_the_showing_hand_runs_hides_hand_and_highlight_at_once()
    {
        using var g = new ShapeGame();
        g.StartOn("Farm", "pig");
        // The blink comes about 0.3 s after the launch and the hint 5 s later, so at 5.4 s the
        // hand has just set out.
        g.Host.Advance(5.4);
        var place = g.PlaceOf(g.Pieces[0]);
        Assert.True(g.Host.AdvanceUntil(() => place.meshRendererSlice!.enabled, 300));
        var other = g.Pieces[1];
        g.Host.TouchWorld(0, other.position);
        Assert.False(g.Help.handShowing!.gameObject.activeSelf);
        Assert.False(g.Help.handPointing!.gameObject.activeSelf);
        Assert.False(place.meshRendererSlice!.enabled);
        // Hiding the highlight must also put the picture material back, or the place would still
        // be grey when it is next drawn.
        Assert.Same(g.Puzzle.sliceTexture, place.meshRendererSlice.sharedMaterial);
        g.Host.Release(0);

        // The next hint waits a whole new window.
        var lines = g.Game.Played.Count(n => n == ShowingLine);
        // Counted from the release, 4.5 s is inside the five-second window and 5.5 s is past it,
        // so just one more line may play.
        g.Host.Advance(4.5);
        Assert.Equal(lines, g.Game.Played.Count(n => n == ShowingLine));
        g.Host.Advance(1);
        Assert.Equal(lines + 1, g.Game.Played.Count(n => n == ShowingLine));
    }

    [Fact]
    public void After_one_piece_is_placed_the_pointing_hand_helps_at_the_next_piece()
    {
        using var g = new ShapeGame();
        g.StartOn("Farm", "pig");
        g.WaitUntilGrabbable();
        g.Place(g.Pieces[0]);

        // The window with the placement passes quietly; the next one ends with the pointing hand.
        Assert.True(g.Host.AdvanceUntil(() => g.Help.handPointing!.gameObject.activeSelf, 12 * 60));
        Assert.Contains(PointingLine, g.Game.Played);
        Assert.DoesNotContain(ShowingLine, g.Game.Played);
        var next = g.Pieces[1];
        var hand = g.Help.handPointing!;
        Assert.True(Math.Abs(hand.position.Y - next.position.Y) < 0.05f);
        // The hand moves to and fro beside the piece, so its distance is checked as a range and
        // not as one value.
        Assert.InRange(Math.Abs(hand.position.X - next.position.X), 0.95f, 2.05f);
        Assert.Equal(next.position.X >= 0, hand.GetComponent<SpriteRenderer>()!.flipX);

        // Five yoyo moves of 0.4 s, then the hand goes.
        g.Host.Advance(2.1);
        Assert.False(hand.gameObject.activeSelf);
    }

    [Fact]
    public void Once_every_piece_is_placed_no_hint_is_shown_and_leaving_gives_the_object_back()
    {
        using var g = new ShapeGame();
        g.StartOn("Farm", "pig");
        g.WaitUntilGrabbable();
        var obj = g.Puzzle.CurrentObject!;
        foreach (var piece in g.Pieces.ToList())
        {
            g.Place(piece);
        }

        Assert.True(g.Done);
        Assert.True(obj.gameObject.activeSelf);
        // A layer is an index while the mask has that layer's bit set, so the base-2 logarithm
        // turns one into the other: a mask of 8 gives layer 3.
        Assert.Equal((int)Math.Log2(ShapePiecesBuilder.SliceMask), obj.gameObject.layer);
        Assert.NotEqual(0, CrossPlatformInput.mainCamera!.cullingMask & ShapePiecesBuilder.ElementMask);
        Assert.Null(ElementRenderer.ElementTexture);
        // Six seconds outlasts a whole five-second window, so a hint still pending would be heard.
        g.Host.Advance(6);
        Assert.DoesNotContain(ShowingLine, g.Game.Played);
        Assert.DoesNotContain(PointingLine, g.Game.Played);
    }
}
