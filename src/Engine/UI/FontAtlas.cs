namespace PuzzleIsland.Engine;

/// <summary>
/// The glyphs of one font at one pixel size, rasterised once each into a shared texture (white, coverage in
/// alpha, so a tint colours them). Glyphs are packed in shelves; when the texture is full it doubles in height
/// (up to 4096 pixels) and <see cref="generation"/> goes up, telling texts to rebuild their texture coordinates.
/// </summary>
public sealed class FontAtlas
{
    private const int Padding = 1;
    private const int MaxSize = 4096;

    private readonly Dictionary<int, Entry> _glyphs = new();
    private readonly object _gate = new();
    private byte[] _coverage = new byte[64 * 64];
    private int _shelfX = Padding;
    private int _shelfY = Padding;
    private int _shelfHeight;

    internal FontAtlas(IFontRasterizer rasterizer, int pixelSize)
    {
        this.rasterizer = rasterizer;
        this.pixelSize = pixelSize;
        metrics = rasterizer.GetMetrics(pixelSize);
        var side = pixelSize <= 24 ? 256 : 512;
        texture = new Texture2D(side, side) { name = $"font {rasterizer.familyName} {pixelSize}px" };
        texture.Apply();
    }

    public IFontRasterizer rasterizer { get; }

    public int pixelSize { get; }

    public FontMetrics metrics { get; }

    public Texture2D texture { get; }

    /// <summary>Goes up whenever texture coordinates of glyphs already handed out changed.</summary>
    public int generation { get; private set; }

    /// <summary>Number of glyphs held.</summary>
    public int glyphCount
    {
        get
        {
            lock (_gate)
            {
                return _glyphs.Count;
            }
        }
    }

    /// <summary>The glyph of a character (rasterising it on first use); '?' stands in for missing ones.</summary>
    public AtlasGlyph GetGlyph(int codepoint)
    {
        lock (_gate)
        {
            if (_glyphs.TryGetValue(codepoint, out var e))
            {
                return ToGlyph(e);
            }

            if (!rasterizer.TryGetGlyph(codepoint, pixelSize, out var info))
            {
                if (codepoint != '?' && rasterizer.TryGetGlyph('?', pixelSize, out info))
                {
                    e = Add('?', info);
                    _glyphs[codepoint] = e;
                    return ToGlyph(e);
                }

                e = new Entry(new GlyphInfo(pixelSize * 0.5f, 0, 0, 0, 0), 0, 0);
                _glyphs[codepoint] = e;
                return ToGlyph(e);
            }

            e = Add(codepoint, info);
            _glyphs[codepoint] = e;
            return ToGlyph(e);
        }
    }

    public float GetKerning(int left, int right) => rasterizer.GetKerning(left, right, pixelSize);

    private AtlasGlyph ToGlyph(Entry e)
    {
        var w = (float)texture.width;
        var h = (float)texture.height;
        return new AtlasGlyph(e.Info, new Rect(e.X / w, e.Y / h, e.Info.width / w, e.Info.height / h));
    }

    private Entry Add(int codepoint, GlyphInfo info)
    {
        if (info.width <= 0 || info.height <= 0)
        {
            return new Entry(info, 0, 0);
        }

        if (_shelfX + info.width + Padding > texture.width)
        {
            _shelfY += _shelfHeight + Padding;
            _shelfX = Padding;
            _shelfHeight = 0;
        }

        while (_shelfY + info.height + Padding > texture.height)
        {
            if (texture.height >= MaxSize || info.width + (2 * Padding) > texture.width)
            {
                // No room left: the glyph draws as blank rather than failing the text.
                return new Entry(info with { width = 0, height = 0 }, 0, 0);
            }

            Grow();
        }

        var x = _shelfX;
        var y = _shelfY;
        _shelfX += info.width + Padding;
        _shelfHeight = Math.Max(_shelfHeight, info.height);

        var n = info.width * info.height;
        if (_coverage.Length < n)
        {
            _coverage = new byte[Math.Max(n, _coverage.Length * 2)];
        }

        var cov = _coverage.AsSpan(0, n);
        cov.Clear();
        rasterizer.Rasterize(codepoint, pixelSize, cov, info.width, info.height);
        var pixels = texture.pixels;
        for (var row = 0; row < info.height; row++)
        {
            // Coverage rows run from the top; texture rows from the bottom.
            var ty = y + info.height - 1 - row;
            for (var col = 0; col < info.width; col++)
            {
                var i = ((ty * texture.width) + x + col) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = cov[(row * info.width) + col];
            }
        }

        texture.Apply();
        return new Entry(info, x, y);
    }

    private void Grow()
    {
        var w = texture.width;
        var h = texture.height * 2;
        var pixels = new byte[w * h * 4];
        Array.Copy(texture.pixels, pixels, texture.pixels.Length);
        texture.SetPixels(pixels, w, h);
        generation++;
    }

    private readonly record struct Entry(GlyphInfo Info, int X, int Y);
}

/// <summary>A glyph's measures (pixels) and where it sits in the atlas texture (0..1).</summary>
public readonly record struct AtlasGlyph(GlyphInfo info, Rect uv);
