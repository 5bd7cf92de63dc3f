using System.Numerics;

namespace PuzzleIsland.Art;

/// <summary>
/// A category's editor-set values from <c>content/categories/&lt;Category&gt;/category.json</c>. Paths are as
/// written (relative to <see cref="Folder"/>); <see cref="PathOf"/> resolves them.
/// </summary>
public sealed record CategoryData(
    string Id,
    string Folder,
    string Icon,
    ArtColor BackgroundColor,
    string GlobalMapSound,
    string MapNameSound,
    string StandClickSound,
    IReadOnlyList<string> ArrayParalexSounds,
    IReadOnlyList<CategoryObject> Objects,
    CategoryMap Map,
    CategoryWorld World)
{
    /// <summary>The full path of a file named in the category data.</summary>
    public string PathOf(string relative) => System.IO.Path.Combine(Folder, relative);

    public CategoryObject? FindObject(string id) => Objects.FirstOrDefault(o => o.Id == id);

    /// <summary>Every sound name the category's data refers to, each once, in file order.</summary>
    public IReadOnlyList<string> SoundNames()
    {
        var names = new List<string> { GlobalMapSound, MapNameSound, StandClickSound };
        names.AddRange(ArrayParalexSounds);
        foreach (var obj in Objects)
        {
            names.Add(obj.ElementName);
            names.AddRange(obj.ArraySounds);
        }
        return names.Where(n => n.Length > 0).Distinct(StringComparer.Ordinal).ToList();
    }
}

/// <summary>One puzzle object (<c>ItemObject</c>) of a category.</summary>
public sealed record CategoryObject(
    string Id,
    string Svg,
    string ElementName,
    IReadOnlyList<string> ArraySounds,
    int Pieces,
    Vector3 Scale,
    Vector2 Position,
    Vector2 Center)
{
    public static readonly Vector3 DefaultScale = Vector3.One;
    public static readonly Vector2 DefaultPosition = new(0, -5.6f);

    /// <summary>The patterns file that belongs beside the SVG (<c>objects/lion.patterns.json</c>).</summary>
    public string PatternsFile => PatternFile.PathFor(Svg);
}

/// <summary>The island map: its pictures, the stands with their objects, and decorations.</summary>
public sealed record CategoryMap(
    string Island,
    string Stand,
    IReadOnlyList<MapStand> Stands,
    IReadOnlyList<MapDecoration> Decorations);

/// <summary>
/// A stand: the object it holds, where it stands (world units, camera centred on the origin) and the object's
/// scale on the map.
/// </summary>
public sealed record MapStand(string Object, Vector2 Position, float Scale)
{
    public const float DefaultScale = 0.4f;
}

/// <summary>A decoration picture; <c>back</c> ones fade with the island.</summary>
public sealed record MapDecoration(string Svg, Vector2 Position, string? Anim, bool Back, float Scale);

/// <summary>The parallax world between puzzles.</summary>
public sealed record CategoryWorld(
    string Tile,
    IReadOnlyList<WorldScenery> Scenery,
    string Strip,
    IReadOnlyList<ArtColor> BalloonColors,
    string Bush);

/// <summary>Scenery that drifts by: a picture, how often it is picked, the height of its bottom edge, and how many.</summary>
public sealed record WorldScenery(string Svg, float Weight, float Y, int Count);
