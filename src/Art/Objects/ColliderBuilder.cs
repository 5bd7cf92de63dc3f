using Clipper2Lib;

namespace PuzzleIsland.Art;

/// <summary>Turns a traced layer outline into a few simple counter-clockwise polygons fit for a polygon collider.</summary>
internal static class ColliderBuilder
{
    /// <summary>Parts smaller than this (world units², about a 10×10 SVG-unit square) are too small to tap.</summary>
    public const double MinPartArea = 0.01;

    /// <summary>How far the simplified outline may stray from the drawn one: 1.5 SVG units.</summary>
    public const double Tolerance = 0.015;

    public const int MaxPointsPerPolygon = 64;

    public static IReadOnlyList<PolygonF> Build(PathsD outline)
    {
        var result = new List<PolygonF>();
        foreach (var ring in PolygonOps.OuterRings(outline))
        {
            if (Clipper.Area(ring) < MinPartArea)
                continue;
            var simplified = PolygonOps.Simplify(ring, Tolerance, MaxPointsPerPolygon);
            if (simplified is not null)
                result.Add(PolygonOps.ToPolygon(simplified));
        }
        return result;
    }
}
