namespace PuzzleIsland.Engine;

/// <summary>
/// A font with fixed measures and box glyphs, for running without a real font (headless tests): every
/// character advances 0.6 of the pixel size, ascent 0.8, descent 0.2, line height 1.2. Text layout and hit
/// tests behave as with a real font; only the shapes differ.
/// </summary>
public sealed class BuiltInFontRasterizer : IFontRasterizer
{
    public static readonly BuiltInFontRasterizer Instance = new();

    public string familyName => "Built-in";

    public FontMetrics GetMetrics(int pixelSize) => new(pixelSize * 0.8f, pixelSize * 0.2f, pixelSize * 1.2f);

    public bool TryGetGlyph(int codepoint, int pixelSize, out GlyphInfo glyph)
    {
        var advance = pixelSize * 0.6f;
        if (codepoint == ' ' || codepoint == '\t' || codepoint == 0xA0)
        {
            glyph = new GlyphInfo(codepoint == '\t' ? advance * 4 : advance, 0, 0, 0, 0);
            return true;
        }

        var w = Math.Max(1, (int)MathF.Round(pixelSize * 0.5f));
        var h = Math.Max(1, (int)MathF.Round(pixelSize * 0.7f));
        glyph = new GlyphInfo(advance, w, h, pixelSize * 0.05f, h);
        return true;
    }

    public float GetKerning(int left, int right, int pixelSize) => 0;

    public void Rasterize(int codepoint, int pixelSize, Span<byte> coverage, int width, int height) =>
        coverage[..(width * height)].Fill(255);
}
