/*
 * Checks how ManagerNotifications fills, replaces and empties the reminder schedule, running the
 * whole game with no settings server on a desktop that records what it would have shown. A test
 * builds the desktop, then the game on it, and steps until the lobby is up, by which time
 * reminders are normally scheduled. The manager's static Instance exists once the game is built,
 * so tests that change its switches do so before the first step.
 */
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Remote;

/// <summary>The two reminders: scheduled once per run into the data folder's schedule, replaced, shown when due, and the opening payload.</summary>
public class ReminderTests
{
    [Fact]
    public void The_lobby_schedules_two_reminders_at_22_and_94_hours_and_scheduling_again_replaces_them()
    {
        using var desktop = new RecordingDesktop();
        using var game = new RemoteGame(null, desktop);
        game.UntilLobbyAndContent();
        var schedule = game.World.Platform.reminders;
        var now = game.World.clock.UtcNow;

        Assert.Equal(2, schedule.pending.Count);
        // Compared to the whole minute, 1320 here and 5640 below, because the clock may have moved
        // a little between the scheduling and the reading of now.
        Assert.Equal(22 * 60, (schedule.pending[0].whenUtc - now).TotalMinutes, 0);
        Assert.Equal(94 * 60, (schedule.pending[1].whenUtc - now).TotalMinutes, 0);
        Assert.All(schedule.pending, r => Assert.Equal("reminder", r.payload));
        Assert.All(schedule.pending, r => Assert.Contains(r.body, ManagerApp.Instance!.notification_messages));

        ManagerNotifications.Instance!.CreateSimpleNotifications();
        Assert.Equal(2, schedule.pending.Count);
        // Closed counts the notifier's CloseAll calls; two schedulings have to bring at least two.
        Assert.True(desktop.Closed >= 2);

        // The schedule is kept in the data folder: a new run reads the same pair.
        Assert.Equal(2, new ReminderSchedule(Path.Combine(desktop.Folder, "reminders.json")).pending.Count);
    }

    [Fact]
    public void With_one_message_both_reminders_carry_it_and_with_none_they_are_blank()
    {
        using var desktop = new RecordingDesktop();
        using var game = new RemoteGame(null, desktop);
        game.UntilLobbyAndContent();
        var schedule = game.World.Platform.reminders;

        // The lobby has already scheduled its pair, so new messages count only once the scheduling
        // is called again.
        ManagerApp.Instance!.notification_messages = new[] { "Only this" };
        ManagerNotifications.Instance!.CreateSimpleNotifications();
        Assert.All(schedule.pending, r => Assert.Equal("Only this", r.body));

        ManagerApp.Instance.notification_messages = Array.Empty<string>();
        ManagerNotifications.Instance.CreateSimpleNotifications();
        Assert.All(schedule.pending, r => Assert.Equal("", r.body));
    }

    [Fact]
    public void A_reminder_due_while_the_game_runs_is_shown_once_and_cancelling_takes_everything_back()
    {
        using var desktop = new RecordingDesktop();
        using var game = new RemoteGame(null, desktop);
        game.UntilLobbyAndContent();
        var manager = ManagerNotifications.Instance!;
        var now = game.World.clock.LocalNow;

        // Clears the lobby's own pair, so that only the two published below can be shown.
        manager.CancelAllNotifications();
        manager.PublishLocalNotification(now.AddSeconds(2), "Puzzle Island", "Come back!", "reminder");
        manager.PublishLocalNotification(now.AddHours(3), "Puzzle Island", "Later", "reminder");
        game.Host.Advance(1);
        Assert.Empty(desktop.Shown);
        // The clock is now 3.5 s on and the first reminder was due at 2 s; at 5.5 s it must still
        // have been shown only once.
        game.Host.Advance(2.5);
        Assert.Equal(new[] { "Puzzle Island: Come back!" }, desktop.Shown);
        game.Host.Advance(2);
        Assert.Single(desktop.Shown);

        manager.CancelAllNotifications();
        Assert.Empty(game.World.Platform.reminders.pending);
    }

    [Fact]
    public void Opened_from_a_reminder_the_payload_is_reported_once()
    {
        using var desktop = new RecordingDesktop();
        using var game = new RemoteGame(null, desktop, openedFrom: "reminder");
        game.UntilLobbyAndContent();
        Assert.Single(game.Reports, r => r == "Analytics_SimpleEvent(n_o, vl, reminder)");
    }

    [Fact]
    public void Switched_off_in_the_scene_nothing_is_scheduled_nor_reported()
    {
        using var desktop = new RecordingDesktop();
        using var game = new RemoteGame(null, desktop, openedFrom: "reminder", beforeBuild: _ => { });
        // The switch must go off before the game is stepped, since scheduling and the opening
        // report happen on the way to the lobby. The payload is given all the same, so a missing
        // n_o report is down to the switch.
        ManagerNotifications.Instance!.notificationsOn = false;
        game.UntilLobbyAndContent();
        Assert.Empty(game.World.Platform.reminders.pending);
        Assert.DoesNotContain(game.Reports, r => r.Contains("n_o", StringComparison.Ordinal));
    }

    [Fact]
    public void A_publisher_that_fails_to_start_switches_reminders_off_and_the_game_goes_on()
    {
        using var desktop = new RecordingDesktop();
        using var game = new RemoteGame(null, desktop);
        // Replaced before the first step, so the failure comes when the game asks for its
        // publisher; its message is logged and notificationsOn cleared.
        ManagerNotifications.Instance!.createPublisher = () => throw new InvalidOperationException("no notification service");
        game.UntilLobbyAndContent();

        Assert.False(ManagerNotifications.Instance.notificationsOn);
        Assert.Empty(game.World.Platform.reminders.pending);
        Assert.Contains(game.Game.LogSink.Lines, l => l.Message.Contains("no notification service", StringComparison.Ordinal));
        Assert.Equal(AppScenes.LOBBY, game.Current);
    }
}
