using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>Triangles with texture coordinates (and optional vertex colours), in local units.</summary>
public sealed class Mesh
{
    public string name { get; set; } = "";

    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[]? _colors;
    private int[] _triangles = Array.Empty<int>();

    /// <summary>Positions in local units; assigning recalculates <see cref="bounds"/>.</summary>
    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            _vertices = value;
            MarkChanged();
        }
    }

    public Vector2[] uv
    {
        get => _uv;
        set
        {
            _uv = value;
            version++;
        }
    }

    public Color[]? colors
    {
        get => _colors;
        set
        {
            _colors = value;
            version++;
        }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            _triangles = value;
            version++;
        }
    }

    public void SetVertices(Vector3[] values) => vertices = values;

    public void SetUVs(int channel, Vector2[] values) => uv = values;

    public void SetTriangles(int[] values, int submesh) => triangles = values;

    public Bounds bounds { get; private set; }

    /// <summary>Bumped on every change so the device can refresh its copy.</summary>
    public int version { get; private set; }

    /// <summary>The backend's own object; null until first drawn.</summary>
    public object? native { get; set; }

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = null;
        _triangles = Array.Empty<int>();
        bounds = default;
        version++;
    }

    /// <summary>Call after changing vertices, uv, colours or triangles.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        version++;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = default;
            return;
        }

        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        bounds = Bounds.FromMinMax(min, max);
    }
}
