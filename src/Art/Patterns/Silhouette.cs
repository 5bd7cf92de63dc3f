using Clipper2Lib;

namespace PuzzleIsland.Art;

/// <summary>
/// The outline of an object's finished picture (every layer that is not hidden), as one simple
/// counter-clockwise ring with holes filled. Parts that stand apart are bridged by closing the shape just enough
/// to join them; crumbs are dropped.
/// </summary>
public static class Silhouette
{
    /// <summary>Traced at one pixel per SVG unit.</summary>
    public const float PixelsPerUnit = 100f;

    /// <summary>How far the simplified outline may stray from the drawn one: one SVG unit.</summary>
    public const double Tolerance = 0.01;

    public const int MaxPoints = 400;

    private static readonly double[] ClosingRadii = [0, 0.03, 0.06, 0.1, 0.15, 0.25, 0.4, 0.6];

    /// <summary>The silhouette of the visible layers; throws when the picture draws nothing.</summary>
    public static PolygonF Of(ObjectSvg svg) => PolygonOps.ToPolygon(Ring(svg));

    internal static PathD Ring(ObjectSvg svg)
    {
        var outline = LayerOutline.Trace(svg, svg.Layers.Where(l => !l.IsHidden), PixelsPerUnit);
        return Close(outline, svg.File);
    }

    /// <summary>The silhouette of the given layers alone (for cut-out parts), largest part only; null when empty.</summary>
    internal static PathD? OfLayers(ObjectSvg svg, IEnumerable<SvgLayer> layers)
    {
        var rings = PolygonOps.OuterRings(LayerOutline.Trace(svg, layers, PixelsPerUnit));
        return rings.Count == 0 ? null : rings[0];
    }

    private static PathD Close(PathsD outline, string file)
    {
        foreach (var radius in ClosingRadii)
        {
            var shape = radius == 0 ? outline : PolygonOps.Inflate(PolygonOps.Inflate(outline, radius), -radius);
            var rings = PolygonOps.OuterRings(shape);
            if (rings.Count == 0)
                break;
            var largest = Clipper.Area(rings[0]);
            // Crumbs (a stray dot of a highlight) do not count as parts of the picture.
            if (rings.Skip(1).Any(r => Clipper.Area(r) > largest * 0.01))
                continue;
            var simplified = PolygonOps.Simplify(rings[0], Tolerance, MaxPoints);
            if (simplified is not null)
                return simplified;
        }
        throw new ContentException(new ContentProblem(file, "", "the picture has no usable outline (it draws nothing, or falls apart into parts too far apart to join)"));
    }
}
