/*
 * Main parses the arguments into one ToolOptions and passes it to the command it names, whose
 * return value becomes the process exit code. An unknown or missing command goes to ShowUsage.
 * Code 2 marks a mistake in the call, while commands such as check and patterns return 1 when the
 * work itself failed.
 */
namespace PuzzleIsland.ContentTool;

internal static class Program
{
    private const string Usage = """
        Puzzle Island content tool

          patterns [--content DIR] [Category ...]       write objects/<id>.patterns.json for every object
          sheet [--content DIR] [--out DIR] Category ... contact sheets: <Category>.png (objects) and <Category>_map.png
          sheet [--content DIR] [--out DIR] --all        sheets for every category folder
          sheet [--content DIR] [--out DIR] --shared     shared.png with content/shared/*.svg
          check [--content DIR] [Category ...]          run the asset checker and list every problem
          icons [--content DIR]                         the program icon as content/icons/puzzle-island-<size>.png
          bench [object.svg]                            how fast an object rasterises (run with -c Release)
          server [--content DIR]                        the settings server's packages from content/server/art

        --content defaults to the nearest content/ folder above the current one; --out to out/sheets.
        Without a category, patterns and check work on every category folder.
        """;

    private static int Main(string[] args)
    {
        // The commands run inside the try as well, so an ArgumentException from within their work
        // also ends with its message, the usage text and code 2.
        try
        {
            var options = ToolOptions.Parse(args);
            return options.Command switch
            {
                "patterns" => PatternsCommand.Run(options),
                "sheet" => SheetCommand.Run(options),
                "check" => CheckCommand.Run(options),
                "bench" => BenchCommand.Run(options),
                "server" => ServerCommand.Run(options),
                "icons" => IconsCommand.Run(options),
                _ => ShowUsage(options.Command),
            };
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }

    /// <summary>
    /// Asking for help, or giving no command, is a success: "help" returns 0, while "chek" is named
    /// as unknown on the error stream and returns 2.
    /// </summary>
    private static int ShowUsage(string? command)
    {
        if (command is not null and not ("help" or "--help" or "-h"))
            Console.Error.WriteLine($"unknown command '{command}'");
        Console.WriteLine(Usage);
        return command is null or "help" or "--help" or "-h" ? 0 : 2;
    }
}
