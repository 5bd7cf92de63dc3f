using System.Numerics;
using Clipper2Lib;
using SkiaSharp;

namespace PuzzleIsland.Art;

/// <summary>Outlines of rendered layers, traced from their alpha, in world units relative to the object's origin.</summary>
internal static class LayerOutline
{
    /// <summary>Alpha above this counts as covered.</summary>
    public const byte Threshold = 127;

    /// <summary>The outline of what the given layers draw together, holes kept, unsimplified.</summary>
    public static PathsD Trace(ObjectSvg svg, IEnumerable<SvgLayer> layers, float pixelsPerUnit)
    {
        var viewBox = svg.ViewBox;
        using var bitmap = SvgRender.RenderRegion(svg.BuildDocument(layers), viewBox,
            new SKRect(viewBox.MinX, viewBox.MinY, viewBox.MinX + viewBox.Width, viewBox.MinY + viewBox.Height),
            pixelsPerUnit / SvgViewBox.UnitsPerWorldUnit);
        return Trace(bitmap, viewBox, pixelsPerUnit);
    }

    /// <summary>Traces a bitmap that covers the whole viewBox at <paramref name="pixelsPerUnit"/>.</summary>
    public static PathsD Trace(SKBitmap bitmap, SvgViewBox viewBox, float pixelsPerUnit) =>
        Trace(bitmap, SvgRender.OpaqueBounds(bitmap), viewBox, pixelsPerUnit);

    /// <summary>Traces only <paramref name="area"/> of the bitmap (the part that is drawn), which keeps the work small.</summary>
    public static unsafe PathsD Trace(SKBitmap bitmap, SKRectI area, SvgViewBox viewBox, float pixelsPerUnit)
    {
        if (area.IsEmpty)
            return [];
        var w = area.Width;
        var h = area.Height;
        var alpha = new byte[w * h];
        var basePtr = (byte*)bitmap.GetPixels();
        for (var y = 0; y < h; y++)
        {
            var row = basePtr + ((y + area.Top) * bitmap.RowBytes) + (area.Left * 4);
            for (var x = 0; x < w; x++)
                alpha[(y * w) + x] = row[(x * 4) + 3];
        }
        var rings = ContourTracer.Trace(alpha, w, h, Threshold);
        var scale = pixelsPerUnit / SvgViewBox.UnitsPerWorldUnit;
        var topLeft = viewBox.ToWorld(new Vector2(viewBox.MinX + (area.Left / scale), viewBox.MinY + (area.Top / scale)));
        return PolygonOps.Union(PolygonOps.PixelsToWorld(rings, topLeft, pixelsPerUnit), FillRule.EvenOdd);
    }
}
