/*
 * Checks when the loading panel becomes visible and when it goes, by calling the static Show and
 * Hide and watching alpha and active state frame by frame. Show only starts a delay, after which
 * the panel fades in; Hide ends the logical loading state at once, while the panel may stay longer
 * for its minimum time and fade-out. IsShowing and the panel's active state are therefore checked
 * separately.
 */
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Shell;

/// <summary>What a child sees of the loader: nothing for a short load, never a flicker, and a fade at both ends.</summary>
public class LoaderAppearanceTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            var canvas = InterfaceBuilder.Canvas("Interface", null, Shell.Camera, 100);
            Loader = InterfaceBuilder.Loader(canvas.transform);
            Shell.Step(1 / 60f);
        }

        public ShellHost Shell { get; } = new();

        public Loader Loader { get; }

        public GameObject Panel => Loader.TR_Content!.gameObject;

        public float Alpha => Loader.CG_Content!.alpha;

        public void Dispose() => Shell.Dispose();
    }

    [Fact]
    public void A_load_shorter_than_the_delay_shows_nothing()
    {
        using var f = new Fixture();
        Loader.Show(AppController.LoadingText, 0, "");
        // Twelve frames are 0.2 s, within the delay, so alpha has to be zero in every one of them.
        for (var i = 0; i < 12; i++)
        {
            f.Shell.Step(1 / 60f);
            Assert.Equal(0, f.Alpha);
        }

        Loader.Hide();
        Assert.False(Loader.IsShowing);
        // Nothing was visible yet, so the panel goes immediately, with no minimum time and no
        // fade.
        Assert.False(f.Panel.activeSelf);
    }

    [Theory]
    [InlineData(0.3)]
    [InlineData(2.0)]
    public void An_appeared_loader_fades_in_stays_at_least_half_a_second_and_fades_out(double loadSeconds)
    {
        using var f = new Fixture();
        Loader.Show(AppController.LoadingText, 0, "");
        f.Shell.Advance(loadSeconds);
        Assert.True(f.Alpha > 0, "The loader never appeared.");
        // Full opacity can only be expected once both the delay and the fade-in have passed.
        if (loadSeconds >= f.Loader.appearDelay + f.Loader.fadeTime)
        {
            Assert.Equal(1, f.Alpha, 3);
        }
        var appearedFor = loadSeconds - f.Loader.appearDelay;

        Loader.Hide();
        Assert.False(Loader.IsShowing);
        var hiddenAfter = 0.0;
        // The limit of 3 s keeps a panel that never hides from looping forever; the next assertion
        // then fails.
        while (f.Panel.activeSelf && hiddenAfter < 3)
        {
            f.Shell.Step(1 / 60f);
            hiddenAfter += 1 / 60.0;
        }

        Assert.False(f.Panel.activeSelf);
        // A short load is held until the minimum time is reached; a long one needs only the
        // fade-out. The upper bound is the longer of the two times plus that fade, with 0.05 s of
        // slack for whole frames.
        Assert.InRange(appearedFor + hiddenAfter, f.Loader.minimumVisible, Math.Max(f.Loader.minimumVisible, appearedFor) + f.Loader.fadeTime + 0.05);
    }

    [Fact]
    public void A_fade_killed_with_every_tween_never_leaves_the_panel_on_screen_or_half_shown()
    {
        using var f = new Fixture();
        Loader.Show(AppController.LoadingText, 0, "");
        f.Shell.Advance(0.3);
        // Killing the tweens must settle the fade at full alpha, since no tween is left to finish
        // it. After Hide the same kill has to end with the panel inactive.
        DOTween.KillAll();
        Assert.Equal(1, f.Alpha);

        Loader.Hide();
        f.Shell.Advance(0.1);
        DOTween.KillAll();
        f.Shell.Step(1 / 60f);
        Assert.False(f.Panel.activeSelf);
    }
}
