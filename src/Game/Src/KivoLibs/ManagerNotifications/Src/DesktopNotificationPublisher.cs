using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>
/// The desktop's reminders: scheduled into the platform's reminder schedule (a file in the data folder), shown
/// through the desktop's notification service when one falls due while the game runs, and all taken back by
/// <see cref="RevokeAllLocalNotifications"/>. Nothing is left with the system that outlives the game.
/// </summary>
public sealed class DesktopNotificationPublisher : INotificationPublisher
{
    public string channelID = "channel1";
    public string channelName = "MainChannel";
    public string channelDescription = "Main Channel";

    private PlatformServices? _platform;

    public override void Init(Component parent)
    {
        _platform = parent.world.Platform;
        _platform.reminders.DropOverdue(parent.world.clock.UtcNow);
        CallBackValid?.Invoke(true);
    }

    public override void PublishLocalNotification(DateTime when, string title, string content, string data, string smallIcon, string largeIcon, string sound, int badge)
    {
        var utc = when.Kind == DateTimeKind.Utc ? when : DateTime.SpecifyKind(when, DateTimeKind.Local).ToUniversalTime();
        _platform?.reminders.Add(new Reminder(utc, title, content, data, largeIcon));
    }

    public override string? GetNotificationData() => _platform?.openedFromNotification;

    public override void RevokeAllLocalNotifications()
    {
        _platform?.reminders.Clear();
        _platform?.notifier.CloseAll();
    }

    /// <summary>Shows the reminders that are due; called by the manager while the game runs.</summary>
    public void ShowDue(DateTime nowUtc)
    {
        if (_platform == null)
        {
            return;
        }

        // Indexed, so the once-a-second look allocates nothing when nothing is due.
        var due = _platform.reminders.TakeDue(nowUtc);
        for (var i = 0; i < due.Count; i++)
        {
            _platform.notifier.Show(due[i].title, due[i].body, due[i].icon);
        }
    }
}
