/*
 * Turns a category's JSON text into a CategoryData while gathering mistakes instead of stopping at
 * the first. LoadCategory and Load lead to Read, which gets the text, and then to Parse, which
 * checks the root and lets ReadObjects, ReadMap and ReadWorld build the nested records. They share
 * one JsonFields, which adds to the caller's problem list and supplies fallback values so that
 * reading can go on. Data from Read or Parse may therefore hold placeholders and is sound only if
 * no problem was added; Load enforces this by throwing.
 */
using System.Text.Json;

namespace PuzzleIsland.Art;

/// <summary>Reads <c>category.json</c> files into <see cref="CategoryData"/>.</summary>
public static class CategoryLoader
{
    /// <summary>
    /// Shared by LoadCategory's path; Load and Read take a full path and accept other file names.
    /// </summary>
    public const string FileName = "category.json";

    /// <summary>The animations a decoration may name.</summary>
    public static readonly IReadOnlyList<string> DecorationAnims = ["swing", "stretch", "beat"];

    /// <summary>
    /// Strict JSON: a trailing comma or a comment makes the parser throw, which Parse reports as
    /// one problem.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>Loads <c>&lt;contentDir&gt;/categories/&lt;category&gt;/category.json</c>.</summary>
    public static CategoryData LoadCategory(string contentDir, string category) =>
        Load(Path.Combine(contentDir, "categories", category, FileName));

    /// <summary>Loads a category file, throwing a <see cref="ContentException"/> that lists every problem in it.</summary>
    public static CategoryData Load(string path)
    {
        // A fresh list for each call, so the count below concerns this file alone. Callers of Read
        // may instead pass one list through several files.
        var problems = new List<ContentProblem>();
        var data = Read(path, problems);
        // Data that is not null isn't enough: a file with a wrong field still yields a record
        // filled with fallbacks. When data is null, at least one problem has been added, so the
        // exception is never empty.
        if (data is null || problems.Count > 0)
            throw new ContentException(problems);
        return data;
    }

    /// <summary>Reads a category file, adding every problem to <paramref name="problems"/>; null when it is unusable.</summary>
    public static CategoryData? Read(string path, List<ContentProblem> problems)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file or folder arrives here too, as both exceptions derive from
            // IOException. Other exception types pass through to the caller.
            problems.Add(new ContentProblem(path, "", $"cannot be read: {e.Message}"));
            return null;
        }
        return Parse(text, path, problems);
    }

    /// <summary>
    /// Gives null only for invalid JSON or a root that isn't an object; other mistakes leave a
    /// record plus entries in problems. The path isn't opened here: it labels the problems and sets
    /// the category's folder.
    /// </summary>
    public static CategoryData? Parse(string json, string path, List<ContentProblem> problems)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            problems.Add(new ContentProblem(path, $"line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}", $"is not valid JSON: {FirstSentence(e.Message)}"));
            return null;
        }
        // Elements are views into the document and fail once it is disposed, so the records must
        // be complete, with copied strings and numbers, before this block ends.
        using (document)
        {
            var f = new JsonFields(path, problems);
            var root = document.RootElement;
            if (!f.IsObject(root, "$"))
                return null;
            // A field read below must also be named here, or files that use it are reported as
            // having an unknown field and Load refuses them. The same holds for the other
            // OnlyKnown calls.
            f.OnlyKnown(root, "$", "id", "icon", "backgroundColor", "globalMapSound", "mapNameSound", "standClickSound",
                "arrayParalexSounds", "objects", "map", "world");

            // Objects come first because ReadMap checks each stand against their ids. As the
            // root's plain fields are read after these three, problems aren't listed in file
            // order.
            var objects = ReadObjects(root, f);
            var map = ReadMap(root, f, objects);
            var world = ReadWorld(root, f);
            // The folder is made absolute first, so a bare "category.json" still has a directory
            // and later changes of the working directory don't matter.
            return new CategoryData(
                f.String(root, "$", "id"),
                Path.GetDirectoryName(Path.GetFullPath(path))!,
                f.FilePath(root, "$", "icon"),
                f.Color(root, "$", "backgroundColor"),
                f.String(root, "$", "globalMapSound"),
                f.String(root, "$", "mapNameSound"),
                f.String(root, "$", "standClickSound"),
                f.Strings(root, "$", "arrayParalexSounds", required: true),
                objects,
                map,
                world);
        }
    }

    /// <summary>
    /// An entry with bad fields is still added, so its id stays known to the stands and one mistake
    /// doesn't cause a second report. Only entries that aren't objects are left out.
    /// </summary>
    private static List<CategoryObject> ReadObjects(JsonElement root, JsonFields f)
    {
        var objects = new List<CategoryObject>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (element, path) in f.Array(root, "$", "objects", required: true))
        {
            if (!f.IsObject(element, path))
                continue;
            f.OnlyKnown(element, path, "id", "svg", "elementName", "arraySounds", "pieces", "scale", "position", "center");
            var id = f.String(element, path, "id");
            // Ids are compared by exact case. An empty id was already reported by String, so two
            // of them don't also count as a duplicate.
            if (id.Length > 0 && !ids.Add(id))
                f.Problem($"{path}.id", $"the object id '{id}' is used twice");
            // The fallback of 4 lies inside the allowed range, so a missing count is reported once
            // and not again by the range check.
            var pieces = f.Integer(element, path, "pieces", required: true, fallback: 4);
            if (pieces is < 3 or > 8)
                f.Problem($"{path}.pieces", $"is {pieces}; pieces must be 3 to 8");
            objects.Add(new CategoryObject(
                id,
                f.FilePath(element, path, "svg"),
                f.String(element, path, "elementName"),
                f.Strings(element, path, "arraySounds", required: true),
                pieces,
                f.Vector3(element, path, "scale", required: false, CategoryObject.DefaultScale),
                f.Vector2(element, path, "position", required: false, CategoryObject.DefaultPosition),
                f.Vector2(element, path, "center", required: true, default)));
        }
        return objects;
    }

    /// <summary>
    /// A missing or wrongly typed map is reported and replaced by an empty one, which lets Parse go
    /// on to the world.
    /// </summary>
    private static CategoryMap ReadMap(JsonElement root, JsonFields f, List<CategoryObject> objects)
    {
        const string path = "$.map";
        if (!root.TryGetProperty("map", out var map))
        {
            f.Problem(path, "missing field");
            return new CategoryMap("", "", [], []);
        }
        if (!f.IsObject(map, path))
            return new CategoryMap("", "", [], []);
        f.OnlyKnown(map, path, "island", "stand", "stands", "decorations");

        var stands = new List<MapStand>();
        foreach (var (element, standPath) in f.Array(map, path, "stands", required: true))
        {
            if (!f.IsObject(element, standPath))
                continue;
            f.OnlyKnown(element, standPath, "object", "position", "scale");
            var objectId = f.String(element, standPath, "object");
            // With no objects read, All is true and each named stand is reported. The message
            // lists the valid ids to help find a typo.
            if (objectId.Length > 0 && objects.All(o => o.Id != objectId))
                f.Problem($"{standPath}.object", $"'{objectId}' is not one of this category's objects ({string.Join(", ", objects.Select(o => o.Id))})");
            var scale = f.Number(element, standPath, "scale", required: false, MapStand.DefaultScale);
            // The default scale is above 0, so only a value written in the file can fail here.
            if (scale <= 0)
                f.Problem($"{standPath}.scale", $"is {scale}; a scale must be above 0");
            stands.Add(new MapStand(objectId, f.Vector2(element, standPath, "position", required: true, default), scale));
        }

        var decorations = new List<MapDecoration>();
        foreach (var (element, decorationPath) in f.Array(map, path, "decorations", required: false))
        {
            if (!f.IsObject(element, decorationPath))
                continue;
            f.OnlyKnown(element, decorationPath, "svg", "position", "anim", "back", "scale");
            var anim = f.OptionalString(element, decorationPath, "anim");
            // An absent or null anim means no animation. Names are matched by exact case, so
            // "Swing" is refused.
            if (anim is not null && !DecorationAnims.Contains(anim))
                f.Problem($"{decorationPath}.anim", $"'{anim}' is not one of {string.Join(", ", DecorationAnims)}");
            decorations.Add(new MapDecoration(
                f.FilePath(element, decorationPath, "svg"),
                f.Vector2(element, decorationPath, "position", required: true, default),
                anim,
                f.Boolean(element, decorationPath, "back", false),
                f.Number(element, decorationPath, "scale", required: false, 1f)));
        }

        return new CategoryMap(f.FilePath(map, path, "island"), f.FilePath(map, path, "stand"), stands, decorations);
    }

    /// <summary>
    /// Like ReadMap, it gives an empty world after reporting a missing or mistyped one, so the
    /// caller never gets null.
    /// </summary>
    private static CategoryWorld ReadWorld(JsonElement root, JsonFields f)
    {
        const string path = "$.world";
        if (!root.TryGetProperty("world", out var world))
        {
            f.Problem(path, "missing field");
            return new CategoryWorld("", [], "", [], "");
        }
        if (!f.IsObject(world, path))
            return new CategoryWorld("", [], "", [], "");
        f.OnlyKnown(world, path, "tile", "scenery", "strip", "balloonColors", "bush");

        var scenery = new List<WorldScenery>();
        foreach (var (element, sceneryPath) in f.Array(world, path, "scenery", required: true))
        {
            if (!f.IsObject(element, sceneryPath))
                continue;
            f.OnlyKnown(element, sceneryPath, "svg", "weight", "y", "count");
            var weight = f.Number(element, sceneryPath, "weight", required: false, 1f);
            // A weight must be above 0 and a count at least 1; both default to 1 and so pass when
            // left out. Offending entries stay in the list, next to their problem.
            if (weight <= 0)
                f.Problem($"{sceneryPath}.weight", $"is {weight}; a weight must be above 0");
            var count = f.Integer(element, sceneryPath, "count", required: false, 1);
            if (count < 1)
                f.Problem($"{sceneryPath}.count", $"is {count}; at least 1");
            scenery.Add(new WorldScenery(f.FilePath(element, sceneryPath, "svg"), weight,
                f.Number(element, sceneryPath, "y", required: true, 0f), count));
        }

        var balloons = new List<ArtColor>();
        // The elements are bare strings without a field name, so ColorValue is called directly
        // with a path such as "$.world.balloonColors[2]". A bad one becomes white and is reported.
        foreach (var (element, balloonPath) in f.Array(world, path, "balloonColors", required: true))
            balloons.Add(f.ColorValue(element, balloonPath));

        return new CategoryWorld(f.FilePath(world, path, "tile"), scenery, f.FilePath(world, path, "strip"), balloons,
            f.FilePath(world, path, "bush"));
    }

    /// <summary>The reader's message without the position it repeats (the problem already says where).</summary>
    internal static string FirstSentence(string message)
    {
        // Cutting at each marker in turn works for either order: "Bad value. Path: $ | LineNumber:
        // 0" becomes "Bad value. Path: $ |" and then "Bad value."
        foreach (var marker in new[] { " LineNumber:", " Path:" })
        {
            var cut = message.IndexOf(marker, StringComparison.Ordinal);
            if (cut > 0)
                message = message[..cut];
        }
        return message.TrimEnd();
    }
}
