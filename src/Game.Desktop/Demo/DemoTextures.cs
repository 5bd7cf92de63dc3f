/*
 * Computes the demo's textures pixel by pixel, with y growing upward. The disc, star and box
 * measure each pixel centre's distance to the shape's edge and turn it into two values: alpha for
 * the outer edge and a blend from rim to fill further in. The star gets that distance from
 * SignedDistance, the others from a direct formula. The strip tile and arrow use plain
 * inside-or-outside tests and have hard edges. Each method ends with Apply, after the last pixel
 * is set.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Desktop.Demo;

/// <summary>Pictures drawn in code for the demo: soft-edged discs, stars, a rounded button and a strip tile.</summary>
internal static class DemoTextures
{
    /// <summary>
    /// Rim colour shared by the disc, star and box; their coverage replaces its alpha.
    /// </summary>
    public static readonly Color Outline = new(0.17f, 0.17f, 0.23f, 1f);

    /// <summary>A filled disc with a dark rim, anti-aliased by coverage.</summary>
    public static Texture2D Disc(int size, Color fill, float rimPixels = 6)
    {
        var t = new Texture2D(size, size) { name = "disc" };
        // Leaves a one-pixel margin so the soft edge is not cut off by the texture's border.
        var r = (size / 2f) - 1;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                // Falls from 1 to 0 across one pixel: for size 128, r is 63, so alpha is 1 up to d
                // = 62.5 and 0 from 63.5. The inner blend does the same, rimPixels closer in.
                var alpha = Math.Clamp(r - d + 0.5f, 0, 1);
                var inner = Math.Clamp(r - rimPixels - d + 0.5f, 0, 1);
                var c = Color.Lerp(Outline, fill, inner);
                t.SetPixel(x, y, c.WithAlpha(alpha));
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>A five-pointed star pointing up, with a dark rim.</summary>
    public static Texture2D Star(int size, Color fill)
    {
        var t = new Texture2D(size, size) { name = "star" };
        var outer = (size / 2f) - 2;
        var inner = outer * 0.45f;
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at 90 degrees and steps by 36, with even points outside and odd ones inside.
            // For size 128 the first is the top tip at (64, 126).
            var a = (MathF.PI / 2) + (i * MathF.PI / 5);
            var rr = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(size / 2f, size / 2f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }

        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = SignedDistance(p, points);
                var alpha = Math.Clamp(0.5f - d, 0, 1);
                // Distance is negative inside, so the fill is complete from 5.5 pixels deep and
                // the rim is about 5 pixels wide.
                var body = Math.Clamp(-4.5f - d, 0, 1);
                t.SetPixel(x, y, Color.Lerp(Outline, fill, body).WithAlpha(alpha));
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>A rounded rectangle, white with a rim (tinted by the renderer).</summary>
    public static Texture2D RoundedBox(int width, int height, float radius)
    {
        var t = new Texture2D(width, height) { name = "button" };
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Folds the box into one quarter and measures from the centre of the corner's arc.
                // In a 300 by 140 box with radius 36 that centre is (113, 33) from the middle,
                // leaving a one-pixel margin.
                var q = new Vector2(MathF.Abs(x + 0.5f - (width / 2f)), MathF.Abs(y + 0.5f - (height / 2f)))
                    - new Vector2((width / 2f) - radius - 1, (height / 2f) - radius - 1);
                // The first term handles points beyond the arc's centre, the second those nearer
                // the middle, where the first is zero.
                var d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
                var alpha = Math.Clamp(0.5f - d, 0, 1);
                var body = Math.Clamp(-5.5f - d, 0, 1);
                // Brightness rises from 0.88 in the bottom row to almost 1 at the top.
                var shade = 1f - (0.12f * (1 - (y / (float)height)));
                t.SetPixel(x, y, Color.Lerp(Outline, new Color(shade, shade, shade), body).WithAlpha(alpha));
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>A tile for a repeating ground strip: grass on top of earth, with a bump so scrolling shows.</summary>
    public static Texture2D StripTile(int width, int height)
    {
        var t = new Texture2D(width, height) { name = "strip" };
        var grass = new Color(0.36f, 0.75f, 0.33f);
        var earth = new Color(0.62f, 0.42f, 0.26f);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // One whole sine wave spans the width, so the left and right edges meet when the
                // tile repeats. For height 64 the grass line is 44.8 plus or minus 7.68.
                var top = (height * 0.7f) + (MathF.Sin(x / (float)width * MathF.Tau) * height * 0.12f);
                var c = y > top ? grass : earth;
                // Integer division makes 8-pixel checks that repeat every 16, so a width of 128
                // also joins without a seam.
                if (y <= top && ((x / 8) + (y / 8)) % 2 == 0)
                {
                    c = Color.Lerp(c, Color.black, 0.08f);
                }

                t.SetPixel(x, y, c);
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>An arrow pointing up with a dot at its top-left, so a picture turned over or mirrored is obvious.</summary>
    public static Texture2D Arrow(int size)
    {
        var t = new Texture2D(size, size) { name = "arrow" };
        var fill = new Color(1f, 0.62f, 0.1f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var v = (y + 0.5f) / size;
                var shaft = MathF.Abs(u - 0.5f) < 0.12f && v > 0.15f && v < 0.6f;
                // The half-width shrinks from about 0.3 at v = 0.55 to 0 at the tip, 0.88. The
                // head starts below the shaft's end at 0.6, so no gap opens between them.
                var head = v >= 0.55f && v < 0.88f && MathF.Abs(u - 0.5f) < (0.88f - v) * 0.9f;
                var dot = Vector2.Distance(new Vector2(u, v), new Vector2(0.18f, 0.85f)) < 0.08f;
                if (shaft || head)
                {
                    t.SetPixel(x, y, fill);
                }
                else if (dot)
                {
                    t.SetPixel(x, y, new Color(0.2f, 0.45f, 0.95f));
                }
                else
                {
                    t.SetPixel(x, y, Color.clear);
                }
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>
    /// Returns the distance to the nearest edge, negative inside. Neighbouring vertices must
    /// differ, or the division by the edge's squared length has a zero divisor.
    /// </summary>
    private static float SignedDistance(Vector2 p, Vector2[] polygon)
    {
        var d = float.MaxValue;
        var inside = false;
        // j trails i by one and starts at the last vertex, so the closing edge is included.
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[j];
            var b = polygon[i];
            var e = b - a;
            var w = p - a;
            // Clamping keeps the nearest point on the edge itself. From the centre of a 128-pixel
            // star the nearest points are the inner corners, giving -27.9.
            var h = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, (w - (e * h)).Length());
            // Counts edges crossed by a ray to the right; an odd count means inside. The first
            // test also rules out level edges, which would divide by zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside ? -d : d;
    }
}
