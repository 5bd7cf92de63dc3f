using System.Xml;
using System.Xml.Linq;
using SkiaSharp;

namespace PuzzleIsland.Art;

/// <summary>A whole SVG picture (map, world, shared art) rendered at a density, with its size in world units.</summary>
public sealed record SvgArt(RgbaImage Image, SvgViewBox ViewBox, float PixelsPerUnit)
{
    public float WorldWidth => ViewBox.WorldWidth;
    public float WorldHeight => ViewBox.WorldHeight;
}

/// <summary>Renders any content SVG whole: its viewBox becomes the image (100 SVG units = 1 world unit).</summary>
public static class SvgImage
{
    /// <summary>Renders the file at <paramref name="pixelsPerUnit"/> pixels per world unit.</summary>
    /// <exception cref="ContentException">The file is missing, not SVG, or has no usable viewBox.</exception>
    public static SvgArt Render(string path, float pixelsPerUnit)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (IOException e)
        {
            throw new ContentException(new ContentProblem(path, "", $"cannot be read: {e.Message}"));
        }
        return RenderText(text, path, pixelsPerUnit);
    }

    public static SvgArt RenderText(string svgText, string file, float pixelsPerUnit)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        var viewBox = ReadViewBox(svgText, file, out var sized);
        using var bitmap = SvgRender.RenderRegion(sized, viewBox, new SKRect(viewBox.MinX, viewBox.MinY, viewBox.MinX + viewBox.Width, viewBox.MinY + viewBox.Height),
            pixelsPerUnit / SvgViewBox.UnitsPerWorldUnit);
        var image = RgbaImage.FromBitmap(bitmap, new SKRectI(0, 0, bitmap.Width, bitmap.Height));
        return new SvgArt(image, viewBox, pixelsPerUnit);
    }

    /// <summary>
    /// The share of what the picture draws that falls past the left, right or top edge of its viewBox, where it
    /// is cut off: 0 for a picture that keeps inside its frame. Below the bottom edge does not count: pictures
    /// stand on their bottom edge, where ground or a stand hides the cut. Drawn coarsely; meant for checks.
    /// </summary>
    public static double ShareOutsideViewBox(string path)
    {
        var viewBox = ReadViewBox(File.ReadAllText(path), path, out var sized);
        var root = XElement.Parse(sized);
        var margin = Math.Max(viewBox.Width, viewBox.Height) * 0.15f;
        var wide = new SvgViewBox(viewBox.MinX - margin, viewBox.MinY - margin, viewBox.Width + (2 * margin), viewBox.Height + (2 * margin));
        root.SetAttributeValue("viewBox", FormattableString.Invariant($"{wide.MinX} {wide.MinY} {wide.Width} {wide.Height}"));
        root.SetAttributeValue("width", wide.Width.ToString(System.Globalization.CultureInfo.InvariantCulture));
        root.SetAttributeValue("height", wide.Height.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var scale = 400f / Math.Max(wide.Width, wide.Height);
        using var bitmap = SvgRender.RenderRegion(root.ToString(SaveOptions.DisableFormatting), wide,
            new SKRect(wide.MinX, wide.MinY, wide.MinX + wide.Width, wide.MinY + wide.Height), scale);
        var inner = SKRectI.Round(new SKRect(margin * scale, margin * scale, (margin + viewBox.Width) * scale, (margin + viewBox.Height) * scale));
        long inside = 0, outside = 0;
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                var a = bitmap.GetPixel(x, y).Alpha;
                if (a == 0)
                    continue;
                if (inner.Contains(x, y))
                    inside += a;
                else if (y < inner.Bottom)
                    outside += a;
            }
        }
        return inside + outside == 0 ? 0 : outside / (double)(inside + outside);
    }

    /// <summary>The size in pixels <see cref="Render"/> gives the file at a density, read without drawing.</summary>
    public static (int Width, int Height) PixelSize(string path, float pixelsPerUnit)
    {
        var viewBox = ReadViewBox(path);
        var region = new SKRect(viewBox.MinX, viewBox.MinY, viewBox.MinX + viewBox.Width, viewBox.MinY + viewBox.Height);
        return SvgRender.PixelSize(region, pixelsPerUnit / SvgViewBox.UnitsPerWorldUnit);
    }

    /// <summary>Reads only the viewBox (cheap: no drawing).</summary>
    public static SvgViewBox ReadViewBox(string path) => ReadViewBox(File.ReadAllText(path), path, out _);

    /// <summary>Reads the viewBox and returns the text with width and height set to it, so drawing is in user units.</summary>
    internal static SvgViewBox ReadViewBox(string svgText, string file, out string sizedText)
    {
        XElement root;
        try
        {
            root = XElement.Parse(svgText);
        }
        catch (XmlException e)
        {
            throw new ContentException(new ContentProblem(file, $"line {e.LineNumber}", $"is not well-formed XML: {e.Message}"));
        }
        if (root.Name.LocalName != "svg")
            throw new ContentException(new ContentProblem(file, "root", $"the root element is <{root.Name.LocalName}>, expected <svg>"));
        SvgViewBox viewBox;
        if (!SvgViewBox.TryParse((string?)root.Attribute("viewBox"), out viewBox))
        {
            if (float.TryParse((string?)root.Attribute("width"), System.Globalization.CultureInfo.InvariantCulture, out var w) &&
                float.TryParse((string?)root.Attribute("height"), System.Globalization.CultureInfo.InvariantCulture, out var h) && w > 0 && h > 0)
            {
                viewBox = new SvgViewBox(0, 0, w, h);
            }
            else
            {
                throw new ContentException(new ContentProblem(file, "root", "viewBox is missing or is not four numbers with a positive width and height"));
            }
        }
        root.SetAttributeValue("width", viewBox.Width.ToString(System.Globalization.CultureInfo.InvariantCulture));
        root.SetAttributeValue("height", viewBox.Height.ToString(System.Globalization.CultureInfo.InvariantCulture));
        root.SetAttributeValue("viewBox", FormattableString.Invariant($"{viewBox.MinX} {viewBox.MinY} {viewBox.Width} {viewBox.Height}"));
        sizedText = root.ToString(SaveOptions.DisableFormatting);
        return viewBox;
    }
}
