using SkiaSharp;

namespace PuzzleIsland.Art;

/// <summary>
/// A picture ready to upload as a texture: straight (not premultiplied) RGBA, 8 bits a channel,
/// rows from the top down, no padding between rows.
/// </summary>
public sealed class RgbaImage
{
    public RgbaImage(int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"{width}x{height} needs {width * height * 4} bytes, got {pixels.Length}", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, <c>(y * Width + x) * 4</c> is the red byte of pixel (x, y).</summary>
    public byte[] Pixels { get; }

    public bool IsEmpty => Width == 0 || Height == 0;

    public byte AlphaAt(int x, int y) => Pixels[((y * Width) + x) * 4 + 3];

    /// <summary>Writes the image as PNG (for contact sheets and debugging).</summary>
    public void SavePng(string path)
    {
        using var bitmap = ToBitmap();
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>A Skia bitmap holding a copy of the pixels (the caller disposes it).</summary>
    public SKBitmap ToBitmap()
    {
        var bitmap = new SKBitmap(new SKImageInfo(Math.Max(Width, 1), Math.Max(Height, 1), SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (!IsEmpty)
            System.Runtime.InteropServices.Marshal.Copy(Pixels, 0, bitmap.GetPixels(), Pixels.Length);
        return bitmap;
    }

    /// <summary>Copies an area of a (premultiplied) Skia bitmap, converting to straight alpha.</summary>
    internal static unsafe RgbaImage FromBitmap(SKBitmap bitmap, SKRectI area)
    {
        var w = area.Width;
        var h = area.Height;
        if (w <= 0 || h <= 0)
            return new RgbaImage(0, 0, []);
        var pixels = new byte[w * h * 4];
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var source = bitmap.PeekPixels();
        fixed (byte* dst = pixels)
        {
            if (!source.ReadPixels(info, (IntPtr)dst, w * 4, area.Left, area.Top))
                throw new InvalidOperationException("could not read back the rendered pixels");
        }
        return new RgbaImage(w, h, pixels);
    }
}
