/*
 * Tests how anchors, pivot and size turn into local, world and screen positions, and how a
 * screen-space canvas is placed before its camera. Layout results are read through GetWorldCorners
 * and converted back to pixels with the fixture's ScreenOf, or compared as local positions. Corner
 * index 0 is the lower left and index 2 the upper right.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Compares by distance, since positions that went through the camera and back carry float
    /// error; the default tolerance is in pixels when screen points are compared.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.05f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Anchored_elements_keep_to_their_corners_on_two_screen_sizes()
    {
        var f = new UiFixture();
        var scaler = f.Canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        // A match of 1 scales by height alone: 1080 / 720 = 1.5, where the width would give 2400 /
        // 1280 = 1.875.
        scaler.matchWidthOrHeight = 1;

        var one = new Vector2(1, 1);
        var corner = f.Element<Image>("corner", f.Canvas.transform, one, one, one, new Vector2(-20, -20), new Vector2(100, 50));
        // On a stretched axis the size is added to the anchor span, so -40 leaves 20 units at each
        // side. At 2400 pixels the width is 2400 / 1.5 - 40 = 1560.
        var band = f.Element<Image>("band", f.Canvas.transform, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(-40, 80));
        var corners = new Vector3[4];

        foreach (var (w, h, scale) in new[] { (1280, 720, 1f), (2400, 1080, 1.5f) })
        {
            f.Resize(w, h);
            Assert.Equal(scale, f.Canvas.scaleFactor, 3);

            corner.rectTransform.GetWorldCorners(corners);
            Near(new Vector2(w - (20 * scale), h - (20 * scale)), f.ScreenOf(corners[2]));
            // The lower-left corner is the 20 unit margin plus the size of 100 by 50 away from the
            // screen's corner, hence 120 and 70.
            Near(new Vector2(w - (120 * scale), h - (70 * scale)), f.ScreenOf(corners[0]));

            // The band stretches across the bottom with 20 units free at each side.
            band.rectTransform.GetWorldCorners(corners);
            Near(new Vector2(20 * scale, 0), f.ScreenOf(corners[0]));
            Near(new Vector2(w - (20 * scale), 80 * scale), f.ScreenOf(corners[2]));
            Assert.Equal((w / scale) - 40, band.rectTransform.rect.width, 2);
            Assert.Equal(new Vector2(-20, -20), corner.rectTransform.anchoredPosition);
        }
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_reparenting_keeps_local_position()
    {
        var f = new UiFixture();
        f.World.Step(0.016f);
        var panel = f.Image("panel", f.Canvas.transform, new Vector2(100, 0), new Vector2(400, 300));
        var child = f.Element<Image>("child", panel.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(50, 50));

        // Local position of the child: the panel's lower-left corner (-200, -150) plus (10, 10).
        Assert.Equal(new Vector3(-190, -140, 0), child.transform.localPosition);

        var world = child.transform.position;
        // The canvas scale turns 5 canvas units into world units, so the anchored X goes from 10
        // to 15.
        child.transform.position = world + new Vector3(f.Canvas.transform.lossyScale.X * 5, 0, 0);
        Near(new Vector2(15, 10), child.rectTransform.anchoredPosition, 1e-3f);

        // The smaller panel has its lower-left corner at (-100, -50); adding the kept anchored
        // position (15, 10) gives (-85, -40).
        panel.rectTransform.sizeDelta = new Vector2(200, 100);
        f.World.Step(0.016f);
        Assert.Equal(new Vector3(-85, -40, 0), child.transform.localPosition);

        var other = f.Image("other", f.Canvas.transform, Vector2.Zero, new Vector2(100, 100));
        child.transform.SetParent(other.transform, false);
        Assert.Equal(new Vector3(-85, -40, 0), child.transform.localPosition);
        // The new parent's lower-left corner is (-50, -50), so the unchanged local position (-85,
        // -40) now reads as (-35, 10) from that anchor.
        Near(new Vector2(-35, 10), child.rectTransform.anchoredPosition, 1e-3f);
    }

    [Fact]
    public void Screen_space_canvas_sits_in_front_of_its_camera_and_covers_its_view()
    {
        var f = new UiFixture();
        f.Camera.transform.position = new Vector3(30, 5, -10);
        f.Canvas.planeDistance = 50;
        f.World.Step(0.016f);

        // The canvas sits planeDistance along the camera's view: -10 + 50 = 40 in Z, with X and Y
        // taken from the camera.
        Assert.Equal(new Vector3(30, 5, 40), f.Canvas.transform.position);
        var b = f.Canvas.bounds;
        Assert.Equal(7.68f * 2, b.size.Y, 3);
        Assert.Equal(7.68f * 2 * 1280 / 720, b.size.X, 3);
        Assert.Equal(new Vector2(1280, 720), f.Canvas.rectTransform.rect.size);
    }
}
