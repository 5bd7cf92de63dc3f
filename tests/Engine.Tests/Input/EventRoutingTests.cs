/*
 * Checks which object receives pointer events, and in what order, when fingers touch 2D colliders.
 * Each test places boxes through PointerFixture, moves fingers with its helpers, which step the
 * world once per call, and compares the shared text log with the expected sequence. Where the text
 * is not enough, the Seen copies kept by a Recorder show the positions, pointer ids and hit
 * objects. World units become pixels at 46.875 per unit (360 / 7.68), which matters for the drag
 * distances.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Input;

public class EventRoutingTests
{
    [Fact]
    public void Tap_on_a_collider_gives_enter_down_up_click_exit_with_positions()
    {
        var f = new PointerFixture();
        var box = f.Box("box", new Vector2(2, 1));

        f.Down(0, new Vector2(2.2f, 1.1f));
        f.Up(0);

        Assert.Equal(new[] { "enter:box", "down:box", "up:box", "click:box", "exit:box" }, f.Log);
        // Entry 0 is the enter event, so the down event is entry 1.
        var down = box.data[1];
        Assert.Equal(0, down.pointerId);
        Assert.Equal(f.Screen(new Vector2(2.2f, 1.1f)), down.pressPosition);
        // Two decimals, because the point has gone from world to screen and back.
        Assert.Equal(2.2f, down.pressWorld.X, 2);
        Assert.Equal(1.1f, down.pressWorld.Y, 2);
        Assert.Same(box.gameObject, down.pressHit);
        Assert.False(down.pressHitUI);
    }

    /// <summary>
    /// The pressed object keeps the release even though the finger is now over another one. A click
    /// needs press and release on the same object, so neither side gets it. ClickOnly handles no
    /// enter or exit, which is why none appear for "left".
    /// </summary>
    [Fact]
    public void Lifting_over_another_object_sends_up_to_the_pressed_one_and_no_click()
    {
        var f = new PointerFixture();
        var left = new GameObject("left");
        left.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        left.transform.position = new Vector3(-3, 0, 0);
        var l = left.AddComponent<ClickOnly>();
        l.log = f.Log;
        f.Box("right", new Vector2(3, 0));

        f.Down(0, new Vector2(-3, 0));
        f.Move(0, new Vector2(3, 0));
        f.Up(0);

        Assert.Equal(new[] { "down:left", "enter:right", "up:left", "exit:right" }, f.Log);
    }

    /// <summary>
    /// The drag threshold lies between 5 and 15 pixels. Both moves stay on the box, whose edge is
    /// about 47 pixels from its centre, so they test the distance alone.
    /// </summary>
    [Fact]
    public void Drag_begins_after_the_threshold_and_follows_the_finger_off_the_object()
    {
        var f = new PointerFixture();
        var box = f.Box("box", Vector2.Zero);
        var start = f.Screen(Vector2.Zero);

        f.Down(0, Vector2.Zero);
        f.MoveScreen(0, start + new Vector2(5, 0));
        Assert.DoesNotContain("begindrag:box", f.Log);

        f.MoveScreen(0, start + new Vector2(15, 0));
        Assert.Contains("begindrag:box", f.Log);
        // The first drag event comes in the same step as the drag's start.
        Assert.Equal("drag:box", f.Log[^1]);

        // Far off the box: exit, but the drag stays with it.
        f.Move(0, new Vector2(6, 0));
        Assert.Equal(new[] { "exit:box", "drag:box" }, f.Log.TakeLast(2));
        var last = box.data[^1];
        Assert.True(last.dragging);
        Assert.Equal(6, last.world.X, 2);
        Assert.Same(box.gameObject, last.pointerDrag);

        f.Up(0);
        // No exit here, because the finger left the box earlier; no click, because it was lifted
        // elsewhere.
        Assert.Equal(new[] { "up:box", "enddrag:box" }, f.Log.TakeLast(2));
        Assert.DoesNotContain("click:box", f.Log);
    }

    /// <summary>
    /// The box reaches about 94 pixels from its centre, so after 30 pixels the finger is still on
    /// it. Dragging does not cancel the click, and the click comes before the end of the drag.
    /// </summary>
    [Fact]
    public void A_drag_that_ends_back_on_the_pressed_object_still_clicks()
    {
        var f = new PointerFixture();
        f.Box("box", Vector2.Zero, 4);
        var start = f.Screen(Vector2.Zero);

        f.Down(0, Vector2.Zero);
        f.MoveScreen(0, start + new Vector2(30, 0));
        f.Up(0);

        Assert.Equal(new[] { "enter:box", "down:box", "begindrag:box", "drag:box", "up:box", "click:box", "enddrag:box", "exit:box" }, f.Log);
    }

    [Theory]
    [InlineData(0, 5, 0, 0, "top")] // higher order wins
    [InlineData(5, 0, 0, 0, "bottom")]
    [InlineData(0, 0, 0, 0, "top")] // a tie goes to the later collider
    [InlineData(0, 0, 2, 0, "bottom")] // higher sorting layer beats order
    public void Topmost_collider_by_sorting_layer_then_order_then_creation(int bottomOrder, int topOrder, int bottomLayer, int topLayer, string expected)
    {
        // Layer names of this test only, ranked in this order (other tests may define layers at the same time).
        string[] layers = { "RoutingLow", "RoutingMid", "RoutingHigh" };
        // Done before any box uses the names, so that layers[2] ranks above layers[0] as the last
        // case expects.
        foreach (var l in layers)
        {
            SortingLayers.Rank(l);
        }

        var f = new PointerFixture();
        var bottom = f.Box("bottom", Vector2.Zero, order: bottomOrder);
        var top = f.Box("top", Vector2.Zero, order: topOrder);
        bottom.GetComponent<SortingOnly>()!.sortingLayerName = layers[bottomLayer];
        top.GetComponent<SortingOnly>()!.sortingLayerName = layers[topLayer];

        f.Down(0, Vector2.Zero);

        Assert.Contains($"down:{expected}", f.Log);
        // The box underneath must receive no press at all.
        Assert.Single(f.Log, s => s.StartsWith("down:", StringComparison.Ordinal));
    }

    /// <summary>
    /// With the raycaster off, a full tap hits nothing. In the second part the event system is
    /// switched off during a press: the object still gets its up and exit, so it is not left
    /// pressed, but no click.
    /// </summary>
    [Fact]
    public void Switched_off_raycaster_or_event_system_delivers_nothing_and_ends_a_press_without_click()
    {
        var f = new PointerFixture();
        f.Box("box", Vector2.Zero);
        f.Raycaster.enabled = false;
        f.Down(0, Vector2.Zero);
        f.Up(0);
        Assert.Empty(f.Log);

        f.Raycaster.enabled = true;
        f.Down(1, Vector2.Zero);
        f.World.Events.enabled = false;
        f.World.Step(0.016f);
        f.Up(1);
        Assert.Equal(new[] { "enter:box", "down:box", "up:box", "exit:box" }, f.Log);
        Assert.Null(EventSystem.current);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_parent_that_handles_them_and_skip_disabled_handlers()
    {
        var f = new PointerFixture();
        // Placed far from the touch point so that the parent's own collider cannot be hit; its
        // events can come only through the child.
        var parent = f.Box("parent", new Vector2(10, 10));
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        child.AddComponent<BoxCollider2D>();
        // Set after parenting and in world space, which moves the child from its parent back to
        // the origin under the finger.
        child.transform.position = new Vector3(0, 0, 0);
        child.AddComponent<SortingOnly>().sortingOrder = 3;

        f.Down(0, Vector2.Zero);
        f.Up(0);
        Assert.Equal(new[] { "enter:parent", "down:parent", "up:parent", "click:parent", "exit:parent" }, f.Log);

        f.Log.Clear();
        // Switches off the recorder, not the object: the child's collider is still there, but no
        // enabled handler remains above it.
        parent.enabled = false;
        f.Down(0, Vector2.Zero);
        f.Up(0);
        Assert.Empty(f.Log);
    }

    /// <summary>
    /// Same sequence as a lifted finger but without the click, so a touch taken away by the system
    /// does not trigger a button.
    /// </summary>
    [Fact]
    public void Canceled_touch_releases_without_click()
    {
        var f = new PointerFixture();
        f.Box("box", Vector2.Zero);
        f.Down(0, Vector2.Zero);
        f.World.Input.Fingers.Cancel(0);
        f.World.Step(0.016f);
        Assert.Equal(new[] { "enter:box", "down:box", "up:box", "exit:box" }, f.Log);
    }

    [Fact]
    public void Two_fingers_press_and_release_their_own_objects()
    {
        var f = new PointerFixture();
        var a = f.Box("a", new Vector2(-4, 0));
        var b = f.Box("b", new Vector2(4, 0));

        // Both fingers go down before one step; the Down helper would put a step between them.
        f.World.Input.Fingers.Down(0, f.Screen(new Vector2(-4, 0)));
        f.World.Input.Fingers.Down(1, f.Screen(new Vector2(4, 0)));
        f.World.Step(0.016f);
        f.Up(1);
        Assert.Contains("click:b", f.Log);
        Assert.DoesNotContain("up:a", f.Log);
        f.Up(0);
        Assert.Contains("click:a", f.Log);
        // Each box saw its own finger's id in all its events, so the two presses did not mix.
        Assert.All(a.data, d => Assert.Equal(0, d.pointerId));
        Assert.All(b.data, d => Assert.Equal(1, d.pointerId));
    }
}
