using System.Numerics;
using PuzzleIsland.Art;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// Turns rendered pictures into textures and sprites. SVG pictures are rendered once per size and kept in the
/// <see cref="ArtStore"/>, which releases a category's pictures when its map is closed.
/// </summary>
public static class ArtTextures
{
    /// <summary>The camera's view height in world units (twice its 7.68 half-height).</summary>
    public const float ViewHeight = 15.36f;

    /// <summary>
    /// Pixels per world unit the pictures are rendered at: the window's own density, so a picture at scale 1 is
    /// drawn pixel for pixel (47 on a 720p window, 71 at 1080p), never above 100.
    /// </summary>
    public static float PixelsPerUnit { get; private set; } = 100f;

    /// <summary>Matches the rendering density to the window's height in pixels; call before pictures are made.</summary>
    public static void UseScreen(int screenHeight)
    {
        var density = MathF.Ceiling(Math.Max(1, screenHeight) / ViewHeight);
        PixelsPerUnit = Math.Clamp(density, 32f, 100f);
    }

    /// <summary>An RGBA picture (rows top-down) as a texture (rows bottom-up).</summary>
    public static Texture2D ToTexture(RgbaImage image, string name)
    {
        var w = Math.Max(1, image.Width);
        var h = Math.Max(1, image.Height);
        var pixels = new byte[w * h * 4];
        if (!image.IsEmpty)
        {
            var row = w * 4;
            for (var y = 0; y < h; y++)
            {
                Buffer.BlockCopy(image.Pixels, y * row, pixels, (h - 1 - y) * row, row);
            }
        }

        return new Texture2D(w, h, pixels) { name = name };
    }

    /// <summary>
    /// Like <see cref="ToTexture"/>, but turns the picture's own rows over and hands its buffer to the texture: no
    /// second copy while it waits for the device. The image must not be used afterwards.
    /// </summary>
    public static Texture2D ToTextureConsuming(RgbaImage image, string name)
    {
        if (image.IsEmpty)
        {
            return ToTexture(image, name);
        }

        var w = image.Width;
        var h = image.Height;
        var row = w * 4;
        var pixels = image.Pixels;
        var swap = new byte[row];
        for (var y = 0; y < h / 2; y++)
        {
            var top = pixels.AsSpan(y * row, row);
            var bottom = pixels.AsSpan((h - 1 - y) * row, row);
            top.CopyTo(swap);
            bottom.CopyTo(top);
            swap.CopyTo(bottom);
        }

        return new Texture2D(w, h, pixels) { name = name };
    }

    /// <summary>
    /// The SVG at <paramref name="path"/> as a sprite with its pivot at <paramref name="pivot"/> (0..1 in the
    /// picture; (0.5, 0.5) the centre, (0.5, 0) the bottom centre). A picture that cannot be read is logged and
    /// replaced by a transparent one, so a bad file never stops the game.
    /// </summary>
    public static Sprite SvgSprite(string path, Vector2 pivot, float pixelsPerUnit = 0)
    {
        if (pixelsPerUnit <= 0)
        {
            pixelsPerUnit = PixelsPerUnit;
        }

        var key = $"{path}|{pivot.X}|{pivot.Y}|{pixelsPerUnit}";
        var density = pixelsPerUnit;
        return ArtStore.Sprite(key, ArtStore.OwnerOf(path), () =>
        {
            var texture = ArtStore.Picture(path, density);
            return new Sprite(texture, new Rect(0, 0, texture.width, texture.height), pivot, density) { name = texture.name };
        });
    }

    /// <summary>A soft dark ellipse for shadows under objects.</summary>
    public static Sprite ShadowSprite()
    {
        return ArtStore.Sprite("shadow", ArtStore.SharedOwner, MakeShadow);
    }

    private static Sprite MakeShadow()
    {
        const int w = 128;
        const int h = 32;
        var tex = new Texture2D(w, h) { name = "shadow" };
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var dx = ((x + 0.5f) / w * 2) - 1;
                var dy = ((y + 0.5f) / h * 2) - 1;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                var a = Math.Clamp(1 - d, 0, 1);
                tex.SetPixel(x, y, new Color(0.17f, 0.17f, 0.23f, a * a * 0.35f));
            }
        }

        tex.Apply();
        return new Sprite(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 64) { name = "shadow" };
    }

    public static Color ToColor(ArtColor c)
    {
        var (r, g, b, a) = c.ToFloats();
        return new Color(r, g, b, a);
    }
}
