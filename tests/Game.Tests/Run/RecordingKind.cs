namespace PuzzleIsland.Game.Tests.Run;

/// <summary>One call the puzzle scene made on a kind, with what the kind saw at that moment.</summary>
internal sealed record KindCall(string Kind, string Operation, string ObjectName, float ObjectX, bool CollidersOn);

/// <summary>
/// A stand-in puzzle kind: it records every call of the contract in a log shared by all kinds of a test and
/// reports itself solved when the test says so.
/// </summary>
internal sealed class RecordingKind : PuzzleBase
{
    public string label = "";
    public List<KindCall> log = new();
    public int showCount;

    public bool IsPlaying { get; private set; }

    public override void Init() => Record("Init");

    public override void StartPuzzle(ItemObject itemObject)
    {
        currentObject = itemObject;
        Record("StartPuzzle");
    }

    public override void Show()
    {
        showCount++;
        IsPlaying = true;
        Record("Show");
    }

    public override void Hide()
    {
        IsPlaying = false;
        Record("Hide");
    }

    public override void Clear() => Record("Clear");

    /// <summary>The child solved it.</summary>
    public void Solve() => ReportDone();

    private void Record(string operation)
    {
        var obj = currentObject;
        var alive = obj != null && !obj.gameObject.destroyed;
        var collidersOn = alive && obj!.arrayLayers.Any(l => l.collider != null && l.collider.enabled);
        log.Add(new KindCall(label, operation, alive ? obj!.name : "", alive ? obj!.transform.position.X : float.NaN, collidersOn));
    }
}
