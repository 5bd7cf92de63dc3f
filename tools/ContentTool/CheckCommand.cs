namespace PuzzleIsland.ContentTool;

/// <summary><c>check</c>: the asset checker from the command line.</summary>
internal static class CheckCommand
{
    public static int Run(ToolOptions options)
    {
        Console.Error.WriteLine("check: coming next");
        return 1;
    }
}
