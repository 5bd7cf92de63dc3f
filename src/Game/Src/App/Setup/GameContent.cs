using PuzzleIsland.Art;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>Where the game's assets are, and the categories in the order of the lobby.</summary>
public static class GameContent
{
    /// <summary>The categories, in the lobby's order.</summary>
    public static readonly string[] Maps = { "Animals", "Vehicles", "Dinos", "Kitchen", "Farm", "Sea", "Toys", "Universe", "Bugs", "Flowers" };

    private static readonly Dictionary<string, CategoryData?> Categories = new(StringComparer.Ordinal);

    /// <summary>The content folder (set by the host); null when none was found.</summary>
    public static string? Root => ContentPaths.Root;

    public static string Shared(string file) => Path.Combine(Root ?? "content", "shared", file);

    /// <summary>A category's data, read once; a broken file is logged with its problems and the category left out.</summary>
    public static CategoryData? Category(string id)
    {
        if (Categories.TryGetValue(id, out var cached))
        {
            return cached;
        }

        CategoryData? data = null;
        var path = Path.Combine(Root ?? "content", "categories", id, "category.json");
        var problems = new List<ContentProblem>();
        data = CategoryLoader.Read(path, problems);
        foreach (var p in problems)
        {
            Log.Error($"Category '{id}': {p}");
        }

        Categories[id] = data;
        return data;
    }

    /// <summary>Every sound the game can play: the audio files of the content folder, by name.</summary>
    public static string[] SoundNames()
    {
        var folder = ContentPaths.Audio;
        if (folder == null || !Directory.Exists(folder))
        {
            Log.Warning("No audio folder found: the game plays silently.");
            return Array.Empty<string>();
        }

        return Directory.GetFiles(folder, "*.ogg").Select(Path.GetFileNameWithoutExtension).OfType<string>().OrderBy(n => n, StringComparer.Ordinal).ToArray();
    }
}
