/*
 * Draws a category's objects as rows of three panels, so that art, colliders and puzzle patterns
 * can be compared by eye. Write first runs Prepare on each entry, which loads art and patterns and
 * collects problems, because the bitmap height depends on how many problem lines a row needs. It
 * then walks down the page, and for each panel FrameFor supplies the mapping from world units to
 * pixels that the panel's drawing method uses. A row whose art failed keeps its label, empty
 * panels and problem lines.
 */
using System.Numerics;
using PuzzleIsland.Art;
using SkiaSharp;

namespace PuzzleIsland.ContentTool;

/// <summary>
/// One row per object: the finished picture with every collider and pivot; the pieces of pattern 0; the outline
/// and cut-out candidates of pattern 1. Problems found on the way are written under the row.
/// </summary>
internal static class ObjectSheet
{
    private const float PixelsPerUnit = 45f;
    private const float PanelWorldWidth = 9.6f;
    private const float PanelWorldHeight = 7.2f;
    private const int HeaderHeight = 44;
    private const int LabelHeight = 30;
    private const int ProblemLineHeight = 17;
    private const int MaxProblemLines = 6;
    private const int Gap = 10;

    /// <summary>
    /// Data is null for an SVG that is not listed in the category file; its row then lacks the
    /// piece count and the centre dot.
    /// </summary>
    public sealed record Entry(string Id, string SvgPath, CategoryObject? Data);

    /// <returns>Every problem found while drawing the rows.</returns>
    public static List<ContentProblem> Write(string category, IReadOnlyList<Entry> entries, IReadOnlyList<ContentProblem> categoryProblems, string outPath)
    {
        var panelW = (int)(PanelWorldWidth * PixelsPerUnit);
        var panelH = (int)(PanelWorldHeight * PixelsPerUnit);
        // The list is built at once because the rows are read several times below; a lazy query
        // would load and rasterize the objects again on each pass.
        var rows = entries.Select(e => Prepare(e)).ToList();
        var width = (panelW * 3) + (Gap * 4);
        var height = HeaderHeight + (categoryProblems.Count > 0 ? (Math.Min(categoryProblems.Count, MaxProblemLines) + 1) * ProblemLineHeight : 0);
        // Must match how far y moves in the loop below. With panels of 432 x 324 pixels, a row
        // with two problems takes 30 + 324 + 10 + 34 = 398.
        height += rows.Sum(r => LabelHeight + panelH + Gap + (Math.Min(r.Problems.Count, MaxProblemLines) * ProblemLineHeight)) + Gap;

        using var bitmap = new SKBitmap(width, height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(255, 255, 255));
        SheetPainter.Text(canvas, $"{category}: {entries.Count} objects    (1) picture + colliders + pivots + centre   (2) pattern 0 pieces   (3) pattern 1 outline + cut-out candidates",
            Gap, 28, 17, SKColors.Black);
        float y = HeaderHeight;
        y = Problems(canvas, categoryProblems, y);

        foreach (var row in rows)
        {
            var label = row.Entry.Id + (row.Entry.Data is { } d ? $"   pieces {d.Pieces}" : "") +
                        (row.Art is { } a ? $"   {a.Layers.Count} layers   palette" : "");
            SheetPainter.Text(canvas, label, Gap, y + 21, 17, SKColors.Black);
            // The label ends in the word palette, and its measured width places the colour squares
            // right after it. The size passed here has to equal the one used to draw the label.
            if (row.Art is { } art)
                Swatches(canvas, art, Gap + MeasureText(label, 17) + 8, y + 6);
            y += LabelHeight;
            for (var panel = 0; panel < 3; panel++)
            {
                var rect = SKRect.Create(Gap + (panel * (panelW + Gap)), y, panelW, panelH);
                SheetPainter.Checkerboard(canvas, rect);
                if (row.Art is null)
                    continue;
                canvas.Save();
                // Stops colliders and labels that reach past the panel from painting over its
                // neighbour; the Restore after the switch lifts the clip again.
                canvas.ClipRect(rect);
                var frame = FrameFor(rect, row.Art);
                switch (panel)
                {
                    case 0:
                        PictureWithColliders(canvas, frame, row.Art, row.Entry.Data);
                        break;
                    case 1:
                        Pieces(canvas, frame, row.Art, row.Patterns);
                        break;
                    default:
                        CutOuts(canvas, frame, row.Art, row.Patterns);
                        break;
                }
                canvas.Restore();
            }
            y += panelH + Gap;
            // Moves the text 4 pixels closer to the panel and then gives them back, so the row
            // still takes up the height computed above.
            y = Problems(canvas, row.Problems, y - 4) + 4;
        }
        SheetPainter.SavePng(bitmap, outPath);
        return rows.SelectMany(r => r.Problems).ToList();
    }

    private sealed record Row(Entry Entry, ObjectArt? Art, ObjectPatterns? Patterns, List<ContentProblem> Problems);

    /// <summary>
    /// Loads what a row needs and turns failures into problem lines. Without an SVG the patterns
    /// are not looked for; when only the rendering fails they are still read, so that their
    /// problems show up too.
    /// </summary>
    private static Row Prepare(Entry entry)
    {
        var problems = new List<ContentProblem>();
        ObjectArt? art = null;
        ObjectPatterns? patterns = null;
        if (!File.Exists(entry.SvgPath))
        {
            problems.Add(new ContentProblem(entry.SvgPath, "", "the SVG does not exist"));
            return new Row(entry, null, null, problems);
        }
        try
        {
            var svg = ObjectSvg.Read(entry.SvgPath, problems);
            if (svg is not null)
                art = ObjectRasterizer.Rasterize(svg, PixelsPerUnit);
        }
        catch (Exception e) when (e is ContentException or InvalidOperationException)
        {
            problems.Add(new ContentProblem(entry.SvgPath, "", $"does not render: {e.Message}"));
        }
        var patternsPath = PatternFile.PathFor(entry.SvgPath);
        if (File.Exists(patternsPath))
            patterns = PatternFile.Read(patternsPath, problems);
        else
            problems.Add(new ContentProblem(patternsPath, "", "no patterns yet (run: patterns)"));
        return new Row(entry, art, patterns, problems);
    }

    /// <summary>
    /// Never enlarges beyond 45 pixels per unit and leaves 8 pixels free on each side. A viewBox of
    /// 13 x 5 units gets min(45, 416/13, 308/5) = 32; its origin lies (324 + 160) / 2 = 242 pixels
    /// down, so the picture spans 82 to 242 and is centred.
    /// </summary>
    private static Frame FrameFor(SKRect rect, ObjectArt art)
    {
        // Fit the viewBox into the panel, object origin at the bottom centre.
        var scale = Math.Min(PixelsPerUnit, Math.Min((rect.Width - 16) / art.ViewBox.WorldWidth, (rect.Height - 16) / art.ViewBox.WorldHeight));
        var originY = rect.Top + ((rect.Height + (art.ViewBox.WorldHeight * scale)) / 2);
        return new Frame(new SKPoint(rect.MidX, originY), scale);
    }

    private static void PictureWithColliders(SKCanvas canvas, Frame frame, ObjectArt art, CategoryObject? data)
    {
        SheetPainter.WholeObject(canvas, frame, art);
        ViewBoxFrame(canvas, frame, art);
        foreach (var layer in art.Layers)
        {
            // Hidden layers are missing from the picture, but their colliders are still drawn, in
            // grey.
            var color = layer.IsHidden ? new SKColor(150, 150, 150) : new SKColor(0, 200, 255);
            foreach (var collider in layer.Colliders)
                SheetPainter.Polygon(canvas, frame, collider, color, 1.5f);
            if (layer.Pivot is { } pivot)
            {
                SheetPainter.Dot(canvas, frame, pivot, 4, new SKColor(255, 0, 160));
                var p = frame.ToPixel(pivot);
                SheetPainter.Text(canvas, $"{layer.Anim.ToString().ToLowerInvariant()} {layer.Part}", p.X + 5, p.Y - 4, 11, new SKColor(200, 0, 130));
            }
        }
        if (data is not null)
        {
            // A larger black dot under a smaller yellow one gives the centre a dark rim, which
            // sets it apart from the plain black origin dot.
            SheetPainter.Dot(canvas, frame, data.Center, 5, SKColors.Black);
            SheetPainter.Dot(canvas, frame, data.Center, 3, SKColors.Yellow);
        }
        SheetPainter.Dot(canvas, frame, Vector2.Zero, 4, SKColors.Black);
    }

    private static void ViewBoxFrame(SKCanvas canvas, Frame frame, ObjectArt art)
    {
        // Y is the lower edge and Top the upper one, as world y points up.
        var b = art.Bounds;
        var box = new PolygonF([new(b.X, b.Y), new(b.Right, b.Y), new(b.Right, b.Top), new(b.X, b.Top)]);
        SheetPainter.Polygon(canvas, frame, box, new SKColor(200, 200, 210), 1);
    }

    private static void Pieces(SKCanvas canvas, Frame frame, ObjectArt art, ObjectPatterns? patterns)
    {
        // The picture is faded so that the piece colours stand out. It is drawn before the pattern
        // check and therefore appears even when there are no patterns.
        SheetPainter.WholeObject(canvas, frame, art, 110);
        if (patterns is not { ArrayPatterns.Count: > 0 })
            return;
        var shapes = patterns.ArrayPatterns[ObjectPatterns.PiecesPattern].ArrayShapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            // Ten colours are available, so piece 10 has the colour of piece 0 again; the number
            // drawn on the piece tells them apart.
            var color = SheetPainter.Distinct[i % SheetPainter.Distinct.Length];
            SheetPainter.Polygon(canvas, frame, shapes[i].Polygon, new SKColor(30, 30, 40), 2f, color.WithAlpha(120));
            var c = Mean(shapes[i].Polygon);
            var p = frame.ToPixel(c);
            SheetPainter.Text(canvas, i.ToString(System.Globalization.CultureInfo.InvariantCulture), p.X - 5, p.Y + 6, 17, SKColors.Black);
        }
        // The origin is in the middle of the 432 pixel panel, so this text starts 16 pixels from
        // its left edge.
        SheetPainter.Text(canvas, $"{shapes.Count} pieces", frame.Origin.X - 200, frame.Origin.Y + 6, 12, SKColors.DimGray);
    }

    private static void CutOuts(SKCanvas canvas, Frame frame, ObjectArt art, ObjectPatterns? patterns)
    {
        SheetPainter.WholeObject(canvas, frame, art, 90);
        if (patterns is not { ArrayPatterns.Count: > 1 })
            return;
        var shapes = patterns.ArrayPatterns[ObjectPatterns.CutOutPattern].ArrayShapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            // Shape 0 is the outline: stroke only, no label. The candidates start at 1, hence i -
            // 1 when picking their colour.
            if (i == 0)
            {
                SheetPainter.Polygon(canvas, frame, shapes[0].Polygon, new SKColor(20, 20, 160), 3f);
                continue;
            }
            var color = SheetPainter.Distinct[(i - 1) % SheetPainter.Distinct.Length];
            SheetPainter.Polygon(canvas, frame, shapes[i].Polygon, color, 2.5f, color.WithAlpha(50));
            var p = frame.ToPixel(Mean(shapes[i].Polygon));
            SheetPainter.Text(canvas, $"{i} {shapes[i].Name}", p.X - 12, p.Y + 5, 13, color);
        }
    }

    /// <summary>
    /// Returns the y below the last line, or y unchanged for an empty list. When there are more
    /// than six problems the last line becomes a count: of 8, five are written out and the sixth
    /// line says 3 more; exactly 6 are shown in full.
    /// </summary>
    private static float Problems(SKCanvas canvas, IReadOnlyList<ContentProblem> problems, float y)
    {
        for (var i = 0; i < Math.Min(problems.Count, MaxProblemLines); i++)
        {
            var text = i == MaxProblemLines - 1 && problems.Count > MaxProblemLines
                ? $"... and {problems.Count - i} more"
                : $"{Path.GetFileName(problems[i].File)}: {problems[i].Where}: {problems[i].Message}";
            SheetPainter.Text(canvas, text, Gap, y + 13, 12, new SKColor(200, 0, 0));
            y += ProblemLineHeight;
        }
        return y;
    }

    private static void Swatches(SKCanvas canvas, ObjectArt art, float x, float y)
    {
        using var stroke = new SKPaint { Color = SKColors.Black, Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
        for (var i = 0; i < art.Palette.Count; i++)
        {
            using var fill = new SKPaint { Color = SheetPainter.ToSk(art.Palette[i]) };
            var r = SKRect.Create(x + (i * 22), y, 18, 18);
            canvas.DrawRect(r, fill);
            canvas.DrawRect(r, stroke);
        }
    }

    private static float MeasureText(string text, float size)
    {
        using var font = SheetPainter.Font(size);
        return font.MeasureText(text);
    }

    /// <summary>
    /// Average of the corners, used to place labels. It is not the centre of area, so in a concave
    /// shape the label may fall outside. The check for no points avoids a division by zero.
    /// </summary>
    private static Vector2 Mean(PolygonF polygon) =>
        polygon.Count == 0 ? Vector2.Zero : polygon.Points.Aggregate(Vector2.Zero, (a, b) => a + b) / polygon.Count;
}
