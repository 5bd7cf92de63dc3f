using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;
using PuzzleIsland.Game.Tests.App;

namespace PuzzleIsland.Game.Tests.ColorFill;

/// <summary>
/// The real game on the headless host with one colouring kind left in the puzzle scene, and a scripted child
/// who finds where each part of the object can be tapped.
/// </summary>
internal sealed class ColourGame<TKind> : IDisposable
    where TKind : PuzzleBase
{
    public ColourGame(int width = 1280, int height = 720) => Game = new GameHost(width, height);

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public TKind Puzzle => ScenePuzzle.Instance!.arrayPuzzles.OfType<TKind>().Single();

    public ItemObject Object => Puzzle.CurrentObject ?? throw new InvalidOperationException("No object.");

    public MapController Map => MapController.Instance!;

    public ItemBush Bush => Map.SC_SliceExtraItem!;

    /// <summary>How often the kind reported itself solved since the last <see cref="ResetDone"/>.</summary>
    public int DoneCount { get; private set; }

    public void ResetDone() => DoneCount = 0;

    /// <summary>Opens <paramref name="category"/>'s map and starts a run on <paramref name="objectId"/> (the first object when null).</summary>
    public void StartOn(string category, string? objectId = null, Action<ItemObject>? editTemplate = null)
    {
        Host.Advance(7.5);
        var lobby = (SceneLobby)SceneController.GetScene(AppScenes.LOBBY)!;
        var icon = lobby.arrayItems.Single(i => i.dataGame.gameID == category);
        Host.TapWorld(0, icon.transform.position);
        Assert.True(Host.AdvanceUntil(() => MapController.Instance != null, 240), "the map did not load");
        Assert.True(Host.AdvanceUntil(() => !Loader.IsShowing, 240), "the loader did not go");
        ScenePuzzle.Instance!.arrayPuzzles.RemoveAll(p => p is not TKind);
        if (editTemplate != null)
        {
            editTemplate(Map.arrayObjectPrefabs.Single(o => o.name == objectId));
        }

        var wrapped = Puzzle.CallBack_PuzzleDone;
        Puzzle.CallBack_PuzzleDone = v =>
        {
            DoneCount++;
            wrapped?.Invoke(v);
        };

        // The child's own way in: a tap on the object's stand, so the map hides its stands as it does in play.
        var stands = Map.SC_PuzzleMap!.arrayStands;
        var stand = objectId == null ? stands[0] : stands.Single(s => s.itemObject?.name == objectId);
        var c = stand.Button_Main!._buttonCollider2D!.bounds.center;
        Host.Advance(0.1);
        Host.TapWorld(0, new Vector3(c.X, c.Y, 0));
        Assert.True(Host.AdvanceUntil(() => ScenePuzzle.Instance!.isPuzzleActive, 1200), "the run did not start");
        Assert.Equal(stand.itemObject!.name, Object.name);
    }

    /// <summary>Waits until the object has moved in (and, for a kind behind the bush, until the bush has come to rest).</summary>
    public void WaitForArrival()
    {
        var scene = ScenePuzzle.Instance!;
        if (Puzzle.useSliceExtraItem)
        {
            Assert.True(Host.AdvanceUntil(() => Bush.IsShown && !Bush.IsParalexActive && Bush.CO_Collider!.enabled, 1800), "the bush never arrived");
        }
        else
        {
            // The object's hit areas are switched on when it has arrived, just before the kind is shown.
            Assert.True(Host.AdvanceUntil(() => Object.arrayLayers.Any(l => l.collider is { enabled: true }), 1800), "the object never arrived");
        }

        Host.Advance(0.1);
    }

    /// <summary>Taps the bush open, if the kind rides behind it, and lets its burst start the puzzle.</summary>
    public void OpenBush()
    {
        if (!Puzzle.useSliceExtraItem)
        {
            return;
        }

        var start = Map.Callback_StartPuzzle;
        var shown = false;
        Map.Callback_StartPuzzle = () =>
        {
            shown = true;
            start?.Invoke();
        };
        var c = Bush.CO_Collider!.bounds.center;
        Host.TapWorld(0, new Vector3(c.X, c.Y, 0));
        Assert.True(Host.AdvanceUntil(() => shown, 120), "the bush did not open");
        Map.Callback_StartPuzzle = start;
    }

    /// <summary>Lets the opened bush fade away (it is gone 1.2 s after its burst).</summary>
    public void LetBushGo() => Host.Advance(1.3);

    /// <summary>Waits for the arrow after a solve, taps it and waits for the next object to arrive.</summary>
    public void NextPuzzle()
    {
        var arrow = ScenePuzzle.Instance!.SC_ButtonNext!;
        Assert.True(Host.AdvanceUntil(() => arrow.gameObject.activeInHierarchy && arrow.isActiveAndEnabled && arrow.isAnimOn, 300), "no next arrow");
        var before = ScenePuzzle.Instance!.PuzzleRunCount;
        Host.TapWorld(0, arrow.TR_SlideElement!.position);
        Host.Advance(0.2);
        Assert.True(ScenePuzzle.Instance!.PuzzleRunCount == before + 1, $"the arrow did not switch at {Host.world.Time.time}: run count {ScenePuzzle.Instance!.PuzzleRunCount}");
        WaitForArrival();
    }

    /// <summary>The object's layer drawn on top at a world point (of those with a hit area that pass <paramref name="filter"/>), or null.</summary>
    public static Layer? TopmostAt(ItemObject obj, Vector2 p, Func<Layer, bool>? filter = null)
    {
        Layer? best = null;
        foreach (var layer in obj.arrayLayers)
        {
            if (layer.collider != null && (filter == null || filter(layer)) && layer.collider.OverlapPoint(p)
                && (best == null || layer.renderer!.sortingOrder >= best.renderer!.sortingOrder))
            {
                best = layer;
            }
        }

        return best;
    }

    /// <summary>How many of the object's hit areas lie under a point.</summary>
    public static int HitsAt(ItemObject obj, Vector2 p) => obj.arrayLayers.Count(l => l.collider != null && l.collider.OverlapPoint(p));

    /// <summary>
    /// Where a child's tap reaches <paramref name="layer"/>: a point on it where it is drawn on top (of the layers
    /// that pass <paramref name="filter"/>), with as few other parts under the finger as can be found; null when
    /// it is covered everywhere.
    /// </summary>
    public static Vector2? TapPoint(ItemObject obj, Layer layer, Func<Layer, bool>? filter = null)
    {
        if (layer.collider == null)
        {
            return null;
        }

        var b = layer.collider.bounds;
        Vector2? best = null;
        var fewest = int.MaxValue;
        const int n = 24;
        for (var y = 1; y < n; y++)
        {
            for (var x = 1; x < n; x++)
            {
                var p = new Vector2(b.min.X + (b.size.X * x / n), b.min.Y + (b.size.Y * y / n));
                if (TopmostAt(obj, p, filter) != layer)
                {
                    continue;
                }

                var hits = HitsAt(obj, p);
                if (hits < fewest)
                {
                    fewest = hits;
                    best = p;
                }
            }
        }

        return best;
    }

    public void Tap(Vector2 p) => Host.TapWorld(0, new Vector3(p, 0));

    public void Dispose() => Game.Dispose();
}
