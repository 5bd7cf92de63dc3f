using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;
using PuzzleIsland.Game.Tests.App;

namespace PuzzleIsland.Game.Tests.Run;

/// <summary>
/// The real game with stand-in puzzle kinds registered, and the steps of a run: open a category, tap a stand,
/// solve the current kind, use the next arrow and the swipe control.
/// </summary>
internal sealed class RunGame : IDisposable
{
    public const string Category = "Farm";

    /// <summary>The kinds the game registers itself, put back when the test is done.</summary>
    private readonly List<Func<Transform, PuzzleBase>> _builtInKinds = new(PuzzleSceneBuilder.Kinds);

    public RunGame(params (string Label, bool Bush)[] kinds)
    {
        PuzzleSceneBuilder.Kinds.Clear();
        foreach (var (label, bush) in kinds)
        {
            PuzzleSceneBuilder.Kinds.Add(parent =>
            {
                var go = new GameObject("Kind " + label);
                go.transform.SetParent(parent, false);
                var kind = go.AddComponent<RecordingKind>();
                kind.label = label;
                kind.log = Calls;
                kind.useSliceExtraItem = bush;
                kind.puzzleID = label;
                return kind;
            });
        }

        Game = new GameHost();
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public List<KindCall> Calls { get; } = new();

    public ScenePuzzle Scene => ScenePuzzle.Instance ?? throw new InvalidOperationException("No puzzle scene.");

    public MapController Map => MapController.Instance ?? throw new InvalidOperationException("No map.");

    public RecordingKind Current => (RecordingKind)(Scene.currentPuzzle ?? throw new InvalidOperationException("No puzzle."));

    public AppScenes? CurrentScene => SceneController.Instance?.CurrentScene?.sceneID;

    /// <summary>Splash, lobby, a tap on the category: returns when its map stands there with the loader gone.</summary>
    public void OpenMap(string category = Category)
    {
        if (CurrentScene != AppScenes.LOBBY)
        {
            Host.Advance(7.5);
        }

        TapCategory(category);
        Assert.True(Host.AdvanceUntil(() => MapController.Instance != null && !Loader.IsShowing, 600), "the map did not come up");
        Host.Advance(0.1);
    }

    public void TapCategory(string category)
    {
        var lobby = (SceneLobby)SceneController.GetScene(AppScenes.LOBBY)!;
        var icon = lobby.arrayItems.Single(i => i.dataGame.gameID == category);
        Host.TapWorld(0, icon.transform.position);
    }

    public ItemStand Stand(int index) => Map.SC_PuzzleMap!.arrayStands[index];

    public void TapStand(int index) => Host.TapWorld(0, StandPoint(Stand(index)));

    public static Vector3 StandPoint(ItemStand stand)
    {
        var c = stand.Button_Main!._buttonCollider2D!.bounds.center;
        return new Vector3(c.X, c.Y, 0);
    }

    /// <summary>A tap on a stand and the whole choice sequence: returns when the run has started.</summary>
    public void StartRunFromStand(int index = 0)
    {
        TapStand(index);
        Assert.True(Host.AdvanceUntil(() => Scene.isPuzzleActive, 1200), "the run did not start");
    }

    /// <summary>Runs until the current kind has begun play (its object has moved in).</summary>
    public RecordingKind WaitForPlay()
    {
        Assert.True(Host.AdvanceUntil(() => Scene.currentPuzzle is RecordingKind { IsPlaying: true }, 1800), "the puzzle never began");
        return Current;
    }

    /// <summary>Runs until the next arrow is up (1.2 s after a solve).</summary>
    public SlideableButton WaitForArrow()
    {
        var arrow = Scene.SC_ButtonNext!;
        Assert.True(Host.AdvanceUntil(() => arrow.gameObject.activeInHierarchy && arrow.isActiveAndEnabled && arrow.isAnimOn, 300), "no next arrow");
        return arrow;
    }

    public void TapArrow()
    {
        var arrow = Scene.SC_ButtonNext!;
        Host.TapWorld(0, arrow.TR_SlideElement!.position);
    }

    /// <summary>Drags the swipe control's handle all the way to its target.</summary>
    public void Swipe()
    {
        var swipe = Scene.SC_SwipeButton!;
        var from = swipe.RT_Swipe!.transform.position;
        var to = swipe.RT_Target!.transform.position;
        Host.DragWorld(0, from, new Vector3(to.X, from.Y, from.Z), 0.3f);
    }

    /// <summary>A world point inside one of the object's colliders.</summary>
    public static Vector3 PointOn(ItemObject obj)
    {
        foreach (var layer in obj.arrayLayers)
        {
            if (layer.collider == null)
            {
                continue;
            }

            var c = layer.collider.bounds.center;
            var p = new Vector2(c.X, c.Y);
            if (layer.collider.OverlapPoint(p))
            {
                return new Vector3(p, 0);
            }
        }

        throw new InvalidOperationException($"No tappable point found on {obj}.");
    }

    public List<RecordedPlay> PlaysSince(int index) => Host.audio.plays.Skip(index).ToList();

    public int PlayCount => Host.audio.plays.Count;

    public void Dispose()
    {
        Game.Dispose();
        PuzzleSceneBuilder.Kinds.Clear();
        PuzzleSceneBuilder.Kinds.AddRange(_builtInKinds);
    }
}
