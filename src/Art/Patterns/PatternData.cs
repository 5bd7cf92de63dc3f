using System.Numerics;

namespace PuzzleIsland.Art;

/// <summary>
/// The cutting patterns of one object (<c>ElementData.arrayPatterns</c>): entry 0 the shape pieces, entry 1 the
/// outline followed by the cut-out candidates. Generated from the SVG; <see cref="SourceHash"/> tells whether they
/// still belong to it.
/// </summary>
public sealed record ObjectPatterns(string Source, string SourceHash, int Pieces, IReadOnlyList<PatternData> ArrayPatterns)
{
    public const int PiecesPattern = 0;
    public const int CutOutPattern = 1;
}

/// <summary>
/// One pattern: polygons in the object's unscaled frame (world units relative to its origin);
/// <see cref="CreatePosition"/> is the point of that frame that coincides with the object's position.
/// </summary>
public sealed record PatternData(Vector2 CreatePosition, Vector2 CreateLocalScale, float Difficulty, IReadOnlyList<ShapeData> ArrayShapes);

/// <summary>One closed polygon of a pattern (counter-clockwise, simple); <see cref="Name"/> says what a cut-out candidate is.</summary>
public sealed record ShapeData(PolygonF Polygon, string? Name = null)
{
    public IReadOnlyList<Vector2> ArrayPoints => Polygon.Points;
}
