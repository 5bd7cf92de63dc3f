using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.ShapePieces;

public class ShapePuzzleFlowTests
{
    [Fact]
    public void Smoke()
    {
        using var g = new ShapeGame();
        g.StartOn("Farm", "pig");
        g.WaitUntilGrabbable();
        foreach (var piece in g.Pieces.ToList())
        {
            var place = g.Places.Single(p => p.objectID == piece.objectID);
            g.Drag(piece, place.position);
            g.Host.Advance(0.5);
        }

        Assert.True(g.Done);
    }
}
