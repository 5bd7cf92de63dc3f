using System.Numerics;

namespace PuzzleIsland.Game.Tests.ShapePieces;

/// <summary>A piece follows one finger at a time, whatever other fingers do on it.</summary>
public class TwoFingerTests
{
    [Fact]
    public void A_second_finger_on_a_held_piece_neither_moves_it_nor_lights_its_place_again()
    {
        using var g = new ShapeGame();
        g.StartOn("Farm", "pig", 3);
        g.WaitUntilGrabbable();
        var piece = g.Pieces[0];
        var place = g.PlaceOf(piece);
        var grab = piece.position;
        var pops = g.Game.Played.Count(n => n == "fx_pop1");

        // The first finger holds the piece over its place.
        g.Host.DragWorld(0, grab, place.position, 0.3f, release: false);
        Assert.Equal(pops + 1, g.Game.Played.Count(n => n == "fx_pop1"));
        var held = piece.position;

        // A second finger lands on the same piece and wanders off for two seconds.
        g.Host.TouchWorld(1, held);
        var away = new Vector3(held.X + 5, held.Y - 3, 0);
        for (var frame = 1; frame <= 120; frame++)
        {
            g.Host.MoveWorld(1, Vector3.Lerp(held, away, frame / 120f));
        }

        Assert.Equal(pops + 1, g.Game.Played.Count(n => n == "fx_pop1"));
        Assert.True(Vector3.Distance(held, piece.position) < 1e-3f, $"the piece moved to {piece.position}");

        // The second finger lifting changes nothing; the first one's release places the piece.
        g.Host.Release(1);
        Assert.False(piece.isCompleted);
        g.Host.Release(0);
        Assert.True(piece.isCompleted);
    }
}
