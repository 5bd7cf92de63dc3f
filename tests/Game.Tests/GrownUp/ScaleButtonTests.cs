/*
 * Checks how a ButtonScale grows under a finger, shrinks again and decides whether a touch counts
 * as a click. The Fixture puts a 200 × 200 button over a 600 × 600 one at the same centre and
 * counts clicks on both, so a test can see which of them got a tap. Tests touch, move and release
 * pointer 0 in screen coordinates and advance frames through the shell, reading the scale between
 * steps.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;
using PuzzleIsland.Game.Tests.Shell;

namespace PuzzleIsland.Game.Tests.GrownUp;

/// <summary>Scale buttons on a screen canvas: growth stepped from frame time, taps, slides off, and switching off.</summary>
public class ScaleButtonTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            var canvas = InterfaceBuilder.Canvas("Interface", null, Shell.Camera, 100);
            var behind = InterfaceBuilder.Image("Behind", canvas.transform, null, Vector2.Zero, new Vector2(600, 600));
            behind.gameObject.AddComponent<Button>().onClick.AddListener(() => BehindClicks++);
            var image = InterfaceBuilder.Image("Button", canvas.transform, null, Vector2.Zero, new Vector2(200, 200));
            Button = image.gameObject.AddComponent<ButtonScale>();
            Button.onClick.AddListener(() => Clicks++);
            Shell.Step(1 / 60f);
        }

        /// <summary>
        /// Property initializers run before the constructor body, which already needs the shell's
        /// camera.
        /// </summary>
        public ShellHost Shell { get; } = new();

        public ButtonScale Button { get; }

        public int Clicks { get; set; }

        public int BehindClicks { get; set; }

        public float Scale => Button.transform.localScale.X;

        /// <summary>
        /// Touches take screen coordinates, so the button's world position is converted on each
        /// read.
        /// </summary>
        public Vector2 Centre => Shell.Host.ToScreen(Button.transform.position);

        public void Dispose() => Shell.Dispose();
    }

    [Fact]
    public void A_held_button_reaches_1_2_in_0_1_s_and_returns_to_rest_0_1_s_after_release_with_one_click()
    {
        using var f = new Fixture();
        f.Shell.Host.Touch(0, f.Centre);
        // Growing by 0.2 in 0.1 s is about 0.033 per frame of 1/60 s, so the range expects roughly
        // one frame of growth right after the touch.
        Assert.InRange(f.Scale, 1.01f, 1.05f);
        f.Shell.Advance(0.1);
        Assert.Equal(1.2f, f.Scale, 4);
        Assert.Equal(new Vector3(1.2f), f.Button.transform.localScale);

        f.Shell.Host.Release(0);
        Assert.Equal(1, f.Clicks);
        Assert.Equal(0, f.BehindClicks);
        Assert.True(f.Scale < 1.2f);
        f.Shell.Advance(0.1);
        Assert.Equal(1f, f.Scale, 4);
    }

    [Fact]
    public void A_release_during_the_grow_shrinks_from_the_size_reached()
    {
        using var f = new Fixture();
        f.Shell.Host.Touch(0, f.Centre);
        f.Shell.Step(1 / 60f);
        var reached = f.Scale;
        Assert.InRange(reached, 1.05f, 1.19f);
        f.Shell.Host.Release(0);
        Assert.True(f.Scale < reached);
        // The shrink keeps its speed and not its duration: the roughly 0.067 gained in two frames
        // is gone in about 0.033 s, while a shrink that always took 0.1 s would not be done yet.
        f.Shell.Advance(0.06);
        Assert.Equal(1f, f.Scale, 4);
    }

    [Fact]
    public void A_finger_sliding_off_shrinks_the_button_and_lifting_elsewhere_clicks_nothing()
    {
        using var f = new Fixture();
        f.Shell.Host.Touch(0, f.Centre);
        f.Shell.Advance(0.1);
        // The finger stays down but leaves the button for the corner of the screen, so the shrink
        // comes from the slide and not from a release.
        f.Shell.Host.Move(0, new Vector2(5, 5));
        f.Shell.Advance(0.12);
        Assert.Equal(1f, f.Scale, 4);
        Assert.False(f.Button.IsPressed);
        f.Shell.Host.Release(0);
        Assert.Equal(0, f.Clicks);
    }

    [Fact]
    public void A_disabled_button_ignores_taps_and_lets_them_reach_what_lies_behind()
    {
        using var f = new Fixture();
        f.Button.Enable(false);
        f.Shell.Host.Tap(0, f.Centre);
        Assert.Equal(0, f.Clicks);
        Assert.Equal(1, f.BehindClicks);
        Assert.Equal(1f, f.Scale);

        f.Button.Enable(true);
        f.Shell.Host.Tap(0, f.Centre);
        Assert.Equal(1, f.Clicks);
        // The count behind stays at 1, so the enabled button takes the tap for itself again.
        Assert.Equal(1, f.BehindClicks);
    }

    [Fact]
    public void A_button_switched_off_under_the_finger_shrinks_back_and_a_hidden_one_comes_back_at_rest()
    {
        using var f = new Fixture();
        f.Shell.Host.Touch(0, f.Centre);
        f.Shell.Advance(0.1);
        // Switched off while the finger is still down: the button must shrink without waiting for
        // the release, and that release must not click.
        f.Button.Enable(false);
        f.Shell.Advance(0.12);
        Assert.Equal(1f, f.Scale, 4);
        f.Shell.Host.Release(0);
        Assert.Equal(0, f.Clicks);

        f.Button.Enable(true);
        f.Shell.Host.Touch(0, f.Centre);
        f.Shell.Advance(0.1);
        // No frame runs between hiding and showing, so the scale and the pressed state have to be
        // reset at once and not through the shrink.
        f.Button.gameObject.SetActive(false);
        f.Button.gameObject.SetActive(true);
        Assert.Equal(1f, f.Scale);
        Assert.False(f.Button.IsPressed);
    }

    [Fact]
    public void SetValue_shows_the_digit_on_an_answer_button()
    {
        using var f = new Fixture();
        var go = new GameObject("Answer");
        var answer = go.AddComponent<ButtonAnswer>();
        // SetValue writes into this text, so it has to be assigned first.
        answer.Text_Answer = new GameObject("Digit").AddComponent<Text>();
        answer.SetValue(7);
        Assert.Equal(7, answer.answerValue);
        Assert.Equal("7", answer.Text_Answer.text);
    }
}
