using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Run;

/// <summary>The leave control's threshold and the next arrow once it is on its way out.</summary>
public class NextAndLeaveControlTests
{
    /// <summary>
    /// A handle at x = 4 on a track whose target is at x = 0: three quarters of the way is x = 1 exactly. The
    /// pointer starts at the world origin, so a drag to x = d moves the handle by d.
    /// </summary>
    [Theory]
    [InlineData(-3f, 1f, false)]
    [InlineData(-3.001f, 0.999f, true)]
    [InlineData(-2.5f, 1.5f, false)]
    [InlineData(-4f, 0f, true)]
    [InlineData(-9f, 0f, true)]
    [InlineData(2f, 4f, false)]
    public void The_leave_control_fires_only_strictly_past_three_quarters_and_keeps_the_handle_on_its_track(float dragX, float handleX, bool fires)
    {
        using var small = new SmallWorld();
        var track = new GameObject("Swipe");
        var handle = new GameObject("Handle");
        handle.transform.SetParent(track.transform, false);
        handle.transform.position = new Vector3(4, 2, 0);
        var target = new GameObject("Target");
        target.transform.SetParent(track.transform, false);
        target.transform.position = new Vector3(0, 2, 0);
        var swipe = handle.AddComponent<SwipeableButton>();
        swipe.RT_Swipe = handle.AddComponent<RectTransform>();
        swipe.RT_Target = target.AddComponent<RectTransform>();
        handle.transform.position = new Vector3(4, 2, 0);
        target.transform.position = new Vector3(0, 2, 0);
        var fired = 0;
        swipe.OnSlide = () => fired++;
        swipe.Initialize();
        Assert.Equal(1f, swipe.MiddlePosition.X);
        Assert.Equal(Vector2.Zero, CrossPlatformInput.InputWorldPosition);

        swipe.OnBeginDrag(new PointerEventData());
        swipe.DragTo(new Vector2(dragX, 7));
        Assert.Equal(handleX, handle.transform.position.X, 4);
        Assert.Equal(2, handle.transform.position.Y);
        swipe.Release();

        Assert.Equal(fires ? 1 : 0, fired);
        Assert.Equal(new Vector3(4, 2, 0), handle.transform.position);

        // Without a drag begun, moving the pointer does nothing.
        swipe.DragTo(new Vector2(-9, 0));
        Assert.Equal(4, handle.transform.position.X);
    }

    [Fact]
    public void The_next_arrow_tapped_again_while_it_flies_off_does_nothing()
    {
        using var run = new RunGame(("A", false), ("B", false));
        run.OpenMap();
        run.StartRunFromStand(0);
        run.WaitForPlay().Solve();
        var arrow = run.WaitForArrow();
        var at = arrow.TR_SlideElement!.position;
        run.TapArrow();
        Assert.Equal(2, run.Scene.PuzzleRunCount);
        Assert.False(arrow.enabled);
        Assert.True(arrow.gameObject.activeSelf);

        run.Host.TapWorld(0, at);
        run.Host.TapWorld(0, arrow.TR_SlideElement.position);
        Assert.Equal(2, run.Scene.PuzzleRunCount);
        run.Host.Advance(0.5);
        Assert.False(arrow.gameObject.activeSelf);
        Assert.Equal(170, arrow.TR_SlideElement.localPosition.X, 2);
        Assert.Equal(2, run.Scene.PuzzleRunCount);
    }
}
