using System.Xml.Linq;
using PuzzleIsland.Art;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>One named group of a picture drawn alone, in the picture's own frame, so parts stay in register.</summary>
public static class SvgParts
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    public static Sprite? Part(string path, string id, System.Numerics.Vector2 pivot)
    {
        var pixelsPerUnit = ArtTextures.PixelsPerUnit;
        var key = $"{path}#{id}|{pivot}|{pixelsPerUnit}";
        if (Cache.TryGetValue(key, out var cached))
        {
            return cached;
        }

        try
        {
            var doc = XDocument.Load(path);
            var root = doc.Root!;
            var kept = false;
            foreach (var child in root.Elements().ToList())
            {
                var childId = (string?)child.Attribute("id");
                if (child.Name.LocalName == "defs" || childId == id)
                {
                    kept |= childId == id;
                    continue;
                }

                child.Remove();
            }

            if (!kept)
            {
                return null;
            }

            var art = SvgImage.RenderText(doc.ToString(), path, pixelsPerUnit);
            var tex = ArtTextures.ToTexture(art.Image, Path.GetFileNameWithoutExtension(path) + "#" + id);
            var sprite = new Sprite(tex, new Rect(0, 0, tex.width, tex.height), pivot, pixelsPerUnit) { name = id };
            Cache[key] = sprite;
            return sprite;
        }
        catch (Exception e)
        {
            Log.Error($"Part '{id}' of '{path}' could not be drawn: {e.Message}");
            return null;
        }
    }
}
