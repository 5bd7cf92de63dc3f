/*
 * Answers containment, distance and ray queries from a few cross and dot products, keeping no
 * state, so calls need no order. Outlines are point spans whose last point joins back to the
 * first. The larger queries build on the smaller: the inside test falls back on closest points for
 * its border, segment distance tries an intersection before comparing end points, and the swept
 * circle is reduced to rays against segments and circles. Triangulator also uses the area, the
 * cross product and the tolerance, on local points.
 */
using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>Plane geometry on world-space outlines and circles, shared by the collider queries. Allocates nothing.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// One absolute tolerance for lengths, cross products and segment parameters alike; it does not
    /// scale with the size of the shapes, and changing it also alters which corners Triangulator
    /// drops as straight.
    /// </summary>
    public const float Epsilon = 1e-6f;

    /// <summary>
    /// Positive when b points to the left of a, negative to the right, zero when parallel: (1,0)
    /// with (0,1) gives 1.
    /// </summary>
    public static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    /// <summary>Twice the signed area; positive for counter-clockwise outlines.</summary>
    public static float SignedArea2(ReadOnlySpan<Vector2> pts)
    {
        var sum = 0f;
        for (var i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            // The modulo closes the outline. A counter-clockwise unit square sums to 2, and an
            // empty span never enters the loop and gives 0.
            var b = pts[(i + 1) % pts.Length];
            sum += Cross(a, b);
        }

        return sum;
    }

    /// <summary>Even-odd test of a point against one closed outline.</summary>
    public static bool InsideOutline(ReadOnlySpan<Vector2> pts, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            // Strict on both ends, so a vertex level with p counts as below it and is not counted
            // twice where an edge chain passes through. Horizontal edges fail the test too, which
            // keeps the division below from hitting zero.
            if ((a.Y > p.Y) != (b.Y > p.Y))
            {
                var x = a.X + ((p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                if (p.X < x)
                {
                    inside = !inside;
                }
            }
        }

        // Crossing parity alone treats borders unevenly: for the unit square, (1, 0.5) has no
        // crossing strictly to its right, so only the edge check makes it inside.
        return inside || OnOutline(pts, p);
    }

    /// <summary>True when the point lies on an edge (within a tiny tolerance): edges count as inside.</summary>
    private static bool OnOutline(ReadOnlySpan<Vector2> pts, Vector2 p)
    {
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            if (Vector2.DistanceSquared(ClosestOnSegment(pts[j], pts[i], p), p) <= Epsilon * Epsilon)
            {
                return true;
            }
        }

        return false;
    }

    public static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A segment of no length has no direction to project on, and dividing by len2 would give
        // NaN.
        if (len2 <= 0)
        {
            return a;
        }

        // Clamping turns the projection on the line into one on the segment: for (0,0)-(4,0) and p
        // (6,3), 24/16 = 1.5 becomes 1, the end b.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + (ab * t);
    }

    public static bool SegmentsIntersect(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        var d1 = Cross(q2 - q1, p1 - q1);
        var d2 = Cross(q2 - q1, p2 - q1);
        var d3 = Cross(p2 - p1, q1 - p1);
        var d4 = Cross(p2 - p1, q2 - p1);
        // A proper crossing needs each segment's ends strictly on opposite sides of the other's
        // line; touching and collinear cases fall through to the checks below.
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0)))
        {
            return true;
        }

        return (MathF.Abs(d1) <= Epsilon && OnSegment(q1, q2, p1))
            || (MathF.Abs(d2) <= Epsilon && OnSegment(q1, q2, p2))
            || (MathF.Abs(d3) <= Epsilon && OnSegment(p1, p2, q1))
            || (MathF.Abs(d4) <= Epsilon && OnSegment(p1, p2, q2));
    }

    /// <summary>
    /// Only a bounding-box check, so it is meaningful only once the cross product has shown p to be
    /// on the line.
    /// </summary>
    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= MathF.Min(a.X, b.X) - Epsilon && p.X <= MathF.Max(a.X, b.X) + Epsilon
        && p.Y >= MathF.Min(a.Y, b.Y) - Epsilon && p.Y <= MathF.Max(a.Y, b.Y) + Epsilon;

    /// <summary>The closest pair of points between two segments.</summary>
    public static float SegmentDistance(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2, out Vector2 onP, out Vector2 onQ)
    {
        // Must come first: crossing segments are at distance 0, yet their end points can all be
        // far from the other segment.
        if (SegmentsIntersect(p1, p2, q1, q2))
        {
            onP = onQ = IntersectionOrEnd(p1, p2, q1, q2);
            return 0;
        }

        var best = float.MaxValue;
        onP = p1;
        onQ = q1;
        // When segments do not meet, some closest pair includes an end point, so four
        // point-to-segment tests suffice. On a tie the earlier pair stays.
        Consider(p1, ClosestOnSegment(q1, q2, p1), false, ref best, ref onP, ref onQ);
        Consider(p2, ClosestOnSegment(q1, q2, p2), false, ref best, ref onP, ref onQ);
        Consider(q1, ClosestOnSegment(p1, p2, q1), true, ref best, ref onP, ref onQ);
        Consider(q2, ClosestOnSegment(p1, p2, q2), true, ref best, ref onP, ref onQ);
        return MathF.Sqrt(best);
    }

    /// <summary>
    /// Here a is the end point being tested and b its nearest point; swapped says that a belongs to
    /// q, so the outputs keep their sides.
    /// </summary>
    private static void Consider(Vector2 a, Vector2 b, bool swapped, ref float best, ref Vector2 onP, ref Vector2 onQ)
    {
        var d = Vector2.DistanceSquared(a, b);
        if (d < best)
        {
            best = d;
            onP = swapped ? b : a;
            onQ = swapped ? a : b;
        }
    }

    private static Vector2 IntersectionOrEnd(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        var r = p2 - p1;
        var s = q2 - q1;
        var denom = Cross(r, s);
        if (MathF.Abs(denom) <= Epsilon)
        {
            return p1;
        }

        // Crossing both sides with s removes the other unknown. For (0,0)-(4,0) and (1,-1)-(1,1),
        // t = 2/8 = 0.25, giving (1,0).
        var t = Cross(q1 - p1, s) / denom;
        return p1 + (r * Math.Clamp(t, 0f, 1f));
    }

    /// <summary>First crossing of the ray origin + dir·t (t in [0, maxT]) with a segment; dir need not be unit.</summary>
    public static bool RaySegment(Vector2 origin, Vector2 dir, float maxT, Vector2 a, Vector2 b, out float t)
    {
        t = 0;
        var s = b - a;
        var denom = Cross(dir, s);
        // Parallel counts as a miss, even when the ray runs along the segment.
        if (MathF.Abs(denom) <= Epsilon)
        {
            return false;
        }

        var ao = a - origin;
        // tt is in multiples of dir, a distance only if dir is unit: with dir (2,0), a segment at
        // x = 4 gives 2 from the origin. The slack on u lets a ray through a shared corner still
        // hit an edge.
        var tt = Cross(ao, s) / denom;
        var u = Cross(ao, dir) / denom;
        if (tt < 0 || tt > maxT || u < -Epsilon || u > 1 + Epsilon)
        {
            return false;
        }

        t = tt;
        return true;
    }

    /// <summary>First time the ray enters a circle; false when it never does within maxT.</summary>
    public static bool RayCircle(Vector2 origin, Vector2 dir, float maxT, Vector2 center, float radius, out float t)
    {
        t = 0;
        var m = origin - center;
        var c = m.LengthSquared() - (radius * radius);
        // An origin in or on the circle hits at once, at t 0, whatever the direction.
        if (c <= 0)
        {
            return true;
        }

        var a = dir.LengthSquared();
        if (a <= 0)
        {
            return false;
        }

        var b = Vector2.Dot(m, dir);
        var disc = (b * b) - (a * c);
        // The origin is outside here, so b > 0 means moving away and a negative disc means passing
        // by.
        if (b > 0 || disc < 0)
        {
            return false;
        }

        // The smaller root is the entry: from (-5,0) along (1,0) to radius 2 at the origin, 5 - 2
        // = 3.
        var tt = (-b - MathF.Sqrt(disc)) / a;
        if (tt < 0 || tt > maxT)
        {
            return false;
        }

        t = tt;
        return true;
    }

    /// <summary>First time a circle of <paramref name="radius"/> moving along the ray touches the segment.</summary>
    public static bool RayCapsule(Vector2 origin, Vector2 dir, float maxT, Vector2 a, Vector2 b, float radius, out float t)
    {
        var found = false;
        // Stays at this value on a miss, unlike the 0 of the other ray tests, so read t only after
        // a true result.
        t = float.MaxValue;
        var e = b - a;
        var len = e.Length();
        if (len > Epsilon)
        {
            // The segment shifted sideways by the radius gives the straight sides that the moving
            // centre can meet; a near-zero length skips this and leaves the end circles.
            var n = new Vector2(-e.Y, e.X) / len * radius;
            if (RaySegment(origin, dir, maxT, a + n, b + n, out var t1) && t1 < t)
            {
                t = t1;
                found = true;
            }

            if (RaySegment(origin, dir, maxT, a - n, b - n, out var t2) && t2 < t)
            {
                t = t2;
                found = true;
            }
        }

        if (RayCircle(origin, dir, maxT, a, radius, out var t3) && t3 < t)
        {
            t = t3;
            found = true;
        }

        if (RayCircle(origin, dir, maxT, b, radius, out var t4) && t4 < t)
        {
            t = t4;
            found = true;
        }

        return found;
    }
}
