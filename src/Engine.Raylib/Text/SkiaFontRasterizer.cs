using PuzzleIsland.Engine;
using SkiaSharp;

namespace PuzzleIsland.Engine.Raylib.Text;

/// <summary>
/// Glyphs of a system TrueType font, rasterised with SkiaSharp (anti-aliased coverage). <see cref="CreateFriendly"/>
/// picks a rounded family children read easily, falling back down to DejaVu Sans and then Skia's default
/// typeface. No font files are shipped: the families come from the system's font manager.
/// </summary>
public sealed class SkiaFontRasterizer : IFontRasterizer, IDisposable
{
    /// <summary>The families tried by <see cref="CreateFriendly"/>, in order.</summary>
    public static readonly IReadOnlyList<string> FriendlyFamilies = new[]
    {
        "Comfortaa", "Nunito", "Quicksand", "Varela Round", "Baloo 2", "DejaVu Sans",
    };

    private readonly SKTypeface _typeface;
    private readonly Dictionary<int, SKFont> _fonts = new();
    private readonly SKPaint _paint = new() { IsAntialias = true, Color = SKColors.White };
    private readonly ushort[] _one = new ushort[1];
    private readonly ushort[] _pair = new ushort[2];
    private readonly int[] _kern = new int[1];
    private readonly float[] _width = new float[1];
    private readonly SKRect[] _bounds = new SKRect[1];

    public SkiaFontRasterizer(SKTypeface typeface)
    {
        _typeface = typeface;
        familyName = typeface.FamilyName;
    }

    public string familyName { get; }

    /// <summary>
    /// A rasteriser for the first installed family of <see cref="FriendlyFamilies"/>, else Skia's default typeface,
    /// else (no usable font at all) the built-in box font, so text still lays out.
    /// </summary>
    public static IFontRasterizer CreateFriendly()
    {
        var tf = FindTypeface(FriendlyFamilies);
        if (tf != null && HasLetters(tf))
        {
            return new SkiaFontRasterizer(tf);
        }

        Log.Warning("UI font: no usable system font; texts use the built-in box font.");
        return BuiltInFontRasterizer.Instance;
    }

    /// <summary>
    /// The first of the families that is really installed (not a stand-in the manager offers for a missing one),
    /// asked of the font manager by name and, where the manager cannot list system fonts (the self-contained
    /// native build has no fontconfig), looked up among the font files of the usual system font folders.
    /// Null when none is found and Skia has no default typeface.
    /// </summary>
    public static SKTypeface? FindTypeface(IEnumerable<string> families)
    {
        var manager = SKFontManager.Default;
        List<string>? files = null;
        foreach (var family in families)
        {
            var tf = manager.MatchFamily(family);
            if (IsFamily(tf, family))
            {
                Log.Info($"UI font: {tf!.FamilyName}");
                return tf;
            }

            tf?.Dispose();
            files ??= SystemFontFiles();
            tf = FromFiles(manager, files, family);
            if (tf != null)
            {
                Log.Info($"UI font: {tf.FamilyName} (from its file)");
                return tf;
            }
        }

        Log.Warning("UI font: none of the friendly families is installed; using the default typeface.");
        var fallback = SKTypeface.Default;
        return string.IsNullOrEmpty(fallback?.FamilyName) ? null : fallback;
    }

    private static bool HasLetters(SKTypeface tf)
    {
        using var font = new SKFont(tf, 16);
        return font.GetGlyph('A') != 0;
    }

    private static bool IsFamily(SKTypeface? tf, string family) =>
        tf != null && string.Equals(tf.FamilyName, family, StringComparison.OrdinalIgnoreCase);

    /// <summary>The regular face of a family among font files named after it (e.g. "Comfortaa-Regular.ttf", "DejaVuSans.ttf").</summary>
    private static SKTypeface? FromFiles(SKFontManager manager, List<string> files, string family)
    {
        var key = Normalise(family);
        string? best = null;
        var bestScore = int.MaxValue;
        foreach (var path in files)
        {
            var name = Normalise(Path.GetFileNameWithoutExtension(path));
            if (!name.StartsWith(key, StringComparison.Ordinal))
            {
                continue;
            }

            var rest = name[key.Length..];
            var score = rest.Length == 0 || rest == "regular" || rest == "book" ? 0 : 100 + rest.Length;
            if (score < bestScore)
            {
                best = path;
                bestScore = score;
            }
        }

        if (best == null)
        {
            return null;
        }

        var tf = manager.CreateTypeface(best);
        if (IsFamily(tf, family))
        {
            return tf;
        }

        tf?.Dispose();
        return null;
    }

    private static string Normalise(string s)
    {
        var chars = new List<char>(s.Length);
        foreach (var c in s)
        {
            if (char.IsLetterOrDigit(c))
            {
                chars.Add(char.ToLowerInvariant(c));
            }
        }

        return new string(chars.ToArray());
    }

    private static List<string> SystemFontFiles()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var folders = new[]
        {
            "/usr/share/fonts", "/usr/local/share/fonts",
            Path.Combine(home, ".local", "share", "fonts"), Path.Combine(home, ".fonts"),
            "/System/Library/Fonts", "/Library/Fonts", Path.Combine(home, "Library", "Fonts"),
            Environment.GetFolderPath(Environment.SpecialFolder.Fonts),
        };
        var files = new List<string>();
        foreach (var folder in folders)
        {
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
            {
                continue;
            }

            try
            {
                foreach (var f in Directory.EnumerateFiles(folder, "*.*", SearchOption.AllDirectories))
                {
                    var ext = Path.GetExtension(f);
                    if (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase))
                    {
                        files.Add(f);
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"UI font: could not read {folder}: {e.Message}");
            }
        }

        files.Sort(StringComparer.Ordinal);
        return files;
    }

    public FontMetrics GetMetrics(int pixelSize)
    {
        var m = FontAt(pixelSize).Metrics;
        var ascent = -m.Ascent;
        var descent = m.Descent;
        return new FontMetrics(ascent, descent, ascent + descent + m.Leading);
    }

    public bool TryGetGlyph(int codepoint, int pixelSize, out GlyphInfo glyph)
    {
        var font = FontAt(pixelSize);
        var id = font.GetGlyph(codepoint);
        if (id == 0 && codepoint != ' ')
        {
            glyph = default;
            return false;
        }

        _one[0] = id;
        font.GetGlyphWidths(_one, _width, _bounds, _paint);
        var b = _bounds[0];
        if (b.IsEmpty || char.IsWhiteSpace((char)codepoint))
        {
            glyph = new GlyphInfo(_width[0], 0, 0, 0, 0);
            return true;
        }

        // One pixel of room around the ink so anti-aliased edges are not cut.
        var left = (int)MathF.Floor(b.Left) - 1;
        var top = (int)MathF.Floor(b.Top) - 1;
        var right = (int)MathF.Ceiling(b.Right) + 1;
        var bottom = (int)MathF.Ceiling(b.Bottom) + 1;
        glyph = new GlyphInfo(_width[0], right - left, bottom - top, left, -top);
        return true;
    }

    public float GetKerning(int left, int right, int pixelSize)
    {
        var font = FontAt(pixelSize);
        _pair[0] = font.GetGlyph(left);
        _pair[1] = font.GetGlyph(right);
        if (_pair[0] == 0 || _pair[1] == 0 || _typeface.UnitsPerEm <= 0)
        {
            return 0;
        }

        _kern[0] = 0;
        _typeface.GetKerningPairAdjustments(_pair, _kern);
        return _kern[0] * pixelSize / (float)_typeface.UnitsPerEm;
    }

    public void Rasterize(int codepoint, int pixelSize, Span<byte> coverage, int width, int height)
    {
        if (!TryGetGlyph(codepoint, pixelSize, out var g) || g.width <= 0 || g.height <= 0)
        {
            return;
        }

        var font = FontAt(pixelSize);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawText(char.ConvertFromUtf32(codepoint), -g.bearingX, g.bearingY, SKTextAlign.Left, font, _paint);
        }

        var src = bitmap.GetPixelSpan();
        var stride = bitmap.RowBytes;
        for (var y = 0; y < height; y++)
        {
            src.Slice(y * stride, width).CopyTo(coverage.Slice(y * width, width));
        }
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values)
        {
            f.Dispose();
        }

        _fonts.Clear();
        _paint.Dispose();
    }

    private SKFont FontAt(int pixelSize)
    {
        if (!_fonts.TryGetValue(pixelSize, out var font))
        {
            font = new SKFont(_typeface, pixelSize)
            {
                Edging = SKFontEdging.Antialias,
                Subpixel = true,
                Hinting = SKFontHinting.Slight,
            };
            _fonts[pixelSize] = font;
        }

        return font;
    }
}
