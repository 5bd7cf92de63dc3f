using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>Talks to the device's notifications for the notification manager. The base versions do nothing.</summary>
public class INotificationPublisher
{
    public Action<bool>? CallBackValid;

    public virtual void Init(Component parent)
    {
    }

    public virtual void PublishLocalNotification(DateTime when, string title, string content, string data, string smallIcon, string largeIcon, string sound, int badge)
    {
    }

    public virtual string? GetNotificationData() => null;

    public virtual void RevokeLocalNotification(int id)
    {
    }

    public virtual void RevokeAllLocalNotifications()
    {
    }
}

/// <summary>A silent publisher for trying things out: it schedules and takes back nothing.</summary>
public sealed class TestNotificationPublisher : INotificationPublisher
{
    public override void PublishLocalNotification(DateTime when, string title, string content, string data, string smallIcon, string largeIcon, string sound, int badge)
    {
    }

    public override void RevokeLocalNotification(int id)
    {
    }

    public override void RevokeAllLocalNotifications()
    {
    }
}
