/*
 * Supplies a rectangle's four local corners to the base collider, which caches the world outline
 * and answers the queries.
 */
using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>A rectangle of <see cref="size"/> (local units) centred on <see cref="Collider2D.offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    private Vector2[] _corners = new Vector2[4];

    public Vector2 size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeChanged();
        }
    }

    /// <summary>
    /// Corners are centred on zero because AddWorldPath adds the offset. Size (2, 1) runs from (-1,
    /// -0.5) to (1, 0.5).
    /// </summary>
    private protected override void BuildWorld(in Matrix3x2 localToWorld)
    {
        var h = _size / 2;
        _corners[0] = new Vector2(-h.X, -h.Y);
        _corners[1] = new Vector2(h.X, -h.Y);
        _corners[2] = new Vector2(h.X, h.Y);
        _corners[3] = new Vector2(-h.X, h.Y);
        AddWorldPath(_corners, localToWorld);
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        // Gives the copy its own scratch array; BuildWorld fills all four entries before use.
        _corners = new Vector2[4];
    }
}
