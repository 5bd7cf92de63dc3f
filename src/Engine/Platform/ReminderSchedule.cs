using System.Globalization;
using System.Text.Json;

namespace PuzzleIsland.Engine;

/// <summary>One reminder waiting to fall due: when (UTC), what it says, and the payload it hands back.</summary>
public sealed record Reminder(DateTime whenUtc, string title, string body, string payload, string icon);

/// <summary>
/// The reminders the game has scheduled, kept in one small JSON file in the data folder (written atomically), so
/// the schedule survives a restart and can always be taken back. Nothing is registered with the desktop ahead of
/// time: a reminder is shown only when it falls due while the game runs, and one that fell due while the game was
/// closed is dropped with a log line (the user has come back already). A broken file is logged and replaced.
/// </summary>
public sealed class ReminderSchedule
{
    private readonly List<Reminder> _pending = new();
    private readonly string? _path;

    /// <param name="path">The schedule file; null keeps the schedule in memory only.</param>
    public ReminderSchedule(string? path)
    {
        _path = path;
        Load();
    }

    public IReadOnlyList<Reminder> pending => _pending;

    public void Add(Reminder reminder)
    {
        _pending.Add(reminder);
        _pending.Sort((a, b) => a.whenUtc.CompareTo(b.whenUtc));
        Write();
    }

    /// <summary>Takes back every reminder that has not fallen due.</summary>
    public void Clear()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        _pending.Clear();
        Write();
    }

    /// <summary>Removes and returns the reminders due at <paramref name="nowUtc"/>, earliest first (an empty list when none).</summary>
    public IReadOnlyList<Reminder> TakeDue(DateTime nowUtc)
    {
        if (_pending.Count == 0 || _pending[0].whenUtc > nowUtc)
        {
            return Array.Empty<Reminder>();
        }

        // A plain loop: a lambda capturing the time would allocate on every call, even when nothing is due.
        var count = 0;
        while (count < _pending.Count && _pending[count].whenUtc <= nowUtc)
        {
            count++;
        }

        var due = _pending.GetRange(0, count);
        _pending.RemoveRange(0, count);
        Write();
        return due;
    }

    /// <summary>Drops the reminders that fell due while the game was not running.</summary>
    public void DropOverdue(DateTime nowUtc)
    {
        var overdue = _pending.RemoveAll(r => r.whenUtc <= nowUtc);
        if (overdue > 0)
        {
            Log.Info($"{overdue} reminder(s) fell due while the game was closed and are dropped.");
            Write();
        }
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path))
        {
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException("the schedule is not a list");
            }

            foreach (var item in doc.RootElement.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.Object
                    && Text(item, "when") is { } when
                    && DateTime.TryParse(when, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var whenUtc))
                {
                    _pending.Add(new Reminder(whenUtc, Text(item, "title") ?? "", Text(item, "body") ?? "", Text(item, "payload") ?? "", Text(item, "icon") ?? ""));
                }
            }

            _pending.Sort((a, b) => a.whenUtc.CompareTo(b.whenUtc));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Reminder schedule '{_path}' could not be read ({e.Message}); starting with none.");
            _pending.Clear();
        }
    }

    private static string? Text(JsonElement item, string key) =>
        item.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private void Write()
    {
        if (_path == null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            var temp = _path + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartArray();
                foreach (var r in _pending)
                {
                    json.WriteStartObject();
                    json.WriteString("when", r.whenUtc.ToString("O", CultureInfo.InvariantCulture));
                    json.WriteString("title", r.title);
                    json.WriteString("body", r.body);
                    json.WriteString("payload", r.payload);
                    json.WriteString("icon", r.icon);
                    json.WriteEndObject();
                }

                json.WriteEndArray();
                json.Flush();
                stream.Flush(true);
            }

            File.Move(temp, _path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Reminder schedule '{_path}' could not be written: {e.Message}");
        }
    }
}
