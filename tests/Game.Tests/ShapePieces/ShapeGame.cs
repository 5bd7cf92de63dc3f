using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;
using PuzzleIsland.Game.Tests.App;

namespace PuzzleIsland.Game.Tests.ShapePieces;

/// <summary>The real game on the headless host, driven to a shape-pieces puzzle on a chosen object.</summary>
internal sealed class ShapeGame : IDisposable
{
    public ShapeGame(int width = 1280, int height = 720) => Game = new GameHost(width, height);

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public Puzzle_ShapePieces Puzzle => ScenePuzzle.Instance!.arrayPuzzles.OfType<Puzzle_ShapePieces>().Single();

    public ItemDragBehaviour Help => Puzzle.itemDragBehaviour!;

    public List<SliceItemDrag> Pieces => Puzzle.arraySliceItemDrags;

    public List<SliceItemPlace> Places => Puzzle.arraySlicetItemPlaces;

    public bool Done { get; private set; }

    /// <summary>Opens <paramref name="category"/>'s map and starts a run on <paramref name="objectId"/> (the first object when null); returns when the pieces are launched.</summary>
    public void StartOn(string category, string? objectId = null)
    {
        Host.Advance(7.5);
        var lobby = (SceneLobby)SceneController.GetScene(AppScenes.LOBBY)!;
        var icon = lobby.arrayItems.Single(i => i.dataGame.gameID == category);
        Host.TapWorld(0, icon.transform.position);
        Assert.True(Host.AdvanceUntil(() => MapController.Instance != null, 240), "the map did not load");
        Assert.True(Host.AdvanceUntil(() => !Loader.IsShowing, 240), "the loader did not go");
        var scene = ScenePuzzle.Instance!;

        // Only this kind is played, whatever other kinds the scene holds.
        scene.arrayPuzzles.RemoveAll(p => p is not Puzzle_ShapePieces);
        var map = MapController.Instance!;
        var id = objectId ?? map.arrayObjectPrefabs[0].name;
        var wrapped = Puzzle.CallBack_PuzzleDone;
        map.Callback_StartGame!(id);
        Puzzle.CallBack_PuzzleDone = v =>
        {
            Done = true;
            wrapped?.Invoke(v);
        };
        Assert.True(Host.AdvanceUntil(() => Pieces.Count > 0, 900), "the pieces were not launched");
    }

    /// <summary>Waits until every piece waits in the tray and takes input.</summary>
    public void WaitUntilGrabbable() =>
        Assert.True(Host.AdvanceUntil(() => Pieces.All(p => p.isCompleted || p.IsInputOn), 240), "pieces did not become grabbable");

    public static Vector3 Centre(SliceItem item) => item.position;

    /// <summary>Drags a piece from its grip point to a world point and releases it.</summary>
    public void Drag(SliceItemDrag piece, Vector3 to, float seconds = 0.3f) =>
        Host.DragWorld(0, piece.position, to, seconds);

    public void Dispose() => Game.Dispose();
}
