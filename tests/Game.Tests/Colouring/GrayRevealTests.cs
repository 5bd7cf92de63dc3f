/*
 * Checks the puzzle in which a grey object is rubbed until its colours show, from pure sizing
 * functions up to whole strokes in a running game. A touch stamps meshes into a paint texture
 * through a command buffer and a paint camera, and the quad's material combines that texture with
 * the element and outline textures. Alongside, the judge counts the grid cells that were rubbed
 * and decides on release whether the puzzle is done. Most tests open a game on a named Farm
 * object, drive the finger through the host, and then read the painter, the judge or the list of
 * played sounds.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Colouring;

/// <summary>The gray reveal in the real game: the grey quad, strokes, the coverage judge and the hint.</summary>
public class GrayRevealTests
{
    /// <summary>
    /// Aspect 0.5 falls on the lower clamp and 2.0 on the upper. At aspect 1 the sum 0.5883 +
    /// 0.1117 is 0.7, so the curve there is level with the lower limit. Results are compared to
    /// three decimals.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.7f)]
    [InlineData(2.0f, 1.0f)]
    [InlineData(1.0f, 0.5883f + 0.1117f)]
    public void The_object_scale_is_the_aspect_cubic_clamped_to_0_7_and_1(float aspect, float expected) =>
        Assert.Equal(expected, Puzzle_ClearFullGray.ScaleForAspect(aspect), 3);

    /// <summary>
    /// The longer side is brought down to 2048 and the other side follows by the same factor: 3000
    /// by 1500 is multiplied by 2048/3000, giving 2048 by 1024. A picture already within the limit,
    /// such as 600 by 400, is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(3000, 1500, 2048, 1024)]
    [InlineData(1500, 3000, 1024, 2048)]
    [InlineData(4096, 4096, 2048, 2048)]
    [InlineData(600, 400, 600, 400)]
    public void Textures_are_at_most_2048_a_side_keeping_the_aspect(int w, int h, int ew, int eh) =>
        Assert.Equal((ew, eh), GrayReplaceSystem.TextureSize(new Vector2(w, h)));

    [Fact]
    public void The_object_arrives_grey_through_the_quad_and_its_textures_span_its_enlarged_box()
    {
        using var g = new ColourGame<Puzzle_ClearFullGray>();
        g.StartOn("Farm", "pig");
        var obj = g.Puzzle.CurrentObject!;
        var painter = g.Puzzle.GrayReplace!;
        // The expected scale is worked out for 1280 by 720, so the game opened above must run at
        // that aspect.
        var s = Puzzle_ClearFullGray.ScaleForAspect(1280 / 720f);
        Assert.Equal(new Vector3(s, s, s), obj.transform.localScale);

        g.Host.Step();
        var frame = g.Host.Frame;
        Assert.True(frame.IsVisible(painter.quadRenderer!), "the grey quad is not on screen");
        // The layers must not be drawn on screen themselves, or their colours would show without
        // any rubbing. Their picture reaches the player through the quad alone.
        Assert.All(obj.arrayLayers.Where(l => l.renderer != null), l => Assert.False(frame.IsVisible(l.renderer!), $"{l.renderer!.name} is drawn on screen itself"));
        Assert.Same(painter.paintTexture, painter.paintOnScreenMaterial!.mainTexture);
        Assert.Same(painter.elementTexture, painter.paintOnScreenMaterial.GetTexture("_ElementTexture"));
        Assert.Same(painter.outlineTexture, painter.paintOnScreenMaterial.GetTexture("_Outline"));
        // Single throws unless all three textures have the same size, so this line is itself a
        // check as well as a way to get the size.
        var size = new[] { painter.paintTexture!, painter.elementTexture!, painter.outlineTexture! }.Select(t => (t.width, t.height)).Distinct().Single();
        Assert.Equal((painter.width, painter.height), size);
        Assert.InRange(painter.width, 100, 2048);

        // The quad covers every layer of the object, with room for the outline.
        var quad = painter.quadRenderer!.bounds;
        // Inactive layers and layers without a sprite are left out, since they show nothing the
        // quad would have to cover. Only X and Y matter for the box, hence the zero Z below.
        var layers = obj.arrayLayers.Where(l => l.renderer != null && l.renderer.gameObject.activeInHierarchy && l.renderer.sprite != null).Select(l => l.renderer!.bounds).ToList();
        var box = Bounds.FromMinMax(new Vector3(layers.Min(b => b.min.X), layers.Min(b => b.min.Y), 0), new Vector3(layers.Max(b => b.max.X), layers.Max(b => b.max.Y), 0));
        // The comparisons are strict: a quad that merely met the box would leave no margin for the
        // outline.
        Assert.True(quad.min.X < box.min.X && quad.max.X > box.max.X && quad.min.Y < box.min.Y && quad.max.Y > box.max.Y, $"quad {quad} does not cover {box}");
    }

    [Fact]
    public void A_fast_stroke_stamps_every_0_4_units_and_the_stamps_land_under_the_finger()
    {
        using var g = new ColourGame<Puzzle_ClearFullGray>();
        g.StartOn("Farm", "cow");
        var painter = g.Puzzle.GrayReplace!;
        var buffer = painter.paintCommandBuffer!;
        g.Host.TouchWorld(0, new Vector3(-6, -3, 0));
        Assert.Equal(2, buffer.sizeInCommands);

        // One frame crossing 12 units: 30 stamps (the old step of 0.4 / d would have made 360), then the projection.
        g.Host.MoveWorld(0, new Vector3(6, -3, 0));
        var stamps = buffer.commands.ToArray().Where(c => c.kind == RenderCommandKind.DrawMesh).ToList();
        Assert.Equal(30, stamps.Count);
        // The projection stands first in the buffer, ahead of the stamps, because a render command
        // affects only the draws that follow it.
        Assert.Equal(RenderCommandKind.SetProjection, buffer.commands[0].kind);
        Assert.Equal(painter.ortho, buffer.commands[0].projection);
        Assert.All(stamps, c => Assert.Equal(-3, c.matrix.M42, 3));
        // M41 and M42 hold the X and Y of a stamp. The first stamp lies one step beyond the touch,
        // at -6 + 0.4 = -5.6, and the thirtieth at -6 + 30 * 0.4 = 6, right under the finger.
        Assert.Equal(-6 + 0.4f, stamps[0].matrix.M41, 3);
        Assert.Equal(6, stamps[^1].matrix.M41, 3);

        // The paint camera looks from where the picture was framed, so a stamp's place maps into the quad's window.
        var p = painter.paintCamera!;
        Assert.Equal(painter.quadRenderer!.transform.position.X, p.transform.position.X, 3);
        // The camera must not clear its target: the texture gathers stamps over many frames, and
        // clearing would wipe what was rubbed before.
        Assert.Equal(CameraClearFlags.Nothing, p.clearFlags);
        Assert.Same(painter.paintTexture, p.targetTexture);
        g.Host.Release(0);
    }

    [Fact]
    public void Rubbing_every_row_finishes_only_when_the_finger_lifts_and_reports_once()
    {
        using var g = new ColourGame<Puzzle_ClearFullGray>();
        g.StartOn("Farm", "horse");
        var judge = g.Puzzle.Detection!;
        Assert.True(judge.maxHitCount > 10);
        // The finger stays down after the raster, so the checks below see a puzzle with enough
        // cells rubbed but no release yet.
        g.RubRaster(release: false);
        Assert.True(judge.hitCount > 0.95 * judge.maxHitCount, $"{judge.hitCount} of {judge.maxHitCount}");
        g.Host.Advance(1);
        Assert.False(g.Done, "finished during the stroke");
        Assert.Contains("fx_sparklesdrag", g.Game.Played);
        g.Host.Release(0);
        Assert.Equal(1, g.DoneCount);
        Assert.False(judge.enabled);
        // Half a second more shows that completion is not reported again by a later frame. The
        // judge has switched itself off by then.
        g.Host.Advance(0.5);
        Assert.Equal(1, g.DoneCount);
        // The equality holds only if the mask has a single bit and every drawn layer of the object
        // now sits on that layer.
        Assert.All(g.Puzzle.CurrentObject!.arrayLayers.Where(l => l.renderer != null), l => Assert.Equal(ShapePiecesBuilder.SliceMask, 1 << l.renderer!.gameObject.layer));
    }

    [Fact]
    public void Rubbing_exactly_the_threshold_does_not_finish_and_one_more_cell_does()
    {
        using var g = new ColourGame<Puzzle_ClearFullGray>();
        g.StartOn("Farm", "pig");
        var judge = g.Puzzle.Detection!;

        // Cells whose middle touches the object, so a tap there rubs exactly that cell.
        var cells = judge.grid.cells.Where(c => Physics2D.OverlapCircle(new Vector2(c.X + 0.5f, c.Y + 0.5f), FillDetection.RubRadius, judge.grayMask) != null).OrderBy(c => c.Y).ThenBy(c => c.X).ToList();
        // Leaves two cells untouched, so cells[k] is still free for the deciding dab. The
        // threshold is then set to k out of the full count: with 20 usable cells out of 24, k is
        // 18 and winPercent is 0.75.
        var k = cells.Count - 2;
        judge.winPercent = k / (float)judge.maxHitCount;
        foreach (var cell in cells.Take(k))
        {
            g.Dab(cell);
        }

        Assert.Equal(k, judge.hitCount);
        // Reaching the threshold is not enough, it must be exceeded. The hit count is checked
        // first, so a dab that rubbed two cells or none cannot pass unnoticed.
        Assert.False(g.Done, $"{k} of {judge.maxHitCount} cells, exactly the threshold, finished");
        Assert.DoesNotContain(g.Game.LogSink.Lines, l => l.Level == LogLevel.Error);
        g.Dab(cells[k]);
        Assert.True(g.Done);
    }

    [Fact]
    public void With_no_cells_to_count_a_rub_finishes_and_a_bare_release_does_not()
    {
        using var g = new ColourGame<Puzzle_ClearFullGray>();
        g.StartOn("Farm", "pig");
        var judge = g.Puzzle.Detection!;
        // Counting again with 0 leaves no cells to rub, the case in which a fraction of hits would
        // divide by zero.
        judge.CountHitPoints(Camera.FindMain(g.Host.world), 0);
        Assert.Equal(0, judge.maxHitCount);
        // This tap lands away from the object, so the finger lifts without having rubbed anything.
        // The second tap, on the object's centre, does rub it and is enough to finish.
        g.Host.TapWorld(0, new Vector3(12, 6, 0));
        Assert.False(g.Done);
        g.Host.TapWorld(0, g.Puzzle.CurrentObject!.center!.position);
        Assert.True(g.Done);
    }

    [Fact]
    public void Lifting_without_enough_stops_the_sparkles_and_the_next_press_starts_them_again()
    {
        using var g = new ColourGame<Puzzle_ClearFullGray>();
        g.StartOn("Farm", "sheep");
        var trail = g.Puzzle.Detection!.Particles_StarTrail!;
        var c = g.Puzzle.CurrentObject!.center!.position;
        g.Host.TouchWorld(0, c);
        g.Host.MoveWorld(0, c + new Vector3(1, 0, 0));
        Assert.True(trail.activeSelf);
        Assert.Contains("fx_sparklesdrag", g.Game.Played);
        g.Host.Release(0);
        Assert.False(trail.activeSelf);
        Assert.False(g.Done);
        // The plays so far are the baseline, because the sound was already heard in the first
        // stroke.
        var plays = g.Game.Played.Count(n => n == "fx_sparklesdrag");
        g.Host.Advance(0.5);
        g.Host.TouchWorld(0, c);
        // Either a new play or a sound that is still running is accepted, since a clip that has
        // not ended need not be started again.
        Assert.True(g.Game.Played.Count(n => n == "fx_sparklesdrag") > plays || ManagerSoundsPlaying("fx_sparklesdrag"));
        g.Host.Release(0);
    }

    [Fact]
    public void The_hand_sweeps_after_five_idle_seconds_and_again_after_each_idle_period()
    {
        var reports = new List<(string Hook, object?[] Args)>();
        using var g = new ColourGame<Puzzle_ClearFullGray>();
        // Hooked up before the game starts so that no report is missed. The callback is static and
        // outlives this game, which is why the test sets it back to null at its end.
        global::KivoLibs.ManagerAnalytics.CallBack_Report = (hook, args) => reports.Add((hook, args));
        g.StartOn("Farm", "pig");
        var hand = g.Puzzle.GrayReplace!.hand_showing!;
        // The clock stands at 4.8 s with the hand hidden, at 5.1 s with it showing, at 6.2 s with
        // the sweep over, and at 11.2 s with it showing again. The idle time thus starts anew
        // after each sweep.
        g.Host.Advance(4.8);
        Assert.False(hand.gameObject.activeSelf);
        g.Host.Advance(0.3);
        Assert.True(hand.gameObject.activeSelf);
        Assert.Contains(reports, r => r.Args.SequenceEqual(new object?[] { "help", "pid", "ClearFullGray" }));
        g.Host.Advance(1.1);
        Assert.False(hand.gameObject.activeSelf);
        g.Host.Advance(5);
        Assert.True(hand.gameObject.activeSelf);

        // A press hides the hand at once.
        g.Host.TouchWorld(0, g.Puzzle.CurrentObject!.center!.position);
        Assert.False(hand.gameObject.activeSelf);
        g.Host.Release(0);
        global::KivoLibs.ManagerAnalytics.CallBack_Report = null;
    }

    private static bool ManagerSoundsPlaying(string name) => global::KivoLibs.ManagerSounds.GetPlayingAudioSource(name) != null;
}
