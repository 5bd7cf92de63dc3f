using SkiaSharp;
using Svg.Skia;

namespace PuzzleIsland.Art;

/// <summary>Draws SVG text with Svg.Skia into premultiplied Skia bitmaps.</summary>
internal static class SvgRender
{
    /// <summary>
    /// Renders the part <paramref name="region"/> (SVG user units) of the document at
    /// <paramref name="pixelsPerSvgUnit"/>; the bitmap is the region's size rounded up.
    /// </summary>
    public static SKBitmap RenderRegion(string svgText, SvgViewBox viewBox, SKRect region, float pixelsPerSvgUnit)
    {
        var (width, height) = PixelSize(region, pixelsPerSvgUnit);
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        Draw(canvas, svgText, viewBox, region, pixelsPerSvgUnit);
        return bitmap;
    }

    /// <summary>The bitmap size <see cref="RenderRegion"/> makes for a region: its size rounded up, at least 1.</summary>
    public static (int Width, int Height) PixelSize(SKRect region, float pixelsPerSvgUnit) =>
        (Math.Max(1, (int)MathF.Ceiling(region.Width * pixelsPerSvgUnit)), Math.Max(1, (int)MathF.Ceiling(region.Height * pixelsPerSvgUnit)));

    /// <summary>Draws the document so that the region's top-left lands at the canvas's current origin.</summary>
    public static void Draw(SKCanvas canvas, string svgText, SvgViewBox viewBox, SKRect region, float pixelsPerSvgUnit)
    {
        using var svg = new SKSvg();
        var picture = svg.FromSvg(svgText) ?? throw new InvalidOperationException("the SVG could not be drawn");
        canvas.Save();
        canvas.Scale(pixelsPerSvgUnit);
        // The document's width and height equal its viewBox, so the picture starts at the viewBox's corner.
        canvas.Translate(viewBox.MinX - region.Left, viewBox.MinY - region.Top);
        canvas.DrawPicture(picture);
        canvas.Restore();
    }

    /// <summary>The smallest pixel rectangle holding every pixel with alpha above <paramref name="threshold"/>.</summary>
    public static unsafe SKRectI OpaqueBounds(SKBitmap bitmap, byte threshold = 0)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        var w = bitmap.Width;
        var h = bitmap.Height;
        var rowBytes = bitmap.RowBytes;
        var basePtr = (byte*)bitmap.GetPixels();
        for (var y = 0; y < h; y++)
        {
            var row = basePtr + (y * rowBytes);
            var rowMin = -1;
            var rowMax = -1;
            for (var x = 0; x < w; x++)
            {
                if (row[(x * 4) + 3] > threshold)
                {
                    rowMin = x;
                    break;
                }
            }
            if (rowMin < 0)
                continue;
            for (var x = w - 1; x >= rowMin; x--)
            {
                if (row[(x * 4) + 3] > threshold)
                {
                    rowMax = x;
                    break;
                }
            }
            minX = Math.Min(minX, rowMin);
            maxX = Math.Max(maxX, rowMax);
            minY = Math.Min(minY, y);
            maxY = y;
        }
        return maxX < 0 ? SKRectI.Empty : new SKRectI(minX, minY, maxX + 1, maxY + 1);
    }
}
