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

    public void ResetDone() => Done = false;

    /// <summary>Opens <paramref name="category"/>'s map and starts a run on <paramref name="objectId"/> (the first object when null); returns when the pieces are launched.</summary>
    public void StartOn(string category, string? objectId = null, int? gridPieces = null)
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
        if (gridPieces is { } n)
        {
            CutIntoGrid(map.arrayObjectPrefabs.First(o => o.name == id), n);
        }

        var wrapped = Puzzle.CallBack_PuzzleDone;
        map.Callback_StartGame!(id);
        Puzzle.CallBack_PuzzleDone = v =>
        {
            Done = true;
            wrapped?.Invoke(v);
        };
        Assert.True(Host.AdvanceUntil(() => Pieces.Count > 0, 900), "the pieces were not launched");
    }

    /// <summary>Waits until the next puzzle of the run has launched its pieces.</summary>
    public void WaitForNextPuzzle() =>
        Assert.True(Host.AdvanceUntil(() => Pieces.Count > 0, 1500), "the next puzzle did not launch its pieces");

    /// <summary>Replaces the object's first pattern by <paramref name="n"/> rectangles over its old pattern's box, in two rows from four up.</summary>
    public static void CutIntoGrid(ItemObject template, int n)
    {
        var pattern = template.elementData.arrayPatterns[0];
        var all = pattern.arrayShapes.SelectMany(s => s.arrayPoints).ToList();
        var min = new Vector2(all.Min(p => p.X), all.Min(p => p.Y));
        var max = new Vector2(all.Max(p => p.X), all.Max(p => p.Y));
        var rows = n >= 4 ? 2 : 1;
        var columns = (n + rows - 1) / rows;
        var cell = (max - min) / new Vector2(columns, rows);
        pattern.arrayShapes.Clear();
        for (var i = 0; i < n; i++)
        {
            var row = i / columns;
            var column = i % columns;
            var lo = min + (cell * new Vector2(column, row));
            var hi = lo + cell;
            var shape = new Shape();
            shape.arrayPoints.AddRange(new[] { lo, new Vector2(hi.X, lo.Y), hi, new Vector2(lo.X, hi.Y) });
            pattern.arrayShapes.Add(shape);
        }
    }

    /// <summary>Waits until every piece waits in the tray and takes input.</summary>
    public void WaitUntilGrabbable() =>
        Assert.True(Host.AdvanceUntil(() => Pieces.All(p => p.isCompleted || p.IsInputOn), 240), "pieces did not become grabbable");

    public SliceItemPlace PlaceOf(SliceItemDrag piece) => Places.Single(p => p.objectID == piece.objectID);

    /// <summary>The places a held piece touches now, in place order.</summary>
    public List<SliceItemPlace> Touching(SliceItemDrag piece)
    {
        var buffer = new SliceItemPlace?[20];
        var n = Help.CheckCollision(piece, buffer);
        return buffer.Take(n).Select(p => p!).ToList();
    }

    /// <summary>Drags a piece onto its own place and lets it land.</summary>
    public void Place(SliceItemDrag piece)
    {
        var place = PlaceOf(piece);
        var drops = Game.Played.Count(n => n == "fx_drop2");
        var score = Puzzle.currentScore;
        Drag(piece, place.position);
        Assert.True(Game.Played.Count(n => n == "fx_drop2") == drops + 1, $"{piece.objectID} was not taken by its place (from {piece.defaultPosition} to {place.position}, now at {piece.position})");
        Host.Advance(0.3);

        // The last piece completes the puzzle, which resets the score and returns the pieces to their pool.
        Assert.True(Puzzle.currentScore == score + 1 || (Done && Puzzle.currentScore == 0), $"{piece.objectID} was not counted");
    }

    /// <summary>Drags a piece from its grip point to a world point and releases it.</summary>
    public void Drag(SliceItemDrag piece, Vector3 to, float seconds = 0.3f) =>
        Host.DragWorld(0, piece.position, to, seconds);

    public void Dispose() => Game.Dispose();
}
