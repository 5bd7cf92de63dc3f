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

/// <summary>
/// A texture with pixels on our side (RGBA, 8 bits each, rows from the bottom up). Pictures that are only drawn
/// can give up that copy once the device holds theirs (<see cref="releasePixelsAfterUpload"/>); reading the pixels
/// afterwards fetches them back from the device once and keeps them from then on.
/// </summary>
public sealed class Texture2D : Texture
{
    private byte[]? _pixels;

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

    /// <summary>
    /// Drop our copy of the pixels once the device has uploaded them (art that is drawn and never read). Off by
    /// default; reading <see cref="pixels"/> later turns it off again, so a reader never loses data.
    /// </summary>
    public bool releasePixelsAfterUpload { get; set; }

    /// <summary>True while our copy of the pixels is at hand (reading them would not ask the device).</summary>
    public bool isReadable => _pixels != null;

    /// <summary>
    /// The explicit opt-in for code that reads pixels on our side (coverage grids, hit tests): keeps the copy from
    /// now on, fetching it back from the device if it was already given up.
    /// </summary>
    public Texture2D MakeReadable()
    {
        releasePixelsAfterUpload = false;
        _ = Pixels;
        return this;
    }

    /// <summary>Called by a device that now holds the pixels: gives up our copy when the texture allows it.</summary>
    public void OnUploaded()
    {
        if (releasePixelsAfterUpload && native != null)
        {
            _pixels = null;
        }
    }

    private static Texture2D? _white;

    /// <summary>A shared 1 × 1 opaque white texture.</summary>
    public static Texture2D whiteTexture
    {
        get
        {
            if (_white == null)
            {
                var t = new Texture2D(1, 1) { name = "White" };
                t.SetPixel(0, 0, Color.white);
                t.Apply();
                _white = t;
            }

            return _white;
        }
    }

    /// <summary>RGBA bytes, row 0 at the bottom.</summary>
    public byte[] pixels => Pixels;

    private byte[] Pixels
    {
        get
        {
            if (_pixels == null)
            {
                // Given up after the upload: fetch the device's copy and keep it, since someone reads it.
                releasePixelsAfterUpload = false;
                _pixels = World.HasCurrent && native != null
                    ? World.Current.graphics.ReadPixels(this)
                    : new byte[width * height * 4];
                if (_pixels.Length != width * height * 4)
                {
                    _pixels = new byte[width * height * 4];
                }
            }

            return _pixels;
        }
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = ((y * width) + x) * 4;
        var p = Pixels;
        p[i] = To8(c.r);
        p[i + 1] = To8(c.g);
        p[i + 2] = To8(c.b);
        p[i + 3] = To8(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        var i = ((Math.Clamp(y, 0, height - 1) * width) + Math.Clamp(x, 0, width - 1)) * 4;
        var p = Pixels;
        return new Color(p[i] / 255f, p[i + 1] / 255f, p[i + 2] / 255f, p[i + 3] / 255f);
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

    /// <summary>
    /// Copies a rectangle (pixels from the bottom-left) of <see cref="RenderTexture.active"/> into this texture at
    /// (<paramref name="destX"/>, <paramref name="destY"/>). Call <see cref="Apply"/> afterwards to draw the result.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var from = RenderTexture.active;
        if (from == null || !World.HasCurrent)
        {
            Log.Warning("ReadPixels needs an active render texture.");
            return;
        }

        CopyFrom(World.Current.graphics.ReadPixels(from), from.width, from.height, source, destX, destY);
    }

    /// <summary>Copies a rectangle of RGBA rows (from the bottom up) into this texture, clipped to both sizes.</summary>
    internal void CopyFrom(byte[] rgba, int srcWidth, int srcHeight, Rect source, int destX, int destY)
    {
        var sx = (int)source.x;
        var sy = (int)source.y;
        var w = Math.Min((int)source.width, Math.Min(srcWidth - sx, width - destX));
        var h = Math.Min((int)source.height, Math.Min(srcHeight - sy, height - destY));
        var pixels = Pixels;
        for (var row = 0; row < h; row++)
        {
            if (sy + row < 0 || destY + row < 0 || w <= 0)
            {
                continue;
            }

            Buffer.BlockCopy(rgba, (((sy + row) * srcWidth) + sx) * 4, pixels, (((destY + row) * width) + destX) * 4, w * 4);
        }
    }

    private static byte To8(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);
}

/// <summary>
/// An offscreen colour target that cameras and command lists draw into. The device makes it on first use (or on
/// <see cref="Create"/>); <see cref="Release"/> frees the device's copy, and a later use makes it again. Sizes are
/// in pixels; the depth buffer size is kept for callers that ask for one, but 2D drawing never uses it.
/// </summary>
public sealed class RenderTexture : Texture
{
    private static readonly List<RenderTexture> FreeTemporaries = new();

    public RenderTexture(int width, int height)
        : base(width, height)
    {
    }

    public RenderTexture(int width, int height, int depth)
        : base(width, height) => this.depth = depth;

    /// <summary>Bits of depth asked for (0: none).</summary>
    public int depth { get; set; }

    public bool isCreated => native != null;

    /// <summary>True while handed out by <see cref="GetTemporary(int, int, int)"/>.</summary>
    public bool isTemporary { get; private set; }

    /// <summary>
    /// The target that <see cref="GL.Clear"/> and <see cref="Texture2D.ReadPixels(Rect, int, int)"/> work on; null
    /// means the window.
    /// </summary>
    public static RenderTexture? active { get; set; }

    public void Resize(int newWidth, int newHeight)
    {
        width = newWidth;
        height = newHeight;
        version++;
    }

    /// <summary>Makes the device's target now (drawing into it would also make it).</summary>
    public bool Create()
    {
        if (!isCreated && World.HasCurrent)
        {
            World.Current.graphics.Create(this);
        }

        return isCreated;
    }

    /// <summary>Frees the device's target; the texture can be drawn into again later.</summary>
    public void Release()
    {
        if (isCreated && World.HasCurrent)
        {
            World.Current.graphics.Release(this);
        }

        native = null;
    }

    /// <summary>Frees the device's target for good; the object should not be drawn into again.</summary>
    public void Destroy()
    {
        Release();
        isDestroyed = true;
    }

    public bool isDestroyed { get; private set; }

    /// <summary>A render texture of this size from the pool (made when none is free); give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0)
    {
        lock (FreeTemporaries)
        {
            for (var i = 0; i < FreeTemporaries.Count; i++)
            {
                var rt = FreeTemporaries[i];
                if (rt.width == width && rt.height == height)
                {
                    FreeTemporaries.RemoveAt(i);
                    rt.isTemporary = true;
                    return rt;
                }
            }
        }

        return new RenderTexture(width, height, depthBuffer) { name = "Temporary", isTemporary = true };
    }

    /// <summary>Returns a texture from <see cref="GetTemporary"/> to the pool; its contents are kept but not promised.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture == null || !texture.isTemporary)
        {
            return;
        }

        texture.isTemporary = false;
        lock (FreeTemporaries)
        {
            if (!FreeTemporaries.Contains(texture))
            {
                FreeTemporaries.Add(texture);
            }
        }
    }

    /// <summary>Number of pooled temporaries waiting to be reused.</summary>
    public static int freeTemporaryCount
    {
        get
        {
            lock (FreeTemporaries)
            {
                return FreeTemporaries.Count;
            }
        }
    }
}
