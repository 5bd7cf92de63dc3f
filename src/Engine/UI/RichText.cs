namespace PuzzleIsland.Engine;

/// <summary>One visible character of a marked-up text and the colour tag in force over it, if any.</summary>
public readonly record struct RichChar(char character, bool hasColor, Color color);

/// <summary>
/// Reads the colour mark-up of UI texts: <c>&lt;color=#rrggbb&gt;</c>, <c>&lt;color=#rrggbbaa&gt;</c> (quotes
/// allowed) and a few colour names, closed by <c>&lt;/color&gt;</c>. Tags nest; a tag left open colours the text
/// to its end; a closing tag with nothing open is dropped. <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> and <c>&lt;size&gt;</c>
/// tags are removed without effect. Anything else in angle brackets (and a bad colour) stays as written.
/// </summary>
public static class RichText
{
    /// <summary>Appends the visible characters of <paramref name="text"/> to <paramref name="into"/> (not cleared).</summary>
    public static void Parse(string? text, List<RichChar> into, List<Color> stack)
    {
        stack.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), stack))
                {
                    i = close + 1;
                    continue;
                }
            }

            var has = stack.Count > 0;
            into.Add(new RichChar(ch, has, has ? stack[^1] : Color.white));
            i++;
        }
    }

    /// <summary>The text without its mark-up.</summary>
    public static string Strip(string? text)
    {
        var list = new List<RichChar>();
        Parse(text, list, new List<Color>());
        var chars = new char[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            chars[i] = list[i].character;
        }

        return new string(chars);
    }

    private static bool TryTag(ReadOnlySpan<char> tag, List<Color> stack)
    {
        tag = tag.Trim();
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (stack.Count > 0)
            {
                stack.RemoveAt(stack.Count - 1);
            }

            return true;
        }

        if (tag.StartsWith("color", StringComparison.OrdinalIgnoreCase))
        {
            var rest = tag[5..].TrimStart();
            if (rest.Length == 0 || rest[0] != '=')
            {
                return false;
            }

            var value = rest[1..].Trim().Trim('"').Trim('\'');
            if (!TryColor(value, out var c))
            {
                return false;
            }

            stack.Add(c);
            return true;
        }

        return IsIgnored(tag);
    }

    /// <summary>"rrggbb" or "rrggbbaa" without allocating (texts may change every frame).</summary>
    private static bool TryHex(ReadOnlySpan<char> hex, out Color c)
    {
        c = Color.white;
        if (hex.Length != 6 && hex.Length != 8)
        {
            return false;
        }

        Span<float> parts = stackalloc float[4];
        parts[3] = 1;
        for (var i = 0; i < hex.Length / 2; i++)
        {
            var hi = HexDigit(hex[i * 2]);
            var lo = HexDigit(hex[(i * 2) + 1]);
            if (hi < 0 || lo < 0)
            {
                return false;
            }

            parts[i] = ((hi * 16) + lo) / 255f;
        }

        c = new Color(parts[0], parts[1], parts[2], parts[3]);
        return true;
    }

    private static int HexDigit(char ch) => ch switch
    {
        >= '0' and <= '9' => ch - '0',
        >= 'a' and <= 'f' => ch - 'a' + 10,
        >= 'A' and <= 'F' => ch - 'A' + 10,
        _ => -1,
    };

    private static bool IsIgnored(ReadOnlySpan<char> tag) =>
        tag.Equals("b", StringComparison.OrdinalIgnoreCase) || tag.Equals("/b", StringComparison.OrdinalIgnoreCase)
        || tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase)
        || tag.Equals("/size", StringComparison.OrdinalIgnoreCase)
        || (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase) && tag.Length > 5);

    private static bool TryColor(ReadOnlySpan<char> value, out Color c)
    {
        if (value.Length > 0 && value[0] == '#')
        {
            return TryHex(value[1..], out c);
        }

        c = value switch
        {
            _ when value.Equals("white", StringComparison.OrdinalIgnoreCase) => Color.white,
            _ when value.Equals("black", StringComparison.OrdinalIgnoreCase) => Color.black,
            _ when value.Equals("red", StringComparison.OrdinalIgnoreCase) => Color.red,
            _ when value.Equals("green", StringComparison.OrdinalIgnoreCase) => Color.green,
            _ when value.Equals("blue", StringComparison.OrdinalIgnoreCase) => Color.blue,
            _ when value.Equals("yellow", StringComparison.OrdinalIgnoreCase) => Color.yellow,
            _ when value.Equals("grey", StringComparison.OrdinalIgnoreCase) || value.Equals("gray", StringComparison.OrdinalIgnoreCase) => Color.gray,
            _ => default,
        };
        return c != default;
    }
}
