using SkiaSharp;

namespace PuzzleIsland.Art;

/// <summary>
/// Renders every layer of an object SVG on its own into a cropped RGBA texture and traces its collider.
/// Runs on any thread; nothing is shared between calls.
/// </summary>
public static class ObjectRasterizer
{
    /// <summary>
    /// Colliders are always traced at this density (pixels per world unit), whatever the textures' density,
    /// so that the same SVG gives the same colliders on every screen.
    /// </summary>
    public const float ColliderPixelsPerUnit = 50f;

    /// <summary>Reads and renders an object SVG.</summary>
    /// <param name="pixelsPerUnit">Texture pixels per world unit (100 SVG units); 100 is one pixel per SVG unit.</param>
    /// <exception cref="ContentException">The SVG breaks the object format.</exception>
    public static ObjectArt Rasterize(string svgPath, float pixelsPerUnit) =>
        Rasterize(ObjectSvg.Load(svgPath), pixelsPerUnit);

    public static ObjectArt Rasterize(ObjectSvg svg, float pixelsPerUnit, bool withColliders = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        var viewBox = svg.ViewBox;
        var region = new SKRect(viewBox.MinX, viewBox.MinY, viewBox.MinX + viewBox.Width, viewBox.MinY + viewBox.Height);
        var scale = pixelsPerUnit / SvgViewBox.UnitsPerWorldUnit;
        var layers = new List<LayerArt>(svg.Layers.Count);
        var coarseScale = ColliderPixelsPerUnit / SvgViewBox.UnitsPerWorldUnit;
        foreach (var layer in svg.Layers)
        {
            var document = svg.BuildDocument([layer]);

            // A coarse pass finds where the layer draws (and gives the collider); the sharp pass renders only there.
            using var coarse = SvgRender.RenderRegion(document, viewBox, region, coarseScale);
            var coarseBounds = SvgRender.OpaqueBounds(coarse);
            IReadOnlyList<PolygonF> colliders = [];
            if (withColliders && layer.HasCollider && !coarseBounds.IsEmpty)
                colliders = ColliderBuilder.Build(LayerOutline.Trace(coarse, coarseBounds, viewBox, ColliderPixelsPerUnit));

            var image = new RgbaImage(0, 0, []);
            var bounds = default(WorldRect);
            if (!coarseBounds.IsEmpty)
            {
                // One coarse pixel of margin covers whatever antialiasing the coarse pass rounded away.
                var sharpRegion = SKRect.Intersect(region, new SKRect(
                    viewBox.MinX + ((coarseBounds.Left - 1) / coarseScale),
                    viewBox.MinY + ((coarseBounds.Top - 1) / coarseScale),
                    viewBox.MinX + ((coarseBounds.Right + 1) / coarseScale),
                    viewBox.MinY + ((coarseBounds.Bottom + 1) / coarseScale)));
                using var sharp = SvgRender.RenderRegion(document, viewBox, sharpRegion, scale);
                var crop = SvgRender.OpaqueBounds(sharp);
                image = RgbaImage.FromBitmap(sharp, crop);
                if (!crop.IsEmpty)
                {
                    var bottomLeft = viewBox.ToWorld(new(sharpRegion.Left + (crop.Left / scale), sharpRegion.Top + (crop.Bottom / scale)));
                    bounds = new WorldRect(bottomLeft.X, bottomLeft.Y, crop.Width / pixelsPerUnit, crop.Height / pixelsPerUnit);
                }
            }

            layers.Add(new LayerArt(layer.Id, layer.Part, layer.Index, layer.IsClickable, layer.IsHidden, layer.IsAuto,
                layer.Cutout, layer.Anim, layer.PivotSvg is { } p ? viewBox.ToWorld(p) : null, image, bounds, colliders));
        }
        return new ObjectArt(Path.GetFileNameWithoutExtension(svg.File), viewBox, pixelsPerUnit, svg.Palette, layers);
    }
}
