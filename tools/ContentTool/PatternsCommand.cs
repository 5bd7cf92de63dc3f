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
                    var scale = Math.Min(obj.Scale.X, obj.Scale.Y);
                    var patterns = PatternGenerator.Generate(svgPath, obj.Pieces, scale);
                    PatternFile.Save(outPath, patterns);
                    var shapes = patterns.ArrayPatterns[ObjectPatterns.CutOutPattern].ArrayShapes.Skip(1).ToList();
                    var thinnestPiece = patterns.ArrayPatterns[0].ArrayShapes.Min(s => Thickness.ThinnestPixels(s.Polygon)) * scale;
                    var thinnestCutOut = shapes.Count == 0 ? 0 : shapes.Min(s => Thickness.ThinnestPixels(s.Polygon)) * scale;
                    Console.WriteLine($"{category}/{obj.Id}: {obj.Pieces} pieces (thinnest {thinnestPiece:0.#} px), cut-outs: {string.Join(", ", shapes.Select(s => s.Name))} (thinnest {thinnestCutOut:0.#} px) -> {outPath}");
                }
                catch (ContentException e)
                {
                    failures++;
                    foreach (var problem in e.Problems)
                        Console.Error.WriteLine($"{category}/{obj.Id}: {problem}");
                }
                catch (Exception e) when (e is InvalidOperationException or IOException)
                {
                    failures++;
                    Console.Error.WriteLine($"{category}/{obj.Id}: {e.Message}");
                }
            }
        }
        return failures > 0 ? 1 : 0;
    }
}
