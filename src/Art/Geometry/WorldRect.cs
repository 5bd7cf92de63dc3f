using System.Numerics;

namespace PuzzleIsland.Art;

/// <summary>An axis-aligned rectangle in world units, y up: (X, Y) is the bottom-left corner.</summary>
public readonly record struct WorldRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;
    public Vector2 Center => new(X + (Width / 2), Y + (Height / 2));
}
