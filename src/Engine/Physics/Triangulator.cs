using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>
/// Ear clipping for simple polygons (convex or concave, either winding). Points that lie on a straight line
/// with their neighbours are dropped; a flat or self-crossing outline yields what could be clipped, never an
/// exception.
/// </summary>
internal static class Triangulator
{
    /// <summary>Appends triangles (counter-clockwise, indices into <paramref name="points"/> plus <paramref name="indexBase"/>).</summary>
    public static void Triangulate(ReadOnlySpan<Vector2> points, int indexBase, List<int> triangles, List<int> scratch)
    {
        var n = points.Length;
        if (n < 3)
        {
            return;
        }

        var area = ShapeMath.SignedArea2(points);
        if (MathF.Abs(area) <= ShapeMath.Epsilon)
        {
            return;
        }

        // Work in counter-clockwise order so "convex" means a left turn.
        scratch.Clear();
        for (var i = 0; i < n; i++)
        {
            scratch.Add(area > 0 ? i : n - 1 - i);
        }

        var guard = 0;
        var i0 = 0;
        while (scratch.Count > 3 && guard < scratch.Count)
        {
            var count = scratch.Count;
            var ip = scratch[(i0 + count - 1) % count];
            var ic = scratch[i0 % count];
            var inx = scratch[(i0 + 1) % count];
            var a = points[ip];
            var b = points[ic];
            var c = points[inx];
            var turn = ShapeMath.Cross(b - a, c - b);
            if (MathF.Abs(turn) <= ShapeMath.Epsilon)
            {
                // A point on the line between its neighbours adds no area.
                scratch.RemoveAt(i0 % count);
                guard = 0;
                continue;
            }

            if (turn > 0 && IsEar(points, scratch, ip, ic, inx))
            {
                triangles.Add(indexBase + ip);
                triangles.Add(indexBase + ic);
                triangles.Add(indexBase + inx);
                scratch.RemoveAt(i0 % count);
                guard = 0;
                continue;
            }

            i0 = (i0 + 1) % count;
            guard++;
        }

        if (scratch.Count == 3)
        {
            var a = points[scratch[0]];
            var b = points[scratch[1]];
            var c = points[scratch[2]];
            if (MathF.Abs(ShapeMath.Cross(b - a, c - b)) > ShapeMath.Epsilon)
            {
                triangles.Add(indexBase + scratch[0]);
                triangles.Add(indexBase + scratch[1]);
                triangles.Add(indexBase + scratch[2]);
            }
        }
    }

    private static bool IsEar(ReadOnlySpan<Vector2> points, List<int> ring, int ia, int ib, int ic)
    {
        var a = points[ia];
        var b = points[ib];
        var c = points[ic];
        for (var k = 0; k < ring.Count; k++)
        {
            var idx = ring[k];
            if (idx == ia || idx == ib || idx == ic)
            {
                continue;
            }

            var p = points[idx];
            if (p == a || p == b || p == c)
            {
                continue;
            }

            if (InTriangle(p, a, b, c))
            {
                return false;
            }
        }

        return true;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        ShapeMath.Cross(b - a, p - a) >= 0 && ShapeMath.Cross(c - b, p - b) >= 0 && ShapeMath.Cross(a - c, p - c) >= 0;
}
