/*
 * Builds a GameHost, goes through the lobby into a category's map and narrows the scene's puzzle
 * list to kind T before the run starts. StartOn does all of this and then waits for the caller's
 * own sign that the puzzle has begun. Completions are counted by a wrapper around the puzzle's
 * callback, and Done stays true until ResetDone, so a test that plays several puzzles resets it in
 * between.
 */
using KivoLibs;
using PuzzleIsland.Engine;
using PuzzleIsland.Game.Tests.App;

namespace PuzzleIsland.Game.Tests.CutOut;

/// <summary>The real game on the headless host, driven to a run that plays only one kind, on a chosen object.</summary>
internal sealed class KindGame<T> : IDisposable
    where T : PuzzleBase
{
    public KindGame(int width = 1280, int height = 720) => Game = new GameHost(width, height);

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public T Puzzle => ScenePuzzle.Instance!.arrayPuzzles.OfType<T>().Single();

    public int DoneCount { get; private set; }

    public bool Done => DoneCount > 0;

    public void ResetDone() => DoneCount = 0;

    /// <summary>Opens the category's map; <paramref name="edit"/> may change the templates before the run starts on <paramref name="objectId"/>.</summary>
    public void StartOn(string category, Func<bool> started, string? objectId = null, Action<MapController>? edit = null, Func<PuzzleBase, bool>? keep = null)
    {
        Host.Advance(7.5);
        var lobby = (SceneLobby)SceneController.GetScene(AppScenes.LOBBY)!;
        var icon = lobby.arrayItems.Single(i => i.dataGame.gameID == category);
        Host.TapWorld(0, icon.transform.position);
        Assert.True(Host.AdvanceUntil(() => MapController.Instance != null, 240), "the map did not load");
        Assert.True(Host.AdvanceUntil(() => !Loader.IsShowing, 240), "the loader did not go");
        var scene = ScenePuzzle.Instance!;
        // Without a keep function the null result is not true, so only T stays; a keep that
        // returns true leaves that puzzle in as well.
        scene.arrayPuzzles.RemoveAll(p => p is not T && keep?.Invoke(p) != true);
        var map = MapController.Instance!;
        edit?.Invoke(map);
        var id = objectId ?? map.arrayObjectPrefabs[0].name;
        var wrapped = Puzzle.CallBack_PuzzleDone;
        map.Callback_StartGame!(id);
        // Counts first, then calls the handler read before the start, so the earlier reaction to a
        // finished puzzle still runs.
        Puzzle.CallBack_PuzzleDone = v =>
        {
            DoneCount++;
            wrapped?.Invoke(v);
        };
        var began = Host.AdvanceUntil(started, 900);
        Assert.True(began, $"the puzzle did not begin ({ScenePuzzle.Instance?.currentPuzzle?.puzzleID}: {string.Join(" | ", Game.LogSink.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message))})");
    }

    public void Dispose() => Game.Dispose();
}
