namespace PuzzleIsland.Engine;

/// <summary>
/// A typeface for UI texts, with one glyph atlas per pixel size. <see cref="defaultFont"/> is what texts use when
/// they name none: the host sets it to its real font at start; until then the built-in box font stands in.
/// </summary>
public sealed class Font
{
    private static Font? _default;
    private readonly Dictionary<int, FontAtlas> _atlases = new();

    public Font(IFontRasterizer rasterizer)
    {
        this.rasterizer = rasterizer;
    }

    public IFontRasterizer rasterizer { get; }

    public string name => rasterizer.familyName;

    public static Font defaultFont
    {
        get => Volatile.Read(ref _default) ?? InitDefault();
        set => Volatile.Write(ref _default, value);
    }

    /// <summary>The atlas of this font at a pixel size (1..512), made on first use.</summary>
    public FontAtlas GetAtlas(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        lock (_atlases)
        {
            if (!_atlases.TryGetValue(pixelSize, out var atlas))
            {
                atlas = new FontAtlas(rasterizer, pixelSize);
                _atlases[pixelSize] = atlas;
            }

            return atlas;
        }
    }

    private static Font InitDefault()
    {
        Interlocked.CompareExchange(ref _default, new Font(BuiltInFontRasterizer.Instance), null);
        return _default!;
    }
}
