/*
 * Looks up fields by name, checks their JSON kind and converts them, adding a problem and giving a
 * fallback when a check fails. Most readers go through TryGet, which decides what counts as
 * missing, and then check the value themselves or pass it to ColorValue, NumberValue or Numbers.
 * Paths grow as the caller descends, from "$" to forms like "$.objects[2].pieces". The problem
 * list belongs to the caller and is the only sign of failure, since a fallback looks like a real
 * value.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace PuzzleIsland.Art;

/// <summary>
/// Reads typed fields out of a JSON object and records every problem with its JSON path, so one pass reports
/// all of a file's mistakes. Missing optional fields give the caller's default.
/// </summary>
internal sealed class JsonFields(string file, List<ContentProblem> problems)
{
    /// <summary>
    /// Adds to the list passed to the constructor and doesn't throw, so callers carry on after it.
    /// </summary>
    public void Problem(string path, string message) => problems.Add(new ContentProblem(file, path, message));

    /// <summary>
    /// Guards the calls that need an object, since enumerating or looking up properties on another
    /// kind throws.
    /// </summary>
    public bool IsObject(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.Object)
            return true;
        Problem(path, $"expected an object, found {Describe(element)}");
        return false;
    }

    /// <summary>Reports fields that no reader asks for: almost always a typo of a real one.</summary>
    public void OnlyKnown(JsonElement obj, string path, params string[] known)
    {
        // Compares exact case, so "Icon" is reported as unknown where "icon" is expected, and the
        // required reader then reports "icon" as missing as well.
        foreach (var property in obj.EnumerateObject())
        {
            if (!known.Contains(property.Name, StringComparer.Ordinal))
                Problem($"{path}.{property.Name}", $"unknown field (known here: {string.Join(", ", known)})");
        }
    }

    /// <summary>
    /// A null value counts as missing, whether the field is required or not. If obj isn't an object
    /// the result is false without a report, so callers check that with IsObject first.
    /// </summary>
    private bool TryGet(JsonElement obj, string path, string name, bool required, out JsonElement value)
    {
        if (obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null)
            return true;
        value = default;
        if (required && obj.ValueKind == JsonValueKind.Object)
            Problem($"{path}.{name}", "missing field");
        return false;
    }

    public string String(JsonElement obj, string path, string name, bool required = true, string fallback = "")
    {
        if (!TryGet(obj, path, name, required, out var value))
            return fallback;
        if (value.ValueKind != JsonValueKind.String)
        {
            Problem($"{path}.{name}", $"expected a string, found {Describe(value)}");
            return fallback;
        }
        var text = value.GetString()!;
        // An empty required string is reported but still returned, so callers that test further
        // skip empty text to avoid a second problem.
        if (required && text.Length == 0)
            Problem($"{path}.{name}", "must not be empty");
        return text;
    }

    /// <summary>
    /// A file named relative to the category folder. Paths that are absolute or climb out of the folder are refused,
    /// because tools write files next to the ones named here.
    /// </summary>
    public string FilePath(JsonElement obj, string path, string name)
    {
        var value = String(obj, path, name);
        // Empty here means that String has already reported the field, so no path check follows.
        if (value.Length == 0)
            return value;
        // Splits on both separators so that "..\\x.svg" is caught on systems where a backslash is
        // an ordinary character. Empty parts refuse "map//island.svg" and a trailing slash, and
        // the colon test covers drive prefixes, which only Windows treats as rooted.
        var parts = value.Split('/', '\\');
        if (Path.IsPathRooted(value) || value.Contains(':') || parts.Any(p => p is ".." or ""))
        {
            Problem($"{path}.{name}", $"'{value}' must be a relative path inside the category folder (like \"map/island.svg\")");
            return "";
        }
        // A wrong extension is reported but the value is kept, unlike a refused path, which
        // becomes empty. The check is case-sensitive, so "lion.SVG" fails.
        if (!value.EndsWith(".svg", StringComparison.Ordinal))
            Problem($"{path}.{name}", $"'{value}' is not an .svg file");
        return value;
    }

    /// <summary>
    /// Absent or null gives null without a report. Once present, the value is read as a required
    /// string, so an empty one is a problem.
    /// </summary>
    public string? OptionalString(JsonElement obj, string path, string name) =>
        TryGet(obj, path, name, false, out _) ? String(obj, path, name) : null;

    public float Number(JsonElement obj, string path, string name, bool required, float fallback)
    {
        if (!TryGet(obj, path, name, required, out var value))
            return fallback;
        return NumberValue(value, $"{path}.{name}", fallback);
    }

    public int Integer(JsonElement obj, string path, string name, bool required, int fallback)
    {
        if (!TryGet(obj, path, name, required, out var value))
            return fallback;
        // TryGetInt32 throws on kinds other than Number, so the kind is tested first. It fails for
        // 4.5 and for values outside the int range, and both are reported.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var n))
        {
            Problem($"{path}.{name}", $"expected a whole number, found {Describe(value)}");
            return fallback;
        }
        return n;
    }

    /// <summary>
    /// Always optional: a missing field silently gives the fallback, and only a value of another
    /// kind is reported.
    /// </summary>
    public bool Boolean(JsonElement obj, string path, string name, bool fallback)
    {
        if (!TryGet(obj, path, name, false, out var value))
            return fallback;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return value.GetBoolean();
        Problem($"{path}.{name}", $"expected true or false, found {Describe(value)}");
        return fallback;
    }

    public ArtColor Color(JsonElement obj, string path, string name)
    {
        if (!TryGet(obj, path, name, true, out var value))
            return ArtColor.White;
        return ColorValue(value, $"{path}.{name}");
    }

    /// <summary>
    /// Separate from Color so that array elements, which have no field name, can be read too. White
    /// stands in for a colour that can't be parsed.
    /// </summary>
    public ArtColor ColorValue(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.String && ArtColor.TryParse(value.GetString(), out var color))
            return color;
        Problem(path, value.ValueKind == JsonValueKind.String
            ? $"'{value.GetString()}' is not a colour; expected #RRGGBB"
            : $"expected a colour string #RRGGBB, found {Describe(value)}");
        return ArtColor.White;
    }

    public Vector2 Vector2(JsonElement obj, string path, string name, bool required, Vector2 fallback)
    {
        if (!TryGet(obj, path, name, required, out var value))
            return fallback;
        // Numbers has already reported what is wrong when it gives null, so the fallback is used
        // without another message.
        var v = Numbers(value, $"{path}.{name}", 2);
        return v is null ? fallback : new Vector2(v[0], v[1]);
    }

    public Vector3 Vector3(JsonElement obj, string path, string name, bool required, Vector3 fallback)
    {
        if (!TryGet(obj, path, name, required, out var value))
            return fallback;
        var v = Numbers(value, $"{path}.{name}", 3);
        return v is null ? fallback : new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>The array's elements with their paths; a missing optional array is empty.</summary>
    public IEnumerable<(JsonElement Element, string Path)> Array(JsonElement obj, string path, string name, bool required)
    {
        if (!TryGet(obj, path, name, required, out var value))
            return [];
        if (value.ValueKind != JsonValueKind.Array)
        {
            Problem($"{path}.{name}", $"expected an array, found {Describe(value)}");
            return [];
        }
        // Indexes start at 0, as in "$.objects[0]". The list is built at once, but its elements
        // still depend on the open document.
        return value.EnumerateArray().Select((e, i) => (e, $"{path}.{name}[{i}]")).ToList();
    }

    /// <summary>
    /// Bad entries are reported by index and dropped, so the result can be shorter than the array.
    /// Order and duplicates are kept.
    /// </summary>
    public List<string> Strings(JsonElement obj, string path, string name, bool required)
    {
        var list = new List<string>();
        foreach (var (element, elementPath) in Array(obj, path, name, required))
        {
            if (element.ValueKind == JsonValueKind.String && element.GetString()!.Length > 0)
                list.Add(element.GetString()!);
            else
                Problem(elementPath, $"expected a non-empty string, found {Describe(element)}");
        }
        return list;
    }

    private float NumberValue(JsonElement value, string path, float fallback)
    {
        // A number too large for a float can be read as infinity, so 1e39 needs the IsFinite test
        // to be refused.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f))
            return f;
        Problem(path, $"expected a number, found {Describe(value)}");
        return fallback;
    }

    /// <summary>
    /// All or nothing: for [1, "x", 3] only index 1 is reported, but the result is null, so no
    /// half-filled vector gets out.
    /// </summary>
    private float[]? Numbers(JsonElement value, string path, int count)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
        {
            Problem(path, $"expected an array of {count} numbers, found {Describe(value)}");
            return null;
        }
        var result = new float[count];
        var ok = true;
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Number && item.TryGetSingle(out var f) && float.IsFinite(f))
            {
                result[i] = f;
            }
            else
            {
                Problem($"{path}[{i}]", $"expected a number, found {Describe(item)}");
                ok = false;
            }
            // Moves on after bad items too, which keeps later values and reported indexes in place
            // and lets one pass report several.
            i++;
        }
        return ok ? result : null;
    }

    /// <summary>
    /// Numbers and booleans are shown as the file writes them, and arrays only by length, so a
    /// vector with a missing part reads "expected an array of 3 numbers, found an array of 2".
    /// </summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{value.GetString()}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Array => $"an array of {value.GetArrayLength().ToString(CultureInfo.InvariantCulture)}",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => value.ValueKind.ToString(),
    };
}
