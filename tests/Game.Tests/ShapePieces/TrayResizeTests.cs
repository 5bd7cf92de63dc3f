/*
 * Changes the window size during a five-piece puzzle, then checks that the waiting pieces lie
 * inside the new camera view and can all still be placed.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.ShapePieces;

/// <summary>The pieces waiting in the tray follow the window when it changes shape, resting or still flying in.</summary>
public class TrayResizeTests
{
    [Theory]
    [InlineData(800, 1280, false)]
    [InlineData(320, 240, false)]
    [InlineData(3840, 600, false)]
    [InlineData(800, 1280, true)]
    public void Waiting_pieces_move_into_the_new_window_and_can_still_be_placed(int width, int height, bool whileFlying)
    {
        using var g = new ShapeGame();
        g.StartOn("Farm", "pig", 5);
        // When whileFlying is set this wait is skipped, so the resize below happens before the
        // launch has finished.
        if (!whileFlying)
        {
            g.WaitUntilGrabbable();
        }

        g.Host.world.Screen.width = width;
        g.Host.world.Screen.height = height;
        g.WaitUntilGrabbable();
        // Gives the pieces a moment to settle on their new spots before they are measured.
        g.Host.Advance(0.2);

        // Read after the resize, so the bounds are those of the new window.
        var view = SpriteBoundUtility.GetCameraBounds(Camera.FindMain(g.Host.world)!);
        foreach (var piece in g.Pieces)
        {
            var p = piece.position;
            Assert.True(p.X > view.min.X && p.X < view.max.X && p.Y > view.min.Y && p.Y < view.max.Y,
                $"{piece.objectID} waits at {p}, outside the window {view.min}..{view.max}");
        }

        foreach (var piece in g.Pieces.ToList())
        {
            g.Place(piece);
        }

        Assert.True(g.Done);
    }
}
