
/*
 * Gathers the faults of a content folder into lists of ContentProblem entries, where an empty list
 * means these checks found nothing. A category's JSON is read first and everything else hangs on
 * that data: its objects, then single pictures, then sounds. An object goes through a chain of
 * reference, parse, raster, silhouette and pattern file, and a broken link ends the chain for that
 * object only. The helpers append to the one list they are handed, and PatternCheck and SoundCheck
 * do the same for patterns and audio.
 */
namespace PuzzleIsland.Art.Checking;

/// <summary>
/// Checks content the way the game will use it and reports every problem at once: category data, object
/// SVGs, patterns, map and world pictures, shared pictures and sounds.
/// </summary>
public sealed class AssetChecker(string contentDir)
{
    /// <summary>
    /// All three minimums are compared with a strict less-than, so a count of exactly 3 passes.
    /// </summary>
    public const int MinObjects = 3;
    public const int MinStands = 3;
    public const int MinClickableColors = 3;

    /// <summary>The density objects are test-rendered at (one pixel per SVG unit).</summary>
    private const float CheckPixelsPerUnit = 100f;

    /// <summary>
    /// Made absolute once, at construction, so a later change of the working directory does not
    /// move the checks to another folder.
    /// </summary>
    public string ContentDir { get; } = Path.GetFullPath(contentDir);

    /// <summary>The category folders that exist, sorted.</summary>
    public static IReadOnlyList<string> CategoryFolders(string contentDir)
    {
        // A missing folder gives an empty list, not an exception. GetFileName cuts each path to
        // its last segment, which is the form CheckCategory takes, and the ordinal sort keeps the
        // order independent of the machine's culture.
        var dir = Path.Combine(contentDir, "categories");
        return Directory.Exists(dir)
            ? Directory.GetDirectories(dir).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToList()
            : [];
    }

    /// <summary>
    /// Returns early only when the JSON is missing or yields no data, since the later rules need
    /// it; other faults are added and the checks go on. The argument is the folder name, which need
    /// not equal the id in the JSON.
    /// </summary>
    public IReadOnlyList<ContentProblem> CheckCategory(string category)
    {
        var problems = new List<ContentProblem>();
        var folder = Path.Combine(ContentDir, "categories", category);
        var jsonPath = Path.Combine(folder, CategoryLoader.FileName);
        if (!File.Exists(jsonPath))
        {
            problems.Add(new ContentProblem(jsonPath, "", "missing"));
            return problems;
        }
        var data = CategoryLoader.Read(jsonPath, problems);
        if (data is null)
            return problems;

        if (data.Id != category)
            problems.Add(new ContentProblem(jsonPath, "$.id", $"is '{data.Id}' but the folder is '{category}'"));
        if (data.Objects.Count < MinObjects)
            problems.Add(new ContentProblem(jsonPath, "$.objects", $"has {data.Objects.Count} objects; a category needs at least {MinObjects}"));
        if (data.Map.Stands.Count < MinStands)
            problems.Add(new ContentProblem(jsonPath, "$.map.stands", $"has {data.Map.Stands.Count} stands; a map needs at least {MinStands}"));

        for (var i = 0; i < data.Objects.Count; i++)
            CheckObject(data, data.Objects[i], $"$.objects[{i}]", jsonPath, problems);
        // All is true on an empty list, so a map without stands reports each object here as well
        // as the low stand count above.
        foreach (var obj in data.Objects.Where(o => data.Map.Stands.All(s => s.Object != o.Id)))
            problems.Add(new ContentProblem(jsonPath, "$.map.stands", $"no stand holds the object '{obj.Id}'"));

        CheckPicture(data, data.Icon, "$.icon", jsonPath, problems);
        CheckPicture(data, data.Map.Island, "$.map.island", jsonPath, problems);
        CheckPicture(data, data.Map.Stand, "$.map.stand", jsonPath, problems);
        for (var i = 0; i < data.Map.Decorations.Count; i++)
            CheckPicture(data, data.Map.Decorations[i].Svg, $"$.map.decorations[{i}].svg", jsonPath, problems);
        // Tiles and strips run edge to edge: drawing past their frame is how they stay seamless, and their edges must meet.
        CheckPicture(data, data.World.Tile, "$.world.tile", jsonPath, problems, mayOverflow: true);
        for (var i = 0; i < data.World.Scenery.Count; i++)
            CheckPicture(data, data.World.Scenery[i].Svg, $"$.world.scenery[{i}].svg", jsonPath, problems);
        CheckPicture(data, data.World.Strip, "$.world.strip", jsonPath, problems, mayOverflow: true);
        CheckPicture(data, data.World.Bush, "$.world.bush", jsonPath, problems);

        foreach (var name in data.SoundNames())
            SoundCheck.Check(ContentDir, name, jsonPath, problems);
        return problems;
    }

    /// <summary>Every name of <c>content/audio/required.txt</c> resolves to a good sound.</summary>
    public IReadOnlyList<ContentProblem> CheckRequiredSounds()
    {
        var problems = new List<ContentProblem>();
        var listFile = Path.Combine(ContentDir, "audio", "required.txt");
        foreach (var name in SoundCheck.RequiredNames(ContentDir))
            SoundCheck.Check(ContentDir, name, listFile, problems);
        return problems;
    }

    /// <summary>Every picture in <c>content/shared</c> renders.</summary>
    public IReadOnlyList<ContentProblem> CheckShared()
    {
        var problems = new List<ContentProblem>();
        var dir = Path.Combine(ContentDir, "shared");
        if (!Directory.Exists(dir))
            return problems;
        foreach (var file in Directory.GetFiles(dir, "*.svg").Order(StringComparer.Ordinal))
            Renders(file, problems);
        return problems;
    }

    /// <summary>
    /// Faults in a reference or in the data are filed under the JSON, faults in the drawing under
    /// the SVG and pattern faults under the pattern file, so a problem names the file it was found
    /// in.
    /// </summary>
    private void CheckObject(CategoryData data, CategoryObject obj, string where, string jsonPath, List<ContentProblem> problems)
    {
        var svgPath = data.PathOf(obj.Svg);
        // Tested before the file is looked for, so a path such as '../other/duck.svg' is refused
        // even when that file exists.
        if (!IsInside(data.Folder, svgPath))
        {
            problems.Add(new ContentProblem(jsonPath, $"{where}.svg", $"'{obj.Svg}' points outside the category folder"));
            return;
        }
        if (!File.Exists(svgPath))
        {
            problems.Add(new ContentProblem(jsonPath, $"{where}.svg", $"'{obj.Svg}' does not exist"));
            return;
        }
        // For the id 'duck' the element name must be 'fx_tx_duck'. A mismatch does not stop the
        // checks, because nothing below depends on the name.
        var expectedName = $"fx_tx_{obj.Id}";
        if (obj.ElementName != expectedName)
            problems.Add(new ContentProblem(jsonPath, $"{where}.elementName", $"is '{obj.ElementName}'; the object's name line is '{expectedName}'"));

        var svg = ObjectSvg.Read(svgPath, problems);
        if (svg is null)
            return;
        StaysInFrame(svgPath, problems);
        // Layers that share an index count once: clickable layers with the indices 1, 1 and 2 give
        // 2, which is one short of the minimum.
        var clickable = svg.Layers.Where(l => l.IsClickable).Select(l => l.Index).Distinct().Count();
        if (clickable < MinClickableColors)
            problems.Add(new ContentProblem(svgPath, "", $"has {clickable} distinct clickable colour indices; at least {MinClickableColors} are needed"));

        ObjectArt art;
        try
        {
            art = ObjectRasterizer.Rasterize(svg, CheckPixelsPerUnit);
        }
        catch (Exception e) when (e is ContentException or InvalidOperationException)
        {
            problems.Add(new ContentProblem(svgPath, "", $"does not rasterise: {e.Message}"));
            return;
        }
        foreach (var layer in art.Layers)
        {
            if (layer.IsEmpty)
                problems.Add(new ContentProblem(svgPath, layer.Id, "the layer draws nothing"));
            for (var c = 0; c < layer.Colliders.Count; c++)
            {
                var collider = layer.Colliders[c];
                if (!collider.IsCounterClockwise || !collider.IsSimple())
                    problems.Add(new ContentProblem(svgPath, layer.Id, $"collider {c} is not a simple counter-clockwise polygon"));
            }
        }
        // Hidden layers do not count here. The centre is accepted when it lies in a visible
        // layer's collider or in the silhouette, so the verdict waits until the silhouette is
        // known.
        var centerInside = art.Layers.Where(l => !l.IsHidden).SelectMany(l => l.Colliders).Any(p => p.Contains(obj.Center));

        PolygonF silhouette;
        try
        {
            silhouette = Silhouette.Of(svg);
        }
        catch (ContentException e)
        {
            problems.AddRange(e.Problems);
            return;
        }
        if (!centerInside && !silhouette.Contains(obj.Center))
            problems.Add(new ContentProblem(jsonPath, $"{where}.center", $"({obj.Center.X}, {obj.Center.Y}) is not inside the picture"));

        var patternsPath = PatternFile.PathFor(svgPath);
        if (!File.Exists(patternsPath))
        {
            problems.Add(new ContentProblem(patternsPath, "", "missing (run: dotnet run --project tools/ContentTool -- patterns)"));
            return;
        }
        var patterns = PatternFile.Read(patternsPath, problems);
        if (patterns is null)
            return;
        // A stale hash is reported but does not stop the check: the old patterns are still
        // measured against the silhouette of the present SVG, which shows whether the areas still
        // fit.
        if (patterns.SourceHash != PatternFile.HashOf(svgPath))
            problems.Add(new ContentProblem(patternsPath, "$.sourceHash", "was made from another version of the SVG (run: patterns)"));
        PatternCheck.Check(patterns, silhouette, obj.Pieces, patternsPath, problems);
    }

    /// <summary>
    /// The tests form a chain that ends at the first failure: inside the folder, exists, renders.
    /// Rendering comes before the edge tests because Seamless and StaysInFrame catch no exceptions
    /// themselves, and a blank picture has no edges worth judging.
    /// </summary>
    private static void CheckPicture(CategoryData data, string relative, string where, string jsonPath, List<ContentProblem> problems, bool mayOverflow = false)
    {
        if (relative.Length == 0)
            return;
        var path = data.PathOf(relative);
        if (!IsInside(data.Folder, path))
        {
            problems.Add(new ContentProblem(jsonPath, where, $"'{relative}' points outside the category folder"));
        }
        else if (!File.Exists(path))
        {
            problems.Add(new ContentProblem(jsonPath, where, $"'{relative}' does not exist"));
        }
        else if (Renders(path, problems))
        {
            if (mayOverflow)
                Seamless(path, problems);
            else
                StaysInFrame(path, problems);
        }
    }

    /// <summary>How different the two edges of a tile may be (mean of the colour channels, 0 to 1) before a seam shows.</summary>
    public const double SeamTolerance = 0.06;

    /// <summary>A tile or strip repeats side by side, so its left and right edge columns must match.</summary>
    private static void Seamless(string path, List<ContentProblem> problems)
    {
        // Each row adds the absolute differences of the four channels between its first and last
        // pixel. Dividing by height × 4 × 255 brings the sum to 0 to 1: with 10 rows where each
        // channel differs by 51, 2040 / 10200 is 0.2, reported as 20%.
        var image = SvgImage.Render(path, 20f).Image;
        if (image.Width < 4)
            return;
        double diff = 0;
        for (var y = 0; y < image.Height; y++)
        {
            var left = y * image.Width * 4;
            var right = left + ((image.Width - 1) * 4);
            for (var c = 0; c < 4; c++)
                diff += Math.Abs(image.Pixels[left + c] - image.Pixels[right + c]);
        }
        diff /= image.Height * 4 * 255.0;
        if (diff > SeamTolerance)
            problems.Add(new ContentProblem(path, "", $"its left and right edges differ by {diff * 100:0}%: a seam will show where it repeats"));
    }

    /// <summary>A picture that draws past its viewBox is cut off there with a hard, straight edge.</summary>
    private static void StaysInFrame(string path, List<ContentProblem> problems)
    {
        var outside = SvgImage.ShareOutsideViewBox(path);
        // Up to 0.3% may spill over unreported. The search through the list keeps it to one report
        // a file, since the same SVG can be named by several fields and would come here once for
        // each.
        if (outside > 0.003 && !problems.Any(p => p.File == path && p.Where == "viewBox"))
            problems.Add(new ContentProblem(path, "viewBox", $"{outside * 100:0.#}% of the drawing lies past the left, right or top of the viewBox and is cut off; widen the viewBox or pull the shapes in"));
    }

    /// <summary>
    /// Doubles as a gate: true only when the picture rendered with at least one pixel that is not
    /// fully transparent. On false the reason has already been added to the list.
    /// </summary>
    private static bool Renders(string path, List<ContentProblem> problems)
    {
        try
        {
            var art = SvgImage.Render(path, 10f);
            if (art.Image.Pixels.Where((_, i) => i % 4 == 3).All(a => a == 0))
            {
                problems.Add(new ContentProblem(path, "", "draws nothing"));
                return false;
            }
            return true;
        }
        catch (ContentException e)
        {
            problems.AddRange(e.Problems);
        }
        catch (InvalidOperationException e)
        {
            problems.Add(new ContentProblem(path, "", $"does not render: {e.Message}"));
        }
        return false;
    }

    private static bool IsInside(string folder, string path)
    {
        // Both sides are made absolute first, which resolves '..' segments. The separator after
        // the folder matters: without it 'categories/farm2/a.svg' would pass as inside
        // 'categories/farm'.
        var full = Path.GetFullPath(path);
        var root = Path.GetFullPath(folder) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal);
    }
}
