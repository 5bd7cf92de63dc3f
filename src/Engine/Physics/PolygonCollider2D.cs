using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>
/// One or more closed outlines of local points (around <see cref="Collider2D.offset"/>). Outlines combine
/// even-odd, so an outline inside another is a hole for point tests. The triangulation (ear clipping, concave
/// outlines welcome) is kept and rebuilt only when the points change; a flat or too-short outline has no
/// triangles and contains nothing.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private List<Vector2[]> _paths = new() { Array.Empty<Vector2>() };
    private List<int> _triangles = new();
    private List<int> _scratch = new();
    private bool _trianglesDirty = true;

    /// <summary>The points of the first outline. Setting it keeps the other outlines.</summary>
    public Vector2[] points
    {
        get => (Vector2[])_paths[0].Clone();
        set => SetPath(0, value);
    }

    /// <summary>Number of outlines; growing adds empty ones, shrinking drops the last ones.</summary>
    public int pathCount
    {
        get => _paths.Count;
        set
        {
            var n = Math.Max(0, value);
            while (_paths.Count > n)
            {
                _paths.RemoveAt(_paths.Count - 1);
            }

            while (_paths.Count < n)
            {
                _paths.Add(Array.Empty<Vector2>());
            }

            Changed();
        }
    }

    /// <summary>Replaces outline <paramref name="index"/> with a copy of the points, growing the outline count if needed.</summary>
    public void SetPath(int index, ReadOnlySpan<Vector2> path)
    {
        if (index < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        while (_paths.Count <= index)
        {
            _paths.Add(Array.Empty<Vector2>());
        }

        var existing = _paths[index];
        if (existing.Length != path.Length)
        {
            existing = new Vector2[path.Length];
            _paths[index] = existing;
        }

        path.CopyTo(existing);
        Changed();
    }

    public void SetPath(int index, Vector2[] path) => SetPath(index, (ReadOnlySpan<Vector2>)path);

    public void SetPath(int index, List<Vector2> path) => SetPath(index, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(path));

    /// <summary>A copy of outline <paramref name="index"/>.</summary>
    public Vector2[] GetPath(int index) => (Vector2[])_paths[index].Clone();

    /// <summary>Outline <paramref name="index"/> into the caller's list (cleared first); returns the point count.</summary>
    public int GetPath(int index, List<Vector2> into)
    {
        into.Clear();
        into.AddRange(_paths[index]);
        return into.Count;
    }

    public int GetTotalPointCount()
    {
        var n = 0;
        foreach (var p in _paths)
        {
            n += p.Length;
        }

        return n;
    }

    /// <summary>Number of triangles of the current triangulation.</summary>
    public int triangleCount
    {
        get
        {
            EnsureTriangles();
            return _triangles.Count / 3;
        }
    }

    /// <summary>
    /// Triangle indices into the outlines' points taken path after path (as <see cref="GetAllPoints"/> lists them),
    /// counter-clockwise, into the caller's list (cleared first).
    /// </summary>
    public void GetTriangles(List<int> into)
    {
        EnsureTriangles();
        into.Clear();
        into.AddRange(_triangles);
    }

    /// <summary>Every outline's points, path after path, in local units without the offset.</summary>
    public void GetAllPoints(List<Vector2> into)
    {
        into.Clear();
        foreach (var p in _paths)
        {
            into.AddRange(p);
        }
    }

    /// <summary>
    /// A new mesh of the triangulated shape with vertices in world units (z 0), texture coordinates zero.
    /// A collider at the origin with no rotation or scale therefore gives its own points back.
    /// </summary>
    public Mesh CreateMesh() => CreateMesh(false, false);

    /// <summary>As <see cref="CreateMesh()"/>; there are no bodies here, so both flags change nothing.</summary>
    public Mesh CreateMesh(bool useBodyPosition, bool useBodyRotation)
    {
        EnsureTriangles();
        var m = transform.localToWorld;
        var vertices = new Vector3[GetTotalPointCount()];
        var k = 0;
        foreach (var path in _paths)
        {
            foreach (var p in path)
            {
                vertices[k++] = new Vector3(Vector2.Transform(p + offset, m), 0);
            }
        }

        var mesh = new Mesh
        {
            vertices = vertices,
            uv = new Vector2[vertices.Length],
            triangles = _triangles.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }

    private void Changed()
    {
        _trianglesDirty = true;
        MarkShapeChanged();
    }

    private void EnsureTriangles()
    {
        if (!_trianglesDirty)
        {
            return;
        }

        _trianglesDirty = false;
        _triangles.Clear();
        var indexBase = 0;
        foreach (var p in _paths)
        {
            Triangulator.Triangulate(p, indexBase, _triangles, _scratch);
            indexBase += p.Length;
        }
    }

    private protected override void BuildWorld(in Matrix3x2 localToWorld)
    {
        foreach (var p in _paths)
        {
            AddWorldPath(p, localToWorld);
        }
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        var copy = new List<Vector2[]>(_paths.Count);
        foreach (var p in _paths)
        {
            copy.Add((Vector2[])p.Clone());
        }

        _paths = copy;
        _triangles = new List<int>(_triangles);
        _scratch = new List<int>();
    }
}
