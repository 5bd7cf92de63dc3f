namespace PuzzleIsland.Art;

/// <summary>An object's pictures and colliders, ready for the game to turn into sprites and polygon colliders.</summary>
public sealed record ObjectArt(
    string Id,
    SvgViewBox ViewBox,
    float PixelsPerUnit,
    IReadOnlyList<ArtColor> Palette,
    IReadOnlyList<LayerArt> Layers)
{
    /// <summary>The picture's size in world units (its viewBox), origin at the bottom centre.</summary>
    public WorldRect Bounds => new(-ViewBox.WorldWidth / 2, 0, ViewBox.WorldWidth, ViewBox.WorldHeight);

    /// <summary>The colour a layer is tinted with; white when its index lies outside the palette.</summary>
    public ArtColor ColorOf(LayerArt layer) =>
        layer.Index >= 0 && layer.Index < Palette.Count ? Palette[layer.Index] : ArtColor.White;
}
