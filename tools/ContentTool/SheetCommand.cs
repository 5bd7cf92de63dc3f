/*
 * Turns the parsed options into PNG contact sheets in the output folder: one for the shared
 * pictures, then an object sheet and, if the category data could be read, a map sheet per
 * category. Run picks the work and the exit code; WriteCategory gathers the entries, passes them
 * to ObjectSheet and MapSheet and prints the problems they report. Content problems are only
 * listed, while a missing category folder makes the run return 1.
 */
using PuzzleIsland.Art;

namespace PuzzleIsland.ContentTool;

/// <summary><c>sheet</c>: contact sheets for people to look at. Never writes into the content folder.</summary>
internal static class SheetCommand
{
    public static int Run(ToolOptions options)
    {
        Directory.CreateDirectory(options.OutDir);
        if (options.Shared)
        {
            var path = Path.Combine(options.OutDir, "shared.png");
            var failures = SharedSheet.Write(Path.Combine(options.ContentDir, "shared"), path);
            Console.WriteLine($"wrote {path}");
            // With only the shared sheet requested, the run ends here and pictures that failed to
            // render decide the exit code.
            if (!options.All && options.Categories.Count == 0)
                return failures > 0 ? 1 : 0;
        }
        var categories = options.All ? options.CategoriesOrAll() : options.Categories;
        if (categories.Count == 0 && !options.Shared)
            throw new ArgumentException("sheet needs a category, --all or --shared");
        var missing = 0;
        foreach (var category in categories)
        {
            if (!WriteCategory(options, category))
                missing++;
        }
        return missing > 0 ? 1 : 0;
    }

    /// <returns>False when the category folder does not exist.</returns>
    private static bool WriteCategory(ToolOptions options, string category)
    {
        var folder = Path.Combine(options.CategoriesDir, category);
        if (!Directory.Exists(folder))
        {
            Console.Error.WriteLine($"{folder}: no such category folder");
            return false;
        }
        var problems = new List<ContentProblem>();
        var jsonPath = Path.Combine(folder, CategoryLoader.FileName);
        // Stays null when the file is missing or yields no data; the object sheet is then built
        // from the folder alone and the map sheet is skipped.
        var data = File.Exists(jsonPath) ? CategoryLoader.Read(jsonPath, problems) : null;
        if (!File.Exists(jsonPath))
            problems.Add(new ContentProblem(jsonPath, "", "does not exist yet: showing every objects/*.svg"));

        var entries = new List<ObjectSheet.Entry>();
        if (data is not null)
            entries.AddRange(data.Objects.Select(o => new ObjectSheet.Entry(o.Id, data.PathOf(o.Svg), o)));
        // Full paths let the same file match however its path was spelled, so a listed SVG does
        // not get a second row.
        var listed = entries.Select(e => Path.GetFullPath(e.SvgPath)).ToHashSet();
        var objectsDir = Path.Combine(folder, "objects");
        if (Directory.Exists(objectsDir))
        {
            foreach (var svg in Directory.GetFiles(objectsDir, "*.svg").Order(StringComparer.Ordinal))
            {
                if (!listed.Contains(Path.GetFullPath(svg)))
                    entries.Add(new ObjectSheet.Entry(Path.GetFileNameWithoutExtension(svg) + " (not in category.json)", svg, null));
            }
        }

        var objectsPng = Path.Combine(options.OutDir, $"{category}.png");
        var rowProblems = ObjectSheet.Write(category, entries, problems, objectsPng);
        Console.WriteLine($"wrote {objectsPng}");
        if (data is not null)
        {
            var mapPng = Path.Combine(options.OutDir, $"{category}_map.png");
            // A list of its own, because MapSheet paints what it holds and sizes the page by its
            // count.
            var mapProblems = new List<ContentProblem>();
            MapSheet.Write(data, mapProblems, mapPng);
            Console.WriteLine($"wrote {mapPng}");
            problems.AddRange(mapProblems);
        }
        problems.AddRange(rowProblems);
        foreach (var problem in problems)
            Console.WriteLine($"  {problem}");
        return true;
    }
}
