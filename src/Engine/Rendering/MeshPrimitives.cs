using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>Ready-made meshes in local units, facing the camera (in the x, y plane).</summary>
public static class MeshPrimitives
{
    /// <summary>
    /// A 1 × 1 quad centred on the origin. Vertices bottom-left, bottom-right, top-left, top-right; triangles
    /// 0, 2, 1 and 2, 3, 1; texture coordinates the corners of 0..1 in the same order.
    /// </summary>
    public static Mesh Quad() => Rectangle(new Vector2(1, 1), 1);

    /// <summary>
    /// A 10 × 10 plane centred on the origin, already turned to face the camera (as a plane laid flat and turned
    /// by −90° about x would), split into 10 × 10 cells.
    /// </summary>
    public static Mesh Plane() => Rectangle(new Vector2(10, 10), 10);

    private static Mesh Rectangle(Vector2 size, int cells)
    {
        var n = cells + 1;
        var vertices = new Vector3[n * n];
        var uv = new Vector2[n * n];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var u = x / (float)cells;
                var v = y / (float)cells;
                vertices[(y * n) + x] = new Vector3((u - 0.5f) * size.X, (v - 0.5f) * size.Y, 0);
                uv[(y * n) + x] = new Vector2(u, v);
            }
        }

        var triangles = new int[cells * cells * 6];
        var t = 0;
        for (var y = 0; y < cells; y++)
        {
            for (var x = 0; x < cells; x++)
            {
                var bl = (y * n) + x;
                var br = bl + 1;
                var tl = bl + n;
                var tr = tl + 1;
                triangles[t++] = bl;
                triangles[t++] = tl;
                triangles[t++] = br;
                triangles[t++] = tl;
                triangles[t++] = tr;
                triangles[t++] = br;
            }
        }

        var mesh = new Mesh { name = cells == 1 ? "Quad" : "Plane", uv = uv, triangles = triangles };
        mesh.vertices = vertices;
        return mesh;
    }
}
