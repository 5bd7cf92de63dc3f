using System.Numerics;
using System.Xml.Linq;

namespace PuzzleIsland.Art;

/// <summary>One top-level layer of an object SVG as written, before rendering.</summary>
public sealed record SvgLayer(
    string Id,
    string Part,
    int Index,
    bool IsClickable,
    bool IsHidden,
    bool IsAuto,
    bool HasCollider,
    string? Cutout,
    LayerAnim Anim,
    Vector2? PivotSvg)
{
    internal XElement Element { get; init; } = null!;
}
