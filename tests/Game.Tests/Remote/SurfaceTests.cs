/*
 * Plays the promotion as a user meets it, by tapping world positions in the running game and
 * reading what the recorded shell, desktop and analytics hooks received. ManagerOtherApps holds
 * the apps fetched from the server and the current one; the lobby's banner, PopUp_Other and the
 * strip show them, and a tap ends in a store address or a started program. The parental gate
 * stands once on that path, before the window or before the link. Banner and automatic window
 * appear only on a return to the lobby, hence VisitLobbyAgain followed by 1.8 s.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Remote;

/// <summary>
/// The three surfaces over the real server's data: the lobby's banner, the window behind the gate, and the strip
/// in the grown-up pop-ups, down to the store page or the launched app.
/// </summary>
public class SurfaceTests
{
    [Fact]
    public void Lobby_banner_then_gate_then_window_then_store_page_or_launch()
    {
        using var server = new SampleServer();
        using var desktop = new RecordingDesktop();
        // Installed means that a desktop entry with the package identifier exists. This package
        // belongs to the app whose id in the settings is kivo_rockets.
        desktop.Install("com.kivo.rocketroad", "rocketroad %u");
        using var game = new RemoteGame(server.Url, desktop);
        game.UntilLobbyAndContent();
        game.VisitLobbyAgain();
        game.Host.Advance(1.8);
        // Read from the manager, not written out, so the test does not depend on which app is
        // being promoted.
        var chosen = game.Apps._currentApp!;

        // The first tap on the banner asks the gate and opens nothing by itself.
        game.Tap(game.Button.SR_Banner!.transform.position);
        Assert.True(game.Gate.gameObject.activeSelf);
        Assert.False(game.Window.gameObject.activeSelf);
        Assert.Contains($"Analytics_PopUpAd_Click(ad_c1, {chosen.app_id}, {chosen.test_id})", game.Reports);
        game.PassGate();
        Assert.True(game.Window.gameObject.activeSelf);
        // The gate was passed on the way in, so the window's own button must not ask for it again.
        Assert.False(game.Window.ParentalNeeded);
        Assert.Equal(chosen, game.Window._currentApp);
        Assert.Contains("fx_successhigh1", game.Played);

        // Picking another app selects its icon and shows its banner and an install title with the free badge.
        var gardenIcon = game.Window.arrayButtonIcons.Single(i => i.CurrentData?.app_id == "kivo_garden");
        game.Tap(gardenIcon.transform.position);
        Assert.Equal("kivo_garden", game.Window._currentApp!.app_id);
        Assert.True(gardenIcon.Image_Arrow!.gameObject.activeSelf);
        Assert.Equal(game.Window._currentApp.sprite_banner, game.Window.Image_Banner!.sprite);
        Assert.Equal(PopUp_Other.TitleInstall, game.Window.Text_ButtonTitle!.text);
        Assert.True(game.Window.TR_IconFree!.gameObject.activeSelf);

        // Remembers how many sounds have been played, so that the next check sees only those of
        // this tap.
        var played = game.Played.Count;
        game.Tap(game.Window.TR_DownLoad!.position);
        Assert.False(game.Gate.gameObject.activeSelf);
        Assert.False(game.Window.gameObject.activeSelf);
        Assert.Equal(new[] { "fx_gameready18", "fx_page17" }, game.Played.Skip(played).Take(2));
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.kivo.littlegarden" }, game.Opened);
        Assert.Equal("a|p", game.World.store.GetString("kivo_garden"));

        // An installed app reads "PLAY" without the badge, and its button starts it.
        game.Window.SelectApp(game.Apps._arrayDataOtherApp.Single(a => a.app_id == "kivo_rockets"), true);
        // Opened with false, the window follows its button without the gate, as the start of the
        // program below shows.
        PopUp_Other.Activate(false);
        game.Host.Advance(0.3);
        Assert.Equal(PopUp_Other.TitlePlay, game.Window.Text_ButtonTitle.text);
        Assert.False(game.Window.TR_IconFree.gameObject.activeSelf);
        game.Tap(game.Window.TR_DownLoad.position);
        var started = Assert.Single(desktop.Started);
        Assert.Equal("rocketroad", started.Program);
        // The Exec line is "rocketroad %u"; with no address to hand over, the placeholder is
        // dropped and not passed on as an argument.
        Assert.Empty(started.Args);
        // Still only the garden's store page: starting an installed app opens no address.
        Assert.Single(game.Opened);
    }

    [Fact]
    public void The_automatic_window_follows_its_link_only_after_the_gate_is_passed()
    {
        using var server = new SampleServer();
        var settings = Path.Combine(server.Data, "settings", "puzzle_island.json");
        // State 2 makes the window open by itself where state 1 shows the banner. The replacement
        // needs this exact text, spacing included; if the sample file were laid out differently,
        // nothing would be replaced. Only the server's temporary copy is changed.
        File.WriteAllText(settings, File.ReadAllText(settings).Replace("\"state\": 1", "\"state\": 2", StringComparison.Ordinal));
        using var desktop = new RecordingDesktop();
        using var game = new RemoteGame(server.Url, desktop);
        game.UntilLobbyAndContent();
        game.VisitLobbyAgain();
        game.Host.Advance(1.8);
        Assert.True(game.Window.gameObject.activeSelf);

        // Nobody has passed the gate yet, so here the window's button asks for it, unlike after a
        // tap on the banner.
        game.Tap(game.Window.TR_DownLoad!.position);
        Assert.True(game.Gate.gameObject.activeSelf);
        // Failing must leave the window open with the link not followed, so that the player can
        // try again.
        game.FailGate();
        Assert.Empty(game.Opened);
        Assert.True(game.Window.gameObject.activeSelf);

        game.Tap(game.Window.TR_DownLoad.position);
        game.PassGate();
        Assert.Single(game.Opened);
        Assert.False(game.Window.gameObject.activeSelf);
    }

    [Fact]
    public void The_grown_up_pop_ups_show_the_strip_with_apps_not_installed_first()
    {
        using var server = new SampleServer();
        using var desktop = new RecordingDesktop();
        // One of the three apps is installed, so it must move to the end of the strip and carry
        // the done mark.
        desktop.Install("com.kivo.bubblebath", "bubblebath");
        using var game = new RemoteGame(server.Url, desktop);
        game.UntilLobbyAndContent();

        PopUp_Settings.Activate(_ => { });
        // The strip comes with a delay: at 0.5 s it is still hidden, at 0.8 s it shows.
        game.Host.Advance(0.5);
        var strip = game.Apps.SC_PopUpOthersBanner!;
        Assert.False(strip.gameObject.activeInHierarchy);
        game.Host.Advance(0.3);
        Assert.True(strip.gameObject.activeInHierarchy);
        // There is one strip for the pop-ups; it is moved into the slot of the one that is open.
        Assert.Same(PopUp_Settings.Instance!.RT_BannerSlot!.transform, strip.transform.parent);
        // Only active buttons count, since a button without an app may be switched off.
        var shown = strip.arrayButtons.Where(b => b.gameObject.activeSelf).Select(b => b.CurrentData!.app_id).ToArray();
        Assert.Equal(new[] { "kivo_garden", "kivo_rockets", "kivo_bubbles" }, shown);
        Assert.True(strip.arrayButtons[2].GO_IconDone!.activeSelf);
        Assert.False(strip.arrayButtons[0].GO_IconDone!.activeSelf);
        Assert.Contains("Analytics_PopupBannerShow(" + PopUp_Settings.Instance.popupID + ")", game.Reports);

        // Offline, a strip button says so and still tries the link, which starts an installed app.
        game.Online = false;
        game.Tap(strip.arrayButtons[2].transform.position);
        Assert.True(PopUp_Alert.Instance!.gameObject.activeSelf);
        Assert.Equal("NO INTERNET CONNECTION!", PopUp_Alert.Instance.Text_Message!.text);
        // The alert does not stop the link: bubblebath is installed and needs no connection, so it
        // is started and no address is opened.
        Assert.Equal("bubblebath", desktop.Started.Single().Program);
        Assert.Empty(game.Opened);

        PopUp_Settings.Instance.Trigger_ButtonClick_Close();
        game.Host.Step();
        Assert.False(strip.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Without_promotion_content_the_strip_stays_hidden()
    {
        using var desktop = new RecordingDesktop();
        using var game = new RemoteGame(null, desktop);
        game.UntilLobbyAndContent();
        PopUp_Share.Activate();
        // Longer than the 0.8 s after which a strip with content is seen in the settings pop-up.
        game.Host.Advance(1);
        Assert.False(game.Apps.SC_PopUpOthersBanner!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_settings_answer_with_DL_On_makes_the_share_pop_up_share_the_dynamic_link()
    {
        using var server = new SampleServer();
        server.WriteSettings("puzzle_island", """{"DL_On": true}""");
        using var desktop = new RecordingDesktop();
        using var game = new RemoteGame(server.Url, desktop);
        game.UntilLobbyAndContent();

        Assert.True(ManagerApp.dataServerParams.dynamicLinkOn);
        PopUp_Share.Activate();
        Assert.Equal(ManagerApp.Instance!.shareDynamicLink, PopUp_Share.Instance!.PendingShareText);
        // Guards the check above, which would prove nothing if the two share texts were equal.
        Assert.NotEqual(ManagerApp.Instance.shareSimple, PopUp_Share.Instance.PendingShareText);
    }

    [Fact]
    public void The_banner_slides_in_and_out_and_hiding_it_by_deactivation_does_not_start_over()
    {
        using var server = new SampleServer();
        using var desktop = new RecordingDesktop();
        using var game = new RemoteGame(server.Url, desktop);
        game.UntilLobbyAndContent();
        var button = game.Button;

        // A button that was given no banner; activating it must not fail or claim that a banner is
        // set.
        var bare = new GameObject("Bare").AddComponent<OthersButton>();
        bare.TR_Content = bare.transform;
        bare.Activate(true);
        Assert.False(bare.IsBannerSet);

        game.VisitLobbyAgain();
        game.Host.Advance(1.8);
        Assert.True(button.gameObject.activeSelf);
        var height = button._bannerBoundsHeight;
        // The banner hangs by its upper edge: its centre lies half its height below the content's
        // origin.
        Assert.Equal(-height / 2, button.SR_Banner!.transform.localPosition.Y, 3);
        button.Hide(true);
        game.Host.Advance(0.15);
        // Hiding moves the content up by the banner's height plus 1, and at 0.15 s it is half way.
        // A banner 4 units high would stand at 2.5.
        Assert.Equal((height + 1) / 2, button.TR_Content!.localPosition.Y, 1);
        Assert.True(button.gameObject.activeSelf);
        // At 0.35 s the slide is over, and only then is the object switched off.
        game.Host.Advance(0.2);
        Assert.False(button.gameObject.activeSelf);

        // Switching the lobby off runs the button's hide from its disable step; it ends hidden, once.
        button.Activate(false);
        // Switches off the parent, not the button, so the button's hiding starts from its own
        // disable step.
        game.Lobby.GO_Content!.SetActive(false);
        game.Host.Step();
        Assert.False(button.gameObject.activeSelf);
    }

    [Fact]
    public void A_tap_on_the_open_window_does_not_reach_the_lobby_beneath()
    {
        using var server = new SampleServer();
        using var desktop = new RecordingDesktop();
        using var game = new RemoteGame(server.Url, desktop);
        game.UntilLobbyAndContent();
        // An app is selected before the window opens, so that it has something to show.
        game.Window.SelectApp(game.Apps._arrayDataOtherApp[0], true);
        PopUp_Other.Activate(true);
        game.Host.Advance(0.3);

        foreach (var icon in game.Lobby.arrayItems)
        {
            game.Tap(icon.transform.position);
        }

        // Leaves time for a category to open, which would be reported, before its absence is
        // checked.
        game.Host.Advance(1);
        Assert.DoesNotContain(game.Reports, r => r.StartsWith("Analytics_OpenCategory(", StringComparison.Ordinal));
    }
}
