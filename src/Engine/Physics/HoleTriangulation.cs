using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>
/// Triangulates an outline with one hole inside it. The hole is joined to the outline by a bridge between two
/// vertices that see each other (crossing no edge of either ring), the hole is walked against the outline's
/// turn, and the joined ring is ear-clipped; so no triangle covers the hole and none of the area between is left out.
/// </summary>
public static class HoleTriangulation
{
    /// <summary>
    /// The points of the joined ring (outline, bridge, hole, bridge back) and triangles indexing them,
    /// counter-clockwise. Either ring may wind either way; a hole that is not inside the outline, or a ring of fewer
    /// than three points, gives the outline's own triangulation.
    /// </summary>
    public static (Vector2[] Points, int[] Triangles) Triangulate(IReadOnlyList<Vector2> outline, IReadOnlyList<Vector2> hole)
    {
        var outer = Oriented(outline, counterClockwise: true);
        var inner = Oriented(hole, counterClockwise: false);
        var triangles = new List<int>();
        var scratch = new List<int>();
        if (outer.Length < 3 || inner.Length < 3 || !Inside(outer, inner))
        {
            Triangulator.Triangulate(outer, 0, triangles, scratch);
            return (outer, triangles.ToArray());
        }

        var (o, h) = Bridge(outer, inner);
        if (o < 0)
        {
            Triangulator.Triangulate(outer, 0, triangles, scratch);
            return (outer, triangles.ToArray());
        }

        var ring = new Vector2[outer.Length + inner.Length + 2];
        var k = 0;
        for (var i = 0; i <= o; i++)
        {
            ring[k++] = outer[i];
        }

        for (var i = 0; i <= inner.Length; i++)
        {
            ring[k++] = inner[(h + i) % inner.Length];
        }

        for (var i = o; i < outer.Length; i++)
        {
            ring[k++] = outer[i];
        }

        Triangulator.Triangulate(ring, 0, triangles, scratch);
        return (ring, triangles.ToArray());
    }

    private static Vector2[] Oriented(IReadOnlyList<Vector2> points, bool counterClockwise)
    {
        var a = new Vector2[points.Count];
        for (var i = 0; i < a.Length; i++)
        {
            a[i] = points[i];
        }

        // A closing point equal to the first adds nothing but a zero-length edge.
        if (a.Length > 1 && a[0] == a[^1])
        {
            Array.Resize(ref a, a.Length - 1);
        }

        if ((ShapeMath.SignedArea2(a) > 0) != counterClockwise)
        {
            Array.Reverse(a);
        }

        return a;
    }

    private static bool Inside(Vector2[] outer, Vector2[] inner)
    {
        foreach (var p in inner)
        {
            if (!ShapeMath.InsideOutline(outer, p))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The closest outline and hole vertices whose joining segment crosses no edge; (-1, -1) when none.</summary>
    private static (int Outer, int Inner) Bridge(Vector2[] outer, Vector2[] inner)
    {
        var pairs = new List<(float Distance, int Outer, int Inner)>(outer.Length * inner.Length);
        for (var i = 0; i < outer.Length; i++)
        {
            for (var j = 0; j < inner.Length; j++)
            {
                pairs.Add((Vector2.DistanceSquared(outer[i], inner[j]), i, j));
            }
        }

        pairs.Sort((x, y) => x.Distance.CompareTo(y.Distance));
        foreach (var (_, i, j) in pairs)
        {
            var a = outer[i];
            var b = inner[j];
            if (a == b || Crosses(a, b, outer, i, -1) || Crosses(a, b, inner, -1, j))
            {
                continue;
            }

            // The bridge must run through the board, not outside the outline or across the hole.
            var mid = (a + b) * 0.5f;
            if (ShapeMath.InsideOutline(outer, mid) && !ShapeMath.InsideOutline(inner, mid))
            {
                return (i, j);
            }
        }

        return (-1, -1);
    }

    /// <summary>Whether segment a-b meets an edge of the ring other than those at the bridge's own vertex.</summary>
    private static bool Crosses(Vector2 a, Vector2 b, Vector2[] ring, int ownA, int ownB)
    {
        var own = ownA >= 0 ? ownA : ownB;
        for (var k = 0; k < ring.Length; k++)
        {
            var next = (k + 1) % ring.Length;
            if (k == own || next == own)
            {
                continue;
            }

            if (SegmentsMeet(a, b, ring[k], ring[next]))
            {
                return true;
            }
        }

        return false;
    }

    private static bool SegmentsMeet(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        var d1 = ShapeMath.Cross(q2 - q1, p1 - q1);
        var d2 = ShapeMath.Cross(q2 - q1, p2 - q1);
        var d3 = ShapeMath.Cross(p2 - p1, q1 - p1);
        var d4 = ShapeMath.Cross(p2 - p1, q2 - p1);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0)))
        {
            return true;
        }

        return OnSegment(q1, q2, p1, d1) || OnSegment(q1, q2, p2, d2) || OnSegment(p1, p2, q1, d3) || OnSegment(p1, p2, q2, d4);
    }

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p, float cross) =>
        MathF.Abs(cross) <= ShapeMath.Epsilon
        && p.X >= MathF.Min(a.X, b.X) - ShapeMath.Epsilon && p.X <= MathF.Max(a.X, b.X) + ShapeMath.Epsilon
        && p.Y >= MathF.Min(a.Y, b.Y) - ShapeMath.Epsilon && p.Y <= MathF.Max(a.Y, b.Y) + ShapeMath.Epsilon;
}
