/*
 * Runs the whole game headless and checks what the application controller does with the messages
 * scenes send it: which scene becomes current, what the music does, and which analytics calls go
 * out. Recorded wraps a GameHost and stamps reports and lobby messages with game time. Tests
 * either let the splash run its course or pass messages straight to the controller, then step time
 * to observe fades and delays. The music source is followed across scene switches, because whether
 * it continues or restarts is part of the behaviour.
 */
using KivoLibs;
using PuzzleIsland.Engine;
using PuzzleIsland.Game.Tests.App;

namespace PuzzleIsland.Game.Tests.Shell;

/// <summary>The real game's start-up, scene messages and scene switches, driven frame by frame.</summary>
public class GameShellFlowTests
{
    private const string Music = "music_happypiano";
    /// <summary>
    /// The slack in the timing checks, since events can only land on frame boundaries.
    /// </summary>
    private const float OneFrame = 1 / 60f;

    /// <summary>The game with its analytics hooks and scene messages recorded, with the game time of each.</summary>
    private sealed class Recorded : IDisposable
    {
        public Recorded()
        {
            // The hook is static, so each new Recorded replaces the one before it. The list it
            // writes to already exists, as property initializers run before this body.
            ManagerAnalytics.CallBack_Report = (hook, args) => Reports.Add((Now, hook + "(" + string.Join(", ", args) + ")"));
        }

        public GameHost Game { get; } = new();

        public List<(double Time, string Call)> Reports { get; } = new();

        public List<(double Time, AppScenes Sender, string Message, string? Value)> Messages { get; } = new();

        public double Now => Game.World.Time.time;

        public HeadlessHost Host => Game.Host;

        /// <summary>
        /// Null until the controller exists and has activated its first scene, which lets the wait
        /// loops poll it from the first frame.
        /// </summary>
        public AppScenes? Current => SceneController.Instance?.CurrentScene?.sceneID;

        public SceneLobby Lobby => (SceneLobby)SceneController.GetScene(AppScenes.LOBBY)!;

        public ItemAudioSource? MusicSource => ManagerSounds.GetPlayingAudioSource(Music);

        public List<string> Screens => Reports.Where(r => r.Call.StartsWith("Analytics_SetScene(", StringComparison.Ordinal)).Select(r => r.Call).ToList();

        /// <summary>Wraps the lobby's scene message so the test sees it on its way to the application controller.</summary>
        public void ListenToLobby()
        {
            var lobby = Lobby;
            // The callback in place is kept and called after recording, so the game still reacts.
            // Call this once per lobby: a second call would wrap the wrapper and record each
            // message twice.
            var toController = lobby.CallBack;
            lobby.CallBack = (sender, message, value) =>
            {
                Messages.Add((Now, sender, message, value));
                toController?.Invoke(sender, message, value);
            };
        }

        /// <summary>Runs until the lobby is shown and its icons have popped in.</summary>
        public void UntilLobbyReady()
        {
            Assert.True(Host.AdvanceUntil(() => Current == AppScenes.LOBBY, 400));
            // The last of the ten icons starts at 0.4 + 9 × 0.08 = 1.12 s and takes 0.25 s, so 1.5
            // s outlasts the pop-in.
            Host.Advance(1.5);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Start_up_plays_the_music_shows_the_splash_and_brings_the_lobby_in_at_five_point_four_seconds()
    {
        using var r = new Recorded();
        // A single frame is enough for the splash to be current and the music to be playing.
        r.Host.Step();

        Assert.Equal(AppScenes.SPLASH, r.Current);
        var music = r.MusicSource!;
        Assert.Equal(0.7f, music.Volume, 3);
        Assert.Equal(AUDIO_TYPE.BACKGROUND, music.audioType);
        var musicPlay = r.Host.audio.PlaysOf(Music).Single();
        Assert.True(musicPlay.loop);
        Assert.Equal(0.7f, musicPlay.startVolume, 3);
        Assert.Equal(new[] { "Analytics_SetScene(s_sp, MainClass)" }, r.Screens);

        Assert.True(r.Host.AdvanceUntil(() => r.Current == AppScenes.LOBBY, 400));
        var lobbyAt = r.Now;
        Assert.InRange(lobbyAt, 5.4 - OneFrame, 5.4 + (2 * OneFrame));
        var welcome = r.Host.audio.PlaysOf("fx_tx_welcome").Single();
        // The welcome line starts in the very frame in which the lobby becomes current.
        Assert.Equal(lobbyAt, welcome.startTime, 3);
        Assert.Null(r.Game.World.Find("Splash"));

        // "Finish" lowered the music to 0.6 at once; the lobby's "Loaded" then ramps it to 0.6 over 0.5 s,
        // on the same source, without a restart.
        Assert.Same(music, r.MusicSource);
        Assert.Equal(0.6f, music.Volume, 3);
        Assert.Equal(AUDIO_ACTION_TYPE.FADE_IN, music.actionType);
        Assert.Equal(new[] { "Analytics_SetScene(s_sp, MainClass)", "Analytics_SetScene(s_m, MainClass)" }, r.Screens);
        Assert.Equal(lobbyAt, r.Reports.Last().Time, 3);

        r.Host.Advance(0.5);
        Assert.Equal(AUDIO_ACTION_TYPE.PLAYING, music.actionType);
        Assert.Equal(0.6f, music.Volume, 3);
        // One play that was never stopped: both volume changes acted on the running music.
        Assert.Single(r.Host.audio.PlaysOf(Music));
        Assert.False(musicPlay.stopped);
    }

    /// <summary>
    /// Messages are matched by sender and exact text. The rows try a known message from the wrong
    /// scene, wrong letter case, a trailing space, and a sender that is not in the scene list.
    /// </summary>
    [Theory]
    [InlineData(AppScenes.SPLASH, "LoadGame", "Farm")]
    [InlineData(AppScenes.SPLASH, "Loaded", null)]
    [InlineData(AppScenes.SPLASH, "finish", "ToStart")]
    [InlineData(AppScenes.GAME, "LoadGame", "Farm")]
    [InlineData(AppScenes.GAME, "Finish", "ToStart")]
    [InlineData(AppScenes.GAME, "Loaded", null)]
    [InlineData(AppScenes.LOBBY, "loadgame", "Farm")]
    [InlineData(AppScenes.LOBBY, "LoadGame ", "Farm")]
    [InlineData(AppScenes.LOBBY, "Finish", "ToStart")]
    [InlineData(AppScenes.FINISH, "LoadGame", "Farm")]
    public void A_scene_message_outside_the_table_changes_nothing(AppScenes sender, string message, string? value)
    {
        using var r = new Recorded();
        r.UntilLobbyReady();
        var music = r.MusicSource!;
        var plays = r.Host.audio.plays.Count;
        var reports = r.Reports.Count;

        // Handed directly to the controller, since no scene would send these combinations by
        // itself.
        AppController.Instance!.OnSceneMessage(sender, message, value);
        // A second of play gives delayed effects, such as a fade or a scene switch, time to show
        // before the checks.
        r.Host.Advance(1);

        Assert.Equal(AppScenes.LOBBY, r.Current);
        Assert.True(r.Lobby.GO_Content!.activeSelf);
        Assert.False(Loader.IsShowing);
        Assert.Same(music, r.MusicSource);
        Assert.Equal(0.6f, music.Volume, 3);
        Assert.Equal(plays, r.Host.audio.plays.Count);
        Assert.Equal(reports, r.Reports.Count);
        Assert.Equal("", ((ScenePuzzle)SceneController.GetScene(AppScenes.GAME)!).CategoryID);
    }

    [Fact]
    public void Activating_a_scene_that_is_not_in_the_list_hides_the_current_one_and_keeps_it_recorded()
    {
        using var r = new Recorded();
        r.UntilLobbyReady();
        var seen = new List<(int State, AppScenes Scene)>();
        SceneController.Instance!.CallBack = (state, scene) => seen.Add((state, scene));

        // The current scene is hidden before the missing one is found to be missing, so the call
        // returns null and leaves nothing on screen.
        Assert.Null(SceneController.ActivateScene(AppScenes.FINISH, 0, 0));
        Assert.Null(SceneController.GetScene(AppScenes.FINISH));

        Assert.False(r.Lobby.GO_Content!.activeSelf);
        // The recorded scene can thus be one whose content is inactive; CurrentScene alone does
        // not prove that something is visible.
        Assert.Equal(AppScenes.LOBBY, r.Current);
        Assert.Equal(new[] { (-1, AppScenes.LOBBY) }, seen);

        // Activating the recorded scene again hides it once more and shows it.
        Assert.Same(r.Lobby, SceneController.ActivateScene(AppScenes.LOBBY, 0, 0));
        Assert.True(r.Lobby.GO_Content.activeSelf);
        // State -1 reports a scene being hidden and 1 a scene being shown. The list still holds
        // the entry from the failed activation, followed by the new pair.
        Assert.Equal(new[] { (-1, AppScenes.LOBBY), (-1, AppScenes.LOBBY), (1, AppScenes.LOBBY) }, seen);
    }

    [Fact]
    public void LoadGame_shows_the_loader_fades_the_music_out_in_0_4_s_and_hands_the_category_to_the_puzzle_scene()
    {
        using var r = new Recorded();
        r.UntilLobbyReady();
        var music = r.MusicSource!;
        var puzzle = (ScenePuzzle)SceneController.GetScene(AppScenes.GAME)!;
        var loaderWhenReported = false;
        // Replaces the recorder's hook with one that also notes whether the loader was already up
        // when the category was reported. It must keep adding to Reports, which is searched below.
        ManagerAnalytics.CallBack_Report = (hook, args) =>
        {
            loaderWhenReported |= hook == "Analytics_OpenCategory" && Loader.IsShowing;
            r.Reports.Add((r.Now, hook + "(" + string.Join(", ", args) + ")"));
        };

        var sentAt = r.Now;
        AppController.Instance!.OnSceneMessage(AppScenes.LOBBY, "LoadGame", "Sea");

        // No frame has passed since the message: loader, report, scene switch and start of the
        // fade all happen inside that one call.
        Assert.True(Loader.IsShowing);
        Assert.True(loaderWhenReported);
        Assert.Contains((sentAt, "Analytics_OpenCategory(Sea, False)"), r.Reports);
        Assert.Equal("LOADING ...", Loader.Instance!.Text_Message!.text);
        Assert.Equal(AppScenes.GAME, r.Current);
        Assert.False(r.Lobby.GO_Content!.activeSelf);
        Assert.Equal("Sea", puzzle.CategoryID);
        Assert.Equal(AUDIO_ACTION_TYPE.FADE_OUT, music.actionType);

        Assert.True(r.Host.AdvanceUntil(() => music.state == SOURCE_STATE.PASSIVE, 60));
        Assert.InRange(r.Now - sentAt, 0.4 - OneFrame, 0.4 + OneFrame);
        // The source turning passive is not enough; the recorded play must have a stop time as
        // well, about 0.4 s after the message, so the music is not left running silently.
        var stoppedAt = r.Host.audio.PlaysOf(Music).Single().stopTime;
        Assert.NotNull(stoppedAt);
        Assert.InRange(stoppedAt!.Value - sentAt, 0.4 - OneFrame, 0.4 + OneFrame);
    }

    [Fact]
    public void Back_in_the_lobby_the_music_starts_again_with_a_half_second_fade_in_to_0_6()
    {
        using var r = new Recorded();
        r.UntilLobbyReady();
        AppController.Instance!.OnSceneMessage(AppScenes.LOBBY, "LoadGame", "Farm");
        // Entering a category is finished only when the map exists and the loader has gone. The
        // old music has faded out by then, which is why no source is found.
        Assert.True(r.Host.AdvanceUntil(() => MapController.Instance != null && !Loader.IsShowing, 600));
        r.Host.Advance(0.5);
        Assert.Null(r.MusicSource);

        // The map's scene file passed the scene-loaded handler without joining the scene list.
        Assert.Equal(3, SceneController.Instance!.arrayScenes.Count);
        Assert.Single(SceneController.Instance.arrayScenes, s => s.sceneID == AppScenes.GAME);

        var puzzle = (ScenePuzzle)SceneController.GetScene(AppScenes.GAME)!;
        var screens = r.Screens.Count;
        // Invokes the puzzle scene's own exit callback, the route back to the lobby, without going
        // through a control on the map.
        puzzle.CallBack_Deactivate!();

        Assert.Equal(AppScenes.LOBBY, r.Current);
        Assert.False(Loader.IsShowing);
        Assert.Equal("Analytics_SetScene(s_m, MainClass)", r.Screens.Skip(screens).Single());
        var music = r.MusicSource!;
        // Index 0 is the play from start-up, which began at 0.7. This second one begins silent, so
        // the fade-in has to raise it.
        var replay = r.Host.audio.PlaysOf(Music)[1];
        Assert.Equal(0, replay.startVolume);
        Assert.True(replay.loop);
        r.Host.Advance(0.25);
        // Halfway through the 0.5 s ramp the volume should be near 0.3, half of 0.6.
        Assert.InRange(music.Volume, 0.25f, 0.35f);
        r.Host.Advance(0.25);
        Assert.Equal(0.6f, music.Volume, 3);
        Assert.Equal(AUDIO_ACTION_TYPE.PLAYING, music.actionType);

        // The icons take taps again once they have popped in.
        r.Host.Advance(1.5);
        // Attached only now, after the lobby has sent "Loaded", so the tap's "LoadGame" is the
        // only message recorded.
        r.ListenToLobby();
        Assert.All(r.Lobby.arrayItems, item => Assert.True(item.buttonEnabled));
        r.Host.TapWorld(0, r.Lobby.arrayItems[1].transform.position);
        // The lobby waits 0.4 s between tap and message; 0.5 s covers that.
        r.Host.Advance(0.5);
        Assert.Equal(("LoadGame", "Vehicles"), r.Messages.Select(m => (m.Message, m.Value)).Single());
    }

    [Fact]
    public void A_splash_ended_early_by_its_animation_does_not_end_again_when_the_timer_runs_out()
    {
        using var r = new Recorded();
        r.Host.Advance(2);
        var splash = (SceneSplash)SceneController.GetScene(AppScenes.SPLASH)!;
        // Attached while the splash is still showing, so that each "Loaded" from the lobby is
        // caught, including an unwanted second one.
        r.ListenToLobby();

        splash.Trigger_Animation_Finish();
        r.Host.Step();
        Assert.Equal(AppScenes.LOBBY, r.Current);
        Assert.Equal(0.6f, r.MusicSource!.Volume, 3);

        // Takes the clock to about 7 s, past the 5.4 s at which the splash timer would have ended
        // it.
        r.Host.Advance(5);
        Assert.Single(r.Host.audio.PlaysOf("fx_tx_welcome"));
        Assert.Equal(new[] { "Loaded" }, r.Messages.Select(m => m.Message));
        Assert.Equal(AppScenes.LOBBY, r.Current);
    }

    [Fact]
    public void The_splashs_finish_value_is_not_checked()
    {
        using var r = new Recorded();
        r.Host.Step();

        // The other cases pair "Finish" with "ToStart"; here the value is null and the lobby still
        // comes up at once, without a frame in between.
        AppController.Instance!.OnSceneMessage(AppScenes.SPLASH, "Finish", null);

        Assert.Equal(AppScenes.LOBBY, r.Current);
        Assert.Equal(0.6f, r.MusicSource!.Volume, 3);
    }
}
