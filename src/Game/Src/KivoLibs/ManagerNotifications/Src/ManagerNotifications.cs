using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>
/// The two "come back" reminders, 22 and 94 hours after they are scheduled; scheduling replaces the earlier
/// pair. Opening the game from a reminder hands its payload to the listeners as "OpenedFromNotification". A
/// publisher that cannot be set up switches the service off for the run; the game goes on.
/// </summary>
public sealed class ManagerNotifications : Component
{
    public const string OpenedFromNotification = "OpenedFromNotification";

    public static Action<string, string>? CallBackState;

    private static ManagerNotifications? _instance;

    public bool notificationsOn = true;
    public string _smallIcon = "notification_small";
    public string _largeIcon = "notification_large";
    public string _sound = "notification_sound";

    /// <summary>Makes the publisher; the desktop one unless a test gives its own.</summary>
    public Func<INotificationPublisher> createPublisher = () => new DesktopNotificationPublisher();

    private INotificationPublisher? _publisher;
    private double _nextCheck;

    public static ManagerNotifications? Instance => _instance;

    public INotificationPublisher? Publisher => _publisher;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    public void Init()
    {
        if (!notificationsOn)
        {
            return;
        }

        notificationsOn = false;
        try
        {
            var publisher = createPublisher();
            publisher.CallBackValid += _ => { };
            publisher.Init(this);
            _publisher = publisher;
            var data = publisher.GetNotificationData();
            if (!string.IsNullOrEmpty(data))
            {
                CallBackState?.Invoke(OpenedFromNotification, data);
            }

            notificationsOn = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Notifications are off for this run: {e.Message}");
        }
    }

    public void CreateSimpleNotifications()
    {
        if (!notificationsOn)
        {
            return;
        }

        CancelAllNotifications();
        var now = world.clock.LocalNow;
        PublishLocalNotification(now.AddMinutes(1320), Title(), Message(), Data());
        PublishLocalNotification(now.AddMinutes(5640), Title(), Message(), Data());
    }

    public void CreateTestNotifications()
    {
        if (!notificationsOn)
        {
            return;
        }

        CancelAllNotifications();
        PublishLocalNotification(world.clock.LocalNow.AddMinutes(5), Title(), Message(), Data());
    }

    public void PublishLocalNotification(DateTime when, string title, string content, string data)
    {
        if (notificationsOn)
        {
            _publisher?.PublishLocalNotification(when, title, content, data, _smallIcon, _largeIcon, _sound, 0);
        }
    }

    public void CancelAllNotifications()
    {
        if (notificationsOn)
        {
            _publisher?.RevokeAllLocalNotifications();
        }
    }

    protected override void Update()
    {
        // Reminders fall due on the wall clock; once a second is often enough to look.
        var t = world.Time.realtimeSinceStartup;
        if (!notificationsOn || t < _nextCheck || _publisher is not DesktopNotificationPublisher desktop)
        {
            return;
        }

        _nextCheck = t + 1;
        desktop.ShowDue(world.clock.UtcNow);
    }

    private static string Title() => ManagerApp.Instance?.notification_title ?? "";

    private static string Data() => ManagerApp.Instance?.notification_data ?? "";

    private static string Message()
    {
        var messages = ManagerApp.Instance?.notification_messages;
        return messages == null || messages.Length == 0 ? "" : messages[Rand.Range(0, messages.Length)];
    }

    internal static void ResetStatics()
    {
        _instance = null;
        CallBackState = null;
    }
}
