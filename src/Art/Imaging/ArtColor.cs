using System.Globalization;

namespace PuzzleIsland.Art;

/// <summary>An 8-bit straight-alpha colour as the content files write it (<c>#RRGGBB</c>).</summary>
public readonly record struct ArtColor(byte R, byte G, byte B, byte A = 255)
{
    public static readonly ArtColor White = new(255, 255, 255);

    /// <summary>Parses <c>#RRGGBB</c> or <c>#RRGGBBAA</c>; anything else is refused.</summary>
    public static bool TryParse(string? text, out ArtColor color)
    {
        color = default;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#')
            return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            return false;
        color = text.Length == 7
            ? new ArtColor((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new ArtColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static ArtColor Parse(string text) =>
        TryParse(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour; expected #RRGGBB");

    /// <summary>The four channels as floats from 0 to 1, the way the engine takes colours.</summary>
    public (float R, float G, float B, float A) ToFloats() => (R / 255f, G / 255f, B / 255f, A / 255f);

    public override string ToString() =>
        A == 255 ? $"#{R:X2}{G:X2}{B:X2}" : $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
