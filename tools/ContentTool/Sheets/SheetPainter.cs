/*
 * Supplies the drawing steps shared by the sheets and the Frame that turns world units into
 * pixels. Positions of layers, SVGs, polygons and dots are given in world units and go through
 * Frame.ToPixel, while text positions, line widths, dot radii and board cells are plain pixels.
 * The helpers dispose the Skia objects they create, except for the typeface, which is loaded on
 * first use and kept for the whole process. SavePng comes last, once a sheet's bitmap is painted.
 */
using System.Numerics;
using PuzzleIsland.Art;
using SkiaSharp;

namespace PuzzleIsland.ContentTool;

/// <summary>Drawing helpers for contact sheets: world-unit frames, tinted layers, polygons, labels.</summary>
internal static class SheetPainter
{
    /// <summary>
    /// Lazy, so the font search runs once and only when text is first drawn or measured.
    /// </summary>
    private static readonly Lazy<SKTypeface> Typeface = new(LoadTypeface);

    /// <summary>Distinct, readable colours for pieces and candidates.</summary>
    public static readonly SKColor[] Distinct =
    [
        new(230, 25, 75), new(60, 180, 75), new(0, 130, 200), new(245, 130, 48), new(145, 30, 180),
        new(70, 200, 200), new(240, 50, 230), new(160, 140, 20), new(0, 128, 128), new(128, 0, 0),
    ];

    /// <summary>
    /// The caller disposes the font; the typeface behind it is shared and must stay alive.
    /// </summary>
    public static SKFont Font(float size) => new(Typeface.Value, size);

    /// <summary>
    /// The y value is the baseline, so letters rise above it; callers add an offset to the top of
    /// their line.
    /// </summary>
    public static void Text(SKCanvas canvas, string text, float x, float y, float size, SKColor color)
    {
        using var font = Font(size);
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        canvas.DrawText(text, x, y, SKTextAlign.Left, font, paint);
    }

    /// <summary>Draws a layer's texture where it belongs, multiplied by <paramref name="tint"/> as the game tints it.</summary>
    public static void Layer(SKCanvas canvas, Frame frame, LayerArt layer, SKColor tint, byte alpha = 255)
    {
        // A layer without pixels has no picture to draw.
        if (layer.IsEmpty)
            return;
        using var bitmap = layer.Image.ToBitmap();
        using var image = SKImage.FromBitmap(bitmap);
        // World y points up but images are drawn downwards, so the corner to map is the one at
        // Bounds.Top.
        var topLeft = frame.ToPixel(new Vector2(layer.Bounds.X, layer.Bounds.Top));
        var dest = SKRect.Create(topLeft.X, topLeft.Y, layer.Bounds.Width * frame.Scale, layer.Bounds.Height * frame.Scale);
        // Modulate multiplies channel by channel, so white areas take on the tint and a grey of
        // 128 under a tint of 200 becomes about 100. The alpha argument replaces the tint's own
        // alpha, and lower values fade the layer.
        using var filter = SKColorFilter.CreateBlendMode(tint.WithAlpha(alpha), SKBlendMode.Modulate);
        using var paint = new SKPaint { ColorFilter = filter, IsAntialias = true };
        canvas.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
    }

    /// <summary>The finished picture: every layer that is not hidden, in its palette colour.</summary>
    public static void WholeObject(SKCanvas canvas, Frame frame, ObjectArt art, byte alpha = 255)
    {
        // Layers are painted in list order, so later ones cover earlier ones.
        foreach (var layer in art.Layers)
        {
            if (!layer.IsHidden)
                Layer(canvas, frame, layer, ToSk(art.ColorOf(layer)), alpha);
        }
    }

    /// <summary>
    /// The size on the sheet comes from the world size, scale and frame, not from the image's
    /// pixels; an image rendered at another resolution is resampled to fit. Unlike Layer, it keeps
    /// the picture's own colours.
    /// </summary>
    public static void Svg(SKCanvas canvas, Frame frame, SvgArt art, Vector2 topLeftWorld, float scale = 1f)
    {
        using var bitmap = art.Image.ToBitmap();
        using var image = SKImage.FromBitmap(bitmap);
        var p = frame.ToPixel(topLeftWorld);
        var dest = SKRect.Create(p.X, p.Y, art.WorldWidth * scale * frame.Scale, art.WorldHeight * scale * frame.Scale);
        canvas.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
    }

    public static void Polygon(SKCanvas canvas, Frame frame, PolygonF polygon, SKColor stroke, float width, SKColor? fill = null)
    {
        // A single point has no edge to draw, and the first point is read unconditionally below.
        if (polygon.Count < 2)
            return;
        using var builder = new SKPathBuilder();
        builder.MoveTo(frame.ToPixel(polygon.Points[0]));
        for (var i = 1; i < polygon.Count; i++)
            builder.LineTo(frame.ToPixel(polygon.Points[i]));
        builder.Close();
        using var path = builder.Detach();
        // The fill goes first so that it does not cover the inner half of the outline.
        if (fill is { } f)
        {
            using var fillPaint = new SKPaint { Color = f, IsAntialias = true, Style = SKPaintStyle.Fill };
            canvas.DrawPath(path, fillPaint);
        }
        using var paint = new SKPaint { Color = stroke, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeJoin = SKStrokeJoin.Round };
        canvas.DrawPath(path, paint);
    }

    public static void Dot(SKCanvas canvas, Frame frame, Vector2 world, float radius, SKColor color)
    {
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        canvas.DrawCircle(frame.ToPixel(world), radius, paint);
    }

    /// <param name="dim">A darker board, so that white pictures (balloons, particles) still show.</param>
    public static void Checkerboard(SKCanvas canvas, SKRect rect, float cell = 12, bool dim = false)
    {
        using var light = new SKPaint { Color = dim ? new SKColor(170, 175, 190) : new SKColor(250, 250, 250) };
        using var dark = new SKPaint { Color = dim ? new SKColor(150, 155, 172) : new SKColor(232, 232, 238) };
        canvas.Save();
        // Cells at the right and bottom may stick out when the size is not a multiple of the cell;
        // the clip cuts them off.
        canvas.ClipRect(rect);
        canvas.DrawRect(rect, light);
        for (var y = rect.Top; y < rect.Bottom; y += cell)
        {
            // Odd rows start one cell further right: at 12 pixels, row 0 has dark squares from 0,
            // 24, 48 and row 1 from 12, 36, 60.
            for (var x = rect.Left + ((int)((y - rect.Top) / cell) % 2 * cell); x < rect.Right; x += cell * 2)
                canvas.DrawRect(SKRect.Create(x, y, cell, cell), dark);
        }
        canvas.Restore();
    }

    public static SKColor ToSk(ArtColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Creates the target folder if needed and replaces a file that is already there.
    /// </summary>
    public static void SavePng(SKBitmap bitmap, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>
    /// Tries the installed family first, then two known file locations, and finally the default
    /// typeface, so sheets can still be labelled where the font is absent, though text widths may
    /// differ.
    /// </summary>
    private static SKTypeface LoadTypeface()
    {
        var matched = SKFontManager.Default.MatchFamily("DejaVu Sans");
        if (matched is not null)
            return matched;
        foreach (var file in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf" })
        {
            if (File.Exists(file) && SKTypeface.FromFile(file) is { } typeface)
                return typeface;
        }
        return SKTypeface.Default;
    }
}

/// <summary>Maps world units (y up) into sheet pixels: <see cref="Origin"/> is the pixel of world (0, 0).</summary>
internal readonly record struct Frame(SKPoint Origin, float Scale)
{
    /// <summary>
    /// Subtracting y flips the axis. With the origin at pixel (100, 200) and a scale of 45, world
    /// (2, 1) becomes (190, 155).
    /// </summary>
    public SKPoint ToPixel(Vector2 world) => new(Origin.X + (world.X * Scale), Origin.Y - (world.Y * Scale));
}
