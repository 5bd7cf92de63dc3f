/*
 * Checks the timing of the alert pop-up and the loader in a scene without the game. The fixture
 * builds both under one interface canvas; the tests drive them mainly through static calls, which
 * reach the instances it made, and move a simulated clock by hand. An alert's automatic close
 * starts at 6 s and shrinks the panel for 0.1 s, so the alert tests sample around those marks.
 * Disposing the fixture resets the game's statics.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Shell;

public class PopUpTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            Shell.AddSounds(ShellHost.Clips(("fx_page17", 0.5f)));
            var canvas = InterfaceBuilder.Canvas("Interface", null, Shell.Camera, 100);
            Loader = InterfaceBuilder.Loader(canvas.transform);
            Alert = InterfaceBuilder.Alert(canvas.transform);
            Alert.Init();
            Shell.Step(1 / 60f);
        }

        /// <summary>
        /// This initializer runs before the constructor body, so the host and its camera exist when
        /// the canvas is built on them.
        /// </summary>
        public ShellHost Shell { get; } = new();

        public Loader Loader { get; }

        public PopUp_Alert Alert { get; }

        public bool AlertShown => Alert.gameObject.activeSelf;

        public void Dispose() => Shell.Dispose();
    }

    [Fact]
    public void A_second_alert_within_six_seconds_shows_its_message_and_closes_six_seconds_after_it()
    {
        using var f = new Fixture();
        Assert.False(f.AlertShown);
        PopUp_Alert.Activate("No Internet Connection!");
        f.Shell.Advance(3);
        PopUp_Alert.Activate("NO INTERNET CONNECTION!");
        Assert.Equal("NO INTERNET CONNECTION!", f.Alert.Text_Message!.text);

        f.Shell.Advance(5.9);
        // This is 8.9 s after the first alert, so a close left over from it at 6 s would already
        // have hidden the second.
        Assert.True(f.AlertShown);
        f.Shell.Advance(0.1);

        // The close is animated: the panel shrinks for 0.1 s and then everything is off.
        f.Shell.Advance(0.15);
        Assert.False(f.AlertShown);
        Assert.False(f.Alert.TR_Content!.gameObject.activeSelf);
        Assert.False(f.Alert.Image_Back!.gameObject.activeSelf);
    }

    [Fact]
    public void An_alert_shown_while_the_last_one_shrinks_away_stays_up_for_its_six_seconds()
    {
        using var f = new Fixture();
        PopUp_Alert.Activate("No Internet Connection!");
        // At 6.05 s the close has begun but its 0.1 s shrink is half done, so the alert object is
        // still active.
        f.Shell.Advance(6.05);
        Assert.True(f.AlertShown);

        PopUp_Alert.Activate("NO INTERNET CONNECTION!");
        f.Shell.Advance(0.3);

        Assert.True(f.AlertShown);
        Assert.True(f.Alert.TR_Content!.gameObject.activeSelf);
        // Full scale and a backdrop alpha of 0.4 show that the old shrink no longer acts on the
        // panel and the new opening has finished.
        Assert.Equal(1f, f.Alert.TR_Content.localScale.X, 3);
        Assert.Equal(0.4f, f.Alert.Image_Back!.color.a, 3);
        // This makes 5.8 s since the second alert; the next advance makes it 6.2 s, past the close
        // and its shrink.
        f.Shell.Advance(5.5);
        Assert.True(f.AlertShown);
        f.Shell.Advance(0.4);
        Assert.False(f.AlertShown);
    }

    [Fact]
    public void The_close_button_plays_its_sound_hides_at_once_and_leaves_no_automatic_close_behind()
    {
        using var f = new Fixture();
        PopUp_Alert.Activate("No Internet Connection!");
        f.Shell.Advance(1);

        f.Alert.Trigger_ButtonClick_Close();
        Assert.False(f.AlertShown);
        Assert.Equal(new[] { "fx_page17" }, f.Shell.Host.audio.PlayedNames());

        // Shown again without its own timer: a stale close from the first showing would hide it at 6 s.
        f.Shell.Advance(1);
        f.Alert.Show(false);
        // This reaches 1 + 1 + 4.5 = 6.5 s after the first showing, beyond the moment its close
        // was due.
        f.Shell.Advance(4.5);
        Assert.True(f.AlertShown);
        Assert.Equal(1f, f.Alert.TR_Content!.localScale.Y, 3);
    }

    [Fact]
    public void A_pop_up_without_backdrop_shows_and_hides_its_panel_and_ends_fully_inactive()
    {
        using var f = new Fixture();
        f.Alert.Image_Back!.gameObject.SetActive(false);
        f.Alert.Image_Back = null;

        f.Alert.Show(true);
        // The animated opening sets scale zero at once, so the panel cannot flash at full size for
        // a frame before it grows.
        Assert.Equal(Vector3.Zero, f.Alert.TR_Content!.localScale);
        f.Shell.Advance(0.15);
        Assert.Equal(1f, f.Alert.TR_Content.localScale.X, 3);

        f.Alert.Hide(true);
        Assert.True(f.AlertShown);
        f.Shell.Advance(0.15);
        Assert.False(f.AlertShown);
        Assert.False(f.Alert.TR_Content.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(0f, 30.0, true)]
    [InlineData(2f, 1.9, true)]
    [InlineData(2f, 2.1, false)]
    public void The_loader_hides_itself_only_after_a_positive_time(float time, double after, bool showing)
    {
        using var f = new Fixture();
        Loader.Show("LOADING ...", time, "");
        Assert.True(Loader.IsShowing);
        Assert.Equal("LOADING ...", f.Loader.Text_Message!.text);

        f.Shell.Advance(after);
        Assert.Equal(showing, Loader.IsShowing);
        // The loader's own object stays active even in the 2.1 s case, so visibility has to be
        // read from IsShowing.
        Assert.True(f.Loader.gameObject.activeSelf);

        Loader.Hide();
        Assert.False(Loader.IsShowing);
    }

    [Fact]
    public void SetMessage_cancels_the_pending_automatic_hide_of_an_earlier_show()
    {
        using var f = new Fixture();
        Loader.Show("LOADING ...", 2, "");
        f.Shell.Advance(1);

        // A time of 0 schedules no new hide. At 4 s the first show's hide, due at 2 s, would have
        // run if it were still pending.
        Loader.SetMessage("STILL LOADING", 0, "slow network");
        f.Shell.Advance(3);
        Assert.True(Loader.IsShowing);
        Assert.Equal("STILL LOADING", f.Loader.Text_Message!.text);
        Assert.Equal("slow network", f.Loader.Text_Error!.text);

        Loader.SetMessage("ALMOST", 1, "");
        f.Shell.Advance(1.05);
        Assert.False(Loader.IsShowing);
    }

    [Fact]
    public void A_second_show_does_not_cancel_the_first_shows_automatic_hide()
    {
        using var f = new Fixture();
        Loader.Show("LOADING ...", 2, "");
        f.Shell.Advance(1);
        Loader.Show("LOADING ...", 0, "");
        // This is 2.1 s after the first show. The second, with time 0, has no hide of its own, so
        // the one that fires belongs to the first.
        f.Shell.Advance(1.1);
        Assert.False(Loader.IsShowing);
    }
}
