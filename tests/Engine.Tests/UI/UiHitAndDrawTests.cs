/*
 * Checks how the UI layer answers touches and turns a canvas into draw commands. Each test builds
 * its own UiFixture and lays images around the canvas centre. The touch tests ask the event system
 * what lies under a screen point, or move a finger and step the world so that events reach the
 * Recorder components. The drawing tests collect the canvas into a DrawList without stepping and
 * inspect its entries in order. For radial fills, Covered tells whether a point lies inside the
 * generated triangles.
 */
using System.Numerics;
using PuzzleIsland.Engine;
using PuzzleIsland.Engine.Tests.Input;

namespace PuzzleIsland.Engine.Tests.UI;

public class UiHitAndDrawTests
{
    /// <summary>
    /// Half of the 1280 by 720 screen, so an image placed at Vector2.Zero is hit here and offsets
    /// from it read as canvas units.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    private static GameObject? HitAt(UiFixture f, Vector2 screen) =>
        f.World.Events.ui.Raycast(screen, out var hit) ? hit.gameObject : null;

    [Fact]
    public void Topmost_hit_target_wins_and_non_targets_groups_and_canvas_order_are_respected()
    {
        var f = new UiFixture();
        f.World.Step(0.016f);
        var back = f.Image("back", f.Canvas.transform, Vector2.Zero, new Vector2(400, 400));
        var front = f.Image("front", f.Canvas.transform, Vector2.Zero, new Vector2(100, 100));

        // The front image reaches 50 units from the centre and the back one 200, so the centre
        // meets both, 100 to the right only the back one, and 300 neither.
        Assert.Same(front.gameObject, HitAt(f, Centre));
        Assert.Same(back.gameObject, HitAt(f, Centre + new Vector2(100, 0)));
        Assert.Null(HitAt(f, Centre + new Vector2(300, 0)));

        front.raycastTarget = false;
        Assert.Same(back.gameObject, HitAt(f, Centre));
        front.raycastTarget = true;

        var group = front.gameObject.AddComponent<CanvasGroup>();
        // raycastTarget is back on by now, so only the group can be what lets the touch through to
        // the image behind.
        group.blocksRaycasts = false;
        Assert.Same(back.gameObject, HitAt(f, Centre));
        group.blocksRaycasts = true;

        // A canvas of higher order lies over the first one.
        var overlay = f.MakeCanvas("over", 5);
        var top = f.Image("top", overlay.transform, Vector2.Zero, new Vector2(50, 50));
        f.World.Step(0.016f);
        Assert.Same(top.gameObject, HitAt(f, Centre));
        // No step follows: the new order has to count in the very next raycast, where -1 puts the
        // overlay beneath the first canvas.
        overlay.sortingOrder = -1;
        Assert.Same(front.gameObject, HitAt(f, Centre));
    }

    [Fact]
    public void Ui_blocks_colliders_behind_it_and_reports_the_finger_as_over_ui()
    {
        var f = new UiFixture();
        // Both recorders share this list, so its order shows who was told what and when, and an
        // empty list means neither was told anything.
        var log = new List<string>();
        var boxGo = new GameObject("box");
        boxGo.AddComponent<BoxCollider2D>().size = new Vector2(4, 4);
        boxGo.AddComponent<Recorder>().log = log;
        var button = f.Image("button", f.Canvas.transform, Vector2.Zero, new Vector2(100, 100));
        button.gameObject.AddComponent<Recorder>().log = log;
        f.World.Step(0.016f);

        f.World.Input.Fingers.Down(0, Centre);
        f.World.Step(0.016f);
        Assert.True(f.World.Events.IsPointerOverGameObject(0));
        f.World.Input.Fingers.Up(0);
        f.World.Step(0.016f);
        // The match is exact, so it also proves that the box behind got no event from the whole
        // touch.
        Assert.Equal(new[] { "enter:button", "down:button", "up:button", "click:button", "exit:button" }, log);

        // Not a hit target any more: the touch reaches the collider, which is not UI.
        log.Clear();
        button.raycastTarget = false;
        f.World.Input.Fingers.Down(0, Centre);
        f.World.Step(0.016f);
        Assert.False(f.World.Events.IsPointerOverGameObject(0));
        Assert.Contains("down:box", log);
        // Lifting and stepping before the list is cleared keeps the end of this touch out of the
        // next check.
        f.World.Input.Fingers.Up(0);
        f.World.Step(0.016f);

        // Not interactable: still blocks the collider, but gets nothing itself.
        log.Clear();
        button.raycastTarget = true;
        button.gameObject.AddComponent<CanvasGroup>().interactable = false;
        f.World.Input.Fingers.Down(0, Centre);
        f.World.Step(0.016f);
        f.World.Input.Fingers.Up(0);
        f.World.Step(0.016f);
        Assert.Empty(log);
    }

    [Fact]
    public void Canvas_draws_its_elements_in_hierarchy_order_for_its_own_camera_only()
    {
        var f = new UiFixture();
        var tex = new Texture2D(64, 32);
        var sprite = Sprite.Create(tex);
        var back = f.Image("back", f.Canvas.transform, Vector2.Zero, new Vector2(200, 100));
        back.sprite = sprite;
        var raw = f.Element<RawImage>("raw", back.transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        var hidden = f.Image("hidden", f.Canvas.transform, Vector2.Zero, new Vector2(5, 5));
        hidden.gameObject.SetActive(false);
        var group = back.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        back.color = new Color(1, 0, 0, 0.8f);

        var list = new DrawList();
        f.Canvas.Collect(list, f.Camera);
        // Three elements lie on the canvas, but the inactive one is left out; the child follows
        // its parent.
        Assert.Equal(2, list.Count);
        Assert.Same(back, list[0].source);
        Assert.Same(raw, list[1].source);
        Assert.Equal(Canvas.RenderQueue, list[0].renderQueue);
        Assert.True(list[0].sortingLayer >= Canvas.SortingLayerBase);
        // The group's alpha multiplies the image's own: 0.5 * 0.8 = 0.4.
        Assert.Equal(0.4f, list[0].color.a, 3);
        Assert.Same(tex, list[0].texture);
        Assert.Equal(new Rect(-100, -50, 200, 100), list[0].local);

        // Commands are in world units: the 200-unit-wide image spans 200 pixels of the 1280-pixel screen.
        var left = Vector2.Transform(new Vector2(list[0].local.xMin, 0), list[0].world);
        var right = Vector2.Transform(new Vector2(list[0].local.xMax, 0), list[0].world);
        // The camera shows 2 * 7.68 = 15.36 units over 720 pixels, so 200 pixels come to about
        // 4.267 units.
        Assert.Equal(200 * 2 * 7.68f / 720, right.X - left.X, 3);

        var otherCam = new GameObject("other").AddComponent<Camera>();
        var none = new DrawList();
        f.Canvas.Collect(none, otherCam);
        Assert.Equal(0, none.Count);

        // The image itself adds nothing when the pipeline asks it directly.
        back.Collect(none, f.Camera);
        Assert.Equal(0, none.Count);
    }

    [Fact]
    public void Sliced_and_filled_images()
    {
        var f = new UiFixture();
        var sprite = Sprite.Create(new Texture2D(30, 30));
        sprite.border = new Vector4(10, 10, 10, 10);
        var sliced = f.Image("sliced", f.Canvas.transform, Vector2.Zero, new Vector2(300, 60));
        sliced.sprite = sprite;
        sliced.type = Image.Type.Sliced;
        var filled = f.Image("filled", f.Canvas.transform, Vector2.Zero, new Vector2(100, 40));
        filled.sprite = sprite;
        filled.type = Image.Type.Filled;
        filled.fillAmount = 0.25f;
        filled.fillOrigin = 1;

        var list = new DrawList();
        f.Canvas.Collect(list, f.Camera);
        Assert.Equal(DrawKind.Mesh, list[0].kind);
        var mesh = list[0].mesh!;
        // Three columns by three rows need a 4 by 4 grid of vertices, and 9 cells of 2 triangles
        // with 3 indices each give 54.
        Assert.Equal(16, mesh.vertices.Length);
        Assert.Equal(54, mesh.triangles.Length);

        // Border columns keep 10 units; the middle stretches.
        Assert.Equal(-140, mesh.vertices[1].X, 3);
        Assert.Equal(140, mesh.vertices[2].X, 3);
        Assert.Equal(1f / 3, mesh.uv[1].X, 3);

        // A quarter of 100 units is 25, and origin 1 fills from the right, so the piece runs from
        // 25 to 50 and its texture part starts at 0.75.
        Assert.Equal(new Rect(25, -20, 25, 40), list[1].local);
        Assert.Equal(0.75f, list[1].uv.x, 3);

        // Unchanged images keep their mesh.
        var version = mesh.version;
        list.Clear();
        f.Canvas.Collect(list, f.Camera);
        Assert.Equal(version, list[0].mesh!.version);
    }

    [Theory]
    [InlineData(2, true, 0.25f, 1, 1)] // from the top, clockwise: the top-right quarter
    [InlineData(2, true, 0.5f, 1, 0)] // the right half
    [InlineData(0, false, 0.6f, 0.2f, 0.2f)] // from the bottom, counter-clockwise, 60 %
    [InlineData(1, true, 0.9f, -1, -1)]
    public void Radial_fill_covers_its_share_of_the_rectangle(int origin, bool clockwise, float amount, float insideX, float insideY)
    {
        var f = new UiFixture();
        var image = f.Image("radial", f.Canvas.transform, Vector2.Zero, new Vector2(100, 100));
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;

        var list = new DrawList();
        f.Canvas.Collect(list, f.Camera);
        var mesh = list[0].mesh!;
        var area = 0f;
        var tris = mesh.triangles;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var a = mesh.vertices[tris[i]];
            var b = mesh.vertices[tris[i + 1]];
            var c = mesh.vertices[tris[i + 2]];
            // Twice the signed area of the triangle; it is positive when the corners run
            // counter-clockwise, which Covered relies on too.
            var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
            Assert.True(cross >= -1e-3f, "triangles run counter-clockwise");
            area += cross / 2;
        }

        // Area share is the angle share only for quarter steps; for others check a point that must be covered.
        if (amount is 0.25f or 0.5f)
        {
            // The image is 100 by 100, so a quarter must sum to 2500 and a half to 5000.
            Assert.Equal(10000 * amount, area, 1);
        }

        Assert.True(area > 0 && area < 10000);
        // The factors 25 and 12 keep the point within the 50-unit half size and off the diagonals
        // to the corners, where a shared triangle edge would count as uncovered.
        Assert.True(Covered(mesh, new Vector2(insideX * 25, insideY * 12)));
        if (amount < 0.5f)
        {
            Assert.False(Covered(mesh, new Vector2(-insideX * 25, -insideY * 12)));
        }
    }

    /// <summary>
    /// Tests the point against the three edges of each triangle. All three cross products must be
    /// above zero, so it expects counter-clockwise triangles, and a point exactly on an edge counts
    /// as outside.
    /// </summary>
    private static bool Covered(Mesh mesh, Vector2 p)
    {
        var tris = mesh.triangles;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var a = mesh.vertices[tris[i]];
            var b = mesh.vertices[tris[i + 1]];
            var c = mesh.vertices[tris[i + 2]];
            var d1 = ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
            var d2 = ((c.X - b.X) * (p.Y - b.Y)) - ((c.Y - b.Y) * (p.X - b.X));
            var d3 = ((a.X - c.X) * (p.Y - c.Y)) - ((a.Y - c.Y) * (p.X - c.X));
            if (d1 > 0 && d2 > 0 && d3 > 0)
            {
                return true;
            }
        }

        return false;
    }
}
