namespace PuzzleIsland.Engine;

/// <summary>Vertical measures of a font at one pixel size: ascent above and descent below the baseline, and the line advance, in pixels.</summary>
public readonly record struct FontMetrics(float ascent, float descent, float lineHeight);

/// <summary>
/// One glyph at one pixel size, in pixels: the pen advance, the bitmap's size, and the bitmap's offset from the
/// pen (<see cref="bearingX"/> to the right, <see cref="bearingY"/> from the baseline up to the bitmap's top).
/// </summary>
public readonly record struct GlyphInfo(float advance, int width, int height, float bearingX, float bearingY);

/// <summary>
/// Turns a font into glyph measures and coverage bitmaps. The engine caches what it gets: each glyph is asked
/// for once per pixel size and kept in the font's atlas texture. Implementations must be safe to call from any
/// one thread at a time (the atlas serialises its calls).
/// </summary>
public interface IFontRasterizer
{
    /// <summary>The family actually used (after any fallback).</summary>
    string familyName { get; }

    FontMetrics GetMetrics(int pixelSize);

    /// <summary>False when the font has no glyph for the character (the caller then uses '?').</summary>
    bool TryGetGlyph(int codepoint, int pixelSize, out GlyphInfo glyph);

    /// <summary>Extra advance in pixels between two characters (usually negative or zero).</summary>
    float GetKerning(int left, int right, int pixelSize);

    /// <summary>
    /// Writes the glyph's coverage (0 = empty, 255 = full), rows from the top, into
    /// <paramref name="coverage"/> of <paramref name="width"/> × <paramref name="height"/> bytes (the sizes from
    /// <see cref="TryGetGlyph"/>).
    /// </summary>
    void Rasterize(int codepoint, int pixelSize, Span<byte> coverage, int width, int height);
}
