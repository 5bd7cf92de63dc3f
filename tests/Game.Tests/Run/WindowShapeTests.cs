/*
 * Changes the window's size during a puzzle, on the map and in mid-gesture, then checks that the
 * swipe control is on screen and still works. `Resize` and `AssertHandleInWindow` carry the shared
 * steps; real swipes prove that touch positions follow the layout too.
 */
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Run;

/// <summary>Everything laid out from the screen follows a change of the window's shape, whenever it comes.</summary>
public class WindowShapeTests
{
    /// <summary>
    /// Ranges from portrait (800x1280) to 6.4 times as wide as high (3840x600), with a very small
    /// window between.
    /// </summary>
    public static TheoryData<int, int> Shapes => new()
    {
        { 1280, 1024 },
        { 1024, 768 },
        { 800, 1280 },
        { 320, 240 },
        { 2560, 720 },
        { 3840, 600 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void After_a_resize_the_leave_control_stays_in_the_window_and_leaves_a_run_and_the_map(int width, int height)
    {
        using var run = new RunGame(("A", false));
        run.OpenMap();
        run.StartRunFromStand(0);
        run.WaitForPlay();

        Resize(run, width, height);
        AssertHandleInWindow(run);
        run.Swipe();
        Assert.False(run.Scene.isPuzzleActive);
        run.Host.Advance(1.5);

        // Back at the first shape, then the new one again, with the map up: the control still follows.
        Resize(run, 1280, 720);
        // The detour through 1280x720 makes this a real change of size, this time with the map
        // showing instead of a puzzle.
        Resize(run, width, height);
        AssertHandleInWindow(run);
        run.Swipe();
        Assert.Equal(AppScenes.LOBBY, run.CurrentScene);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_resize_in_the_middle_of_the_leave_gesture_still_springs_the_handle_back_into_the_window(int width, int height)
    {
        using var run = new RunGame(("A", false));
        run.OpenMap();
        var swipe = run.Scene.SC_SwipeButton!;
        var from = swipe.RT_Swipe!.transform.position;
        // The finger stays down after a short pull to the left, so the resize arrives while the
        // handle is away from its rest position.
        run.Host.DragWorld(0, from, from - new System.Numerics.Vector3(0.3f, 0, 0), 0.1f, release: false);
        Resize(run, width, height);
        run.Host.Release(0);
        run.Host.Step();

        AssertHandleInWindow(run);
        // The short pull must not count as a completed swipe; the full one below then leaves as
        // usual.
        Assert.Equal(AppScenes.GAME, run.CurrentScene);
        run.Swipe();
        Assert.Equal(AppScenes.LOBBY, run.CurrentScene);
    }

    /// <summary>
    /// Both sides are set before time advances, so no frame sees a half-changed shape; the 0.1 s
    /// lets the layout react. `SceneFitTests` uses this as well.
    /// </summary>
    internal static void Resize(RunGame run, int width, int height)
    {
        run.Host.world.Screen.width = width;
        run.Host.world.Screen.height = height;
        run.Host.Advance(0.1);
    }

    private static void AssertHandleInWindow(RunGame run)
    {
        var swipe = run.Scene.SC_SwipeButton!;
        var screen = run.Host.ToScreen(swipe.RT_Swipe!.transform.position);
        var target = run.Host.ToScreen(swipe.RT_Target!.transform.position);
        var w = run.Host.world.Screen;
        Assert.InRange(screen.X, 0, w.width);
        Assert.InRange(screen.Y, 0, w.height);
        Assert.InRange(target.X, 0, w.width);
        // The swipe runs leftwards, so the target must stay left of the handle; both being in the
        // window would not prove that.
        Assert.True(target.X < screen.X, $"the target ({target}) lies right of the handle ({screen})");
    }
}
