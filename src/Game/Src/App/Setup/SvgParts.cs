using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>One named group of a picture drawn alone, in the picture's own frame, so parts stay in register.</summary>
public static class SvgParts
{
    public static Sprite? Part(string path, string id, System.Numerics.Vector2 pivot)
    {
        var pixelsPerUnit = ArtTextures.PixelsPerUnit;
        var tex = ArtStore.Part(path, id, pixelsPerUnit);
        if (tex == null)
        {
            return null;
        }

        return ArtStore.Sprite($"{path}#{id}|{pivot}|{pixelsPerUnit}", ArtStore.OwnerOf(path), () =>
            new Sprite(tex, new Rect(0, 0, tex.width, tex.height), pivot, pixelsPerUnit) { name = id });
    }
}
