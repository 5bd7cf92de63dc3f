/*
 * Adds up the problem counts that Report prints and returns for each AssetChecker result, so a
 * single problem anywhere makes the exit code 1.
 */
using PuzzleIsland.Art;
using PuzzleIsland.Art.Checking;

namespace PuzzleIsland.ContentTool;

/// <summary><c>check</c>: the asset checker from the command line; lists every problem and fails when there is one.</summary>
internal static class CheckCommand
{
    public static int Run(ToolOptions options)
    {
        var checker = new AssetChecker(options.ContentDir);
        var total = 0;
        foreach (var category in options.CategoriesOrAll())
            total += Report(category, checker.CheckCategory(category));
        // Only a run without named categories checks the required sounds and shared pictures;
        // naming one category limits the run to that category.
        if (options.Categories.Count == 0)
        {
            total += Report("required sounds", checker.CheckRequiredSounds());
            total += Report("shared pictures", checker.CheckShared());
        }
        Console.WriteLine(total == 0 ? "no problems" : $"{total} problems");
        return total == 0 ? 0 : 1;
    }

    private static int Report(string what, IReadOnlyList<ContentProblem> problems)
    {
        Console.WriteLine($"{what}: {(problems.Count == 0 ? "ok" : $"{problems.Count} problems")}");
        foreach (var problem in problems)
            Console.WriteLine($"  {problem}");
        return problems.Count;
    }
}
