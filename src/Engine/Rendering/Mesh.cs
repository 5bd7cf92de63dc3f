using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>Triangles with texture coordinates (and optional vertex colours), in local units.</summary>
public sealed class Mesh
{
    public string name { get; set; } = "";

    public Vector3[] vertices { get; set; } = Array.Empty<Vector3>();

    public Vector2[] uv { get; set; } = Array.Empty<Vector2>();

    public Color[]? colors { get; set; }

    public int[] triangles { get; set; } = Array.Empty<int>();

    public Bounds bounds { get; private set; }

    /// <summary>Bumped on every change so the device can refresh its copy.</summary>
    public int version { get; private set; }

    /// <summary>The backend's own object; null until first drawn.</summary>
    public object? native { get; set; }

    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        uv = Array.Empty<Vector2>();
        colors = null;
        triangles = Array.Empty<int>();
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
