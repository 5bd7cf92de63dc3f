/*
 * Reads each category's file, generates patterns for its objects and saves them, one file per
 * object. A failure of an expected kind is counted and printed but does not stop the loop, so one
 * run can report several broken objects. One such failure is enough to make the exit code 1.
 */
using PuzzleIsland.Art;

namespace PuzzleIsland.ContentTool;

/// <summary><c>patterns</c>: computes and writes the cutting patterns of every object of the categories.</summary>
internal static class PatternsCommand
{
    public static int Run(ToolOptions options)
    {
        var failures = 0;
        foreach (var category in options.CategoriesOrAll())
        {
            var path = Path.Combine(options.CategoriesDir, category, CategoryLoader.FileName);
            var problems = new List<ContentProblem>();
            var data = CategoryLoader.Read(path, problems);
            foreach (var problem in problems)
                Console.Error.WriteLine(problem);
            // Problems alone are only printed; a category counts as failed when no data came back,
            // and the next one is still tried.
            if (data is null)
            {
                failures++;
                continue;
            }
            foreach (var obj in data.Objects)
            {
                var svgPath = data.PathOf(obj.Svg);
                var outPath = data.PathOf(obj.PatternsFile);
                try
                {
                    var patterns = PatternGenerator.Generate(svgPath, obj.Pieces, obj.Scale.X);
                    PatternFile.Save(outPath, patterns);
                    // The first shape is left out of the printed list: shapes A, B, C print as "B,
                    // C".
                    var candidates = patterns.ArrayPatterns[ObjectPatterns.CutOutPattern].ArrayShapes.Skip(1).Select(s => s.Name);
                    Console.WriteLine($"{category}/{obj.Id}: {obj.Pieces} pieces, cut-outs: {string.Join(", ", candidates)} -> {outPath}");
                }
                catch (Exception e) when (e is ContentException or InvalidOperationException or IOException)
                {
                    failures++;
                    Console.Error.WriteLine($"{category}/{obj.Id}: {e.Message}");
                }
            }
        }
        return failures > 0 ? 1 : 0;
    }
}
