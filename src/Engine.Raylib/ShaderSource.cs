using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace PuzzleIsland.Engine.Raylib;

/// <summary>
/// Reads the uniform initialisers of a GLSL source ("uniform vec4 _Color = vec4(1.0);"), so a material that does not
/// set a property gets the shader's own default rather than what the previous material left in the program.
/// </summary>
internal static partial class ShaderSource
{
    [GeneratedRegex(@"uniform\s+(float|int|vec2|vec3|vec4)\s+(\w+)\s*=\s*([^;]+);")]
    private static partial Regex Initialiser();

    [GeneratedRegex(@"uniform\s+(float|int|vec2|vec3|vec4)\s+(\w+)\s*;")]
    private static partial Regex Plain();

    public static IEnumerable<(string Name, UniformKind Kind, Vector4 Value)> Defaults(string source)
    {
        foreach (Match m in Initialiser().Matches(source))
        {
            yield return (m.Groups[2].Value, KindOf(m.Groups[1].Value), Parse(m.Groups[3].Value));
        }

        foreach (Match m in Plain().Matches(source))
        {
            yield return (m.Groups[2].Value, KindOf(m.Groups[1].Value), Vector4.Zero);
        }
    }

    private static UniformKind KindOf(string type) => type switch
    {
        "float" => UniformKind.Float,
        "int" => UniformKind.Int,
        "vec2" => UniformKind.Vec2,
        "vec3" => UniformKind.Vec3,
        _ => UniformKind.Vec4,
    };

    private static Vector4 Parse(string expression)
    {
        var inner = expression.Trim();
        var open = inner.IndexOf('(');
        if (open >= 0 && inner.EndsWith(')'))
        {
            inner = inner[(open + 1)..^1];
        }

        var parts = inner.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var values = new float[4];
        for (var i = 0; i < 4; i++)
        {
            var text = parts.Length == 0 ? "0" : parts[Math.Min(i, parts.Length - 1)];
            values[i] = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
        }

        // A single value fills every component, as in vec4(1.0).
        return parts.Length == 1 ? new Vector4(values[0]) : new Vector4(values[0], values[1], values[2], values[3]);
    }
}
