/*
 * Stores an object's cutting patterns as JSON beside its SVG and reads them back. Reading runs
 * from Load through Read to Parse, which share one problem list: each stage adds what it finds
 * there instead of throwing, and Load turns a non-empty list into an exception. Writing runs from
 * Save to Format, which builds the text by hand in a fixed layout. Parse and Format must agree on
 * the property names, so a renamed or added field has to change in both.
 */
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace PuzzleIsland.Art;

/// <summary>Where the patterns of an object live and how they are read and written.</summary>
public static class PatternFile
{
    public const string Extension = ".patterns.json";

    /// <summary><c>objects/lion.svg</c> → <c>objects/lion.patterns.json</c>.</summary>
    public static string PathFor(string svgPath) =>
        Path.Combine(Path.GetDirectoryName(svgPath) ?? "", Path.GetFileNameWithoutExtension(svgPath) + Extension);

    /// <summary>The hash recorded with the patterns: SHA-256 of the SVG's bytes, lower-case hex.</summary>
    public static string HashOf(string svgPath) => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(svgPath)));

    /// <summary>Loads a patterns file, throwing a <see cref="ContentException"/> that lists every problem in it.</summary>
    public static ObjectPatterns Load(string path)
    {
        var problems = new List<ContentProblem>();
        var patterns = Read(path, problems);
        // Parse can return patterns and still have recorded problems, because it skips bad entries
        // and carries on. Testing for null alone would let such partial data through.
        if (patterns is null || problems.Count > 0)
            throw new ContentException(problems);
        return patterns;
    }

    /// <summary>
    /// Null means nothing could be built; a non-null result is complete only if no problems were
    /// added, so callers must check the list as well. Exceptions other than the two caught here
    /// still reach the caller.
    /// </summary>
    public static ObjectPatterns? Read(string path, List<ContentProblem> problems)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new ContentProblem(path, "", $"cannot be read: {e.Message}"));
            return null;
        }
        return Parse(text, path, problems);
    }

    public static ObjectPatterns? Parse(string json, string path, List<ContentProblem> problems)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            problems.Add(new ContentProblem(path, $"line {e.LineNumber + 1}", $"is not valid JSON: {CategoryLoader.FirstSentence(e.Message)}"));
            return null;
        }
        // The elements read below belong to the document, so everything is turned into strings,
        // numbers and vectors before it is disposed.
        using (document)
        {
            var f = new JsonFields(path, problems);
            var root = document.RootElement;
            if (!f.IsObject(root, "$"))
                return null;
            var patterns = new List<PatternData>();
            foreach (var (element, patternPath) in f.Array(root, "$", "arrayPatterns", required: true))
            {
                // Skipping an entry moves later patterns down one index, while ObjectPatterns
                // gives index 0 and 1 fixed meanings. The recorded problem is the only sign of
                // that shift.
                if (!f.IsObject(element, patternPath))
                    continue;
                var shapes = new List<ShapeData>();
                foreach (var (shape, shapePath) in f.Array(element, patternPath, "arrayShapes", required: true))
                {
                    if (!f.IsObject(shape, shapePath))
                        continue;
                    var points = new List<Vector2>();
                    foreach (var (point, pointPath) in f.Array(shape, shapePath, "arrayPoints", required: true))
                    {
                        // The kind is tested first because GetArrayLength throws on anything but
                        // an array. An array of the wrong length, such as [1] or [1, 2, 3], goes
                        // to the problem branch.
                        if (point.ValueKind == JsonValueKind.Array && point.GetArrayLength() == 2 &&
                            point[0].TryGetSingle(out var x) && point[1].TryGetSingle(out var y))
                        {
                            points.Add(new Vector2(x, y));
                        }
                        else
                        {
                            f.Problem(pointPath, $"expected a point [x, y], found {JsonFields.Describe(point)}");
                        }
                    }
                    // A shape is added even when some of its points were rejected, so its polygon
                    // may lack corners.
                    shapes.Add(new ShapeData(new PolygonF(points), f.OptionalString(shape, shapePath, "name")));
                }
                // The fallbacks (0, 0), (1, 1) and 1 equal the values PatternGenerator writes.
                patterns.Add(new PatternData(
                    f.Vector2(element, patternPath, "createPosition", required: false, Vector2.Zero),
                    f.Vector2(element, patternPath, "createLocalScale", required: false, Vector2.One),
                    f.Number(element, patternPath, "difficulty", required: false, 1f),
                    shapes));
            }
            return new ObjectPatterns(
                f.String(root, "$", "source", required: false),
                f.String(root, "$", "sourceHash", required: false),
                f.Integer(root, "$", "pieces", required: false, 0),
                patterns);
        }
    }

    /// <summary>Writes the patterns with one line per shape, so a change of the SVG shows as a readable diff.</summary>
    public static void Save(string path, ObjectPatterns patterns) => File.WriteAllText(path, Format(patterns));

    /// <summary>
    /// Line ends are a plain "\n" on every platform, so equal patterns give equal text.
    /// </summary>
    public static string Format(ObjectPatterns patterns)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"source\": ").Append(JsonSerializer.Serialize(patterns.Source)).Append(",\n");
        sb.Append("  \"sourceHash\": ").Append(JsonSerializer.Serialize(patterns.SourceHash)).Append(",\n");
        sb.Append("  \"pieces\": ").Append(patterns.Pieces.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("  \"arrayPatterns\": [\n");
        for (var p = 0; p < patterns.ArrayPatterns.Count; p++)
        {
            var pattern = patterns.ArrayPatterns[p];
            sb.Append("    {\n");
            sb.Append("      \"createPosition\": ").Append(Point(pattern.CreatePosition)).Append(",\n");
            sb.Append("      \"createLocalScale\": ").Append(Point(pattern.CreateLocalScale)).Append(",\n");
            sb.Append("      \"difficulty\": ").Append(Number(pattern.Difficulty)).Append(",\n");
            sb.Append("      \"arrayShapes\": [\n");
            for (var s = 0; s < pattern.ArrayShapes.Count; s++)
            {
                var shape = pattern.ArrayShapes[s];
                sb.Append("        { ");
                // Serialize adds the quotes and escapes the name; an unnamed shape, such as a
                // piece, gets no name property at all.
                if (shape.Name is not null)
                    sb.Append("\"name\": ").Append(JsonSerializer.Serialize(shape.Name)).Append(", ");
                sb.Append("\"arrayPoints\": [");
                sb.AppendJoin(", ", shape.ArrayPoints.Select(Point));
                // JSON allows no comma after the last item, hence the index test here and for the
                // patterns below.
                sb.Append("] }").Append(s < pattern.ArrayShapes.Count - 1 ? ",\n" : "\n");
            }
            sb.Append("      ]\n");
            sb.Append("    }").Append(p < patterns.ArrayPatterns.Count - 1 ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    private static string Point(Vector2 p) => $"[{Number(p.X)}, {Number(p.Y)}]";

    /// <summary>
    /// Coordinates keep at most four decimals, so saving and loading again can change a value
    /// slightly. Adding 0.0 turns negative zero into zero: -0.00001 rounds to -0 and would
    /// otherwise print as "-0". The invariant culture keeps the decimal point a dot, as JSON
    /// requires.
    /// </summary>
    private static string Number(float v) => (Math.Round(v, 4) + 0.0).ToString("0.####", CultureInfo.InvariantCulture);
}
