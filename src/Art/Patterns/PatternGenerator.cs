using System.Numerics;

namespace PuzzleIsland.Art;

/// <summary>Computes an object's two cutting patterns from its SVG. Deterministic: the same SVG and count give the same file.</summary>
public static class PatternGenerator
{
    /// <summary>Reads the SVG, cuts it and returns the patterns with the SVG's hash.</summary>
    /// <exception cref="ContentException">The SVG is not a valid object or has no usable outline.</exception>
    /// <param name="objectScale">The object's scale in the game (category.json): cut-out parts are sized for the screen with it.</param>
    public static ObjectPatterns Generate(string svgPath, int pieces, float objectScale = 1)
    {
        var svg = ObjectSvg.Load(svgPath);
        return Generate(svg, pieces, Path.GetFileName(svgPath), PatternFile.HashOf(svgPath), objectScale);
    }

    public static ObjectPatterns Generate(ObjectSvg svg, int pieces, string source, string sourceHash, float objectScale = 1)
    {
        var silhouette = Silhouette.Ring(svg);
        var pieceShapes = PieceCutter.Cut(silhouette, pieces)
            .Select(r => new ShapeData(PolygonOps.ToPolygon(r)))
            .ToList();
        var cutOuts = new List<ShapeData> { new(PolygonOps.ToPolygon(silhouette), "outline") };
        cutOuts.AddRange(CutOutFinder.Find(svg, silhouette, objectScale).Select(c => new ShapeData(PolygonOps.ToPolygon(c.Ring), c.Name)));
        return new ObjectPatterns(source, sourceHash, pieces,
        [
            new PatternData(Vector2.Zero, Vector2.One, 1f, pieceShapes),
            new PatternData(Vector2.Zero, Vector2.One, 1f, cutOuts),
        ]);
    }
}
