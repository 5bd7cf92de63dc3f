/*
 * Holds an immutable colour value with blending, tinting and conversions from hex text, to hex
 * text and from HSV. The constructor stores channels as given, so a product or an unclamped blend
 * can leave the 0 to 1 range; only ToHex limits them. FromHex wraps TryParseHex, turning a failed
 * parse into an exception.
 */
using System.Globalization;

namespace PuzzleIsland.Engine;

/// <summary>A colour as four floats from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color green = new(0, 1, 0, 1);
    public static readonly Color blue = new(0, 0, 1, 1);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f, 1);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>
    /// Tints per channel, alpha included: white leaves a colour unchanged, and two half-transparent
    /// colours give alpha 0.25.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(x, y, t);
    }

    /// <summary>
    /// A t outside 0 to 1 extrapolates past x or y, which lets overshooting easings work.
    /// </summary>
    public static Color LerpUnclamped(Color x, Color y, float t) =>
        new(x.r + ((y.r - x.r) * t), x.g + ((y.g - x.g) * t), x.b + ((y.b - x.b) * t), x.a + ((y.a - x.a) * t));

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; returns false on anything else.</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // Set before any check, so a caller that ignores a false result still gets opaque white.
        color = white;
        if (string.IsNullOrEmpty(text) || text[0] != '#' || (text.Length != 7 && text.Length != 9))
        {
            return false;
        }

        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (text.Length == 7)
        {
            // Six digits carry no alpha, so they move up a byte and gain FF: "#FF8000" becomes
            // 0xFF8000FF, and both lengths share the unpacking below.
            v = (v << 8) | 0xFF;
        }

        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static Color FromHex(string text) =>
        TryParseHex(text, out var c) ? c : throw new FormatException($"Not a colour: '{text}'");

    /// <summary>Hue, saturation and value from 0 to 1, converted to RGB.</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        if (s <= 0)
        {
            return new Color(v, v, v, 1);
        }

        // Only the fraction of the hue counts, so 1.25 and -0.75 both act as 0.25. That gives hh
        // 1.5, sector 1 and f 0.5; with s and v at 1 the result is (0.5, 1, 0).
        var hh = (h - MathF.Floor(h)) * 6f;
        // A tiny negative hue can round up to exactly 6 here; the remainder brings it back to
        // sector 0.
        var i = (int)hh % 6;
        var f = hh - MathF.Floor(hh);
        var p = v * (1 - s);
        var q = v * (1 - (s * f));
        var t = v * (1 - (s * (1 - f)));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>
    /// Writes eight digits, alpha last, in the form TryParseHex reads; gray gives "#808080FF".
    /// </summary>
    public string ToHex() =>
        string.Create(CultureInfo.InvariantCulture, $"#{To8(r):X2}{To8(g):X2}{To8(b):X2}{To8(a):X2}");

    private static int To8(float c) => (int)MathF.Round(Math.Clamp(c, 0, 1) * 255);
}
