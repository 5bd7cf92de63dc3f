using System.IO.Compression;
using System.IO.Hashing;
using System.Text.Json;

namespace PuzzleIsland.Engine;

/// <summary>Size limits a downloaded package must keep (bytes, counts and pixels).</summary>
public sealed class PackageLimits
{
    public long maxDownloadBytes { get; init; } = 32L * 1024 * 1024;

    public int maxEntries { get; init; } = 1000;

    public long maxTotalBytes { get; init; } = 128L * 1024 * 1024;

    public long maxEntryBytes { get; init; } = 32L * 1024 * 1024;

    public long maxImagePixels { get; init; } = PngDecoder.DefaultMaxPixels;

    public float timeoutSeconds { get; init; } = 60f;
}

/// <summary>
/// An unpacked content package in the cache: a name, a version and the files its manifest lists, read by their
/// relative paths ("images/icon.png"). Paths outside the manifest are refused.
/// </summary>
public sealed class ContentPackage
{
    private readonly HashSet<string> _files;
    private readonly long _maxPixels;

    internal ContentPackage(string name, string version, string folder, IReadOnlyList<string> files, long maxPixels)
    {
        this.name = name;
        this.version = version;
        this.folder = folder;
        this.files = files;
        _files = new HashSet<string>(files, StringComparer.Ordinal);
        _maxPixels = maxPixels;
    }

    public string name { get; }

    public string version { get; }

    /// <summary>The folder the package was unpacked into.</summary>
    public string folder { get; }

    /// <summary>The files the manifest lists.</summary>
    public IReadOnlyList<string> files { get; }

    public bool Contains(string file) => _files.Contains(file);

    /// <summary>The bytes of a listed file, or null (logged) when it is not listed or cannot be read.</summary>
    public byte[]? ReadBytes(string file)
    {
        if (!_files.Contains(file))
        {
            Log.Warning($"Package '{name}' has no file '{file}'.");
            return null;
        }

        try
        {
            return File.ReadAllBytes(Path.Combine(folder, file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Package '{name}': '{file}' could not be read ({e.Message}).");
            return null;
        }
    }

    public string? ReadText(string file) => ReadBytes(file) is { } b ? System.Text.Encoding.UTF8.GetString(b) : null;

    /// <summary>A listed PNG file as a texture named after the file, within the pixel limit; null (logged) when refused.</summary>
    public Texture2D? LoadTexture(string file)
    {
        var bytes = ReadBytes(file);
        if (bytes == null)
        {
            return null;
        }

        if (!PngDecoder.TryDecode(bytes, out var texture, out var error, _maxPixels))
        {
            Log.Warning($"Package '{name}': image '{file}' refused: {error}.");
            return null;
        }

        texture!.name = Path.GetFileNameWithoutExtension(file);
        return texture;
    }
}

/// <summary>
/// Downloads content packages (a zip holding "manifest.json": {"name", "version", "files": [...]}) and keeps them
/// unpacked in a cache folder as &lt;name&gt;/&lt;version&gt;. A package already cached is not fetched again; a new
/// version replaces the old one. Every entry is checked before anything is written: no absolute paths, no "..",
/// nothing that leaves the package's folder, within the size limits (claimed and actual); one bad entry refuses the
/// whole package. Results arrive on the world's main thread; failures are logged and reported as a null package.
/// </summary>
public sealed class ContentPackageCache
{
    private const string ManifestName = "manifest.json";

    private readonly World _world;

    public ContentPackageCache(World world, string cacheFolder, PackageLimits? limits = null)
    {
        _world = world;
        this.cacheFolder = Path.GetFullPath(cacheFolder);
        this.limits = limits ?? new PackageLimits();
    }

    public string cacheFolder { get; }

    public PackageLimits limits { get; }

    /// <summary>The cached package of this name and version, or null.</summary>
    public ContentPackage? TryGetCached(string name, string version)
    {
        if (!IsSafeName(name) || !IsSafeName(version))
        {
            return null;
        }

        var folder = Path.Combine(cacheFolder, name, version);
        return ReadInstalled(folder, name, version, out _);
    }

    /// <summary>
    /// Gets the package <paramref name="name"/> at <paramref name="version"/>: from the cache, or downloaded from
    /// <paramref name="url"/>. <paramref name="done"/> runs on the main thread with the package, or null and the reason.
    /// </summary>
    public void Load(string url, string name, string version, Action<ContentPackage?, string?> done)
    {
        _world.MainThread.BeginOperation();
        _ = Task.Run(async () =>
        {
            ContentPackage? package = null;
            string? error;
            try
            {
                (package, error) = await LoadInBackground(url, name, version).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Whatever the package or the disk throws, the caller hears back exactly once.
                package = null;
                error = e.Message;
            }

            if (error != null)
            {
                Log.Warning($"Content package '{name}' ({version}) from '{url}' refused: {error}");
            }

            _world.MainThread.EndOperation(() => done(package, error));
        });
    }

    /// <summary>True for a name usable as one folder: letters, digits, '.', '_' and '-', not "." or "..", up to 64 characters.</summary>
    public static bool IsSafeName(string? s)
    {
        if (string.IsNullOrEmpty(s) || s.Length > 64 || s is "." or "..")
        {
            return false;
        }

        foreach (var c in s)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The path an entry would be written to under <paramref name="root"/>, or null when the entry name is absolute,
    /// holds "..", a drive, a backslash or a control character, or would land outside <paramref name="root"/>.
    /// </summary>
    public static string? SafeEntryPath(string root, string entryName)
    {
        if (string.IsNullOrEmpty(entryName) || entryName.Length > 260 || entryName[0] is '/' or '\\'
            || entryName.Contains('\\') || entryName.Contains(':') || Path.IsPathRooted(entryName))
        {
            return null;
        }

        foreach (var c in entryName)
        {
            if (char.IsControl(c))
            {
                return null;
            }
        }

        foreach (var part in entryName.Split('/'))
        {
            if (part is ".." or ".")
            {
                return null;
            }
        }

        var fullRoot = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(fullRoot, entryName));
        return full.StartsWith(fullRoot, StringComparison.Ordinal) && full.Length > fullRoot.Length ? full : null;
    }

    private async Task<(ContentPackage? Package, string? Error)> LoadInBackground(string url, string name, string version)
    {
        if (!IsSafeName(name) || !IsSafeName(version))
        {
            return (null, "the package name or version is not a plain name");
        }

        var folder = Path.Combine(cacheFolder, name, version);
        var cached = ReadInstalled(folder, name, version, out _);
        if (cached != null)
        {
            return (cached, null);
        }

        var response = await Http.FetchAsync(url, limits.timeoutSeconds, limits.maxDownloadBytes).ConfigureAwait(false);
        if (!response.isSuccess)
        {
            return (null, response.error);
        }

        var staging = Path.Combine(cacheFolder, name, $".download-{version}-{Guid.NewGuid():N}");
        try
        {
            var error = Unpack(response.data, staging, name, version);
            if (error != null)
            {
                return (null, error);
            }

            try
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, true);
                }

                Directory.Move(staging, folder);
            }
            catch (IOException) when (ReadInstalled(folder, name, version, out _) is { } other)
            {
                // Another load of the same package finished first; its copy is as good as ours.
                return (other, null);
            }

            RemoveOtherVersions(name, version);
            var installed = ReadInstalled(folder, name, version, out var readError);
            return (installed, installed == null ? readError : null);
        }
        finally
        {
            if (Directory.Exists(staging))
            {
                Directory.Delete(staging, true);
            }
        }
    }

    /// <summary>Checks and unpacks a zip into <paramref name="staging"/>; the reason it was refused, or null.</summary>
    private string? Unpack(byte[] zip, string staging, string name, string version)
    {
        ZipArchive archive;
        try
        {
            archive = new ZipArchive(new MemoryStream(zip, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException e)
        {
            return $"not a zip file ({e.Message})";
        }

        using (archive)
        {
            var entries = archive.Entries;
            if (entries.Count > limits.maxEntries)
            {
                return $"{entries.Count} entries, over the limit of {limits.maxEntries}";
            }

            // Every name and claimed size is checked before a single byte is written.
            long claimed = 0;
            foreach (var e in entries)
            {
                if (SafeEntryPath(staging, e.FullName.TrimEnd('/')) == null)
                {
                    return $"entry '{e.FullName}' would be written outside the package";
                }

                if (e.Length > limits.maxEntryBytes)
                {
                    return $"entry '{e.FullName}' claims {e.Length} bytes, over the limit of {limits.maxEntryBytes}";
                }

                claimed += e.Length;
                if (claimed > limits.maxTotalBytes)
                {
                    return $"the entries claim more than {limits.maxTotalBytes} bytes in all";
                }
            }

            Directory.CreateDirectory(staging);
            long total = 0;
            var buffer = new byte[64 * 1024];
            foreach (var e in entries)
            {
                var target = SafeEntryPath(staging, e.FullName.TrimEnd('/'))!;
                if (e.FullName.EndsWith('/'))
                {
                    Directory.CreateDirectory(target);
                    continue;
                }

                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                long written = 0;
                var crc = new Crc32();
                using var input = e.Open();
                using var output = new FileStream(target, FileMode.CreateNew, FileAccess.Write);
                int n;
                while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
                {
                    written += n;
                    total += n;
                    if (written > limits.maxEntryBytes || written > e.Length)
                    {
                        return $"entry '{e.FullName}' unpacks to more than it claims or than {limits.maxEntryBytes} bytes";
                    }

                    if (total > limits.maxTotalBytes)
                    {
                        return $"the package unpacks to more than {limits.maxTotalBytes} bytes";
                    }

                    crc.Append(buffer.AsSpan(0, n));
                    output.Write(buffer, 0, n);
                }

                // A size claim that lies makes the reader stop early; the checksum then gives it away.
                if (written != e.Length || crc.GetCurrentHashAsUInt32() != e.Crc32)
                {
                    return $"entry '{e.FullName}' does not match its size or checksum";
                }
            }
        }

        return CheckManifest(staging, name, version, out _);
    }

    private static string? CheckManifest(string folder, string name, string version, out List<string> files)
    {
        files = new List<string>();
        var path = Path.Combine(folder, ManifestName);
        if (!File.Exists(path))
        {
            return "no manifest.json";
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("version", out var v) || v.ValueKind is not (JsonValueKind.String or JsonValueKind.Number)
                || !root.TryGetProperty("files", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                return "the manifest needs a name, a version and a list of files";
            }

            var manifestVersion = v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
            if (n.GetString() != name || manifestVersion != version)
            {
                return $"the manifest names '{n.GetString()}' {manifestVersion}, not '{name}' {version}";
            }

            foreach (var item in list.EnumerateArray())
            {
                var file = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
                var full = file == null ? null : SafeEntryPath(folder, file);
                if (full == null || !File.Exists(full))
                {
                    return $"the manifest lists '{file}', which is not a file of the package";
                }

                files.Add(file!);
            }
        }
        catch (JsonException e)
        {
            return $"the manifest is not JSON ({e.Message})";
        }
        catch (InvalidOperationException e)
        {
            // A text that is not UTF-8 (or an escaped lone surrogate) is found only when it is read.
            return $"the manifest holds text that is not UTF-8 ({e.Message})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the manifest could not be read ({e.Message})";
        }

        return null;
    }

    private ContentPackage? ReadInstalled(string folder, string name, string version, out string? error)
    {
        error = "not cached";
        if (!Directory.Exists(folder))
        {
            return null;
        }

        error = CheckManifest(folder, name, version, out var files);
        return error == null ? new ContentPackage(name, version, folder, files, limits.maxImagePixels) : null;
    }

    private void RemoveOtherVersions(string name, string keep)
    {
        var root = Path.Combine(cacheFolder, name);
        foreach (var dir in Directory.GetDirectories(root))
        {
            var leaf = Path.GetFileName(dir);
            if (leaf != keep && !leaf.StartsWith(".download-", StringComparison.Ordinal))
            {
                try
                {
                    Directory.Delete(dir, true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Old version '{leaf}' of package '{name}' could not be removed: {e.Message}");
                }
            }
        }
    }
}
