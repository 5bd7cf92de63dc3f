namespace PuzzleIsland.Engine;

/// <summary>
/// Finds the content folder: walking up from the program's folder to the one that holds PuzzleIsland.slnx (a
/// source checkout) and taking its "content" folder, else a "content" folder next to the program.
/// </summary>
public static class ContentPaths
{
    private static string? _root;
    private static bool _searched;

    /// <summary>The content folder, or null when none was found. Can be set (tests, packaged builds).</summary>
    public static string? Root
    {
        get
        {
            if (!_searched)
            {
                _root = Find(AppContext.BaseDirectory);
                _searched = true;
            }

            return _root;
        }

        set
        {
            _root = value;
            _searched = true;
        }
    }

    public static string? Audio => Root == null ? null : Path.Combine(Root, "audio");

    public static string? Shaders => Root == null ? null : Path.Combine(Root, "shaders");

    /// <summary>The content folder found from <paramref name="start"/>, or null.</summary>
    public static string? Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "PuzzleIsland.slnx")))
            {
                var content = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(content))
                {
                    return content;
                }
            }
        }

        var beside = Path.Combine(start, "content");
        return Directory.Exists(beside) ? beside : null;
    }

    /// <summary>The user's data folder for the game (~/.local/share/PuzzleIsland on Linux), made if missing.</summary>
    public static string UserData
    {
        get
        {
            var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(baseDir))
            {
                baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            }

            var dir = Path.Combine(baseDir, "PuzzleIsland");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }
}
