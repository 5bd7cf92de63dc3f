/*
 * Paints one category's map and scrolling world onto a single bitmap, with the balloon colours and
 * the problems found below. Write fixes the page size first, then moves a y cursor down the page
 * while DrawMap, DrawIcon and DrawWorld fill their rectangles. Each of these goes through
 * TryRender, which keeps rendered SVGs in a static cache and records failures in the shared
 * problem list instead of stopping. The problem list must therefore be printed last, after the
 * drawing has added to it.
 */
using System.Numerics;
using PuzzleIsland.Art;
using SkiaSharp;

namespace PuzzleIsland.ContentTool;

/// <summary>
/// The map composed as the game shows it (background colour, island, decorations in file order,
/// stands with their objects at their map scale) above the world (the parallax tile three times side by side so
/// a seam shows, scenery, the tiled strip, the bush, the balloon colours).
/// </summary>
internal static class MapSheet
{
    private const float MapPixelsPerUnit = 56f;
    private const float WorldPixelsPerUnit = 20f;
    private const float ScreenWidth = 27.3f;
    private const float ScreenHeight = 15.36f;
    private const int Gap = 12;
    private const int LabelHeight = 28;

    public static void Write(CategoryData data, List<ContentProblem> problems, string outPath)
    {
        var mapW = (int)(ScreenWidth * MapPixelsPerUnit);
        var mapH = (int)(ScreenHeight * MapPixelsPerUnit);
        // The tile's own width sets the spacing of the three copies; without a readable tile the
        // screen width stands in, so the panel still has a size.
        var tileWidth = TryViewBox(data, data.World.Tile, problems)?.WorldWidth ?? ScreenWidth;
        var worldW = (int)(tileWidth * 3 * WorldPixelsPerUnit);
        var worldH = (int)(ScreenHeight * WorldPixelsPerUnit);
        var width = Math.Max(mapW, worldW) + (Gap * 2);
        // The height must be known before drawing starts, yet drawing can add problems. Room is
        // kept for 12 lines more than are known now, capped at the 30 that get printed: 3 known
        // problems reserve 15 lines of 16 pixels, 25 known ones reserve 30.
        var height = (LabelHeight * 2) + mapH + worldH + (Gap * 4) + 40 + (Math.Min(problems.Count + 12, 30) * 16);

        using var bitmap = new SKBitmap(width, height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.White);
        float y = Gap;
        SheetPainter.Text(canvas, $"{data.Id}: map (camera view {ScreenWidth} x {ScreenHeight} world units)", Gap, y + 18, 17, SKColors.Black);
        y += LabelHeight;
        var mapRect = SKRect.Create(Gap, y, mapW, mapH);
        DrawMap(canvas, data, mapRect, problems);
        // Comes after DrawMap so that the icon lies on top of the map, in a 160 pixel square set
        // 10 pixels in from the top right corner.
        DrawIcon(canvas, data, new SKRect(mapRect.Right - 170, mapRect.Top + 10, mapRect.Right - 10, mapRect.Top + 170), problems);
        y += mapH + Gap;

        SheetPainter.Text(canvas, $"world: tile ({tileWidth:0.##} wide) three times; seams at the dashed lines", Gap, y + 18, 17, SKColors.Black);
        y += LabelHeight;
        var worldRect = SKRect.Create(Gap, y, worldW, worldH);
        DrawWorld(canvas, data, worldRect, tileWidth, problems);
        y += worldH + Gap;

        for (var i = 0; i < data.World.BalloonColors.Count; i++)
        {
            using var paint = new SKPaint { Color = SheetPainter.ToSk(data.World.BalloonColors[i]), IsAntialias = true };
            canvas.DrawOval(new SKRect(Gap + (i * 40), y, Gap + (i * 40) + 28, y + 36), paint);
        }
        SheetPainter.Text(canvas, "balloon colours", Gap + (data.World.BalloonColors.Count * 40) + 8, y + 24, 14, SKColors.Black);
        y += 48;
        foreach (var problem in problems.Take(30))
        {
            SheetPainter.Text(canvas, problem.ToString(), Gap, y + 12, 12, new SKColor(200, 0, 0));
            y += 16;
        }
        SheetPainter.SavePng(bitmap, outPath);
    }

    /// <summary>
    /// Paints back to front: background, island, decorations, stands with objects, and finally the
    /// animation names, so that no picture covers a label. World (0, 0) is the middle of the
    /// rectangle, and the clip cuts off what the camera would not see.
    /// </summary>
    private static void DrawMap(SKCanvas canvas, CategoryData data, SKRect rect, List<ContentProblem> problems)
    {
        using (var background = new SKPaint { Color = SheetPainter.ToSk(data.BackgroundColor) })
            canvas.DrawRect(rect, background);
        canvas.Save();
        canvas.ClipRect(rect);
        var frame = new Frame(new SKPoint(rect.MidX, rect.MidY), MapPixelsPerUnit);

        Centred(canvas, frame, data, data.Map.Island, Vector2.Zero, 1f, problems);
        foreach (var decoration in data.Map.Decorations)
            Centred(canvas, frame, data, decoration.Svg, decoration.Position, decoration.Scale, problems);

        // Keyed by object id, so an object used on several stands is rasterized once. A null
        // result is stored too and keeps a failed object from being read again.
        var cache = new Dictionary<string, ObjectArt?>();
        // Higher stands are painted first, so a stand further down overlaps the ones behind it.
        foreach (var stand in data.Map.Stands.OrderByDescending(s => s.Position.Y))
        {
            Centred(canvas, frame, data, data.Map.Stand, stand.Position, 1f, problems);
            var obj = data.FindObject(stand.Object);
            // A stand naming an unknown object is still drawn, just empty.
            if (obj is null)
                continue;
            if (!cache.TryGetValue(obj.Id, out var art))
            {
                art = TryObject(data.PathOf(obj.Svg), problems);
                cache[obj.Id] = art;
            }
            if (art is null)
                continue;
            // The object stands on the stand's position, shrunk to its map scale.
            var standFrame = new Frame(frame.ToPixel(stand.Position), MapPixelsPerUnit * stand.Scale);
            SheetPainter.WholeObject(canvas, standFrame, art);
        }
        foreach (var decoration in data.Map.Decorations)
        {
            if (decoration.Anim is { } anim)
            {
                var p = frame.ToPixel(decoration.Position);
                SheetPainter.Text(canvas, anim, p.X - 14, p.Y, 12, new SKColor(120, 0, 120));
            }
        }
        canvas.Restore();
    }

    /// <summary>The lobby icon in a corner of the map, at about the size the lobby shows it.</summary>
    private static void DrawIcon(SKCanvas canvas, CategoryData data, SKRect rect, List<ContentProblem> problems)
    {
        // TryViewBox says nothing about a missing file, so that case is reported here. An
        // unreadable viewBox has already been added to the problems by then, and an empty icon
        // name is not reported.
        var box = TryViewBox(data, data.Icon, problems);
        if (box is null)
        {
            if (data.Icon.Length > 0 && !File.Exists(data.PathOf(data.Icon)))
                problems.Add(new ContentProblem(data.PathOf(data.Icon), "", "does not exist"));
            return;
        }
        // The smaller ratio makes the whole icon fit: 4 x 2 units in 160 pixels gives min(40, 80)
        // = 40 pixels per unit, a picture of 160 x 80 placed at the top left of the square.
        var scale = Math.Min(rect.Width / box.Value.WorldWidth, rect.Height / box.Value.WorldHeight);
        var art = TryRender(data, data.Icon, scale, problems);
        if (art is null)
            return;
        using var white = new SKPaint { Color = new SKColor(255, 255, 255, 150) };
        canvas.DrawRect(rect, white);
        SheetPainter.Svg(canvas, new Frame(new SKPoint(rect.Left, rect.Top), scale), art, Vector2.Zero);
        SheetPainter.Text(canvas, "icon", rect.Left, rect.Bottom + 14, 12, SKColors.Black);
    }

    /// <summary>
    /// Layers the world from back to front: tile, scenery, strip, bush, seam marks. A picture that
    /// can't be rendered is left out and the rest is still drawn.
    /// </summary>
    private static void DrawWorld(SKCanvas canvas, CategoryData data, SKRect rect, float tileWidth, List<ContentProblem> problems)
    {
        using (var background = new SKPaint { Color = SheetPainter.ToSk(data.BackgroundColor) })
            canvas.DrawRect(rect, background);
        canvas.Save();
        canvas.ClipRect(rect);
        // World x runs from 0 at the left edge; y is centred like the camera.
        var frame = new Frame(new SKPoint(rect.Left, rect.MidY), WorldPixelsPerUnit);
        var tile = TryRender(data, data.World.Tile, WorldPixelsPerUnit, problems);
        if (tile is not null)
        {
            // Copies sit edge to edge at 0, 1 and 2 tile widths. Svg takes the top left corner, so
            // half the height as y centres the tile vertically.
            for (var i = 0; i < 3; i++)
                SheetPainter.Svg(canvas, frame, tile, new Vector2(i * tileWidth, tile.WorldHeight / 2));
        }

        var totalWidth = tileWidth * 3;
        // Runs on across the scenery kinds instead of restarting, otherwise the first item of each
        // kind would land on the same spot.
        var placed = 0;
        foreach (var scenery in data.World.Scenery)
        {
            var art = TryRender(data, scenery.Svg, WorldPixelsPerUnit, problems);
            if (art is null)
                continue;
            for (var i = 0; i < scenery.Count; i++, placed++)
            {
                // Spread them out deterministically; the game places them by weight as it scrolls.
                var x = ((placed * 0.37f) + 0.1f) % 1f * totalWidth;
                // The x found above is the middle of the picture and scenery.Y its bottom edge,
                // hence the shift by half the width and the full height.
                SheetPainter.Svg(canvas, frame, art, new Vector2(x - (art.WorldWidth / 2), scenery.Y + art.WorldHeight));
            }
        }

        var strip = TryRender(data, data.World.Strip, WorldPixelsPerUnit, problems);
        if (strip is not null)
        {
            // Rests on the bottom edge of the view and repeats until the three tiles are covered;
            // the clip trims the last copy.
            for (var x = 0f; x < totalWidth; x += strip.WorldWidth)
                SheetPainter.Svg(canvas, frame, strip, new Vector2(x, (-ScreenHeight / 2) + strip.WorldHeight));
        }

        var bush = TryRender(data, data.World.Bush, WorldPixelsPerUnit, problems);
        // Centred on the middle tile, with its bottom edge 0.3 units below the default object
        // position.
        if (bush is not null)
            SheetPainter.Svg(canvas, frame, bush, new Vector2((totalWidth / 2) - (bush.WorldWidth / 2), CategoryObject.DefaultPosition.Y + bush.WorldHeight - 0.3f));

        using var dash = new SKPaint { Color = new SKColor(255, 0, 0, 160), StrokeWidth = 1, Style = SKPaintStyle.Stroke, PathEffect = SKPathEffect.CreateDash([6, 6], 0) };
        // Only the two inner joins are seams. The marks are 14 pixel ticks at the top and bottom,
        // which leaves the seam itself uncovered for inspection.
        for (var i = 1; i < 3; i++)
        {
            var x = frame.ToPixel(new Vector2(i * tileWidth, 0)).X;
            canvas.DrawLine(x, rect.Top, x, rect.Top + 14, dash);
            canvas.DrawLine(x, rect.Bottom - 14, x, rect.Bottom, dash);
        }
        canvas.Restore();
    }

    /// <summary>
    /// Treats position as the middle of the picture and converts it to the top left corner that Svg
    /// expects: 4 units wide at scale 0.5 shifts x by -1. Rendering at the scaled resolution keeps
    /// enlarged pictures sharp.
    /// </summary>
    private static void Centred(SKCanvas canvas, Frame frame, CategoryData data, string file, Vector2 position, float scale, List<ContentProblem> problems)
    {
        var art = TryRender(data, file, MapPixelsPerUnit * scale, problems);
        if (art is null)
            return;
        SheetPainter.Svg(canvas, frame, art, position + new Vector2(-art.WorldWidth * scale / 2, art.WorldHeight * scale / 2), scale);
    }

    /// <summary>
    /// Lives as long as the process and is shared by the categories of a run. The resolution is
    /// part of the key, because the same file may be needed at several sizes.
    /// </summary>
    private static readonly Dictionary<(string, float), SvgArt?> Renders = [];

    private static SvgArt? TryRender(CategoryData data, string file, float pixelsPerUnit, List<ContentProblem> problems)
    {
        // An empty name means nothing was configured, which is not a problem.
        if (file.Length == 0)
            return null;
        var path = data.PathOf(file);
        if (Renders.TryGetValue((path, pixelsPerUnit), out var cached))
            return cached;
        SvgArt? art = null;
        if (!File.Exists(path))
        {
            problems.Add(new ContentProblem(path, "", "does not exist"));
        }
        else
        {
            try
            {
                art = SvgImage.Render(path, pixelsPerUnit);
            }
            catch (Exception e) when (e is ContentException or InvalidOperationException)
            {
                problems.Add(new ContentProblem(path, "", $"does not render: {e.Message}"));
            }
        }
        // Failures are cached as null as well, so asking again for the same path and resolution
        // returns null without reporting the problem twice.
        Renders[(path, pixelsPerUnit)] = art;
        return art;
    }

    /// <summary>
    /// Returns null for an empty name or a missing file without reporting it; the caller or a later
    /// TryRender does that. Only errors from reading the viewBox are added here.
    /// </summary>
    private static SvgViewBox? TryViewBox(CategoryData data, string file, List<ContentProblem> problems)
    {
        var path = data.PathOf(file);
        try
        {
            return file.Length > 0 && File.Exists(path) ? SvgImage.ReadViewBox(path) : null;
        }
        catch (ContentException e)
        {
            problems.AddRange(e.Problems);
            return null;
        }
    }

    private static ObjectArt? TryObject(string svgPath, List<ContentProblem> problems)
    {
        if (!File.Exists(svgPath))
            return null;
        // The reader's problems go into a throwaway list, since ObjectSheet already reports them
        // for the same SVG. Colliders are skipped because the map only shows the picture.
        var svg = ObjectSvg.Read(svgPath, []);
        return svg is null ? null : ObjectRasterizer.Rasterize(svg, 30f, withColliders: false);
    }
}
