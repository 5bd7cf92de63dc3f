namespace PuzzleIsland.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go (console, a file, a test's list).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The one logger of the program. Failures are logged here and never thrown at the caller,
/// so a sink that fails is dropped quietly rather than taking the game down.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly object Gate = new();

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            for (var i = Sinks.Count - 1; i >= 0; i--)
            {
                try
                {
                    Sinks[i].Write(level, message);
                }
                catch (Exception)
                {
                    Sinks.RemoveAt(i);
                }
            }
        }
    }
}

/// <summary>Writes log lines to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message) =>
        Console.Error.WriteLine($"[{Prefix(level)}] {message}");

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };
}

/// <summary>Appends log lines to a file; the file is opened once and flushed per line.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public string? Stamp { get; set; }

    public void Write(LogLevel level, string message) =>
        _writer.WriteLine($"{Stamp}[{ConsoleLogSink.Prefix(level)}] {message}");

    public void Dispose() => _writer.Dispose();
}

/// <summary>
/// Keeps log lines in memory; tests read them back. Other threads may log while a test reads, so
/// <see cref="Lines"/> is a copy taken under the sink's lock.
/// </summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public List<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lines)
            {
                return new List<(LogLevel Level, string Message)>(_lines);
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
        {
            _lines.Add((level, message));
        }
    }

    public bool Contains(LogLevel level, string text) =>
        Lines.Exists(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));
}
