using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>
/// Base of the 2D hit shapes. A collider follows its object's transform (position, rotation in degrees, scale,
/// negative scale included) and counts in queries only while it is enabled and its object is active in the
/// hierarchy. Shapes are given in the object's local units around <see cref="offset"/>; every query answers in
/// world units. Edges count as inside.
/// </summary>
public abstract class Collider2D : Component
{
    private Vector2 _offset;
    private Matrix3x2 _cachedMatrix;
    private int _cachedVersion = -1;
    private int _shapeVersion;
    private bool _registered;

    // World-space outline: every path's points, path after path (empty for circles).
    private Vector2[] _worldPoints = new Vector2[8];
    private int[] _pathStart = new int[1];
    private int[] _pathLength = new int[1];
    private int _pathCount;
    private Vector2 _worldCenter;
    private float _worldRadius;
    private Vector2 _min;
    private Vector2 _max;

    /// <summary>A trigger reports overlaps but never pushes; queries see triggers unless <see cref="Physics2D.queriesHitTriggers"/> is off.</summary>
    public bool isTrigger { get; set; }

    /// <summary>Shift of the shape from the object's origin, in local units.</summary>
    public Vector2 offset
    {
        get => _offset;
        set
        {
            _offset = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Order of creation in its world; later colliders win ties in pointer hit tests.</summary>
    public long creationIndex { get; private set; }

    /// <summary>The world-space box around the shape (z 0).</summary>
    public Bounds bounds
    {
        get
        {
            EnsureWorld();
            return Bounds.FromMinMax(new Vector3(_min, 0), new Vector3(_max, 0));
        }
    }

    /// <summary>Whether the world point lies inside (or on the edge of) this collider; false while disabled or inactive.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!isActiveAndEnabled)
        {
            return false;
        }

        EnsureWorld();
        return ContainsWorld(point);
    }

    /// <summary>Whether the two colliders overlap or touch; false when either is disabled or inactive.</summary>
    public bool IsTouching(Collider2D other)
    {
        if (other == this || !isActiveAndEnabled || !other.isActiveAndEnabled)
        {
            return false;
        }

        return Overlaps(other);
    }

    /// <summary>
    /// The separation between the two shapes in world units: positive when apart (with the closest points),
    /// zero or negative when they overlap (negative only where a depth is cheap to tell: pairs with a circle).
    /// </summary>
    public ColliderDistance2D Distance(Collider2D other)
    {
        if (other == this || !isActiveAndEnabled || !other.isActiveAndEnabled)
        {
            return default;
        }

        EnsureWorld();
        other.EnsureWorld();
        return ColliderPairs.Distance(this, other);
    }

    /// <summary>The point of the shape nearest to a world point (the point itself when inside); the point itself while off.</summary>
    public Vector2 ClosestPoint(Vector2 point)
    {
        if (!isActiveAndEnabled)
        {
            return point;
        }

        EnsureWorld();
        if (ContainsWorld(point))
        {
            return point;
        }

        DistanceToOutline(point, out var closest);
        return closest;
    }

    /// <summary>Colliders of the world that overlap this one (not itself), into <paramref name="results"/>; returns the count.</summary>
    public int OverlapCollider(Collider2D[] results, int layerMask = Physics2D.AllLayers) =>
        world.Physics.scene.OverlapCollider(this, results, layerMask);

    protected void MarkShapeChanged() => _shapeVersion++;

    /// <summary>Fills the world outline for the matrix; subclasses call the Begin/Add helpers or SetWorldCircle.</summary>
    private protected abstract void BuildWorld(in Matrix3x2 localToWorld);

    protected internal override void Awake()
    {
        creationIndex = world.Physics.NextCreationIndex();
    }

    protected internal override void OnEnable()
    {
        if (!_registered)
        {
            _registered = true;
            world.Physics.Register(this);
        }
    }

    protected internal override void OnDisable()
    {
        if (_registered)
        {
            _registered = false;
            world.Physics.Unregister(this);
        }
    }

    protected internal override void OnCloned()
    {
        // The copy shares the original's arrays until now; give it its own.
        _registered = false;
        _worldPoints = new Vector2[_worldPoints.Length];
        _pathStart = new int[_pathStart.Length];
        _pathLength = new int[_pathLength.Length];
        _cachedVersion = -1;
    }

    internal bool isCircle { get; private set; }

    internal Vector2 worldCenter => _worldCenter;

    internal float worldRadius => _worldRadius;

    internal int pathCountWorld => _pathCount;

    internal ReadOnlySpan<Vector2> WorldPath(int i) => _worldPoints.AsSpan(_pathStart[i], _pathLength[i]);

    internal Vector2 worldMin => _min;

    internal Vector2 worldMax => _max;

    internal void EnsureWorld()
    {
        var m = transform.localToWorld;
        if (_cachedVersion == _shapeVersion && m == _cachedMatrix)
        {
            return;
        }

        _cachedMatrix = m;
        _cachedVersion = _shapeVersion;
        _pathCount = 0;
        isCircle = false;
        BuildWorld(m);
        ComputeBounds();
    }

    private protected void SetWorldCircle(Vector2 center, float radius)
    {
        isCircle = true;
        _worldCenter = center;
        _worldRadius = MathF.Abs(radius);
    }

    /// <summary>Adds one closed path of local points, transformed into the world.</summary>
    private protected void AddWorldPath(ReadOnlySpan<Vector2> localPoints, in Matrix3x2 m)
    {
        var start = _pathCount == 0 ? 0 : _pathStart[_pathCount - 1] + _pathLength[_pathCount - 1];
        EnsureCapacity(ref _worldPoints, start + localPoints.Length);
        EnsureCapacity(ref _pathStart, _pathCount + 1);
        EnsureCapacity(ref _pathLength, _pathCount + 1);
        for (var i = 0; i < localPoints.Length; i++)
        {
            _worldPoints[start + i] = Vector2.Transform(localPoints[i] + _offset, m);
        }

        _pathStart[_pathCount] = start;
        _pathLength[_pathCount] = localPoints.Length;
        _pathCount++;
    }

    private static void EnsureCapacity<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
        {
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }

    private void ComputeBounds()
    {
        if (isCircle)
        {
            _min = _worldCenter - new Vector2(_worldRadius);
            _max = _worldCenter + new Vector2(_worldRadius);
            return;
        }

        var total = _pathCount == 0 ? 0 : _pathStart[_pathCount - 1] + _pathLength[_pathCount - 1];
        if (total == 0)
        {
            _min = _max = Vector2.Transform(_offset, _cachedMatrix);
            return;
        }

        _min = _max = _worldPoints[0];
        for (var i = 1; i < total; i++)
        {
            _min = Vector2.Min(_min, _worldPoints[i]);
            _max = Vector2.Max(_max, _worldPoints[i]);
        }
    }

    /// <summary>Point test on the current world shape (call <see cref="EnsureWorld"/> first).</summary>
    internal bool ContainsWorld(Vector2 p)
    {
        if (isCircle)
        {
            return Vector2.DistanceSquared(p, _worldCenter) <= (_worldRadius * _worldRadius) + ShapeMath.Epsilon;
        }

        if (p.X < _min.X - ShapeMath.Epsilon || p.X > _max.X + ShapeMath.Epsilon
            || p.Y < _min.Y - ShapeMath.Epsilon || p.Y > _max.Y + ShapeMath.Epsilon)
        {
            return false;
        }

        // Paths combine even-odd, so a path inside another is a hole; flat paths enclose nothing.
        var inside = false;
        for (var i = 0; i < _pathCount; i++)
        {
            var path = WorldPath(i);
            if (path.Length >= 3 && MathF.Abs(ShapeMath.SignedArea2(path)) > ShapeMath.Epsilon && ShapeMath.InsideOutline(path, p))
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>Distance from a point to the shape's outline (for circles, to the rim); and the closest point.</summary>
    internal float DistanceToOutline(Vector2 p, out Vector2 closest)
    {
        if (isCircle)
        {
            var d = p - _worldCenter;
            var len = d.Length();
            closest = len > 0 ? _worldCenter + (d / len * _worldRadius) : _worldCenter + new Vector2(_worldRadius, 0);
            return MathF.Abs(len - _worldRadius);
        }

        var best = float.MaxValue;
        closest = _min;
        for (var i = 0; i < _pathCount; i++)
        {
            var path = WorldPath(i);
            for (int a = path.Length - 1, b = 0; b < path.Length; a = b++)
            {
                var c = ShapeMath.ClosestOnSegment(path[a], path[b], p);
                var d = Vector2.DistanceSquared(c, p);
                if (d < best)
                {
                    best = d;
                    closest = c;
                }
            }
        }

        return best == float.MaxValue ? float.MaxValue : MathF.Sqrt(best);
    }

    internal bool OverlapsCircle(Vector2 center, float radius)
    {
        EnsureWorld();
        if (isCircle)
        {
            var r = radius + _worldRadius;
            return Vector2.DistanceSquared(center, _worldCenter) <= (r * r) + ShapeMath.Epsilon;
        }

        return ContainsWorld(center) || DistanceToOutline(center, out _) <= radius + ShapeMath.Epsilon;
    }

    internal bool Overlaps(Collider2D other)
    {
        EnsureWorld();
        other.EnsureWorld();
        if (_max.X < other._min.X - ShapeMath.Epsilon || other._max.X < _min.X - ShapeMath.Epsilon
            || _max.Y < other._min.Y - ShapeMath.Epsilon || other._max.Y < _min.Y - ShapeMath.Epsilon)
        {
            return false;
        }

        return ColliderPairs.Overlap(this, other);
    }

    /// <summary>The first entry of the ray (or of a circle of <paramref name="castRadius"/> swept along it).</summary>
    internal bool Cast(Vector2 origin, Vector2 unitDir, float maxT, float castRadius, out float t, out Vector2 normal)
    {
        EnsureWorld();
        normal = -unitDir;
        t = 0;
        if (castRadius > 0 ? OverlapsCircle(origin, castRadius) : ContainsWorld(origin))
        {
            return true;
        }

        var found = false;
        t = float.MaxValue;
        if (isCircle)
        {
            if (ShapeMath.RayCircle(origin, unitDir, maxT, _worldCenter, _worldRadius + castRadius, out var tc))
            {
                t = tc;
                var at = origin + (unitDir * tc);
                normal = Vector2.Normalize(at - _worldCenter);
                return true;
            }

            return false;
        }

        for (var i = 0; i < _pathCount; i++)
        {
            var path = WorldPath(i);
            for (int a = path.Length - 1, b = 0; b < path.Length; a = b++)
            {
                float te;
                var hit = castRadius > 0
                    ? ShapeMath.RayCapsule(origin, unitDir, maxT, path[a], path[b], castRadius, out te)
                    : ShapeMath.RaySegment(origin, unitDir, maxT, path[a], path[b], out te);
                if (hit && te < t)
                {
                    t = te;
                    found = true;
                    var at = origin + (unitDir * te);
                    var c = ShapeMath.ClosestOnSegment(path[a], path[b], at);
                    var n = at - c;
                    if (n.LengthSquared() <= ShapeMath.Epsilon)
                    {
                        var e = path[b] - path[a];
                        n = new Vector2(-e.Y, e.X);
                        if (Vector2.Dot(n, unitDir) > 0)
                        {
                            n = -n;
                        }
                    }

                    normal = Vector2.Normalize(n);
                }
            }
        }

        return found;
    }
}
