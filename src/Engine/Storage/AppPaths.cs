namespace PuzzleIsland.Engine;

/// <summary>
/// Where a program keeps its files for the user: the data folder (settings, saves) and the cache folder (downloads
/// that can be fetched again). On Linux these follow XDG_DATA_HOME and XDG_CACHE_HOME (by default
/// ~/.local/share/&lt;app&gt; and ~/.cache/&lt;app&gt;); elsewhere the platform's application data folder.
/// </summary>
public static class AppPaths
{
    /// <summary>The user's data folder for <paramref name="appName"/> (not created here).</summary>
    public static string DataFolder(string appName)
    {
        // DoNotVerify: without it the answer is empty while the folder does not exist yet (a new account, a fresh
        // XDG_DATA_HOME), and the settings would land in the temporary folder.
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(string.IsNullOrEmpty(root) ? Fallback() : root, CheckedName(appName));
    }

    /// <summary>The user's cache folder for <paramref name="appName"/> (not created here).</summary>
    public static string CacheFolder(string appName)
    {
        string root;
        if (OperatingSystem.IsWindows())
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), CheckedName(appName), "Cache");
            return root;
        }

        // The desktop's own choice of cache folder comes first, as it does for the data folder.
        var xdgCache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!OperatingSystem.IsMacOS() && !string.IsNullOrEmpty(xdgCache) && Path.IsPathFullyQualified(xdgCache))
        {
            return Path.Combine(xdgCache, CheckedName(appName));
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home))
        {
            return Path.Combine(Fallback(), CheckedName(appName), "cache");
        }

        root = OperatingSystem.IsMacOS() ? Path.Combine(home, "Library", "Caches") : Path.Combine(home, ".cache");
        return Path.Combine(root, CheckedName(appName));
    }

    private static string Fallback() => Path.Combine(Path.GetTempPath(), "user-data");

    private static string CheckedName(string appName)
    {
        if (string.IsNullOrWhiteSpace(appName) || appName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || appName.Contains('/') || appName.Contains('\\') || appName is "." or "..")
        {
            throw new ArgumentException("Not a usable folder name.", nameof(appName));
        }

        return appName;
    }
}
