using System.Numerics;

namespace PuzzleIsland.Art.Checking;

/// <summary>
/// Checks the cut-out candidates (pattern 1) the way a two-year-old meets them: each part is measured as it waits
/// in the tray of a 1280×720 screen, and every two parts are compared as the child sees them, shape and picture.
/// </summary>
/// <remarks>
/// The rule, in numbers:
/// <list type="bullet">
/// <item>Large enough: a part covers at least <see cref="MinShare"/> of the outline's area, and waiting in the tray
/// (object scaled by <see cref="BoardScale"/> for 16:9, parts by <see cref="TrayScale"/>, 46.875 pixels per world
/// unit) its box is at least <see cref="MinTraySide"/> pixels on its shorter side and its own area at least
/// <see cref="MinTrayArea"/> square pixels.</item>
/// <item>Visibly different: two parts look alike when, laid over each other by their centres, their shapes overlap
/// by at least <see cref="SameShapeOverlap"/> (intersection over union) and the pictures inside them differ by
/// less than <see cref="MinPictureDifference"/> (mean per-channel difference, 0 to 1, counting transparency).
/// Two parts that look alike fail.</item>
/// </list>
/// </remarks>
public static class CutOutCheck
{
    /// <summary>World units the 1280×720 view shows from bottom to top: pixels per unit are 720 over it.</summary>
    public const float ViewHeight = 2 * 7.68f;

    public const float PixelsPerWorldUnit = 720 / ViewHeight;

    /// <summary>The cut-out's object scale on a 16:9 screen.</summary>
    public const float BoardScale = 0.814f;

    /// <summary>The scale a part waits at in the tray.</summary>
    public const float TrayScale = 0.7f;

    public const float MinShare = 0.04f;
    public const float MinTraySide = 24;
    public const float MinTrayArea = 900;
    public const float SameShapeOverlap = 0.8f;
    public const float MinPictureDifference = 0.08f;

    /// <summary>Samples across a part's box when comparing pictures and shapes.</summary>
    private const int Samples = 48;

    public static void Check(ObjectPatterns patterns, ObjectArt art, float objectScale, string file, List<ContentProblem> problems)
    {
        if (patterns.ArrayPatterns.Count < 2)
            return;
        var shapes = patterns.ArrayPatterns[1].ArrayShapes;
        if (shapes.Count < 2)
            return;
        const string path = "$.arrayPatterns[1].arrayShapes";
        var outlineArea = shapes[0].Polygon.Area;
        var parts = new List<(int Index, PolygonF Polygon)>();
        for (var i = 1; i < shapes.Count; i++)
        {
            var polygon = shapes[i].Polygon;
            if (polygon.Count < 3 || polygon.Area <= 0)
                continue;
            var m = Measure(polygon, outlineArea, objectScale);
            if (m.Share < MinShare)
                problems.Add(new ContentProblem(file, $"{path}[{i}]", $"the part covers {m.Share * 100:0.#}% of the outline; at least {MinShare * 100:0}% is needed to see and grab it"));
            if (m.TraySide < MinTraySide || m.TrayArea < MinTrayArea)
                problems.Add(new ContentProblem(file, $"{path}[{i}]", $"the part waits {m.TraySide:0} pixels across and {m.TrayArea:0} square pixels large at 1280×720; at least {MinTraySide:0} and {MinTrayArea:0} are needed to grab it"));
            parts.Add((i, polygon));
        }

        var picture = new Picture(art);
        for (var a = 0; a < parts.Count; a++)
        {
            for (var b = a + 1; b < parts.Count; b++)
            {
                var (overlap, difference) = Compare(parts[a].Polygon, parts[b].Polygon, picture);
                if (overlap >= SameShapeOverlap && difference < MinPictureDifference)
                    problems.Add(new ContentProblem(file, $"{path}[{parts[b].Index}]", $"the part looks like part {parts[a].Index}: shapes overlap {overlap * 100:0}% and the pictures differ by {difference * 100:0.#}% (a difference of {MinPictureDifference * 100:0}% or an overlap under {SameShapeOverlap * 100:0}% is needed)"));
            }
        }
    }

    /// <summary>Whether a part is large enough for the tray (the first half of the rule).</summary>
    public static bool IsLargeEnough(PolygonF part, float outlineArea, float objectScale)
    {
        var m = Measure(part, outlineArea, objectScale);
        return m.Share >= MinShare && m.TraySide >= MinTraySide && m.TrayArea >= MinTrayArea;
    }

    /// <summary>The world-unit area of the object's pattern that waits in the tray as <see cref="MinTrayArea"/> pixels.</summary>
    public static float MinPatternArea(float objectScale)
    {
        var toPixels = objectScale * BoardScale * TrayScale * PixelsPerWorldUnit;
        return MinTrayArea / (toPixels * toPixels);
    }

    /// <summary>A part's share of the outline, and its box side and area in pixels while it waits in the tray.</summary>
    public static (float Share, float TraySide, float TrayArea) Measure(PolygonF part, float outlineArea, float objectScale)
    {
        var toPixels = objectScale * BoardScale * TrayScale * PixelsPerWorldUnit;
        var box = part.Bounds;
        return (part.Area / outlineArea, MathF.Min(box.Width, box.Height) * toPixels, part.Area * toPixels * toPixels);
    }

    /// <summary>Laid over each other by their centres: how much the shapes overlap, and how much the pictures in them differ.</summary>
    public static (float Overlap, float Difference) Compare(PolygonF a, PolygonF b, Picture picture)
    {
        var ca = a.Bounds.Center;
        var cb = b.Bounds.Center;
        var boxA = a.Bounds;
        var boxB = b.Bounds;
        var half = new Vector2(MathF.Max(boxA.Width, boxB.Width), MathF.Max(boxA.Height, boxB.Height)) / 2;
        int both = 0, either = 0;
        var difference = 0.0;
        for (var y = 0; y < Samples; y++)
        {
            for (var x = 0; x < Samples; x++)
            {
                var offset = new Vector2(((x + 0.5f) / Samples * 2) - 1, ((y + 0.5f) / Samples * 2) - 1) * half;
                var pa = ca + offset;
                var pb = cb + offset;
                var inA = a.Contains(pa);
                var inB = b.Contains(pb);
                if (!inA && !inB)
                    continue;
                either++;
                var colourA = inA ? picture.At(pa) : default;
                var colourB = inB ? picture.At(pb) : default;
                if (inA && inB)
                    both++;
                difference += Math.Abs(colourA.X - colourB.X) + Math.Abs(colourA.Y - colourB.Y) + Math.Abs(colourA.Z - colourB.Z) + Math.Abs(colourA.W - colourB.W);
            }
        }
        return either == 0 ? (1, 0) : (both / (float)either, (float)(difference / (either * 4)));
    }

    /// <summary>The object as the puzzle shows it: its layers in drawing order, each tinted with its palette colour.</summary>
    public sealed class Picture(ObjectArt art)
    {
        private readonly List<LayerArt> _layers = art.Layers.Where(l => !l.IsHidden && !l.IsAuto && !l.IsEmpty).ToList();

        /// <summary>Premultiplied colour (0 to 1) at a point of the object's frame.</summary>
        public Vector4 At(Vector2 p)
        {
            var colour = Vector4.Zero;
            foreach (var layer in _layers)
            {
                var b = layer.Bounds;
                if (p.X < b.X || p.Y < b.Y || p.X >= b.Right || p.Y >= b.Top)
                    continue;
                var image = layer.Image;
                var px = Math.Clamp((int)((p.X - b.X) / b.Width * image.Width), 0, image.Width - 1);
                var py = Math.Clamp((int)((b.Top - p.Y) / b.Height * image.Height), 0, image.Height - 1);
                var i = ((py * image.Width) + px) * 4;
                var alpha = image.Pixels[i + 3] / 255f;
                if (alpha <= 0)
                    continue;
                var tint = art.ColorOf(layer).ToFloats();
                var src = new Vector4(image.Pixels[i] / 255f * tint.R * alpha, image.Pixels[i + 1] / 255f * tint.G * alpha, image.Pixels[i + 2] / 255f * tint.B * alpha, alpha);
                colour = src + (colour * (1 - alpha));
            }
            return colour;
        }
    }
}
