using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>
/// The 2D queries of one world (see <see cref="Physics2D"/> for the rules every query follows). Positions,
/// radii and distances are world units. A ray with a zero direction or a zero distance is a point query: it
/// returns the colliders under its origin at distance 0.
/// </summary>
public sealed class PhysicsScene2D
{
    private readonly Physics2D _physics;
    private Collider2D[] _found = new Collider2D[32];
    private float[] _keys = new float[32];
    private RaycastHit2D[] _hits = new RaycastHit2D[32];

    internal PhysicsScene2D(Physics2D physics) => _physics = physics;

    /// <summary>The collider under the point nearest the viewer (lowest z), or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var n = Collect(point, 0, layerMask, null);
        return n > 0 ? _found[0] : null;
    }

    /// <summary>All colliders under the point, nearest the viewer first, as a new array.</summary>
    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var n = Collect(point, 0, layerMask, null);
        return _found.AsSpan(0, n).ToArray();
    }

    /// <summary>The colliders under the point into <paramref name="results"/>, nearest the viewer first; returns the count written.</summary>
    public int OverlapPointNonAlloc(Vector2 point, Collider2D[] results, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var n = Collect(point, 0, layerMask, null);
        return CopyOut(n, results);
    }

    /// <summary>A collider that a circle at <paramref name="point"/> of <paramref name="radius"/> overlaps (nearest the viewer), or null.</summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var n = Collect(point, MathF.Max(0, radius), layerMask, null);
        return n > 0 ? _found[0] : null;
    }

    /// <summary>All colliders a circle overlaps, nearest the viewer first, as a new array.</summary>
    public Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var n = Collect(point, MathF.Max(0, radius), layerMask, null);
        return _found.AsSpan(0, n).ToArray();
    }

    /// <summary>The colliders a circle overlaps into <paramref name="results"/>, nearest the viewer first; returns the count written.</summary>
    public int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var n = Collect(point, MathF.Max(0, radius), layerMask, null);
        return CopyOut(n, results);
    }

    /// <summary>Colliders that overlap or touch <paramref name="collider"/> (never itself) into <paramref name="results"/>; returns the count.</summary>
    public int OverlapCollider(Collider2D collider, Collider2D[] results, int layerMask = Physics2D.AllLayers)
    {
        if (!collider.isActiveAndEnabled)
        {
            return 0;
        }

        var n = Collect(Vector2.Zero, 0, layerMask, collider);
        return CopyOut(n, results);
    }

    /// <summary>
    /// The first collider along the ray from <paramref name="origin"/> (direction need not be unit) within
    /// <paramref name="distance"/>; a ray that starts inside a collider hits it at distance 0.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var n = Cast(origin, 0, direction, distance, layerMask);
        return n > 0 ? _hits[0] : default;
    }

    /// <summary>Every collider along the ray into <paramref name="results"/>, nearest first; returns the count written.</summary>
    public int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var n = Cast(origin, 0, direction, distance, layerMask);
        return CopyOut(n, results);
    }

    /// <summary>Every collider along the ray, nearest first, as a new array.</summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var n = Cast(origin, 0, direction, distance, layerMask);
        return _hits.AsSpan(0, n).ToArray();
    }

    /// <summary>The first collider that a circle of <paramref name="radius"/> swept along the ray touches.</summary>
    public RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var n = Cast(origin, MathF.Max(0, radius), direction, distance, layerMask);
        return n > 0 ? _hits[0] : default;
    }

    /// <summary>Every collider a swept circle touches into <paramref name="results"/>, nearest first; returns the count written.</summary>
    public int CircleCastNonAlloc(Vector2 origin, float radius, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var n = Cast(origin, MathF.Max(0, radius), direction, distance, layerMask);
        return CopyOut(n, results);
    }

    private bool Accept(Collider2D c, int layerMask) =>
        c.isActiveAndEnabled
        && (layerMask & (1 << c.gameObject.layer)) != 0
        && (_physics.hitTriggers || !c.isTrigger);

    /// <summary>Colliders under a point, a circle, or overlapping <paramref name="shape"/>, sorted into <see cref="_found"/>.</summary>
    private int Collect(Vector2 point, float radius, int layerMask, Collider2D? shape)
    {
        var list = _physics.colliders;
        var n = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == shape || !Accept(c, layerMask))
            {
                continue;
            }

            c.EnsureWorld();
            var hit = shape != null ? c.Overlaps(shape) : radius > 0 ? c.OverlapsCircle(point, radius) : c.ContainsWorld(point);
            if (!hit)
            {
                continue;
            }

            Grow(ref _found, ref _keys, n + 1);
            InsertSorted(_found, _keys, n, c, c.transform.position.Z);
            n++;
        }

        return n;
    }

    private int Cast(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask)
    {
        var length = direction.Length();
        var pointQuery = length <= ShapeMath.Epsilon || distance <= 0 || float.IsNaN(distance);
        var unit = pointQuery ? Vector2.Zero : direction / length;
        var maxT = float.IsPositiveInfinity(distance) ? float.MaxValue : distance;
        var list = _physics.colliders;
        var n = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Accept(c, layerMask))
            {
                continue;
            }

            float t;
            Vector2 normal;
            if (pointQuery)
            {
                c.EnsureWorld();
                if (!(radius > 0 ? c.OverlapsCircle(origin, radius) : c.ContainsWorld(origin)))
                {
                    continue;
                }

                t = 0;
                normal = Vector2.Zero;
            }
            else if (!c.Cast(origin, unit, maxT, radius, out t, out normal))
            {
                continue;
            }

            var hit = new RaycastHit2D
            {
                collider = c,
                point = origin + (unit * t),
                normal = normal,
                distance = t,
                fraction = float.IsPositiveInfinity(distance) || distance <= 0 ? 0 : t / distance,
            };
            if (_hits.Length <= n)
            {
                Array.Resize(ref _hits, _hits.Length * 2);
                Array.Resize(ref _keys, Math.Max(_keys.Length, _hits.Length));
            }

            // Distance first, then nearest the viewer, then switch-on order (stable).
            var key = t;
            var z = c.transform.position.Z;
            var j = n;
            while (j > 0 && (_hits[j - 1].distance > key || (_hits[j - 1].distance == key && _keys[j - 1] > z)))
            {
                _hits[j] = _hits[j - 1];
                _keys[j] = _keys[j - 1];
                j--;
            }

            _hits[j] = hit;
            _keys[j] = z;
            n++;
        }

        return n;
    }

    private static void InsertSorted(Collider2D[] items, float[] keys, int count, Collider2D c, float key)
    {
        var j = count;
        while (j > 0 && keys[j - 1] > key)
        {
            items[j] = items[j - 1];
            keys[j] = keys[j - 1];
            j--;
        }

        items[j] = c;
        keys[j] = key;
    }

    private static void Grow(ref Collider2D[] items, ref float[] keys, int needed)
    {
        if (items.Length < needed)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        if (keys.Length < needed)
        {
            Array.Resize(ref keys, Math.Max(keys.Length * 2, needed));
        }
    }

    private int CopyOut(int n, Collider2D[] results)
    {
        var m = Math.Min(n, results.Length);
        Array.Copy(_found, results, m);
        return m;
    }

    private int CopyOut(int n, RaycastHit2D[] results)
    {
        var m = Math.Min(n, results.Length);
        Array.Copy(_hits, results, m);
        return m;
    }
}
