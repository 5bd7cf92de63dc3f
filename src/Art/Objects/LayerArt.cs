using System.Numerics;

namespace PuzzleIsland.Art;

/// <summary>
/// One rendered layer of an object: its texture cropped to what it draws, where that texture sits, its flags
/// and its collider. World units, relative to the object's origin (bottom centre), y up.
/// </summary>
public sealed record LayerArt(
    string Id,
    string Part,
    int Index,
    bool IsClickable,
    bool IsHidden,
    bool IsAuto,
    string? Cutout,
    LayerAnim Anim,
    Vector2? Pivot,
    RgbaImage Image,
    WorldRect Bounds,
    IReadOnlyList<PolygonF> Colliders)
{
    /// <summary>Where the texture's bottom-left corner sits; the texture covers <see cref="Bounds"/>.</summary>
    public Vector2 Offset => new(Bounds.X, Bounds.Y);

    /// <summary>True when the layer draws nothing (its image is empty).</summary>
    public bool IsEmpty => Image.IsEmpty;

    /// <summary>False for layers marked <c>data-collider="none"</c> (and layers that draw nothing).</summary>
    public bool HasCollider => Colliders.Count > 0;
}
