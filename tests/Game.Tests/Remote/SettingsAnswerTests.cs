/*
 * Checks how ManagerApp and the promotion and test managers take the settings answer, where the
 * server address comes from, and what a return to the game reports. Most of the state is static or
 * held by static instances, so tests plant a recognisable value first and then look whether it was
 * kept, changed or cleared. The address tests read ManagerApp straight after the game is built,
 * without stepping it.
 */
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Remote;

/// <summary>What the settings document switches, and what its absence or a return from another app leaves.</summary>
public class SettingsAnswerTests
{
    [Fact]
    public void A_document_without_o_or_Test_still_reaches_both_receivers_and_switches_DL_On()
    {
        using var server = new SampleServer();
        server.WriteSettings("puzzle_island", """{"DL_On": true, "other": [1, 2]}""");
        using var desktop = new RecordingDesktop();
        using var game = new RemoteGame(server.Url, desktop);
        var tests = ManagerTests.Instance!;
        // Both values are planted before the first step, so that what the answer does to each
        // manager can be seen.
        tests._testID = "earlier";
        var apps = game.Apps;
        apps._currentApp = new DataOtherApp { app_id = "earlier" };
        game.UntilLobbyAndContent();

        // The promotion, told there is no node, drops its app; the tests keep theirs; DL_On is applied.
        Assert.Null(apps._currentApp);
        Assert.Equal("earlier", tests._testID);
        Assert.True(ManagerApp.dataServerParams.dynamicLinkOn);
        // Both receivers are served from a single request.
        Assert.Equal(1, server.Hits("/games/settings/"));
    }

    [Fact]
    public void Returning_from_the_store_reports_the_time_away_and_then_clears_it()
    {
        using var desktop = new RecordingDesktop();
        using var game = new RemoteGame(null, desktop);
        game.UntilLobbyAndContent();

        ManagerApp.GoOutFromWhere = "r";
        // The report holds whole seconds with the fraction dropped: 42.5 gives 42, and the spare
        // half second keeps a slow run from reaching 43.
        ManagerApp.GoOutTimeSnap = Common.TimeNow_Seconds() - 42.5;
        game.World.SetFocus(false);
        game.World.SetFocus(true);
        Assert.Single(game.Reports, r => r == "Analytics_SimpleEvent(p_r_d, sec, 42)");
        Assert.Equal(0, ManagerApp.GoOutTimeSnap);

        // Whatever the reason, a return clears the snapshot; without the rate link nothing is reported.
        ManagerApp.GoOutFromWhere = "x";
        // Any value but zero will do here, so that the clearing can be seen.
        ManagerApp.GoOutTimeSnap = 5;
        game.World.SetFocus(false);
        game.World.SetFocus(true);
        Assert.Equal(0, ManagerApp.GoOutTimeSnap);
        Assert.Single(game.Reports, r => r.StartsWith("Analytics_SimpleEvent(p_r_d", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first two are well-formed addresses with a scheme that is not a web one; the third is no
    /// absolute address at all.
    /// </summary>
    [Theory]
    [InlineData("ftp://example.org/")]
    [InlineData("file:///etc/")]
    [InlineData("not an address")]
    public void A_server_setting_that_is_no_web_address_keeps_the_game_offline(string server)
    {
        using var desktop = new RecordingDesktop();
        using var game = new RemoteGame(server, desktop);
        Assert.Null(ManagerApp.Instance!.SettingsAddress);
        Assert.Null(ManagerApp.Instance.StaticBase);
        Assert.Contains(game.Game.LogSink.Lines, l => l.Message.Contains("stays offline", StringComparison.Ordinal));
    }

    [Fact]
    public void The_settings_file_line_names_the_server_and_the_command_line_wins()
    {
        var store = new MemoryKeyValueStore();
        store.SetString(ManagerApp.SettingsServerKey, "http://127.0.0.1:1/");
        using var desktop = new RecordingDesktop();
        using (new RemoteGame(null, desktop, store))
        {
            Assert.Equal("http://127.0.0.1:1/games/settings/puzzle_island", ManagerApp.Instance!.SettingsAddress);
            Assert.Equal("http://127.0.0.1:1/static/", ManagerApp.Instance.StaticBase);
        }

        // The stored line still names port 1, so port 2 in the result proves which one wins. The
        // missing final slash is made up for when the address is put together.
        using (new RemoteGame("http://127.0.0.1:2", desktop, store))
        {
            Assert.Equal("http://127.0.0.1:2/games/settings/puzzle_island", ManagerApp.Instance!.SettingsAddress);
        }
    }

    [Fact]
    public void Variants_are_drawn_by_weight()
    {
        using var host = new Shell.ShellHost();
        // The weights add up to 4, so heavy should come in 3 of 4 draws, light in 1 and never in
        // none.
        var node = RemoteJson.Parse("""{"appid": "x", "try": 1, "t": [{"id": "light", "p": 1}, {"id": "heavy", "p": 3}, {"id": "never", "p": 0}]}""");
        // Of 8000 draws about 6000 should be heavy; the range below allows roughly 5808 to 6192.
        const int draws = 8000;
        var heavy = 0;
        var never = 0;
        for (var i = 0; i < draws; i++)
        {
            var id = DataOtherApp.Create(node).test_id;
            heavy += id == "heavy" ? 1 : 0;
            never += id == "never" ? 1 : 0;
        }

        // Three in four, within five standard deviations (about 0.024 at this many draws).
        Assert.InRange(heavy / (double)draws, 0.726, 0.774);
        Assert.Equal(0, never);
        // With a total weight of zero there is nothing to draw, and the id is empty instead of the
        // first variant's.
        Assert.Equal("", DataOtherApp.Create(RemoteJson.Parse("""{"appid": "x", "t": [{"id": "a", "p": 0}]}""")).test_id);
    }
}
