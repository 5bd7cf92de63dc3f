using System.Numerics;

namespace PuzzleIsland.Art;

/// <summary>Computes an object's two cutting patterns from its SVG. Deterministic: the same SVG and count give the same file.</summary>
public static class PatternGenerator
{
    /// <summary>Reads the SVG, cuts it and returns the patterns with the SVG's hash.</summary>
    /// <exception cref="ContentException">The SVG is not a valid object or has no usable outline.</exception>
    public static ObjectPatterns Generate(string svgPath, int pieces)
    {
        var svg = ObjectSvg.Load(svgPath);
        return Generate(svg, pieces, Path.GetFileName(svgPath), PatternFile.HashOf(svgPath));
    }

    public static ObjectPatterns Generate(ObjectSvg svg, int pieces, string source, string sourceHash)
    {
        var silhouette = Silhouette.Ring(svg);
        var pieceShapes = PieceCutter.Cut(silhouette, pieces)
            .Select(r => new ShapeData(PolygonOps.ToPolygon(r)))
            .ToList();
        var cutOuts = new List<ShapeData> { new(PolygonOps.ToPolygon(silhouette), "outline") };
        cutOuts.AddRange(CutOutFinder.Find(svg, silhouette).Select(c => new ShapeData(PolygonOps.ToPolygon(c.Ring), c.Name)));
        return new ObjectPatterns(source, sourceHash, pieces,
        [
            new PatternData(Vector2.Zero, Vector2.One, 1f, pieceShapes),
            new PatternData(Vector2.Zero, Vector2.One, 1f, cutOuts),
        ]);
    }
}
