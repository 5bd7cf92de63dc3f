/*
 * Drives world-space buttons with simulated fingers on a headless shell host and reads back press
 * state, scale and click count. Most tests use the nested Fixture, which builds one 2 by 2 button
 * at the origin and runs a frame before the first touch. The tests of the two other button classes
 * build their objects by hand, because collider and listener are wired differently there. Touches
 * take effect inside the host call itself, so State is read right after it, while scale needs game
 * time to pass first.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Shell;

public class ButtonPhysicsTests
{
    /// <summary>
    /// The button's box spans -1 to 1 on both axes, so On is its centre and Off lies two units
    /// beyond its right edge.
    /// </summary>
    private static readonly Vector3 On = Vector3.Zero;
    private static readonly Vector3 Off = new(3, 0, 0);

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Shell is made by its property initializer, which runs before this body, so the host
        /// already exists when the GameObject is created.
        /// </summary>
        public Fixture(bool freeOfUI = true)
        {
            var go = new GameObject("Button");
            // The object stays inactive until collider, flags and listener are set, so anything
            // the button does on activation finds the finished setup.
            go.SetActive(false);
            go.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
            Button = go.AddComponent<ButtonPhysics>();
            Button.doScale = true;
            Button.freeOfUI = freeOfUI;
            Button.onClick = () => Clicks++;
            go.SetActive(true);
            Shell.Step(1 / 60f);
        }

        public ShellHost Shell { get; } = new();

        public HeadlessHost Host => Shell.Host;

        public ButtonPhysics Button { get; }

        public int Clicks { get; private set; }

        public Vector3 Scale => Button.transform.localScale;

        public void Dispose() => Shell.Dispose();
    }

    [Fact]
    public void A_press_swells_the_button_and_a_release_over_it_clicks_once()
    {
        using var f = new Fixture();
        f.Host.TouchWorld(0, On);
        Assert.Equal(1, f.Button.State);
        // The swell is animated: 0.2 s is enough for it to reach its end value of 1.1, and the
        // same wait after the release brings it back to 1.
        f.Host.Advance(0.2);
        Assert.Equal(1.1f, f.Scale.X, 3);
        Assert.Equal(1.1f, f.Scale.Y, 3);

        f.Host.Release(0);
        Assert.Equal(1, f.Clicks);
        Assert.Equal(0, f.Button.State);
        f.Host.Advance(0.2);
        Assert.Equal(Vector3.One, f.Scale);
        // Counted again after the scale-back, so a second click fired late by the animation would
        // show up here.
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void A_touch_that_begins_outside_and_slides_on_never_presses()
    {
        using var f = new Fixture();
        f.Host.TouchWorld(0, Off);
        // At x = 1.5 the finger is still outside the box, whose edge is at 1. The next move
        // carries it across the edge, which must not count as a press.
        f.Host.MoveWorld(0, new Vector3(1.5f, 0, 0));
        f.Host.MoveWorld(0, On);
        Assert.Equal(0, f.Button.State);
        f.Host.Advance(0.1);
        f.Host.Release(0);

        Assert.Equal(0, f.Clicks);
        Assert.Equal(Vector3.One, f.Scale);
    }

    [Fact]
    public void Lifting_the_finger_outside_scales_back_and_fires_nothing()
    {
        using var f = new Fixture();
        f.Host.TouchWorld(0, On);
        f.Host.Advance(0.2);
        f.Host.MoveWorld(0, Off);
        // Sliding off does not end the press. Where the finger is matters when it lifts, and that
        // decides between a click and a plain reset.
        Assert.Equal(1, f.Button.State);
        f.Host.Release(0);

        Assert.Equal(0, f.Button.State);
        Assert.Equal(0, f.Clicks);
        f.Host.Advance(0.2);
        Assert.Equal(Vector3.One, f.Scale);

        // The next proper tap still clicks.
        f.Host.TapWorld(0, On);
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void Only_the_pressing_finger_releases_the_button()
    {
        using var f = new Fixture();
        f.Host.TouchWorld(0, On);
        // This point is inside the box too, so the second release is ignored because of its finger
        // id and not because of its position.
        f.Host.TouchWorld(1, new Vector3(0.5f, 0.5f, 0));
        f.Host.Release(1);
        Assert.Equal(1, f.Button.State);
        Assert.Equal(0, f.Clicks);

        f.Host.Release(0);
        Assert.Equal(0, f.Button.State);
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void A_cancelled_touch_keeps_the_button_pressed_until_that_finger_ends()
    {
        using var f = new Fixture();
        f.Host.TouchWorld(0, On);
        // The touch is cancelled at the input layer, without the release the button waits for.
        // State and swell therefore stay as they were, even after 0.3 s.
        f.Shell.World.Input.Fingers.Cancel(0);
        f.Host.Step();
        f.Host.Advance(0.3);
        Assert.Equal(1, f.Button.State);
        Assert.Equal(0, f.Clicks);
        Assert.Equal(1.1f, f.Scale.X, 3);

        // Another finger cannot end it either; the recorded finger id can.
        f.Host.TapWorld(1, On);
        Assert.Equal(1, f.Button.State);
        // This tap reuses id 0, the one recorded by the cancelled press. Its release matches, ends
        // the press and gives the single click.
        f.Host.TapWorld(0, On);
        Assert.Equal(0, f.Button.State);
        Assert.Equal(1, f.Clicks);
    }

    /// <summary>
    /// Row one: the cover takes touches and the button respects it, so no click. Row two: the same
    /// cover, but a button free of UI ignores it. Row three: the cover is drawn but is no raycast
    /// target, so it does not block even a button that respects the interface.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(true, true, 1)]
    [InlineData(false, false, 1)]
    public void A_touch_over_the_screen_interface_reaches_the_button_only_when_it_is_free_of_UI(bool freeOfUI, bool coveredByUI, int clicks)
    {
        using var f = new Fixture(freeOfUI);
        var canvas = InterfaceBuilder.Canvas("Interface", null, f.Shell.Camera, 10);
        var cover = InterfaceBuilder.Stretched("Cover", canvas.transform, new Color(0, 0, 0, 0.1f));
        cover.raycastTarget = coveredByUI;
        f.Host.Step();

        f.Host.TapWorld(0, On);

        Assert.Equal(clicks, f.Clicks);
        Assert.Equal(0, f.Button.State);
    }

    [Fact]
    public void A_disabled_button_ignores_touches_and_enabling_it_resets_a_press()
    {
        using var f = new Fixture();
        f.Host.TouchWorld(0, On);
        // Disabled in the middle of a press, so the finger's release goes unheard and must not
        // click. Enabling has to clear whatever press was left, or the next tap would start from a
        // stale state.
        f.Button.ButtonEnabled = false;
        f.Host.Release(0);
        Assert.Equal(0, f.Clicks);
        f.Host.TapWorld(0, On);
        Assert.Equal(0, f.Clicks);

        f.Button.ButtonEnabled = true;
        Assert.Equal(0, f.Button.State);
        f.Host.TapWorld(0, On);
        Assert.Equal(1, f.Clicks);
    }
    [Fact]
    public void ButtonPhysicsUI_ignores_a_touch_where_another_collider_lies_in_front()
    {
        using var shell = new ShellHost();
        var go = new GameObject("Button");
        go.transform.position = new Vector3(0, 0, 0);
        go.SetActive(false);
        go.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        var button = go.AddComponent<ButtonPhysicsUI>();
        var clicks = 0;
        button.onClick = () => clicks++;
        go.SetActive(true);
        var cover = new GameObject("Cover");
        // The cover spans x 0.5 to 1 at z -1, in front of the button's right side. A tap at 0.75
        // hits both colliders and is refused; one at -0.5 hits only the button and clicks.
        cover.transform.position = new Vector3(0.75f, 0, -1);
        cover.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 2);
        shell.Step(1 / 60f);

        shell.Host.TapWorld(0, new Vector3(0.75f, 0, 0));
        Assert.Equal(0, clicks);
        Assert.Equal(0, button.State);

        shell.Host.TapWorld(0, new Vector3(-0.5f, 0, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ButtonPhysicsCustom_without_a_listener_presses_and_releases_and_calls_nothing()
    {
        using var shell = new ShellHost();
        var go = new GameObject("Letter");
        go.SetActive(false);
        var button = go.AddComponent<ButtonPhysicsCustom>();
        button.doScale = true;
        go.SetActive(true);
        // The collider is added after activation and handed over explicitly, so the button has to
        // read this field later than its own start-up on activation.
        button._buttonCollider2D = go.AddComponent<BoxCollider2D>();
        shell.Step(1 / 60f);

        shell.Host.TouchWorld(0, Vector3.Zero);
        Assert.Equal(1, button.State);
        shell.Host.Advance(0.2);
        Assert.Equal(1.1f, go.transform.localScale.X, 3);
        shell.Host.Release(0);
        Assert.Equal(0, button.State);
        shell.Host.Advance(0.2);
        Assert.Equal(1f, go.transform.localScale.X, 3);

        GameObject? pressed = null;
        // The listener receives the pressed GameObject, so one handler can serve many buttons and
        // tell them apart.
        button.onClick = o => pressed = o;
        shell.Host.TapWorld(0, Vector3.Zero);
        Assert.Same(go, pressed);
    }

    [Fact]
    public void ButtonPhysicsCustom_with_no_collider_set_uses_the_collider_of_its_own_object()
    {
        using var shell = new ShellHost();
        var go = new GameObject("Character");
        go.SetActive(false);
        go.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        // The collider field is left unset here. It is already on the object when the button
        // wakes, and the tap only works if the button finds it there.
        var button = go.AddComponent<ButtonPhysicsCustom>();
        GameObject? pressed = null;
        button.onClick = o => pressed = o;
        go.SetActive(true);
        shell.Step(1 / 60f);

        shell.Host.TapWorld(0, Vector3.Zero);

        Assert.Same(go, pressed);
    }
}
