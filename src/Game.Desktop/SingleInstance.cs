using PuzzleIsland.Engine;

namespace PuzzleIsland.Desktop;

/// <summary>
/// One game at a time for each user: a second start while one runs would open a second window fighting the
/// first for the sound device. The running game holds an exclusive lock on a file in its data folder; the lock
/// goes with the process, however it ends, so a crash never leaves the game unable to start.
/// </summary>
internal sealed class SingleInstance : IDisposable
{
    /// <summary>Exit code of a start that found the game already running.</summary>
    public const int AlreadyRunningExitCode = 5;

    public const string LockFileName = "instance.lock";

    private readonly FileStream _lock;

    private SingleInstance(FileStream lockFile) => _lock = lockFile;

    /// <summary>
    /// Takes the lock in <paramref name="dataFolder"/>. Null when another process holds it. When the folder cannot
    /// be used at all the game still starts (with a warning): a read-only home must not keep a child from playing.
    /// </summary>
    public static SingleInstance? TryAcquire(string dataFolder, out bool heldElsewhere)
    {
        heldElsewhere = false;
        var path = Path.Combine(dataFolder, LockFileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            // On Linux and macOS FileShare.None is an exclusive advisory lock (flock), on Windows a sharing denial.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new SingleInstance(stream);
        }
        catch (IOException) when (File.Exists(path))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot take the single-instance lock {path}: {e.Message}; starting anyway.");
            return null;
        }
    }

    public void Dispose() => _lock.Dispose();
}
