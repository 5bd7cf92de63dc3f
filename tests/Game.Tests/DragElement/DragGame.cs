using System.Numerics;
using PuzzleIsland.Engine;
using PuzzleIsland.Game.Tests.CutOut;

namespace PuzzleIsland.Game.Tests.DragElement;

/// <summary>A drag-element puzzle of the real game and the child's moves on it.</summary>
internal sealed class DragGame : IDisposable
{
    public DragGame(int width = 1280, int height = 720) => Kind = new KindGame<Puzzle_DragElement>(width, height);

    public KindGame<Puzzle_DragElement> Kind { get; }

    public HeadlessHost Host => Kind.Host;

    public Puzzle_DragElement Puzzle => Kind.Puzzle;

    public IReadOnlyList<ItemDragElement> Holders => Puzzle.Holders;

    public ItemDragElement Right => Puzzle.RightCandidate!;

    public List<string> Played => Kind.Game.Played;

    /// <summary>Starts on the object and returns when the three candidates have their holders.</summary>
    public void StartOn(string category, string? objectId = null, Action<MapController>? edit = null) =>
        Kind.StartOn(category, () => Puzzle.Holders.Count == Puzzle_DragElement.Candidates, objectId, edit);

    /// <summary>Starts on the object and returns as soon as the candidates are chosen (before their holders exist).</summary>
    public void StartChosen(string category, string? objectId = null) =>
        Kind.StartOn(category, () => Puzzle.CandidateObjects.Count == Puzzle_DragElement.Candidates, objectId);

    public void WaitForNextPuzzle() =>
        Assert.True(Host.AdvanceUntil(() => Puzzle.Holders.Count == Puzzle_DragElement.Candidates, 1500), "the next drag element did not begin");

    public void WaitUntilLanded() => Assert.True(Host.AdvanceUntil(() => Holders.All(h => h.IsWaiting), 300), "the candidates did not land");

    /// <summary>A world point inside the current object's colliders.</summary>
    public Vector3 OnObject() => Run.RunGame.PointOn(Puzzle.CurrentObject!);

    /// <summary>Drags a candidate by its middle to a world point and releases it.</summary>
    public void Drag(ItemDragElement holder, Vector3 to, float seconds = 0.3f) => Host.DragWorld(0, GripPoint(holder), to - (holder.transform.position - GripPoint(holder)), seconds);

    /// <summary>A point of the candidate the finger can press (one of its colliders).</summary>
    public static Vector3 GripPoint(ItemDragElement holder) => Run.RunGame.PointOn(holder.itemObject!);

    public void Dispose() => Kind.Dispose();
}
