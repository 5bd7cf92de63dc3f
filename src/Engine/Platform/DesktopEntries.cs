using System.Text;

namespace PuzzleIsland.Engine;

/// <summary>
/// Installed programs as the desktop knows them: a program counts as installed when a desktop entry named after
/// its package identifier ("com.maker.game.desktop", the usual reverse-domain name) lies in one of the XDG
/// applications folders, is an application and is not hidden. Launching runs the entry's Exec line, split into
/// a program and its arguments by the desktop-entry quoting rules, with its field codes dropped, without a shell.
/// </summary>
public sealed class DesktopEntries : IAppLauncher
{
    private readonly IReadOnlyList<string> _folders;

    /// <param name="folders">The applications folders to search, first match wins; the XDG folders when null.</param>
    public DesktopEntries(IReadOnlyList<string>? folders = null) => _folders = folders ?? XdgApplicationFolders();

    public bool IsInstalled(string packageId) => Find(packageId) != null;

    public bool Launch(string packageId)
    {
        var entry = Find(packageId);
        if (entry == null)
        {
            Log.Info($"No desktop entry for '{packageId}'.");
            return false;
        }

        var command = SplitExec(entry.Exec);
        if (command == null || command.Count == 0)
        {
            Log.Warning($"The desktop entry of '{packageId}' has no usable Exec line.");
            return false;
        }

        return ProcessRunner.Start(command[0], command.Skip(1).ToList());
    }

    /// <summary>Only plain identifiers name a file: letters, digits, '.', '_' and '-', nothing that could leave the folder.</summary>
    public static bool IsPackageId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= 255 && id[0] != '.' && !id.Contains("..", StringComparison.Ordinal)
        && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');

    /// <summary>The XDG applications folders: the user's data home first, then the system's data folders.</summary>
    public static IReadOnlyList<string> XdgApplicationFolders()
    {
        var folders = new List<string>();
        var home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(home))
        {
            var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            home = string.IsNullOrEmpty(profile) ? null : Path.Combine(profile, ".local", "share");
        }

        if (home != null)
        {
            folders.Add(Path.Combine(home, "applications"));
        }

        var dirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
        foreach (var dir in (string.IsNullOrEmpty(dirs) ? "/usr/local/share:/usr/share" : dirs).Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            folders.Add(Path.Combine(dir, "applications"));
        }

        return folders;
    }

    /// <summary>
    /// Splits an Exec value into words: spaces separate, double quotes group, and inside quotes a backslash
    /// escapes '"', '`', '$' and '\'. Field codes (%f, %u, ...) are dropped and "%%" stands for '%'. Null when the
    /// quoting is broken.
    /// </summary>
    public static List<string>? SplitExec(string exec)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        var inWord = false;
        var quoted = false;
        for (var i = 0; i < exec.Length; i++)
        {
            var c = exec[i];
            if (quoted)
            {
                if (c == '\\' && i + 1 < exec.Length && exec[i + 1] is '"' or '`' or '$' or '\\')
                {
                    word.Append(exec[++i]);
                }
                else if (c == '"')
                {
                    quoted = false;
                }
                else
                {
                    word.Append(c);
                }

                continue;
            }

            if (c == ' ' || c == '\t')
            {
                if (inWord)
                {
                    words.Add(word.ToString());
                    word.Clear();
                    inWord = false;
                }

                continue;
            }

            inWord = true;
            if (c == '"')
            {
                quoted = true;
            }
            else if (c == '%' && i + 1 < exec.Length)
            {
                var code = exec[++i];
                if (code == '%')
                {
                    word.Append('%');
                }
            }
            else
            {
                word.Append(c);
            }
        }

        if (quoted)
        {
            return null;
        }

        if (inWord && word.Length > 0)
        {
            words.Add(word.ToString());
        }

        words.RemoveAll(w => w.Length == 0);
        return words;
    }

    private Entry? Find(string packageId)
    {
        if (!IsPackageId(packageId))
        {
            return null;
        }

        foreach (var folder in _folders)
        {
            var path = Path.Combine(folder, packageId + ".desktop");
            if (File.Exists(path))
            {
                var entry = Read(path);
                if (entry != null)
                {
                    return entry;
                }
            }
        }

        return null;
    }

    private static Entry? Read(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Length > 256 * 1024)
            {
                return null;
            }

            string? type = null, exec = null;
            var hidden = false;
            var inMain = false;
            foreach (var raw in File.ReadLines(path))
            {
                var line = raw.Trim();
                if (line.StartsWith('['))
                {
                    inMain = line == "[Desktop Entry]";
                    continue;
                }

                if (!inMain || line.StartsWith('#'))
                {
                    continue;
                }

                var eq = line.IndexOf('=');
                if (eq <= 0)
                {
                    continue;
                }

                var key = line[..eq].Trim();
                var value = line[(eq + 1)..].Trim();
                switch (key)
                {
                    case "Type":
                        type = value;
                        break;
                    case "Exec":
                        exec = value;
                        break;
                    case "Hidden":
                        hidden = value == "true";
                        break;
                }
            }

            return type == "Application" && !hidden && !string.IsNullOrEmpty(exec) ? new Entry(exec) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Desktop entry '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    private sealed record Entry(string Exec);
}
