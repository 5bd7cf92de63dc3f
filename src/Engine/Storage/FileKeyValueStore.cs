using System.Globalization;
using System.Text;
using System.Text.Json;

namespace PuzzleIsland.Engine;

/// <summary>
/// Ints and strings by key in one human-readable JSON file. Every change is written at once, atomically (a
/// temporary file next to it, flushed to disk, then renamed over the old one), so a crash leaves either the old
/// or the new file. A file that cannot be read is moved aside under a timestamped name, the store starts from
/// defaults and a warning is logged. Write failures are logged, never thrown.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    /// <summary>A settings file larger than this (bytes) is not settings: it is set aside unread.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly IClock _clock;
    private bool _dirty;

    /// <param name="path">The file, e.g. in <see cref="AppPaths.DataFolder"/>; its folder is created when needed.</param>
    /// <param name="clock">Gives the time stamp of a corrupt file's new name; the system clock when null.</param>
    public FileKeyValueStore(string path, IClock? clock = null)
    {
        this.path = Path.GetFullPath(path);
        _clock = clock ?? new SystemClock();
        Load();
    }

    public string path { get; }

    /// <summary>Where the last unreadable file was moved, or null.</summary>
    public string? corruptCopyPath { get; private set; }

    /// <summary>When false, changes are written only by <see cref="Save"/>.</summary>
    public bool writeOnEveryChange { get; set; } = true;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.GetValueOrDefault(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _strings.GetValueOrDefault(key, defaultValue);

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _strings.Remove(key);
        _ints[key] = value;
        Changed();
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (_strings.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _ints.Remove(key);
        _strings[key] = value;
        Changed();
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key))
        {
            Changed();
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
        Changed();
    }

    public void Save()
    {
        if (_dirty)
        {
            Write();
        }
    }

    private void Changed()
    {
        _dirty = true;
        if (writeOnEveryChange)
        {
            Write();
        }
    }

    private void Load()
    {
        if (!File.Exists(path) && new FileInfo(path).LinkTarget == null)
        {
            return;
        }

        try
        {
            // Only a regular file is read: a named pipe would hold the start for ever, a device would never end.
            if (!FileKind.IsRegularFile(path))
            {
                throw new InvalidDataException("it is not a regular file");
            }

            Parse(ReadLimited());
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or DecoderFallbackException or InvalidOperationException)
        {
            _ints.Clear();
            _strings.Clear();
            MoveAside(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _strings.Clear();
            Log.Warning($"Settings file '{path}' could not be read ({e.Message}); starting from defaults.");
        }
    }

    private byte[] ReadLimited()
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var bytes = new byte[Math.Min(stream.Length, MaxFileBytes) + 1];
        var read = 0;
        int n;
        while (read < bytes.Length && (n = stream.Read(bytes, read, bytes.Length - read)) > 0)
        {
            read += n;
        }

        if (read > MaxFileBytes)
        {
            throw new InvalidDataException($"it is larger than {MaxFileBytes} bytes");
        }

        return bytes.AsSpan(0, read).ToArray();
    }

    private void Parse(byte[] bytes)
    {
        // A byte-order mark is how some editors save UTF-8; it is not corruption. Anything that is not UTF-8 is.
        ReadOnlyMemory<byte> text = bytes;
        if (bytes.AsSpan().StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }

        StrictUtf8.GetCharCount(text.Span);
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("the top level is not an object");
        }

        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"'{section.Name}' is not an object");
            }

            switch (section.Name)
            {
                case "ints":
                    foreach (var p in section.Value.EnumerateObject())
                    {
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                        {
                            throw new InvalidDataException($"int '{p.Name}' is not a 32-bit integer");
                        }

                        _ints[p.Name] = v;
                    }

                    break;
                case "strings":
                    foreach (var p in section.Value.EnumerateObject())
                    {
                        if (p.Value.ValueKind != JsonValueKind.String)
                        {
                            throw new InvalidDataException($"string '{p.Name}' is not a string");
                        }

                        _strings[p.Name] = p.Value.GetString()!;
                    }

                    break;
            }
        }
    }

    private void MoveAside(string reason)
    {
        var stamp = _clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(target); n++)
        {
            target = $"{path}.corrupt-{stamp}-{n}";
        }

        try
        {
            File.Move(path, target);
            corruptCopyPath = target;
            Log.Warning($"Settings file '{path}' is corrupt ({reason}); kept it as '{target}' and started from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file '{path}' is corrupt ({reason}) and could not be moved aside ({e.Message}); starting from defaults.");
        }
    }

    private void Write()
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);

            // Made afresh and exclusively: a leftover (or a link planted in its place) is removed, never written
            // through, so a save can only ever write the settings file itself.
            File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                {
                    json.WriteStartObject();
                    json.WriteStartObject("ints");
                    foreach (var kv in _ints.OrderBy(k => k.Key, StringComparer.Ordinal))
                    {
                        json.WriteNumber(kv.Key, kv.Value);
                    }

                    json.WriteEndObject();
                    json.WriteStartObject("strings");
                    foreach (var kv in _strings.OrderBy(k => k.Key, StringComparer.Ordinal))
                    {
                        json.WriteString(kv.Key, kv.Value);
                    }

                    json.WriteEndObject();
                    json.WriteEndObject();
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be written to '{path}': {e.Message}");
        }
    }
}
