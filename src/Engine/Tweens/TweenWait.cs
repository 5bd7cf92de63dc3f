namespace PuzzleIsland.Engine;

/// <summary>A pooled wait for routines on a tween's completion or kill; it ends too if the tween was reused.</summary>
internal sealed class TweenWait : CustomYieldInstruction
{
    private Tween? _tween;
    private int _generation;
    private bool _untilKill;

    public override bool keepWaiting =>
        _tween != null && _tween.generation == _generation && !_tween.isKilled && (_untilKill || !_tween.isComplete);

    public static TweenWait Rent(Tween tween, bool untilKill)
    {
        var w = Pool<TweenWait>.Rent() ?? new TweenWait();
        w._tween = tween;
        w._generation = tween.generation;
        w._untilKill = untilKill;
        return w;
    }

    internal override void Release()
    {
        if (_tween == null)
        {
            return;
        }

        _tween = null;
        Pool<TweenWait>.Return(this);
    }
}
