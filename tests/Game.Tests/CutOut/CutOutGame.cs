using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.CutOut;

/// <summary>A cut-out puzzle of the real game and the child's moves on it.</summary>
internal sealed class CutOutGame : IDisposable
{
    public CutOutGame(int width = 1280, int height = 720) => Kind = new KindGame<CutOutSliceSystem>(width, height);

    public KindGame<CutOutSliceSystem> Kind { get; }

    public HeadlessHost Host => Kind.Host;

    public CutOutSliceSystem Puzzle => Kind.Puzzle;

    public CotOurDragBehaviour Receiver => Puzzle.cutOurDragBehaviour!;

    public List<SliceItemPlace> Places => Puzzle.cutOutSlice!.arraySliceItemPlaces;

    /// <summary>Board first, then the candidates in place order.</summary>
    public List<SliceItemDrag> Pieces => Puzzle.drawCutOut!.Pieces.ToList();

    public SliceItemDrag Board => Pieces[0];

    public List<SliceItemDrag> Candidates => Pieces.Skip(1).ToList();

    public SliceItemDrag Right => Puzzle.activeItemDrag!;

    public SliceItemPlace Hole => Puzzle.activeItemPlace!;

    public List<string> Played => Kind.Game.Played;

    public void StartOn(string category, string? objectId = null, Action<MapController>? edit = null) =>
        Kind.StartOn(category, () => Puzzle.activeItemDrag != null, objectId, edit);

    public void WaitForNextPuzzle() =>
        Assert.True(Host.AdvanceUntil(() => Puzzle.activeItemDrag != null && !Kind.Done, 1500), "the next cut-out did not begin");

    /// <summary>Waits until every candidate has landed and bobs.</summary>
    public void WaitUntilLanded() => Host.Advance((Candidates.Count * DrawCutOut.LandInterval) + 0.3);

    /// <summary>Drags a candidate from where it is to a world point and releases it.</summary>
    public void Drag(SliceItemDrag piece, System.Numerics.Vector3 to, float seconds = 0.3f) => Host.DragWorld(0, piece.position, to, seconds);

    public void Dispose() => Kind.Dispose();
}
