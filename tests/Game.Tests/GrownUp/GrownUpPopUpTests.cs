/*
 * Drives the settings, share and rate pop-ups inside a simulated game, either through a corner
 * button and the gate or by calling Activate directly. Where a test taps a pop-up, it first
 * advances the game clock 0.3 s after opening. Results are read from the outside: analytics
 * reports, played sounds, log lines, clipboard texts, opened addresses and stored values. The
 * pop-ups are reached through static Instance properties, and the server parameters and banner
 * callbacks are static too, so tests build their game first and then set that state before the
 * Activate that uses it.
 */
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.GrownUp;

/// <summary>The lobby's corner buttons, through the gate, to the settings, share and rate pop-ups.</summary>
public class GrownUpPopUpTests
{
    [Theory]
    [InlineData("button_settings", "settings")]
    [InlineData("button_rate", "rate")]
    [InlineData("button_share", "share")]
    public void A_corner_button_opens_the_gate_pointing_at_it_and_only_a_pass_opens_its_pop_up(string corner, string popupID)
    {
        using var g = new GrownUpGame();
        g.TapCorner(corner);
        Assert.True(g.Gate.IsOpen);
        Assert.StartsWith("Back_Arrow_4_", g.Gate.ShownArrow, StringComparison.Ordinal);
        g.Host.Advance(0.3);
        g.TapDigit(g.Distractor);
        // A wrong digit closes the gate 0.5 s later, so 0.6 s is just past the close; a wait under
        // 0.5 s would still find it open.
        g.Host.Advance(0.6);
        Assert.False(g.Gate.IsOpen);
        Assert.Null(OpenPopUp());

        // The same game goes on, so a failed attempt must leave the corner button able to open the
        // gate again.
        g.TapCorner(corner);
        g.Host.Advance(0.3);
        g.PassGate();
        Assert.Equal(popupID, OpenPopUp()?.popupID);
        // The pop-up opens over the lobby, so passing the gate must not change the scene.
        Assert.Equal(AppScenes.LOBBY, SceneController.Instance!.CurrentScene!.sceneID);
    }

    [Fact]
    public void Settings_open_and_closed_untouched_reports_nothing_calls_back_once_with_0_then_tries_the_rate_prompt()
    {
        using var g = new GrownUpGame();
        // Collecting every value, not only the last, lets the test check both what the callback
        // received and how often it ran.
        var calls = new List<int>();
        PopUp_Settings.Activate(calls.Add);
        Assert.Equal(1, g.Count("Analytics_SimpleEvent", "p_set_s"));
        Assert.Equal("fx_page16", g.Game.Played[^1]);
        g.Host.Advance(0.3);
        var settings = PopUp_Settings.Instance!;
        g.TapButton(Named(settings, "Button_Close"));
        Assert.Equal(new[] { 0 }, calls);
        Assert.False(settings.gameObject.activeSelf);
        // The closing report depends on a changed switch: nothing was touched here, so there is
        // none, while the next test flips one and gets it.
        Assert.Equal(0, g.Count("Analytics_SimpleEvent", "p_set_cl"));
        // The first line is logged even when the rate system is switched off, so the second is
        // needed to show that the try went on to a request.
        Assert.Contains("Try App Rate", g.LogLines);
        Assert.Contains("Request App Rate !!!!!", g.LogLines);

        // Hiding a pop-up that is already closed must not run the callback a second time.
        settings.Hide(false);
        Assert.Single(calls);
    }

    [Fact]
    public void The_switches_silence_at_once_report_the_change_on_close_and_follow_the_sound_manager()
    {
        using var g = new GrownUpGame();
        PopUp_Settings.Activate(_ => { });
        g.Host.Advance(0.3);
        var settings = PopUp_Settings.Instance!;
        Assert.True(settings.Toggle_Music!.activeSelf);
        // ToList fixes the set of running plays before the tap, so the later volume check looks at
        // the same plays and not at a new query.
        var music = g.Host.audio.PlaysOf("music_happypiano").Where(p => !p.stopped).ToList();
        // Assert.All passes on an empty list, so without this check the volume assertions could
        // succeed with no music playing.
        Assert.NotEmpty(music);
        Assert.All(music, p => Assert.True(p.volume > 0));

        g.TapButton(Named(settings, "Button_Music"));
        g.Host.Step();
        Assert.False(ManagerSounds.SoundOnBackgrounds);
        Assert.False(settings.Toggle_Music.activeSelf);
        Assert.True(settings.Toggle_Effects!.activeSelf);
        Assert.All(music, p => Assert.Equal(0f, p.volume));
        // The fallback is 1, so a 0 can only come from a value that was really stored.
        Assert.Equal(0, g.Host.store.GetInt(ManagerSounds.KeySoundOnBackgrounds, 1));

        // Two taps bring effects back to on, so only music differs from the start when the pop-up
        // closes.
        g.TapButton(Named(settings, "Button_Effects"));
        g.TapButton(Named(settings, "Button_Effects"));
        g.TapButton(Named(settings, "Button_Close"));
        var report = Assert.Single(g.Reports, r => r.Hook == "Analytics_SimpleEvent" && (string?)r.Args[0] == "p_set_cl");
        // The last argument joins the two final states, music then effects: music off and effects
        // on give "0_1".
        Assert.Equal(new object?[] { "p_set_cl", "s", "0_1" }, report.Args);
    }

    [Fact]
    public void The_terms_button_opens_the_privacy_address_in_the_browser()
    {
        using var g = new GrownUpGame();
        PopUp_Settings.Activate(_ => { });
        g.Host.Advance(0.3);
        g.TapButton(Named(PopUp_Settings.Instance!, "Button_Terms"));
        Assert.Equal(AppSettingsDefaults.PrivacyPolicy, Assert.Single(g.Shell.openedAddresses).AbsoluteUri);
        Assert.Equal(0f, PopUp_Settings.Instance!.RT_ButtonTerms!.anchoredPosition.X);
    }

    [Theory]
    [InlineData(false, AppSettingsDefaults.ShareSimple)]
    [InlineData(true, AppSettingsDefaults.ShareDynamicLink)]
    public void Share_copies_the_text_the_server_switch_picks_once_per_opening_and_closes_after_its_tick(bool dynamicLinkOn, string text)
    {
        using var g = new GrownUpGame();
        // The switch is static and must be set before Activate; false leads to the ShareSimple
        // text and true to ShareDynamicLink.
        ManagerApp.dataServerParams.dynamicLinkOn = dynamicLinkOn;
        PopUp_Share.Activate();
        g.Host.Advance(0.3);
        var share = PopUp_Share.Instance!;
        var copy = Named(share, "Button_Copy");
        g.TapButton(copy);
        // The second tap in the same opening must add neither a clipboard text nor a report.
        g.TapButton(copy);
        Assert.Equal(new[] { text }, g.Shell.clipboardTexts);
        Assert.True(share.GO_Copied!.activeSelf);
        Assert.Equal(1, g.Count("Analytics_SimpleEvent", "p_s_c", "id", "Copy"));

        // Focus never left the window: the pop-up still closes once the tick has been seen.
        g.Host.Advance(PopUp_Share.ConfirmSeconds + 0.1);
        Assert.False(share.gameObject.activeSelf);

        // Reopening reuses the same pop-up object, so the tick must be hidden again and one more
        // copy allowed, which brings the total to two.
        PopUp_Share.Activate();
        g.Host.Advance(0.3);
        Assert.False(share.GO_Copied.activeSelf);
        g.TapButton(copy);
        Assert.Equal(2, g.Shell.clipboardTexts.Count);
    }

    [Fact]
    public void Share_closes_when_focus_returns_after_a_share_but_not_after_leaving_without_one()
    {
        using var g = new GrownUpGame();
        PopUp_Share.Activate();
        g.Host.Advance(0.3);
        var share = PopUp_Share.Instance!;
        // Focus goes and comes back before anything was copied, so the pop-up must stay open even
        // 3 s later.
        g.World.SetFocus(false);
        g.Host.Step();
        g.World.SetFocus(true);
        g.Host.Advance(3);
        Assert.True(share.gameObject.activeSelf);

        g.TapButton(Named(share, "Button_Copy"));
        g.World.SetFocus(false);
        g.Host.Step();
        g.World.SetFocus(true);
        // No frame runs between the focus return and this check, so the close has to happen in the
        // focus event and not through the tick's own delay.
        Assert.False(share.gameObject.activeSelf);
    }

    [Fact]
    public void Rate_opens_the_store_page_of_the_package_and_remembers_why_the_user_left()
    {
        using var g = new GrownUpGame();
        // A value other than zero makes the reset done by Activate visible.
        ManagerApp.GoOutTimeSnap = 42;
        PopUp_Rate.Activate();
        Assert.Equal(0, ManagerApp.GoOutTimeSnap);
        Assert.Equal(1, g.Count("Analytics_SimpleEvent", "p_r_s"));
        g.Host.Advance(0.3);
        g.TapButton(Named(PopUp_Rate.Instance!, "Button_Rate"));
        var page = Assert.Single(g.Shell.openedAddresses);
        Assert.Equal("https://play.google.com/store/apps/details?id=" + AppSettingsDefaults.PackageIdentifier, page.AbsoluteUri);
        Assert.Equal("r", ManagerApp.GoOutFromWhere);
        // The clock is read again here, a little after the tap, so both values are compared
        // rounded to zero decimals.
        Assert.Equal(global::KivoLibs.Common.TimeNow_Seconds(), ManagerApp.GoOutTimeSnap, 0);
        Assert.False(PopUp_Rate.Instance!.gameObject.activeSelf);
    }

    [Fact]
    public void The_pop_ups_ask_for_the_banner_0_54_s_after_showing_and_take_it_away_on_close()
    {
        using var g = new GrownUpGame();
        var events = new List<(double Time, string Id, bool Show)>();
        // Both callbacks write to one list with the game time, which gives the order of show and
        // hide as well as the delay.
        PopUpGrownUp.CallBack_ShowBanner = p => events.Add((g.Now, p.popupID, true));
        PopUpGrownUp.CallBack_HideBanner = p => events.Add((g.Now, p.popupID, false));
        PopUp_Rate.Activate();
        var shown = g.Now;
        g.Host.Advance(1);
        Assert.NotNull(PopUp_Rate.Instance!.RT_BannerSlot);
        PopUp_Rate.Instance.Trigger_ButtonClick_Close();
        Assert.Equal(2, events.Count);
        // The banner may come one frame early or two late, so the accepted delay runs from about
        // 0.523 to 0.573 s.
        Assert.InRange(events[0].Time - shown, 0.54 - (1 / 60.0), 0.54 + (2 / 60.0));
        Assert.Equal(("rate", true), (events[0].Id, events[0].Show));
        Assert.Equal(("rate", false), (events[1].Id, events[1].Show));

        // Closed before its banner came: no banner arrives later.
        PopUp_Share.Activate();
        PopUp_Share.Instance!.Trigger_ButtonClick_Close();
        g.Host.Advance(1);
        // Only a show is ruled out; a hide event for the share pop-up may still be in the list.
        Assert.DoesNotContain(events, e => e.Id == "share" && e.Show);
    }

    /// <summary>
    /// Gives null when none of the three is active and throws when two are, so each use also checks
    /// that pop-ups do not overlap. All three instances must exist, because p! only silences the
    /// compiler.
    /// </summary>
    private static PopUpGrownUp? OpenPopUp() =>
        new PopUpGrownUp?[] { PopUp_Settings.Instance, PopUp_Share.Instance, PopUp_Rate.Instance }.SingleOrDefault(p => p!.gameObject.activeSelf);

    /// <summary>
    /// Searches inactive children too, and Single throws unless exactly one button has the name, so
    /// a renamed or duplicated button fails here and not at the tap.
    /// </summary>
    private static ButtonScale Named(PopUpBase popUp, string name) =>
        popUp.gameObject.GetComponentsInChildren<ButtonScale>(true).Single(b => b.name == name);
}
