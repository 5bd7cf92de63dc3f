namespace PuzzleIsland.Engine;

/// <summary>Asks the desktop whether another program is installed, and starts it.</summary>
public interface IAppLauncher
{
    /// <summary>True when a program with this package identifier is installed.</summary>
    bool IsInstalled(string packageId);

    /// <summary>Starts the program; false (logged) when it is not installed or could not be started.</summary>
    bool Launch(string packageId);
}

/// <summary>Shows a notification on the desktop now. Failures are logged by the notifier and never thrown.</summary>
public interface IDesktopNotifier
{
    void Show(string title, string body, string icon);

    /// <summary>Takes back every notification this notifier showed that is still on screen.</summary>
    void CloseAll();
}

/// <summary>
/// What stands in for the phone platform besides the browser and clipboard (<see cref="World.shell"/>): the
/// program launcher, the desktop's notifications, the reminder schedule, the download cache and the payload of
/// the reminder the program was opened from. The defaults do nothing and
/// say so in the log, which is what headless runs and tests start from.
/// </summary>
public sealed class PlatformServices
{
    public IAppLauncher apps { get; set; } = new NoApps();

    public IDesktopNotifier notifier { get; set; } = new NoNotifier();

    /// <summary>The reminders waiting to fall due; kept in memory unless a file is given.</summary>
    public ReminderSchedule reminders { get; set; } = new(null);

    /// <summary>The payload of the reminder that opened the program (a command-line argument), or null.</summary>
    public string? openedFromNotification { get; set; }

    /// <summary>Where downloaded content packages are kept; null keeps them in a folder under the system's temp folder.</summary>
    public string? cacheFolder { get; set; }

    private sealed class NoApps : IAppLauncher
    {
        public bool IsInstalled(string packageId) => false;

        public bool Launch(string packageId)
        {
            Log.Info($"No program launcher here: '{packageId}' is not started.");
            return false;
        }
    }

    private sealed class NoNotifier : IDesktopNotifier
    {
        public void Show(string title, string body, string icon) => Log.Info($"No notification service: reminder '{title}' is not shown.");

        public void CloseAll()
        {
        }
    }
}
