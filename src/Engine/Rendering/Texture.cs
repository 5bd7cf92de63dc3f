namespace PuzzleIsland.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum WrapMode
{
    Clamp,
    Repeat,
}

/// <summary>A picture on the graphics device. Sizes are in pixels.</summary>
public abstract class Texture
{
    protected Texture(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    public string name { get; set; } = "";

    public int width { get; protected set; }

    public int height { get; protected set; }

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    public WrapMode wrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>The backend's own object for this texture; null until the device has made it.</summary>
    public object? native { get; set; }

    /// <summary>Bumped whenever the pixels change, so the device knows to upload again.</summary>
    public int version { get; protected set; }
}

/// <summary>A texture with pixels kept on our side (RGBA, 8 bits each, rows from the bottom up).</summary>
public sealed class Texture2D : Texture
{
    private byte[] _pixels;

    public Texture2D(int width, int height)
        : base(width, height) => _pixels = new byte[width * height * 4];

    public Texture2D(int width, int height, byte[] rgba)
        : base(width, height)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        }

        _pixels = rgba;
    }

    /// <summary>RGBA bytes, row 0 at the bottom.</summary>
    public byte[] pixels => _pixels;

    public void SetPixel(int x, int y, Color c)
    {
        var i = ((y * width) + x) * 4;
        _pixels[i] = To8(c.r);
        _pixels[i + 1] = To8(c.g);
        _pixels[i + 2] = To8(c.b);
        _pixels[i + 3] = To8(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        var i = ((Math.Clamp(y, 0, height - 1) * width) + Math.Clamp(x, 0, width - 1)) * 4;
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    public void SetPixels(byte[] rgba, int newWidth, int newHeight)
    {
        width = newWidth;
        height = newHeight;
        _pixels = rgba;
        version++;
    }

    /// <summary>Marks the pixels changed; the device uploads them before the next draw that uses the texture.</summary>
    public void Apply() => version++;

    private static byte To8(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);
}

/// <summary>An offscreen colour target that cameras and command lists draw into.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height)
        : base(width, height)
    {
    }

    public bool isCreated => native != null;

    public void Resize(int newWidth, int newHeight)
    {
        width = newWidth;
        height = newHeight;
        version++;
    }
}
