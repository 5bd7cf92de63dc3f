using System.Text.Json;

namespace KivoLibs;

/// <summary>
/// Type-checked reading of JSON that comes from a server: each getter answers the value only when the key holds
/// the expected kind, and the caller's default otherwise, so a wrong type never throws into the game. Numbers
/// must be whole and in range to count as ints.
/// </summary>
public static class RemoteJson
{
    /// <summary>Parses <paramref name="text"/>; an undefined element (not an exception) when it is not JSON.</summary>
    public static JsonElement Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return default;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 32 });
            return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            return default;
        }
    }

    /// <summary>The value under <paramref name="key"/> of an object, or an undefined element.</summary>
    public static JsonElement Get(JsonElement node, string key) =>
        node.ValueKind == JsonValueKind.Object && node.TryGetProperty(key, out var v) ? v : default;

    public static bool Has(JsonElement node, string key) => Get(node, key).ValueKind != JsonValueKind.Undefined;

    public static string? String(JsonElement node, string key, string? fallback = null)
    {
        var v = Get(node, key);
        return v.ValueKind == JsonValueKind.String ? v.GetString() : fallback;
    }

    public static int Int(JsonElement node, string key, int fallback = 0)
    {
        var v = Get(node, key);
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;
    }

    public static bool? Bool(JsonElement node, string key)
    {
        var v = Get(node, key);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => null,
        };
    }

    /// <summary>The items of an array under <paramref name="key"/>; none when it is missing or not an array.</summary>
    public static IEnumerable<JsonElement> Array(JsonElement node, string key)
    {
        var v = Get(node, key);
        return v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().ToList() : Enumerable.Empty<JsonElement>();
    }

    public static bool IsEmpty(JsonElement node) => node.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null;
}
