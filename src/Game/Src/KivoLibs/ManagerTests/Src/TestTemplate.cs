using System.Numerics;
using System.Text.Json;
using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>
/// A remote test's object template, kept as data in its package ("template.json"): a tree of named objects with
/// positions (world units), an optional picture from the package, an optional polygon collider and children (the
/// "char" figure). Every field is type-checked; the tree is held to a small depth and count, and a picture must
/// be a PNG listed in the package within its pixel limit. Built into objects only when the whole template reads.
/// </summary>
public static class TestTemplate
{
    public const string FileName = "template.json";
    private const int MaxDepth = 4;
    private const int MaxNodes = 64;
    private const int MaxPoints = 64;

    /// <summary>The template object named <paramref name="name"/>, built inactive; null (logged) when the package lacks it or it is malformed.</summary>
    public static GameObject? Build(ContentPackage package, string name)
    {
        var text = package.Contains(FileName) ? package.ReadText(FileName) : null;
        var root = RemoteJson.Parse(text);
        if (root.ValueKind != JsonValueKind.Object || RemoteJson.String(root, "name") != name)
        {
            Log.Info($"Test package '{package.name}' holds no template named '{name}'.");
            return null;
        }

        // A choice the child cannot tap would leave the test without an answer.
        if (RemoteJson.Array(root, "children").Any(c => (RemoteJson.String(c, "name") ?? "").Split('_').Length == 2 && !RemoteJson.Has(c, "collider")))
        {
            Log.Info($"Test template '{name}' refused: a choice has no collider.");
            return null;
        }

        var count = 0;
        var textures = new Dictionary<string, Texture2D?>(StringComparer.Ordinal);
        if (!Check(root, package, 0, ref count, textures, out var why))
        {
            Log.Info($"Test template '{name}' refused: {why}.");
            return null;
        }

        var go = new GameObject(name);
        go.SetActive(false);
        foreach (var child in RemoteJson.Array(root, "children"))
        {
            Node(child, go.transform, textures, 0);
        }

        return go;
    }

    private static bool Check(JsonElement node, ContentPackage package, int depth, ref int count, Dictionary<string, Texture2D?> textures, out string why)
    {
        why = "";
        if (depth > MaxDepth || ++count > MaxNodes)
        {
            why = "the tree is too deep or too large";
            return false;
        }

        if (RemoteJson.String(node, "image") is { } image && !textures.ContainsKey(image))
        {
            var texture = package.Contains(image) && image.EndsWith(".png", StringComparison.Ordinal) ? package.LoadTexture(image) : null;
            if (texture == null)
            {
                why = $"picture '{image}' is missing or refused";
                return false;
            }

            textures[image] = texture;
        }

        var collider = RemoteJson.Get(node, "collider");
        if (collider.ValueKind != JsonValueKind.Undefined && Points(collider) == null)
        {
            why = "a collider is not a list of 3 to 64 points";
            return false;
        }

        foreach (var child in RemoteJson.Array(node, "children"))
        {
            if (child.ValueKind != JsonValueKind.Object || !Check(child, package, depth + 1, ref count, textures, out why))
            {
                why = why.Length > 0 ? why : "a child is not an object";
                return false;
            }
        }

        return true;
    }

    private static void Node(JsonElement node, Transform parent, Dictionary<string, Texture2D?> textures, int order)
    {
        var go = new GameObject(RemoteJson.String(node, "name") ?? "");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(Number(node, "x"), Number(node, "y"), 0);
        var scale = Number(node, "scale", 1);
        go.transform.localScale = new Vector3(scale, scale, 1);
        var sortingOrder = order + RemoteJson.Int(node, "order");
        if (RemoteJson.String(node, "image") is { } image && textures.GetValueOrDefault(image) is { } texture)
        {
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = Sprite.Create(texture, Math.Clamp(Number(node, "ppu", 100), 10, 1000));
            sr.sortingLayerName = "Effects";
            sr.sortingOrder = 600 + sortingOrder;
        }

        if (Points(RemoteJson.Get(node, "collider")) is { } points)
        {
            go.AddComponent<PolygonCollider2D>().points = points;
        }

        foreach (var child in RemoteJson.Array(node, "children"))
        {
            Node(child, go.transform, textures, sortingOrder + 1);
        }
    }

    private static float Number(JsonElement node, string key, float fallback = 0)
    {
        var v = RemoteJson.Get(node, key);
        return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) < 1000 ? (float)d : fallback;
    }

    private static Vector2[]? Points(JsonElement list)
    {
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() is < 3 or > MaxPoints)
        {
            return null;
        }

        var points = new List<Vector2>();
        foreach (var p in list.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2
                || !p[0].TryGetDouble(out var x) || !p[1].TryGetDouble(out var y)
                || !double.IsFinite(x) || !double.IsFinite(y) || Math.Abs(x) > 1000 || Math.Abs(y) > 1000)
            {
                return null;
            }

            points.Add(new Vector2((float)x, (float)y));
        }

        return points.ToArray();
    }
}
