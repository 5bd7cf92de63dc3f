using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>
/// A circle of <see cref="radius"/> (local units) around <see cref="Collider2D.offset"/>. It stays a circle
/// under any transform: the world radius is the radius times the larger of the two scale factors.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeChanged();
        }
    }

    private protected override void BuildWorld(in Matrix3x2 localToWorld)
    {
        var sx = new Vector2(localToWorld.M11, localToWorld.M12).Length();
        var sy = new Vector2(localToWorld.M21, localToWorld.M22).Length();
        SetWorldCircle(Vector2.Transform(offset, localToWorld), _radius * MathF.Max(sx, sy));
    }
}
