using KivoLibs;
using PuzzleIsland.Engine;
using PuzzleIsland.Game.Tests.Run;

namespace PuzzleIsland.Game.Tests.App;

/// <summary>
/// The monkey goes through every scene of the real game (splash, lobby, maps, runs of the real puzzle kinds) on
/// a fixed seed for several simulated minutes. Nothing may fail (the host is strict and errors are logged), no
/// state may stick, and the leave gesture must still work at the end, whatever shape the window was left in.
/// </summary>
public class MonkeyTests
{
    [Theory]
    [InlineData(20261225)]
    [InlineData(7)]
    public void The_monkey_breaks_nothing_in_any_scene(int seed)
    {
        using var game = new GameHost();
        var host = game.Host;
        var monkey = new Monkey(host, seed);
        var categories = new[] { "Farm", "Animals", "Sea", "Toys" };
        var runs = 0;

        monkey.Play(6);
        for (var tour = 0; tour < categories.Length; tour++)
        {
            GoToLobby(game);
            monkey.Play(10);
            GoToLobby(game);
            OpenMap(game, categories[tour]);
            monkey.Play(15);
            if (MapController.Instance != null && ScenePuzzle.Instance is { isPuzzleActive: false } && !Loader.IsShowing)
            {
                host.TapWorld(0, RunGame.StandPoint(MapController.Instance.SC_PuzzleMap!.arrayStands[tour % 3]));
                host.AdvanceUntil(() => ScenePuzzle.Instance!.isPuzzleActive, 1200);
            }

            runs += ScenePuzzle.Instance is { isPuzzleActive: true } ? 1 : 0;

            monkey.Play(25);
        }

        for (var f = 0; f < 4; f++)
        {
            host.Release(f);
        }

        Assert.DoesNotContain(game.LogSink.Lines, l => l.Level == LogLevel.Error);
        Assert.True(runs >= 2, $"only {runs} runs were played");
        Assert.True(monkey.Resizes > 5, $"only {monkey.Resizes} resizes");
        Assert.True(monkey.TwoFingerGestures > 5, $"only {monkey.TwoFingerGestures} two-finger gestures");

        // Whatever the monkey left, a grown-up can still leave to the lobby and open a map.
        GoToLobby(game);
        OpenMap(game, "Farm");
        Assert.Equal(AppScenes.GAME, SceneController.Instance!.CurrentScene!.sceneID);
    }

    private static void OpenMap(GameHost game, string category)
    {
        var lobby = (SceneLobby)SceneController.GetScene(AppScenes.LOBBY)!;
        var icon = lobby.arrayItems.Single(i => i.dataGame.gameID == category);
        game.Host.TapWorld(0, icon.transform.position);
        Assert.True(game.Host.AdvanceUntil(() => MapController.Instance != null && !Loader.IsShowing, 900), $"the map of {category} did not come up");
    }

    /// <summary>Leaves by the swipe control (a run to its map, the map to the lobby) until the lobby is up.</summary>
    private static void GoToLobby(GameHost game)
    {
        var host = game.Host;
        for (var attempt = 0; attempt < 6; attempt++)
        {
            host.Advance(0.5);
            var scene = SceneController.Instance?.CurrentScene?.sceneID;
            if (scene == AppScenes.LOBBY && !Loader.IsShowing)
            {
                return;
            }

            if (scene is AppScenes.SPLASH or null || Loader.IsShowing)
            {
                host.Advance(3);
                continue;
            }

            var swipe = ScenePuzzle.Instance?.SC_SwipeButton;
            if (swipe?.RT_Swipe == null || swipe.RT_Target == null || !swipe.isActiveAndEnabled)
            {
                host.Advance(1);
                continue;
            }

            var from = swipe.RT_Swipe.transform.position;
            var to = swipe.RT_Target.transform.position;
            host.DragWorld(0, from, new System.Numerics.Vector3(to.X, from.Y, from.Z), 0.3f);
            host.Advance(1.5);
        }

        Assert.Fail($"could not get back to the lobby from {SceneController.Instance?.CurrentScene?.sceneID}");
    }
}
