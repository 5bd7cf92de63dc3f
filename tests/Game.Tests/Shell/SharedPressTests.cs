using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Shell;

/// <summary>The world buttons share one press of one finger: the same rules hold for each of them.</summary>
public class SharedPressTests
{
    private static readonly Vector3 On = Vector3.Zero;
    private static readonly Vector3 Off = new(3, 0, 0);

    /// <summary>Builds a button of the named class on a 2×2 collider at the origin; returns it and a click counter.</summary>
    private static (Component Button, Func<int> State, Func<int> Clicks) Make(string kind)
    {
        var go = new GameObject(kind);
        go.SetActive(false);
        go.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        var clicks = 0;
        Component button;
        Func<int> state;
        switch (kind)
        {
            case nameof(ButtonPhysics):
                var physics = go.AddComponent<ButtonPhysics>();
                physics.freeOfUI = true;
                physics.onClick = () => clicks++;
                (button, state) = (physics, () => physics.State);
                break;
            case nameof(ButtonPhysicsCustom):
                var custom = go.AddComponent<ButtonPhysicsCustom>();
                custom.onClick = _ => clicks++;
                (button, state) = (custom, () => custom.State);
                break;
            case nameof(ButtonPhysicsUI):
                var ui = go.AddComponent<ButtonPhysicsUI>();
                ui.onClick = () => clicks++;
                (button, state) = (ui, () => ui.State);
                break;
            default:
                var slide = go.AddComponent<SlideButton>();
                slide.freeOfUI = true;
                slide.onClick = () => clicks++;
                (button, state) = (slide, () => slide.State);
                break;
        }

        go.SetActive(true);
        return (button, state, () => clicks);
    }

    [Theory]
    [InlineData(nameof(ButtonPhysics))]
    [InlineData(nameof(ButtonPhysicsCustom))]
    [InlineData(nameof(ButtonPhysicsUI))]
    public void One_finger_presses_only_it_releases_and_only_over_the_button_it_clicks(string kind)
    {
        using var shell = new ShellHost();
        var (_, state, clicks) = Make(kind);
        shell.Step(1 / 60f);
        var host = shell.Host;

        // Sliding on from outside never presses.
        host.TouchWorld(0, Off);
        host.MoveWorld(0, On);
        Assert.Equal(0, state());
        host.Release(0);
        Assert.Equal(0, clicks());

        // A second finger ending on the button does nothing while the first holds it; a cancel keeps it pressed.
        host.TouchWorld(0, On);
        Assert.Equal(1, state());
        host.TouchWorld(1, On);
        host.Release(1);
        host.world.Input.Fingers.Cancel(1);
        host.Step();
        Assert.Equal(1, state());
        Assert.Equal(0, clicks());
        host.Release(0);
        Assert.Equal(1, clicks());
        Assert.Equal(0, state());

        // Lifting elsewhere releases without a click; a press and release inside one frame clicks.
        host.TouchWorld(0, On);
        host.MoveWorld(0, Off);
        host.Release(0);
        Assert.Equal(0, state());
        Assert.Equal(1, clicks());
        host.world.Input.Fingers.Down(0, host.ToScreen(On));
        host.world.Input.Fingers.Up(0);
        host.Step();
        host.Step();
        Assert.Equal(2, clicks());
    }

    [Fact]
    public void The_slide_button_fires_as_it_is_pressed_and_stays_pressed_until_reset()
    {
        using var shell = new ShellHost();
        var (button, state, clicks) = Make(nameof(SlideButton));
        shell.Step(1 / 60f);
        var host = shell.Host;

        host.TouchWorld(0, On);
        Assert.Equal(1, clicks());
        host.Release(0);
        host.TapWorld(0, On);
        Assert.Equal(1, clicks());
        Assert.Equal(1, state());

        ((SlideButton)button).ResetButton();
        host.TapWorld(0, On);
        Assert.Equal(2, clicks());
    }
}
