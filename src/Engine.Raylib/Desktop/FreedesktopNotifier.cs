/*
 * Sends notification calls over D-Bus from thread-pool tasks, so the caller returns at once. The
 * first call that needs the bus starts a single connection attempt, and later calls await that
 * same task. Ids returned by the service are collected under a lock so that shown notifications
 * can be closed again later. A failure to connect or to show sets a flag that turns later calls
 * into no-ops.
 */
using Tmds.DBus.Protocol;

namespace PuzzleIsland.Engine.Raylib.Desktop;

/// <summary>
/// Shows notifications through the desktop's notification service (org.freedesktop.Notifications on the session
/// bus). Every call runs in the background and never holds up a frame; the first failure (no session bus, no
/// service) is logged once and the notifier stays quiet for the rest of the run, and the game goes on.
/// </summary>
public sealed class FreedesktopNotifier : IDesktopNotifier, IDisposable
{
    /// <summary>
    /// Used both as the bus name the call is sent to and as the interface name.
    /// </summary>
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";

    private readonly string _appName;
    /// <summary>
    /// Guards _shown and the creation of _connection, which pool threads and callers both touch.
    /// </summary>
    private readonly object _gate = new();
    private readonly List<uint> _shown = new();
    /// <summary>
    /// Holding the task rather than the connection lets calls made during connecting share one
    /// attempt. A null result is kept too, so a failed attempt is not repeated.
    /// </summary>
    private Task<DBusConnection?>? _connection;
    /// <summary>
    /// Volatile because pool threads set it while callers read it without the lock. It is never
    /// reset.
    /// </summary>
    private volatile bool _failed;

    public FreedesktopNotifier(string appName) => _appName = appName;

    public void Show(string title, string body, string icon)
    {
        if (_failed)
        {
            return;
        }

        // The task is not awaited by anyone, so exceptions have to be caught inside it.
        _ = Task.Run(async () =>
        {
            try
            {
                var connection = await Connect().ConfigureAwait(false);
                // ConnectOnce has already logged the reason.
                if (connection == null)
                {
                    return;
                }

                // The reply body is a single unsigned integer, the id that CloseNotification needs
                // later.
                var id = await connection.CallMethodAsync(NotifyMessage(connection, title, body, icon), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
                lock (_gate)
                {
                    _shown.Add(id);
                }
            }
            catch (Exception e)
            {
                Fail($"reminder '{title}' was not shown ({e.Message})");
            }
        });
    }

    public void CloseAll()
    {
        List<uint> ids;
        lock (_gate)
        {
            // Copying and clearing under one lock hands each id to just one CloseAll, and the lock
            // is not held during the bus calls.
            ids = new List<uint>(_shown);
            _shown.Clear();
        }

        if (_failed || ids.Count == 0)
        {
            return;
        }

        _ = Task.Run(async () =>
        {
            try
            {
                var connection = await Connect().ConfigureAwait(false);
                foreach (var id in ids)
                {
                    if (connection == null)
                    {
                        return;
                    }

                    await connection.CallMethodAsync(CloseMessage(connection, id)).ConfigureAwait(false);
                }
            }
            catch (Exception e)
            {
                // Logged without calling Fail, so later reminders can still be shown. The ids left
                // in the loop are not tried again.
                Log.Info($"Notifications could not be taken back: {e.Message}");
            }
        });
    }

    public void Dispose()
    {
        // Result is read only once the task has succeeded, so it cannot block or throw here; a
        // null result leaves nothing to dispose.
        if (_connection is { IsCompletedSuccessfully: true, Result: { } c })
        {
            c.Dispose();
        }
    }

    private MessageBuffer NotifyMessage(DBusConnection connection, string title, string body, string icon)
    {
        using var writer = connection.GetMessageWriter();
        // The writes below must follow this signature in order and type: four values s, u, s, s,
        // then the body s, an empty string array, an empty dictionary and an int. The 0 asks for a
        // new notification rather than replacing one, and -1 leaves the expiry time to the
        // service.
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(_appName);
        writer.WriteUInt32(0);
        writer.WriteString(icon);
        writer.WriteString(title);
        writer.WriteString(body);
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    private static MessageBuffer CloseMessage(DBusConnection connection, uint id)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "CloseNotification", signature: "u");
        writer.WriteUInt32(id);
        return writer.CreateMessage();
    }

    private Task<DBusConnection?> Connect()
    {
        lock (_gate)
        {
            // Without the lock, two calls arriving together could each open a connection.
            return _connection ??= ConnectOnce();
        }
    }

    private async Task<DBusConnection?> ConnectOnce()
    {
        var address = DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
        {
            Fail("there is no session bus");
            return null;
        }

        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            return connection;
        }
        catch (Exception e)
        {
            // The connection is not returned on this path, so it has to be released here.
            connection.Dispose();
            Fail($"the session bus did not answer ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// Logs the first reason and silences the rest: once the flag is set, Show returns before
    /// starting a task.
    /// </summary>
    private void Fail(string why)
    {
        if (_failed)
        {
            return;
        }

        _failed = true;
        Log.Warning($"No notification service: {why}; reminders are not shown in this run.");
    }
}
