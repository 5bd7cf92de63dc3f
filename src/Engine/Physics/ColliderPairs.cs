/*
 * Answers whether two colliders meet and how far apart they are, choosing the method by which of
 * them are circles. Distance calls Overlap first and stores its answer in the result, then
 * measures circle to circle, circle to outline, or outline to outline. With a circle involved the
 * distance goes negative as the shapes sink into each other, while two outlines stop at 0. Nothing
 * is kept between calls.
 */
using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>Overlap and distance between two colliders' world shapes (both already brought up to date).</summary>
internal static class ColliderPairs
{
    public static bool Overlap(Collider2D a, Collider2D b)
    {
        if (a.isCircle)
        {
            return b.OverlapsCircle(a.worldCenter, a.worldRadius);
        }

        if (b.isCircle)
        {
            return a.OverlapsCircle(b.worldCenter, b.worldRadius);
        }

        // Outlines: crossing edges, or one shape holding a point of the other.
        for (var i = 0; i < a.pathCountWorld; i++)
        {
            var pa = a.WorldPath(i);
            for (var j = 0; j < b.pathCountWorld; j++)
            {
                var pb = b.WorldPath(j);
                // The previous index starts at the last vertex, so the closing edge is tested too,
                // and an empty path runs no pass.
                for (int a0 = pa.Length - 1, a1 = 0; a1 < pa.Length; a0 = a1++)
                {
                    for (int b0 = pb.Length - 1, b1 = 0; b1 < pb.Length; b0 = b1++)
                    {
                        if (ShapeMath.SegmentsIntersect(pa[a0], pa[a1], pb[b0], pb[b1]))
                        {
                            return true;
                        }
                    }
                }
            }
        }

        // With no edges crossing, a path lies wholly inside or outside the other shape, so its
        // first vertex can speak for all of it.
        for (var i = 0; i < b.pathCountWorld; i++)
        {
            var pb = b.WorldPath(i);
            if (pb.Length > 0 && a.ContainsWorld(pb[0]))
            {
                return true;
            }
        }

        for (var i = 0; i < a.pathCountWorld; i++)
        {
            var pa = a.WorldPath(i);
            if (pa.Length > 0 && b.ContainsWorld(pa[0]))
            {
                return true;
            }
        }

        return false;
    }

    public static ColliderDistance2D Distance(Collider2D a, Collider2D b)
    {
        var overlapped = Overlap(a, b);
        if (a.isCircle && b.isCircle)
        {
            var d = b.worldCenter - a.worldCenter;
            var len = d.Length();
            // Concentric circles have no direction between them, so the X axis stands in and
            // avoids dividing by zero.
            var n = len > 0 ? d / len : Vector2.UnitX;
            return new ColliderDistance2D(len - a.worldRadius - b.worldRadius, a.worldCenter + (n * a.worldRadius), b.worldCenter - (n * b.worldRadius), overlapped);
        }

        if (a.isCircle || b.isCircle)
        {
            var circle = a.isCircle ? a : b;
            var shape = a.isCircle ? b : a;
            var edge = shape.DistanceToOutline(circle.worldCenter, out var onShape);
            var inside = shape.ContainsWorld(circle.worldCenter);
            // With radius 2, a centre 5 outside the outline gives 3, and a centre 1 inside gives
            // -3.
            var signed = inside ? -edge - circle.worldRadius : edge - circle.worldRadius;
            var dir = onShape - circle.worldCenter;
            var dl = dir.Length();
            var unit = dl > 0 ? dir / dl : Vector2.UnitX;
            // For a centre inside the shape, this takes the circle's point farthest from the
            // nearest edge, so the two points lie as far apart as the signed distance is deep.
            var onCircle = circle.worldCenter + ((inside ? -unit : unit) * circle.worldRadius);
            return a.isCircle
                ? new ColliderDistance2D(signed, onCircle, onShape, overlapped)
                : new ColliderDistance2D(signed, onShape, onCircle, overlapped);
        }

        var best = float.MaxValue;
        var pa = Vector2.Zero;
        var pb = Vector2.Zero;
        for (var i = 0; i < a.pathCountWorld; i++)
        {
            var sa = a.WorldPath(i);
            for (var j = 0; j < b.pathCountWorld; j++)
            {
                var sb = b.WorldPath(j);
                for (int a0 = sa.Length - 1, a1 = 0; a1 < sa.Length; a0 = a1++)
                {
                    for (int b0 = sb.Length - 1, b1 = 0; b1 < sb.Length; b0 = b1++)
                    {
                        var d = ShapeMath.SegmentDistance(sa[a0], sa[a1], sb[b0], sb[b1], out var qa, out var qb);
                        if (d < best)
                        {
                            best = d;
                            pa = qa;
                            pb = qb;
                        }
                    }
                }
            }
        }

        // No edge pair was measured. The default value skips the record's parameter defaults, so
        // isValid is false here.
        if (best == float.MaxValue)
        {
            return default;
        }

        return new ColliderDistance2D(overlapped ? 0 : best, pa, pb, overlapped);
    }
}

/// <summary>Separation of two colliders in world units, with the closest points on each.</summary>
/// <param name="isValid">False for the empty answer given when either collider was off.</param>
public readonly record struct ColliderDistance2D(float distance, Vector2 pointA, Vector2 pointB, bool isOverlapped, bool isValid = true)
{
    /// <summary>Unit vector from A's closest point towards B's.</summary>
    public Vector2 normal
    {
        get
        {
            var d = pointB - pointA;
            // Circles of radius 2 at x = 0 and x = 3 give distance -1 with points at x = 2 and x =
            // 1, so the normal is (-1, 0), pointing back from B to A. Coinciding points give zero.
            return d.LengthSquared() > 0 ? Vector2.Normalize(d) : Vector2.Zero;
        }
    }
}
