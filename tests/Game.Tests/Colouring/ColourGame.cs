using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;
using PuzzleIsland.Game.Tests.App;

namespace PuzzleIsland.Game.Tests.Colouring;

/// <summary>The real game on the headless host, driven to one colouring kind on a chosen object, and a scripted child that rubs.</summary>
internal sealed class ColourGame<T> : IDisposable
    where T : PuzzleBase
{
    public ColourGame(int width = 1280, int height = 720) => Game = new GameHost(width, height);

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public T Puzzle => ScenePuzzle.Instance!.arrayPuzzles.OfType<T>().Single();

    public int DoneCount { get; private set; }

    public bool Done => DoneCount > 0;

    public void ResetDone() => DoneCount = 0;

    /// <summary>Opens <paramref name="category"/>'s map and starts a run of this kind only on <paramref name="objectId"/> (the first object when null); returns once play has begun.</summary>
    public void StartOn(string category, string? objectId = null)
    {
        Host.Advance(7.5);
        var lobby = (SceneLobby)SceneController.GetScene(AppScenes.LOBBY)!;
        var icon = lobby.arrayItems.Single(i => i.dataGame.gameID == category);
        Host.TapWorld(0, icon.transform.position);
        Assert.True(Host.AdvanceUntil(() => MapController.Instance != null, 240), "the map did not load");
        Assert.True(Host.AdvanceUntil(() => !Loader.IsShowing, 240), "the loader did not go");
        ScenePuzzle.Instance!.arrayPuzzles.RemoveAll(p => p is not T);
        var map = MapController.Instance!;
        // A stand tapped by the child switches the stands off before the run starts; starting the run directly
        // must too, or strokes over the object would press the stands behind it.
        map.SC_PuzzleMap?.SetStandsActive(false);
        var wrapped = Puzzle.CallBack_PuzzleDone;
        map.Callback_StartGame!(objectId ?? map.arrayObjectPrefabs[0].name);
        Puzzle.CallBack_PuzzleDone = v =>
        {
            DoneCount++;
            wrapped?.Invoke(v);
        };
        WaitForPlay();
    }

    /// <summary>Waits until the current puzzle of this kind takes strokes.</summary>
    public void WaitForPlay() =>
        Assert.True(Host.AdvanceUntil(() => IsPlaying, 1500), "the puzzle did not begin play");

    public bool IsPlaying => Puzzle switch
    {
        Puzzle_ClearFullGray g => g.GrayReplace!.isPainting && g.Detection!.enabled,
        _ => Puzzle.enabled,
    };

    /// <summary>The object's cells the judge counts.</summary>
    public CoverageGrid Grid => Puzzle switch
    {
        Puzzle_ClearFullGray g => g.Detection!.grid,
        Puzzle_ClearGrey c => c.Goal!.grid,
        Puzzle_ColorPainting p => p.Goal!.grid,
        _ => throw new InvalidOperationException(),
    };

    /// <summary>A raster over every row of the object's cells (two lines a row) as one stroke, 0.3 units a frame; lifts the finger when asked.</summary>
    public void RubRaster(bool release = true)
    {
        var rows = Grid.cells.GroupBy(c => c.Y).OrderBy(g => g.Key).ToList();
        Assert.NotEmpty(rows);
        var path = new List<Vector2>();
        var leftToRight = true;
        foreach (var row in rows)
        {
            foreach (var dy in new[] { 0.25f, 0.75f })
            {
                var y = row.Key + dy;
                var a = new Vector2(row.Min(c => c.X) + 0.05f, y);
                var b = new Vector2(row.Max(c => c.X) + 0.95f, y);
                path.Add(leftToRight ? a : b);
                path.Add(leftToRight ? b : a);
                leftToRight = !leftToRight;
            }
        }

        Stroke(path, 0.3f, release);
    }

    /// <summary>Presses at the first point and moves along the path, at most <paramref name="step"/> world units a frame.</summary>
    public void Stroke(IReadOnlyList<Vector2> path, float step, bool release = true)
    {
        Host.TouchWorld(0, new Vector3(path[0], 0));
        for (var i = 1; i < path.Count; i++)
        {
            var from = path[i - 1];
            var to = path[i];
            var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / step));
            for (var k = 1; k <= n; k++)
            {
                Host.MoveWorld(0, new Vector3(Vector2.Lerp(from, to, k / (float)n), 0));
            }
        }

        if (release)
        {
            Host.Release(0);
        }
    }

    /// <summary>A point of the cell that lies on one of the object's parts, or null.</summary>
    public Vector2? PointOnObject((int X, int Y) cell)
    {
        var colliders = Puzzle.CurrentObject!.arrayLayers.Select(l => l.collider).Where(c => c != null && c.isActiveAndEnabled).ToList();
        for (var i = 1; i < 10; i++)
        {
            for (var j = 1; j < 10; j++)
            {
                var p = new Vector2(cell.X + (((i * 7) % 10) / 10f), cell.Y + (((j * 3) % 10) / 10f));
                if (p.X - cell.X < 0.85f && p.Y - cell.Y < 0.85f && colliders.Any(c => c!.OverlapPoint(p)))
                {
                    return p;
                }
            }
        }

        return null;
    }

    /// <summary>A tap at the middle of a cell (it rubs the cell and nothing else).</summary>
    public void Dab((int X, int Y) cell) => Host.TapWorld(0, new Vector3(cell.X + 0.5f, cell.Y + 0.5f, 0));

    public void Dispose() => Game.Dispose();
}
