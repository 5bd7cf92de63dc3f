namespace PuzzleIsland.ContentTool;

/// <summary><c>patterns</c>: computes and writes the cutting patterns of every object.</summary>
internal static class PatternsCommand
{
    public static int Run(ToolOptions options)
    {
        Console.Error.WriteLine("patterns: coming next");
        return 1;
    }
}
