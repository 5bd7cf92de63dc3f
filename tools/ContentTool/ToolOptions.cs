/*
 * Turns the raw argument array into one options record with absolute folders. Parse walks the
 * arguments once, then fills in missing folders and checks the category names; bad input ends in
 * an ArgumentException. CategoriesOrAll reads the disk only when called, so its answer depends on
 * the folders present at that moment. FindRepositoryRoot stands apart from parsing and uses no
 * options.
 */
namespace PuzzleIsland.ContentTool;

/// <summary>The command line: a command, its flags and the category names.</summary>
internal sealed record ToolOptions(string? Command, string ContentDir, string OutDir, bool All, bool Shared, IReadOnlyList<string> Categories)
{
    public static ToolOptions Parse(string[] args)
    {
        string? command = null;
        string? content = null;
        string? output = null;
        var all = false;
        var shared = false;
        var categories = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--content":
                    content = Value(args, ref i, arg);
                    break;
                case "--out":
                    output = Value(args, ref i, arg);
                    break;
                case "--all":
                    all = true;
                    break;
                case "--shared":
                    shared = true;
                    break;
                default:
                    if (arg.StartsWith("--", StringComparison.Ordinal))
                        throw new ArgumentException($"unknown option '{arg}'");
                    // The first bare word is the command and later ones are categories, even with
                    // flags between them: "build a --all b" gives Command "build" and Categories
                    // a, b.
                    if (command is null)
                        command = arg;
                    else
                        categories.Add(arg);
                    break;
            }
        }
        var contentDir = Path.GetFullPath(content ?? FindContentDir());
        // Words after bench skip this check, so for that command Categories can hold text that is
        // no folder name.
        foreach (var category in command == "bench" ? [] : categories)
        {
            // Category names become folder names: keep them to plain names.
            if (category.Length == 0 || category.IndexOfAny(['/', '\\']) >= 0 || category is "." or "..")
                throw new ArgumentException($"'{category}' is not a category name");
        }
        return new ToolOptions(command, contentDir, Path.GetFullPath(output ?? Path.Combine("out", "sheets")), all, shared, categories);
    }

    /// <summary>The categories named, or every category folder when none is.</summary>
    public IReadOnlyList<string> CategoriesOrAll() =>
        Categories.Count > 0 || !Directory.Exists(CategoriesDir)
            ? Categories
            : Directory.GetDirectories(CategoriesDir).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToList();

    public string CategoriesDir => Path.Combine(ContentDir, "categories");

    private static string Value(string[] args, ref int i, string name)
    {
        if (i + 1 >= args.Length)
            throw new ArgumentException($"{name} needs a value");
        // Moves the caller's index onto the value, so the loop in Parse does not read it again as
        // a command or category.
        return args[++i];
    }

    /// <summary>The folder holding PuzzleIsland.slnx above the tool's binaries or the current folder.</summary>
    public static string FindRepositoryRoot()
    {
        // The walk from the binaries runs first, so the current folder counts only when that one
        // finds nothing.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "PuzzleIsland.slnx")))
                    return dir.FullName;
            }
        }
        return Directory.GetCurrentDirectory();
    }

    private static string FindContentDir()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            // A content folder without README.md is passed over and the walk goes on upward.
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "README.md")))
                return candidate;
        }
        // The folder need not exist; Parse makes this path absolute against the current folder.
        return "content";
    }
}
