/*
 * Steps the game one frame at a time from the stand tap to the first `Show`, checking that either
 * the stand's object or the run's current object is on screen. It then switches on to see that
 * object leave.
 */
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Run;

/// <summary>From the tap on a stand to the first puzzle's play: the chosen object never leaves the screen.</summary>
public class RunStartTests
{
    [Fact]
    public void The_chosen_object_stays_in_view_from_the_tap_until_play_begins_and_leaves_at_the_next_switch()
    {
        using var run = new RunGame(("A", false), ("B", false));
        run.OpenMap();
        var chosen = run.Stand(0).itemObject!;
        var camera = AppController.MainCamera!;
        var halfWidth = camera.orthographicSize * camera.aspect;
        // Judges the object's position, not its picture's edges; a destroyed object is rejected
        // before its transform is read.
        bool InView(ItemObject? o) => o != null && !o.gameObject.destroyed && o.gameObject.activeInHierarchy
            && Math.Abs(o.transform.position.X) < halfWidth && Math.Abs(o.transform.position.Y) < camera.orthographicSize;

        // `StartRunFromStand` would skip over the very frames to be checked, so just the tap is
        // made here.
        run.TapStand(0);
        var frames = 0;
        var blind = 0;
        // Null means no recording kind is current yet, 0 that it has not been shown; 1200 frames
        // cap the wait at 20 s.
        while ((ScenePuzzle.Instance?.currentPuzzle as RecordingKind)?.showCount is null or 0 && frames < 1200)
        {
            run.Host.Advance(1 / 60.0);
            frames++;
            var copy = ScenePuzzle.Instance?.isPuzzleActive == true ? ScenePuzzle.Instance.currentItemObject : null;
            if (!InView(chosen) && !InView(copy))
            {
                blind++;
            }
        }

        Assert.True(frames < 1200, "Play never began.");
        Assert.Equal(0, blind);
        var first = run.Scene.currentItemObject!;
        Assert.Equal(0, first.transform.position.X, 2);

        // At the switch the first object leaves to the left like any other.
        run.Scene.Trigger_ButtonClick_SwitchNext(false);
        run.Host.Advance(2);
        Assert.True(first.gameObject.destroyed || first.transform.position.X < -halfWidth, "The first object did not leave.");
    }
}
