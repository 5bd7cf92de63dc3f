using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>World boxes of local rectangles and boxes under a 2D transform.</summary>
public static class RenderBounds
{
    /// <summary>The world box around a local rectangle placed by <paramref name="localToWorld"/>.</summary>
    public static Bounds Transform(Rect local, Matrix3x2 localToWorld, float z)
    {
        var a = Vector2.Transform(new Vector2(local.xMin, local.yMin), localToWorld);
        var b = Vector2.Transform(new Vector2(local.xMax, local.yMin), localToWorld);
        var c = Vector2.Transform(new Vector2(local.xMin, local.yMax), localToWorld);
        var d = Vector2.Transform(new Vector2(local.xMax, local.yMax), localToWorld);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Bounds.FromMinMax(new Vector3(min, z), new Vector3(max, z));
    }

    /// <summary>The world box around a local box (its x, y) placed by <paramref name="localToWorld"/>.</summary>
    public static Bounds Transform(Bounds local, Matrix3x2 localToWorld, float z) =>
        Transform(Rect.MinMax(local.min.X, local.min.Y, local.max.X, local.max.Y), localToWorld, z);

    /// <summary>The world box of what one draw command covers.</summary>
    public static Bounds Of(in DrawCommand command)
    {
        if (command.kind == DrawKind.Mesh && command.mesh != null)
        {
            return Transform(command.mesh.bounds, command.world, command.z);
        }

        return Transform(command.local, command.world, command.z);
    }
}
