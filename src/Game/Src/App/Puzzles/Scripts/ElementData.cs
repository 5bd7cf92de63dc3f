using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>An object's palette and cutting patterns.</summary>
public sealed class ElementData
{
    /// <summary>Part i is drawn in arrayColors[layer.index]; index 0 is the neutral colour.</summary>
    public List<Color> arrayColors = new();

    /// <summary>Pattern 0 cuts the shape pieces; pattern 1 holds the outline and the cut-out candidates.</summary>
    public List<Pattern> arrayPatterns = new();
}

/// <summary>A set of polygons in the object's unscaled frame.</summary>
[Serializable]
public sealed class Pattern
{
    public Vector2 createPosition;
    public Vector2 createLocalScale = Vector2.One;
    public List<Shape> arrayShapes = new();
    public float difficulty = 1;
}

/// <summary>One closed polygon.</summary>
[Serializable]
public sealed class Shape
{
    public List<Vector2> arrayPoints = new(3);
}
