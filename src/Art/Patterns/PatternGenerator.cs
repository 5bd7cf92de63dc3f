using System.Numerics;

namespace PuzzleIsland.Art;

/// <summary>Computes an object's two cutting patterns from its SVG. Deterministic: the same SVG and count give the same file.</summary>
public static class PatternGenerator
{
    /// <summary>Reads the SVG, cuts it and returns the patterns with the SVG's hash.</summary>
    /// <param name="scale">The object's scale in the game (category.json): for the thickness rule, and cut-out parts are sized for the screen with it.</param>
    /// <exception cref="ContentException">The SVG is not a valid object, has no usable outline, or a piece would hold a sliver too thin to see and grab.</exception>
    public static ObjectPatterns Generate(string svgPath, int pieces, float scale = 1)
    {
        var svg = ObjectSvg.Load(svgPath);
        return Generate(svg, pieces, Path.GetFileName(svgPath), PatternFile.HashOf(svgPath), scale);
    }

    public static ObjectPatterns Generate(ObjectSvg svg, int pieces, string source, string sourceHash, float scale = 1)
    {
        var silhouette = Silhouette.Ring(svg);
        var minThickness = Thickness.MinWorldUnits / scale;
        var pieceShapes = PieceCutter.Cut(silhouette, pieces, minThickness)
            .Select(r => new ShapeData(PolygonOps.ToPolygon(r)))
            .ToList();
        var thin = pieceShapes.Select((s, i) => (s, i)).Where(p => Thickness.SliverArea(p.s.Polygon, minThickness) > 0).ToList();
        if (thin.Count > 0)
        {
            throw new ContentException(thin.Select(p => new ContentProblem(svg.File, $"piece {p.i}",
                $"would be only {Thickness.ThinnestPixels(p.s.Polygon) * scale:0.#} px thick in places at 1280×720 (at least {Thickness.MinPixels} px): thicken the picture near SVG {SvgPoint(svg, Thickness.LargestSliver(p.s.Polygon, minThickness))}")).ToList());
        }
        var cutOuts = new List<ShapeData> { new(PolygonOps.ToPolygon(silhouette), "outline") };
        cutOuts.AddRange(CutOutFinder.Find(svg, silhouette, minThickness, scale).Select(c => new ShapeData(PolygonOps.ToPolygon(c.Ring), c.Name)));
        return new ObjectPatterns(source, sourceHash, pieces,
        [
            new PatternData(Vector2.Zero, Vector2.One, 1f, pieceShapes),
            new PatternData(Vector2.Zero, Vector2.One, 1f, cutOuts),
        ]);
    }

    private static string SvgPoint(ObjectSvg svg, Vector2? world)
    {
        if (world is not { } w)
            return "?";
        var p = svg.ViewBox.ToSvg(w);
        return $"({p.X:0}, {p.Y:0})";
    }
}
