using System.Globalization;
using System.Numerics;

namespace PuzzleIsland.Art;

/// <summary>
/// The viewBox of a content SVG in SVG units. 100 SVG units are one world unit; the origin of an object
/// (where it stands) is the bottom centre.
/// </summary>
public readonly record struct SvgViewBox(float MinX, float MinY, float Width, float Height)
{
    public const float UnitsPerWorldUnit = 100f;

    public float WorldWidth => Width / UnitsPerWorldUnit;
    public float WorldHeight => Height / UnitsPerWorldUnit;

    /// <summary>An SVG point (y down) as world units relative to the bottom centre (y up).</summary>
    public Vector2 ToWorld(Vector2 svg) =>
        new((svg.X - (MinX + (Width / 2))) / UnitsPerWorldUnit, (MinY + Height - svg.Y) / UnitsPerWorldUnit);

    /// <summary>A world point relative to the bottom centre as an SVG point.</summary>
    public Vector2 ToSvg(Vector2 world) =>
        new((world.X * UnitsPerWorldUnit) + MinX + (Width / 2), MinY + Height - (world.Y * UnitsPerWorldUnit));

    public static bool TryParse(string? text, out SvgViewBox box)
    {
        box = default;
        if (text is null)
            return false;
        var parts = text.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4)
            return false;
        var v = new float[4];
        for (var i = 0; i < 4; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i]))
                return false;
        }
        if (v[2] <= 0 || v[3] <= 0)
            return false;
        box = new SvgViewBox(v[0], v[1], v[2], v[3]);
        return true;
    }
}
