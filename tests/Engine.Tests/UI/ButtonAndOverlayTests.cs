/*
 * Tests buttons and canvases from the pointer or raycast down to the graphic that is hit, and the
 * draw items that canvases collect. UiFixture builds the world, camera and main canvas; each test
 * adds its elements and steps the world once before it taps, raycasts or collects. Screen points
 * are pixels from the lower-left corner of a 1280 by 720 screen.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.UI;

public class ButtonAndOverlayTests
{
    /// <summary>
    /// Presses and releases in separate steps, so the event code sees the finger down in one frame
    /// and up in the next.
    /// </summary>
    private static void Tap(World world, Vector2 screen)
    {
        world.Input.Fingers.Down(0, screen);
        world.Step(0.016f);
        world.Input.Fingers.Up(0);
        world.Step(0.016f);
    }

    [Fact]
    public void Button_clicks_while_interactable_and_listeners_added_during_invoke_wait_for_the_next()
    {
        var f = new UiFixture();
        var image = f.Image("button", f.Canvas.transform, Vector2.Zero, new Vector2(100, 100));
        var button = image.gameObject.AddComponent<Button>();
        var calls = new List<string>();
        button.onClick.AddListener(() =>
        {
            calls.Add("a");
            button.onClick.AddListener(() => calls.Add("late"));
        });
        f.World.Step(0.016f);

        // The button is centred on the canvas, so the middle of the screen hits it.
        Tap(f.World, new Vector2(640, 360));
        Assert.Equal(new[] { "a" }, calls);

        button.interactable = false;
        Tap(f.World, new Vector2(640, 360));
        Assert.Single(calls);

        button.interactable = true;
        Tap(f.World, new Vector2(640, 360));
        Assert.Equal(new[] { "a", "a", "late" }, calls);

        // A copy has its own list with the same listeners.
        var copy = GameObject.Instantiate(button);
        copy.onClick.RemoveAllListeners();
        // The original listener plus one late listener from each of the two clicks that got
        // through. Clearing the copy must not reduce this.
        Assert.Equal(3, button.onClick.listenerCount);
    }

    [Fact]
    public void Overlay_canvas_draws_and_hits_through_the_main_camera()
    {
        var f = new UiFixture();
        var go = new GameObject("overlay");
        var overlay = go.AddComponent<Canvas>();
        overlay.renderMode = RenderMode.ScreenSpaceOverlay;
        // Zero anchors and pivot put the square over pixels 0 to 50 from the lower-left corner, so
        // x = 10 hits and x = 60 misses.
        var corner = f.Element<Image>("corner", go.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(50, 50));
        f.World.Step(0.016f);

        Assert.Same(f.Camera, overlay.drawCamera);
        Assert.True(f.World.Events.ui.Raycast(new Vector2(10, 10), out var hit));
        Assert.Same(corner, hit.graphic);
        Assert.False(f.World.Events.ui.Raycast(new Vector2(60, 10), out _));

        var list = new DrawList();
        overlay.Collect(list, f.Camera);
        Assert.Equal(1, list.Count);
        var bottomLeft = Vector2.Transform(new Vector2(list[0].local.xMin, list[0].local.yMin), list[0].world);
        // The camera sees 7.68 world units up and down from its centre; times the aspect ratio
        // 1280 / 720 that is about 13.65 to each side.
        Assert.Equal(-7.68f * 1280 / 720, bottomLeft.X, 3);
        Assert.Equal(-7.68f, bottomLeft.Y, 3);
    }

    [Fact]
    public void Nested_canvas_is_laid_out_by_its_parent_and_sorts_on_its_own()
    {
        var f = new UiFixture();
        var panel = f.Image("panel", f.Canvas.transform, new Vector2(200, 0), new Vector2(300, 300));
        var inner = f.Element<Canvas>("inner", panel.transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        inner.sortingOrder = 3;
        var badge = f.Image("badge", inner.transform, Vector2.Zero, new Vector2(20, 20));
        f.World.Step(0.016f);

        // The inner canvas stays where its parent put it, 200 canvas units right of the centre.
        Assert.Equal(new Vector3(0, 0, 0), inner.transform.localPosition);
        Assert.Same(f.Camera, inner.drawCamera);
        // The panel is 200 units right of the centre at one pixel per unit, so the badge is at 640
        // + 200 = 840.
        Assert.True(f.World.Events.ui.Raycast(new Vector2(840, 360), out var hit));
        Assert.Same(badge, hit.graphic);

        var outer = new DrawList();
        f.Canvas.Collect(outer, f.Camera);
        // The outer list holds the panel alone: the badge belongs to the inner canvas, which
        // collects it with its own sorting order.
        Assert.Equal(1, outer.Count);
        var own = new DrawList();
        inner.Collect(own, f.Camera);
        Assert.Equal(1, own.Count);
        Assert.Equal(3, own[0].sortingOrder);
    }
}
