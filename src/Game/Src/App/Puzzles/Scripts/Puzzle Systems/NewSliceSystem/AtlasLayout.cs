using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>The packing of piece pictures into one atlas, shared by the kinds that draw outlined pieces.</summary>
public static class AtlasLayout
{
    /// <summary>Packs cells of the given pixel sizes into <paramref name="rects"/>: rows of three, as wide as the widest row, as high as all rows.</summary>
    public static (int Width, int Height) Pack(IReadOnlyList<Vector2> sizes, List<Rect> rects)
    {
        rects.Clear();
        var maxWidth = int.MinValue;
        var maxHeight = 0;
        var x = 0;
        var rowHeight = int.MinValue;
        for (var i = 0; i < sizes.Count; i++)
        {
            var w = (int)sizes[i].X;
            var h = (int)sizes[i].Y;
            if (i % 3 == 0)
            {
                x = 0;
                rowHeight = int.MinValue;
            }

            rects.Add(new Rect(x, maxHeight, w, h));
            rowHeight = Math.Max(rowHeight, h);
            if (i % 3 == 2 || i == sizes.Count - 1)
            {
                maxWidth = Math.Max(maxWidth, x + w);
                maxHeight += rowHeight;
            }

            x += w;
        }

        return (maxWidth, maxHeight);
    }

    /// <summary>Scales all cells down together so the atlas is at most <paramref name="limit"/> pixels a side (the limit itself stays).</summary>
    public static (int Width, int Height) Limit(List<Rect> rects, int width, int height, int limit)
    {
        if (width > limit)
        {
            var f = width / (float)limit;
            width = limit;
            height = (int)(height / f);
            Divide(rects, f);
        }

        if (height > limit)
        {
            var f = height / (float)limit;
            width = (int)(width / f);
            height = limit;
            Divide(rects, f);
        }

        return (width, height);
    }

    private static void Divide(List<Rect> rects, float f)
    {
        for (var i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            rects[i] = new Rect(r.x / f, r.y / f, r.width / f, r.height / f);
        }
    }
}
