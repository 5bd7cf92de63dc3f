using System.Numerics;
using Clipper2Lib;

namespace PuzzleIsland.Art;

/// <summary>Clipper2 helpers shared by colliders, silhouettes and patterns. All coordinates are world units.</summary>
internal static class PolygonOps
{
    /// <summary>Decimal places Clipper keeps: 1e-4 world units, far below a pixel.</summary>
    public const int Precision = 4;

    public static PathsD Union(PathsD paths, FillRule rule = FillRule.NonZero) => Clipper.BooleanOp(ClipType.Union, paths, null, rule, Precision);

    public static PathsD Intersect(PathsD a, PathsD b) => Clipper.Intersect(a, b, FillRule.NonZero, Precision);

    public static PathsD Difference(PathsD a, PathsD b) => Clipper.Difference(a, b, FillRule.NonZero, Precision);

    public static PathsD Inflate(PathsD paths, double delta) =>
        Clipper.InflatePaths(paths, delta, JoinType.Round, EndType.Polygon, 2.0, Precision, Math.Max(0.002, Math.Abs(delta) / 50));

    /// <summary>The outer rings of a union (holes filled), each counter-clockwise, largest first.</summary>
    public static List<PathD> OuterRings(PathsD paths, FillRule rule = FillRule.NonZero)
    {
        var tree = new PolyTreeD();
        var clipper = new ClipperD(Precision);
        clipper.AddSubject(paths);
        clipper.Execute(ClipType.Union, rule, tree);
        var rings = new List<PathD>();
        CollectOuters(tree, rings);
        for (var i = 0; i < rings.Count; i++)
        {
            if (Clipper.Area(rings[i]) < 0)
                rings[i] = Clipper.ReversePath(rings[i]);
        }
        rings.Sort((a, b) => Clipper.Area(b).CompareTo(Clipper.Area(a)));
        return rings;
    }

    private static void CollectOuters(PolyPathD node, List<PathD> rings)
    {
        for (var i = 0; i < node.Count; i++)
        {
            var child = node[i];
            if (child.Polygon is { Count: >= 3 } polygon)
                rings.Add(polygon);
            // Islands inside holes are outers again.
            for (var h = 0; h < child.Count; h++)
                CollectOuters(child[h], rings);
        }
    }

    /// <summary>
    /// Simplifies a ring to at most <paramref name="maxPoints"/> points, never moving the outline by more than
    /// needed, and returns only results that are still one simple ring.
    /// </summary>
    public static PathD? Simplify(PathD ring, double epsilon, int maxPoints)
    {
        var eps = epsilon;
        for (var attempt = 0; attempt < 12; attempt++, eps *= 1.5)
        {
            var simplified = Clipper.SimplifyPath(ring, eps, true);
            simplified = Clipper.TrimCollinear(simplified, Precision);
            if (simplified.Count < 3)
                return null;
            if (simplified.Count > maxPoints)
                continue;
            var polygon = ToPolygon(simplified);
            if (polygon.Area > 0 && polygon.IsSimple())
                return simplified;
        }
        return null;
    }

    /// <summary>Drops points equal to the one before them (and a last point equal to the first).</summary>
    public static PathD StripDuplicates(PathD ring)
    {
        var result = new PathD(ring.Count);
        foreach (var p in ring)
        {
            if (result.Count == 0 || result[^1].x != p.x || result[^1].y != p.y)
                result.Add(p);
        }
        while (result.Count > 1 && result[0].x == result[^1].x && result[0].y == result[^1].y)
            result.RemoveAt(result.Count - 1);
        return result;
    }

    public static PolygonF ToPolygon(PathD path)
    {
        var points = new Vector2[path.Count];
        for (var i = 0; i < path.Count; i++)
            points[i] = new Vector2((float)path[i].x, (float)path[i].y);
        return new PolygonF(points);
    }

    public static PathD ToPath(PolygonF polygon)
    {
        var path = new PathD(polygon.Count);
        foreach (var p in polygon.Points)
            path.Add(new PointD(p.X, p.Y));
        return path;
    }

    public static PathsD ToPaths(IEnumerable<PolygonF> polygons) => new(polygons.Select(ToPath));

    public static double Area(PathsD paths) => Math.Abs(Clipper.Area(paths));

    /// <summary>Pixel rings (y down) to world rings (y up) given where pixel (0, 0)'s corner lies and the density.</summary>
    public static PathsD PixelsToWorld(PathsD rings, Vector2 topLeftWorld, float pixelsPerUnit)
    {
        var result = new PathsD(rings.Count);
        foreach (var ring in rings)
        {
            var path = new PathD(ring.Count);
            foreach (var p in ring)
                path.Add(new PointD(topLeftWorld.X + (p.x / pixelsPerUnit), topLeftWorld.Y - (p.y / pixelsPerUnit)));
            result.Add(path);
        }
        return result;
    }
}
