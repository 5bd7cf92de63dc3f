/*
 * Starts an eight-piece puzzle at three window sizes and checks each piece's tray spot against the
 * area that ElementPositioner.KeepClearOf reports.
 */
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.ShapePieces;

/// <summary>On a narrow window the leave control reaches over the top row of the tray; no piece waits under it.</summary>
public class TrayClearOfLeaveControlTests
{
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1680, 720)]
    public void No_waiting_piece_sits_under_the_leave_control(int width, int height)
    {
        using var game = new ShapeGame(width, height);
        game.StartOn("Farm", "cow", gridPieces: 8);
        game.WaitUntilGrabbable();
        var control = ElementPositioner.KeepClearOf?.Invoke();
        // Without an area the check below would have nothing to compare with, so a missing control
        // fails the test.
        Assert.NotNull(control);
        var area = control!.Value;
        foreach (var piece in game.Pieces)
        {
            var spot = piece.defaultPosition;
            // The area is widened by the margin at the left, right and bottom; there is no upper
            // limit, so a spot above the control counts as under it.
            var under = spot.X > area.min.X - ElementPositioner.KeepClearMargin && spot.X < area.max.X + ElementPositioner.KeepClearMargin
                && spot.Y > area.min.Y - ElementPositioner.KeepClearMargin;
            Assert.False(under, $"a piece waits at {spot} under the leave control ({area.min}..{area.max}) at {width}x{height}");
        }
    }
}
