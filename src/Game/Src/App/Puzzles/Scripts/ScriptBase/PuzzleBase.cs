using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The contract of every puzzle kind. The puzzle scene calls Init once, then per puzzle StartPuzzle (object placed,
/// frozen, colliders off), Show (the object has arrived: play begins), Hide (solved, or the run ends; may repeat)
/// and Clear (after the next object moved in, always after Hide; may repeat). A solved kind calls
/// <see cref="CallBack_PuzzleDone"/> with 0 once.
/// </summary>
public abstract class PuzzleBase : Component
{
    public string puzzleID = "";
    public Action<int>? CallBack_PuzzleDone;

    /// <summary>The kind starts behind the map's bush and begins play when the bush has opened.</summary>
    public bool useSliceExtraItem;

    protected ItemObject? currentObject;

    public ItemObject? CurrentObject => currentObject;

    public abstract void Init();

    /// <summary>Whether this kind can be played on the object (and its category); a kind that cannot logs why.</summary>
    public virtual bool CanPlay(ItemObject itemObject) => true;

    public abstract void StartPuzzle(ItemObject itemObject);

    public abstract void Show();

    public abstract void Hide();

    public abstract void Clear();

    protected void ReportDone() => CallBack_PuzzleDone?.Invoke(0);
}
