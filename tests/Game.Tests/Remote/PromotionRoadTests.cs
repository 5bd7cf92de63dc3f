/*
 * Runs whole games against a sample server and follows a promotion from the settings to the lobby
 * button, the window and the store page. Most tests create the server, a recording desktop and a
 * RemoteGame, wait in UntilLobbyAndContent, then move game time on with Host.Advance or revisit
 * the lobby. State that should outlive a game is tested by starting another one on the same
 * key-value store or server. Tests that need different server data edit or delete its files before
 * the game that should see the change starts.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Remote;

/// <summary>
/// The promotion against the project's settings server with its sample data: settings, catalogue, packages, the
/// lobby button on each visit, the window's list, and following a promotion to the app or its store page.
/// </summary>
public class PromotionRoadTests
{
    [Fact]
    public void Without_a_server_the_game_stays_offline_and_shows_no_promotion()
    {
        using var server = new SampleServer();
        using var desktop = new RecordingDesktop();
        // The server is running but the game is given no address, so the empty request list below
        // shows that it contacted nobody.
        using var game = new RemoteGame(null, desktop);
        game.UntilLobbyAndContent();
        game.Host.Advance(3);

        Assert.Empty(server.Requests);
        Assert.False(game.Apps.ContentLoaded);
        Assert.False(game.Button.gameObject.activeSelf);
        Assert.False(ManagerApp.dataServerParams.dynamicLinkOn);
        Assert.Contains(game.Game.LogSink.Lines, l => l.Message.Contains("runs offline", StringComparison.Ordinal));
    }

    [Fact]
    public void The_lobby_button_drops_in_with_the_chosen_app_and_the_window_lists_every_app()
    {
        using var server = new SampleServer();
        using var desktop = new RecordingDesktop();
        using var game = new RemoteGame(server.Url, desktop);
        game.UntilLobbyAndContent();

        Assert.True(game.Apps.ContentLoaded);
        Assert.Equal(new[] { "kivo_bubbles", "kivo_garden", "kivo_rockets" }, game.Apps._arrayDataOtherApp.Select(a => a.app_id));
        Assert.All(game.Apps._arrayDataOtherApp, a => Assert.True(a.isValid));
        Assert.Equal("Little Garden", game.Apps._arrayDataOtherApp[1].app_name);
        Assert.Equal(-284f, game.Window.RT_IconsContainer!.anchoredPosition.X, 3);
        // The window may hold more icon slots than apps; only one per listed app is switched on.
        Assert.Equal(3, game.Window.arrayButtonIcons.Count(i => i.gameObject.activeSelf));

        game.VisitLobbyAgain();
        // The button is due between 1.3 and 1.45 seconds after the visit. Until then the logo
        // keeps its place, and the two swap in the same interval.
        game.Host.Advance(1.3);
        Assert.False(game.Button.gameObject.activeSelf);
        Assert.True(game.Lobby.GO_Logo!.activeSelf);
        game.Host.Advance(0.15);
        Assert.True(game.Button.gameObject.activeSelf);
        Assert.False(game.Lobby.GO_Logo.activeSelf);
        Assert.Equal(game.Apps._currentApp!.sprite_mainbutton, game.Button.SR_Banner!.sprite);
        Assert.Contains(game.Reports, r => r == $"Analytics_PopUpAd_Click(ad_s, {game.Apps._currentApp.app_id}, {game.Apps._currentApp.test_id})");
        // 1.8 seconds into the visit the drop has ended, with the content resting at height 0.
        game.Host.Advance(0.35);
        Assert.Equal(0f, game.Button.TR_Content!.localPosition.Y, 3);
    }

    [Fact]
    public void Tries_count_down_over_lobby_visits_and_persist_across_runs()
    {
        using var server = new SampleServer();
        using var desktop = new RecordingDesktop();
        // Shared by both games in this test, which is how the second one can carry on with the
        // counters of the first.
        var store = new MemoryKeyValueStore();
        var shown = new List<string>();
        using (var game = new RemoteGame(server.Url, desktop, store))
        {
            game.UntilLobbyAndContent();
            for (var visit = 0; visit < 5; visit++)
            {
                game.VisitLobbyAgain();
                shown.Add(game.Apps._currentApp!.app_id);
            }
        }

        // try 2, 1 and 1: the run's first look took the first push of the first app; then the second push, one of
        // each other app, and the counters start again.
        Assert.Equal(new[] { "kivo_bubbles", "kivo_garden", "kivo_rockets", "kivo_bubbles", "kivo_bubbles" }, shown);
        // After the restart kivo_bubbles had 2 tries and the last two visits used both, while
        // kivo_garden still has its 1. The default of -1 tells a missing key from a real 0.
        Assert.Equal(0, store.GetInt("kivo_bubbles_try", -1));
        Assert.Equal(1, store.GetInt("kivo_garden_try", -1));

        using var again = new RemoteGame(server.Url, desktop, store);
        again.UntilLobbyAndContent();
        // The new run's first look carries on where the last one stopped: kivo_bubbles is used up,
        // so kivo_garden is next and kivo_rockets follows.
        Assert.Equal("kivo_garden", again.Apps._currentApp!.app_id);
        again.VisitLobbyAgain();
        Assert.Equal("kivo_rockets", again.Apps._currentApp!.app_id);
    }

    [Fact]
    public void Installed_apps_are_skipped_and_with_all_installed_no_button_shows_and_no_counter_moves()
    {
        using var server = new SampleServer();
        using var desktop = new RecordingDesktop();
        // These are the ids the desktop knows the apps by, which differ from the app_id values
        // used in the settings and the store.
        foreach (var id in new[] { "com.kivo.bubblebath", "com.kivo.littlegarden", "com.kivo.rocketroad" })
        {
            desktop.Install(id);
        }

        var store = new MemoryKeyValueStore();
        using var game = new RemoteGame(server.Url, desktop, store);
        game.UntilLobbyAndContent();
        game.VisitLobbyAgain();
        game.Host.Advance(2);

        // The content still loads; it is the choice of an app that comes up empty, and so no try
        // is spent or stored.
        Assert.True(game.Apps.ContentLoaded);
        Assert.Null(game.Apps._currentApp);
        Assert.False(game.Button.gameObject.activeSelf);
        Assert.False(store.HasKey("kivo_bubbles_try"));
        Assert.False(store.HasKey("kivo_garden_try"));
    }

    [Fact]
    public void Following_a_promotion_records_the_install_which_is_reported_once_found_installed()
    {
        using var server = new SampleServer();
        using var desktop = new RecordingDesktop();
        var store = new MemoryKeyValueStore();
        using (var game = new RemoteGame(server.Url, desktop, store))
        {
            game.UntilLobbyAndContent();
            // Marks that the install statistics were sent. The second game below shares the store
            // and so must not send them again.
            Assert.Equal(1, store.GetInt("inst_stats"));
            Assert.Single(game.Reports, r => r.StartsWith("Analytics_InstallStats(", StringComparison.Ordinal));
            var garden = game.Apps._arrayDataOtherApp.Single(a => a.app_id == "kivo_garden");

            ManagerOtherApps.ProcessGoToApp(garden, false, "b");
            // The last argument ends up after the bar in the record kept under the app's id, and
            // both halves return in the Analytics_Installed report.
            Assert.Equal("a|b", store.GetString("kivo_garden"));
            Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.kivo.littlegarden" }, game.Opened);
            Assert.Empty(desktop.Started);

            desktop.Install("com.kivo.littlegarden");
            // Losing and regaining focus stands for the player's trip to the store; the install is
            // noticed on the return.
            game.World.SetFocus(false);
            game.World.SetFocus(true);
            Assert.Single(game.Reports, r => r == "Analytics_Installed(kivo_garden, a, b)");
            // The record is replaced by 0 once reported, so the second focus round below finds
            // nothing left to report.
            Assert.Equal("0", store.GetString("kivo_garden"));
            game.World.SetFocus(false);
            game.World.SetFocus(true);
            Assert.Single(game.Reports, r => r.StartsWith("Analytics_Installed(", StringComparison.Ordinal));
        }

        using var again = new RemoteGame(server.Url, desktop, store);
        again.UntilLobbyAndContent();
        Assert.DoesNotContain(again.Reports, r => r.StartsWith("Analytics_InstallStats(", StringComparison.Ordinal));
    }

    [Fact]
    public void An_installed_app_is_launched_from_its_desktop_entry_without_a_shell_even_offline()
    {
        using var server = new SampleServer();
        using var desktop = new RecordingDesktop();
        // The quoted path contains a space, %U is a placeholder of desktop entries, and the rest
        // would be a second command if a shell ever read it.
        desktop.Install("com.kivo.bubblebath", "\"/opt/bubble bath/run\" --kid %U; rm -rf ~");
        using var game = new RemoteGame(server.Url, desktop);
        game.UntilLobbyAndContent();
        var bubbles = game.Apps._arrayDataOtherApp.Single(a => a.app_id == "kivo_bubbles");

        // Switched off only after the content has loaded, so that just the launch itself happens
        // offline.
        game.Online = false;
        ManagerOtherApps.ProcessGoToApp(bubbles, false, "p");

        var (program, args) = Assert.Single(desktop.Started);
        Assert.Equal("/opt/bubble bath/run", program);
        // The quotes kept the program path whole, %U was dropped, and the semicolon and what
        // follows arrive as plain arguments.
        Assert.Equal(new[] { "--kid", ";", "rm", "-rf", "~" }, args);
        Assert.Empty(game.Opened);
        // An app that is already installed leaves no pending install record, unlike the trip to
        // the store page.
        Assert.False(game.World.store.HasKey("kivo_bubbles"));
    }

    [Fact]
    public void A_package_that_fails_drops_only_its_own_app()
    {
        using var server = new SampleServer();
        // The settings and the catalogue still name this package, so the game asks for it and the
        // request fails.
        File.Delete(Path.Combine(server.Data, "static", "ad", "android", "kivo_garden_a.zip"));
        using var desktop = new RecordingDesktop();
        using var game = new RemoteGame(server.Url, desktop);
        game.UntilLobbyAndContent();

        Assert.True(game.Apps.ContentLoaded);
        Assert.Equal(new[] { "kivo_bubbles", "kivo_rockets" }, game.Apps._arrayDataOtherApp.Select(a => a.app_id));
        Assert.Equal(2, game.Window.arrayButtonIcons.Count(i => i.gameObject.activeSelf));
    }

    [Fact]
    public void Packages_are_cached_by_version_and_fetched_again_for_a_new_version()
    {
        using var server = new SampleServer();
        var settings = Path.Combine(server.Data, "settings", "puzzle_island.json");
        // Replace changes nothing when the text is not found, so the spacing here has to match the
        // sample file.
        File.WriteAllText(settings, File.ReadAllText(settings).Replace("\"p\": 3", "\"p\": 0", StringComparison.Ordinal));
        using var desktop = new RecordingDesktop();
        using (var first = new RemoteGame(server.Url, desktop))
        {
            first.UntilLobbyAndContent();
            Assert.True(first.Apps.ContentLoaded);
        }

        // One download for each of the three apps; the later counts are measured against this.
        var fetched = server.Hits("/static/ad/");
        Assert.Equal(3, fetched);
        // The first game is disposed by now, so an unchanged count means the packages came from a
        // cache that outlives a game.
        using (var second = new RemoteGame(server.Url, desktop))
        {
            second.UntilLobbyAndContent();
            Assert.True(second.Apps.ContentLoaded);
            Assert.Equal(fetched, server.Hits("/static/ad/"));
        }

        // A new version of one package is fetched; the server's copy names version 2 in its manifest.
        var catalogue = Path.Combine(server.Data, "settings", "7095.json");
        // Only the catalogue changes; the zip on the server stays as it was.
        File.WriteAllText(catalogue, File.ReadAllText(catalogue).Replace("{ \"id\": \"kivo_rockets_a\", \"v\": 1 }", "{ \"id\": \"kivo_rockets_a\", \"v\": 2 }", StringComparison.Ordinal));
        using var third = new RemoteGame(server.Url, desktop);
        third.UntilLobbyAndContent();
        Assert.Equal(fetched + 1, server.Hits("/static/ad/"));
        // The package was fetched once more, yet the app is missing: the unchanged zip does not
        // pass for version 2, and the cached older copy does not step in for it.
        Assert.DoesNotContain(third.Apps._arrayDataOtherApp, a => a.app_id == "kivo_rockets");
    }

    [Fact]
    public void The_automatic_window_opens_behind_the_gate_and_never_after_the_lobby_has_hidden()
    {
        using var server = new SampleServer();
        var settings = Path.Combine(server.Data, "settings", "puzzle_island.json");
        // State 2 makes the window open by itself, where the sample's state 1 shows the lobby
        // button.
        File.WriteAllText(settings, File.ReadAllText(settings).Replace("\"state\": 1", "\"state\": 2", StringComparison.Ordinal));
        using var desktop = new RecordingDesktop();
        using var game = new RemoteGame(server.Url, desktop);
        game.UntilLobbyAndContent();

        game.VisitLobbyAgain();
        // The lobby hides one second into the visit, before the promotion is due. The next second
        // passes that moment, so a timer left running would show itself.
        game.Host.Advance(1.0);
        game.Lobby.Hide(0);
        game.Host.Advance(1.0);
        Assert.False(game.Window.gameObject.activeSelf);
        Assert.False(game.Button.gameObject.activeSelf);

        // A proper visit afterwards shows that hiding cancelled just that one opening and not the
        // feature.
        SceneController.ActivateScene(AppScenes.LOBBY, 0, 0);
        game.Host.Advance(1.5);
        Assert.True(game.Window.gameObject.activeSelf);
        // Opening by itself does not skip the parental gate; the window still asks for it.
        Assert.True(game.Window.ParentalNeeded);
        Assert.Equal(game.Apps._currentApp, game.Window._currentApp);
    }
}
