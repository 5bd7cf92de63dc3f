/*
 * Plays the real game up to its lobby and checks the icons' pop-in, when they accept touches, and
 * the delayed "LoadGame" that follows a tap. Fixture waits for the lobby to become current, notes
 * that time, and wraps the lobby's callback so messages are recorded and still reach the
 * controller. Expected times follow one schedule: icon i starts at 0.4 + i × 0.08 s and is full
 * size 0.25 s later. The last test leaves the game out and checks a single lobby figure in a plain
 * shell.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;
using PuzzleIsland.Game.Tests.App;

namespace PuzzleIsland.Game.Tests.Shell;

/// <summary>The real lobby of the running game: icons popping in, taps and the "LoadGame" message.</summary>
public class LobbyTests
{
    private const float OneFrame = 1 / 60f;

    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            Assert.True(Host.AdvanceUntil(() => SceneController.Instance?.CurrentScene?.sceneID == AppScenes.LOBBY, 400));
            // Taken as soon as the wait ends, before time moves on, because all pop-in times are
            // measured from here.
            ShownAt = Now;
            var toController = Lobby.CallBack;
            Lobby.CallBack = (sender, message, value) =>
            {
                // Recorded before it is forwarded, so the entry exists even while the controller
                // is switching scenes.
                Messages.Add((Now, message, value));
                toController?.Invoke(sender, message, value);
            };
        }

        public GameHost Game { get; } = new();

        public HeadlessHost Host => Game.Host;

        public double Now => Game.World.Time.time;

        /// <summary>Game time of the frame in which the lobby was activated.</summary>
        public double ShownAt { get; }

        public SceneLobby Lobby => (SceneLobby)SceneController.GetScene(AppScenes.LOBBY)!;

        public List<(double Time, string Message, string? Value)> Messages { get; } = new();

        public List<(double Time, string Message, string? Value)> LoadGames => Messages.Where(m => m.Message == "LoadGame").ToList();

        public ItemMap Icon(int i) => Lobby.arrayItems[i];

        public Vector3 At(int i) => Icon(i).transform.position;

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_icons_pop_in_one_after_another_with_a_pop_sound_each()
    {
        using var f = new Fixture();
        Assert.Equal(10, f.Lobby.arrayItems.Count);
        Assert.All(f.Lobby.arrayItems, item => Assert.Equal(Vector3.Zero, item.TR_Content!.localScale));

        // Icon 9 starts at 1.12 s and is done at about 1.37 s, so by 1.6 s the whole row has
        // settled.
        f.Host.Advance(1.6);
        var pops = f.Host.audio.PlaysOf("fx_pop1").Select(p => p.startTime - f.ShownAt).ToList();
        Assert.Equal(10, pops.Count);
        for (var i = 0; i < 10; i++)
        {
            // A pop may come one frame early or two late, since sounds can only start on frame
            // boundaries.
            Assert.InRange(pops[i], 0.4 + (i * 0.08) - OneFrame, 0.4 + (i * 0.08) + (2 * OneFrame));
        }

        Assert.All(f.Lobby.arrayItems, item => Assert.Equal(0, item.State));
    }

    [Fact]
    public void Each_icon_stays_at_scale_zero_until_its_turn_and_is_full_size_a_quarter_second_later()
    {
        using var f = new Fixture();
        var last = f.Icon(9).TR_Content!;

        // Two frames before icon 9's turn, at about 1.09 s. Icon 0 has been growing since 0.4 s,
        // which shows that the icons do not wait for each other to finish.
        f.Host.Advance(0.4 + (9 * 0.08) - (2 * OneFrame));
        Assert.Equal(Vector3.Zero, last.localScale);
        Assert.NotEqual(Vector3.Zero, f.Icon(0).TR_Content!.localScale);

        f.Host.Advance(0.25 + (4 * OneFrame));
        Assert.Equal(1f, last.localScale.X, 3);
    }

    [Fact]
    public void An_icon_at_scale_zero_cannot_be_pressed_and_can_once_it_has_popped_in()
    {
        using var f = new Fixture();
        var last = f.Icon(9);

        // Half a unit off the centre: well inside the full-size icon, outside a collider of no size.
        var offCentre = f.At(9) + new Vector3(0.5f, 0.3f, 0);
        f.Host.TouchWorld(0, offCentre);
        Assert.Equal(0, last.State);
        f.Host.Release(0);
        // Longer than the 0.4 s between a tap and its message, so a wrongly accepted tap would
        // have been reported by now.
        f.Host.Advance(0.6);
        Assert.Empty(f.LoadGames);
        Assert.DoesNotContain("fx_gameready1", f.Game.Played);

        f.Host.Advance(1);
        f.Host.TapWorld(0, offCentre);
        f.Host.Advance(0.5);
        Assert.Equal("Flowers", Assert.Single(f.LoadGames).Value);
    }

    [Fact]
    public void A_press_that_began_while_the_icon_grew_is_reset_when_its_pop_in_ends()
    {
        using var f = new Fixture();
        var last = f.Icon(9);
        Assert.True(f.Host.AdvanceUntil(() => last.TR_Content!.localScale.X > 0.8f, 120));
        // Makes sure the press below really falls inside the pop-in and not after it.
        Assert.True(last.TR_Content!.localScale.X < 1f);

        f.Host.TouchWorld(0, f.At(9));
        Assert.Equal(1, last.State);
        // The rest of the 0.25 s pop-in fits into this wait. State drops to 0 with the finger
        // still down, so the later release has no press to complete.
        f.Host.Advance(0.3);
        Assert.Equal(0, last.State);

        f.Host.Release(0);
        f.Host.Advance(0.6);
        Assert.Empty(f.LoadGames);
    }

    [Fact]
    public void Two_quick_taps_on_two_icons_send_LoadGame_once_for_the_first_0_4_s_later()
    {
        using var f = new Fixture();
        f.Host.Advance(1.5);

        f.Host.TapWorld(0, f.At(2));
        var clickedAt = f.Now;
        f.Host.TapWorld(1, f.At(5));
        // Calls the click handler directly as well, so the lobby itself must refuse a second
        // choice even when the button does not stop it.
        f.Lobby.Trigger_ButtonClick_Map_To_Game(f.Icon(5));
        f.Host.Advance(1);

        var sent = Assert.Single(f.LoadGames);
        Assert.Equal("Dinos", sent.Value);
        Assert.InRange(sent.Time - clickedAt, 0.4 - OneFrame, 0.4 + OneFrame);
        Assert.Single(f.Host.audio.PlaysOf("fx_gameready1"));
        var goodOne = Assert.Single(f.Host.audio.PlaysOf("fx_tx_good_one"));
        // The tap starts a short sequence: the spoken praise after 0.2 s, then the message and
        // scene switch after 0.4 s.
        Assert.InRange(goodOne.startTime - clickedAt, 0.2 - OneFrame, 0.2 + OneFrame);
        Assert.Equal(AppScenes.GAME, SceneController.Instance!.CurrentScene!.sceneID);
        Assert.Equal("Dinos", ((ScenePuzzle)SceneController.GetScene(AppScenes.GAME)!).CategoryID);
    }

    [Fact]
    public void A_tap_snaps_every_icon_to_full_size_and_switches_the_icons_off()
    {
        using var f = new Fixture();
        f.Host.Advance(1.5);

        f.Host.TapWorld(0, f.At(0));

        // Checked without stepping a frame: the icons must be off before another finger could land
        // on one.
        Assert.All(f.Lobby.arrayItems, item => Assert.False(item.buttonEnabled));
        Assert.All(f.Lobby.arrayItems.Skip(1), item => Assert.Equal(Vector3.One, item.TR_Content!.localScale));
        Assert.Contains("fx_gameready1", f.Game.Played);

        // The released icon bursts; its burst ends by itself.
        var burst = f.Icon(0).PS_Unlock!;
        Assert.True(burst.gameObject.activeSelf && burst.isPlaying);
        Assert.All(f.Lobby.arrayItems.Skip(1), item => Assert.False(item.PS_Unlock!.gameObject.activeSelf));
        // The burst's object has to switch itself off within 1.6 s; nothing else in the test
        // touches it.
        f.Host.Advance(1.6);
        Assert.False(burst.gameObject.activeSelf);
    }

    [Fact]
    public void ShowIcons_without_animation_during_the_pop_in_stops_the_rest_and_shows_all_at_full_size()
    {
        using var f = new Fixture();
        // By 0.5 s only icons 0 and 1 have had their turn, at 0.4 and 0.48 s, so most of the
        // pop-in is still pending when it is cut short.
        f.Host.Advance(0.5);
        var popsSoFar = f.Host.audio.PlaysOf("fx_pop1").Count;

        f.Lobby.ShowIcons(false);
        Assert.All(f.Lobby.arrayItems, item => Assert.Equal(Vector3.One, item.TR_Content!.localScale));
        f.Host.Advance(1.5);

        // An unchanged count proves that the pending pop-ins were cancelled and not merely hidden
        // by the full-size icons.
        Assert.Equal(popsSoFar, f.Host.audio.PlaysOf("fx_pop1").Count);
        // Growth slightly above full size is allowed here; falling below 1 would mean that a
        // pop-in had started over.
        Assert.All(f.Lobby.arrayItems, item => Assert.InRange(item.TR_Content!.localScale.X, 1f, 1.15f));
    }

    [Fact]
    public void A_lobby_figure_plays_until_its_animation_ends_and_then_freezes()
    {
        using var shell = new ShellHost();
        var go = new GameObject("Figure");
        var animator = go.AddComponent<Animator>();
        var trigger = go.AddComponent<AnimTrigger>();
        var icon = go.AddComponent<ItemLobbyIcon>();
        icon.An = animator;
        // Starts disabled, so the enabled state seen after Play can only come from Play.
        animator.enabled = false;

        icon.Play();
        Assert.True(animator.enabled);
        var stop = trigger.CallBack;
        trigger.Trigger_Animation_Finish();
        Assert.False(animator.enabled);

        icon.Play();
        // Playing again keeps the very same delegate instead of building or chaining another, and
        // that one still freezes the figure at the next end.
        Assert.Same(stop, trigger.CallBack);
        Assert.True(animator.enabled);
        trigger.Trigger_Animation_Finish();
        Assert.False(animator.enabled);
    }
}
