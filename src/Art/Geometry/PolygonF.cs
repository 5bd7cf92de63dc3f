using System.Numerics;

namespace PuzzleIsland.Art;

/// <summary>
/// A closed polygon in world units (y up), its last point joining back to its first (the first point is
/// not repeated). Colliders and pattern shapes are counter-clockwise and simple.
/// </summary>
public sealed class PolygonF
{
    public PolygonF(IReadOnlyList<Vector2> points)
    {
        Points = points;
    }

    public IReadOnlyList<Vector2> Points { get; }

    public int Count => Points.Count;

    /// <summary>Signed area (shoelace): positive when counter-clockwise.</summary>
    public float SignedArea
    {
        get
        {
            double sum = 0;
            for (int i = 0, j = Points.Count - 1; i < Points.Count; j = i++)
                sum += ((double)Points[j].X * Points[i].Y) - ((double)Points[i].X * Points[j].Y);
            return (float)(sum / 2);
        }
    }

    public float Area => MathF.Abs(SignedArea);

    public bool IsCounterClockwise => SignedArea > 0;

    public WorldRect Bounds
    {
        get
        {
            if (Points.Count == 0)
                return default;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var p in Points)
            {
                minX = MathF.Min(minX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X);
                maxY = MathF.Max(maxY, p.Y);
            }
            return new WorldRect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>Even-odd point test.</summary>
    public bool Contains(Vector2 point)
    {
        var inside = false;
        for (int i = 0, j = Points.Count - 1; i < Points.Count; j = i++)
        {
            var a = Points[i];
            var b = Points[j];
            if ((a.Y > point.Y) != (b.Y > point.Y) &&
                point.X < ((b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>
    /// True when no two edges cross or touch except neighbours at their shared point, and no point repeats.
    /// O(n²), fine for the few hundred points content polygons have.
    /// </summary>
    public bool IsSimple()
    {
        var n = Points.Count;
        if (n < 3)
            return false;
        for (var i = 0; i < n; i++)
        {
            var a1 = Points[i];
            var a2 = Points[(i + 1) % n];
            if (a1 == a2)
                return false;
            for (var j = i + 1; j < n; j++)
            {
                var adjacent = j == i + 1 || (i == 0 && j == n - 1);
                var b1 = Points[j];
                var b2 = Points[(j + 1) % n];
                if (adjacent)
                {
                    // Neighbours share one point; they must not fold back onto each other.
                    var shared = j == i + 1 ? a2 : a1;
                    var other1 = j == i + 1 ? a1 : a2;
                    var other2 = j == i + 1 ? b2 : b1;
                    if (Cross(other1 - shared, other2 - shared) == 0 && Vector2.Dot(other1 - shared, other2 - shared) > 0)
                        return false;
                    continue;
                }
                if (SegmentsTouch(a1, a2, b1, b2))
                    return false;
            }
        }
        return true;
    }

    public PolygonF Translated(Vector2 by) => new(Points.Select(p => p + by).ToArray());

    public PolygonF Reversed() => new(Points.Reverse().ToArray());

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static bool SegmentsTouch(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        var d1 = Orientation(q1, q2, p1);
        var d2 = Orientation(q1, q2, p2);
        var d3 = Orientation(p1, p2, q1);
        var d4 = Orientation(p1, p2, q2);
        if (d1 * d2 < 0 && d3 * d4 < 0)
            return true;
        return (d1 == 0 && OnSegment(q1, q2, p1)) || (d2 == 0 && OnSegment(q1, q2, p2)) ||
               (d3 == 0 && OnSegment(p1, p2, q1)) || (d4 == 0 && OnSegment(p1, p2, q2));
    }

    private static int Orientation(Vector2 a, Vector2 b, Vector2 c)
    {
        var v = ((double)(b.X - a.X) * (c.Y - a.Y)) - ((double)(b.Y - a.Y) * (c.X - a.X));
        return v > 0 ? 1 : v < 0 ? -1 : 0;
    }

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) &&
        p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);
}
