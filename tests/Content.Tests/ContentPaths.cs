/*
 * Locates the folders that the content tests read and gives them scratch space to write to. The
 * static paths all hang off one root, found once by walking up from the test binaries; they are
 * only joined strings, so a missing folder shows up when a test opens it. Tests that write create
 * a TempFolder in a using statement, fill it through Write or CopyFrom, and lose it on Dispose.
 */
namespace PuzzleIsland.Content.Tests;

/// <summary>Finds the repository's content folder and this project's fixtures from the test binaries.</summary>
internal static class ContentPaths
{
    public static string RepositoryRoot { get; } = FindRoot();

    /// <summary>The real content the game ships.</summary>
    public static string Content => Path.Combine(RepositoryRoot, "content");

    public static string Fixtures => Path.Combine(RepositoryRoot, "tests", "Content.Tests", "Fixtures");

    /// <summary>A small, valid content folder with one category, "Sample".</summary>
    public static string FixtureContent => Path.Combine(Fixtures, "content");

    public static string SampleCategory => Path.Combine(FixtureContent, "categories", "Sample");

    public static string SampleObject(string id) => Path.Combine(SampleCategory, "objects", id + ".svg");

    /// <summary>
    /// Climbs parent by parent until a folder holds PuzzleIsland.slnx. It runs in the static
    /// initializer, so a failure reaches callers wrapped in a TypeInitializationException.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "PuzzleIsland.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("cannot find the repository root above " + AppContext.BaseDirectory);
    }
}

/// <summary>A scratch folder that is removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pi-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Write(string relative, string text)
    {
        var full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    /// <summary>Copies a folder tree into this one.</summary>
    public string CopyFrom(string source, string relative = "")
    {
        var target = System.IO.Path.Combine(Path, relative);
        // Only files are enumerated, so empty folders are not recreated. File.Copy runs without
        // overwrite and throws if the destination already exists.
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var dest = System.IO.Path.Combine(target, System.IO.Path.GetRelativePath(source, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(dest)!);
            File.Copy(file, dest);
        }
        return target;
    }

    public void Dispose()
    {
        // A folder that is already gone raises a kind of IOException, so disposing twice does no
        // harm.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
