namespace PuzzleIsland.Engine;

/// <summary>
/// Base of everything a routine may yield besides null, a nested <see cref="System.Collections.IEnumerator"/> or a
/// <see cref="Coroutine"/>. The scheduler reads a wait once, when the routine yields it, so one instance may be
/// cached and yielded again and again.
/// </summary>
public abstract class YieldInstruction
{
    /// <summary>Called by the scheduler once the routine no longer needs this wait (it ended or was stopped).</summary>
    internal virtual void Release()
    {
    }
}

/// <summary>
/// Waits a number of seconds of game time, counted from the moment the routine yields it (for a routine's first
/// wait: from the moment the routine was started). <c>new WaitForSeconds(s)</c> may be cached;
/// <see cref="Wait.Seconds"/> hands out a pooled one that goes back to the pool by itself.
/// </summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private bool _pooled;

    public WaitForSeconds(float seconds) => this.seconds = seconds;

    /// <summary>Seconds of game time to wait; zero or less resumes on the next step.</summary>
    public float seconds { get; set; }

    internal static WaitForSeconds Rent(float seconds)
    {
        var w = Pool<WaitForSeconds>.Rent() ?? new WaitForSeconds(0) { _pooled = true };
        w.seconds = seconds;
        return w;
    }

    internal override void Release()
    {
        if (_pooled)
        {
            Pool<WaitForSeconds>.Return(this);
        }
    }
}

/// <summary>The same as <see cref="WaitForSeconds"/>: game time is never scaled, so it runs with real time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float time) => waitTime = time;

    /// <summary>Seconds to wait.</summary>
    public float waitTime { get; set; }
}

/// <summary>Suspends the routine until the predicate returns true; checked once per step, first on the next step.</summary>
public sealed class WaitUntil : YieldInstruction
{
    private bool _pooled;

    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;

    public Func<bool> predicate { get; private set; }

    internal static WaitUntil Rent(Func<bool> predicate)
    {
        var w = Pool<WaitUntil>.Rent() ?? new WaitUntil(predicate) { _pooled = true };
        w.predicate = predicate;
        return w;
    }

    internal override void Release()
    {
        if (_pooled)
        {
            predicate = static () => true;
            Pool<WaitUntil>.Return(this);
        }
    }
}

/// <summary>Suspends the routine while the predicate returns true; checked once per step, first on the next step.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;

    public Func<bool> predicate { get; }
}

/// <summary>
/// Resumes the routine at the end of the current step, after the late steps and before the destroys of the step.
/// Stateless: <see cref="Wait.EndOfFrame"/> is the shared instance.
/// </summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}

/// <summary>
/// A wait whose condition is its own: <see cref="keepWaiting"/> is read once per step (first on the next step)
/// until it turns false.
/// </summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Allocation-free waits: pooled or shared instances to yield from routines.</summary>
public static class Wait
{
    /// <summary>The one end-of-frame wait; it holds no state.</summary>
    public static readonly WaitForEndOfFrame EndOfFrame = new();

    /// <summary>A pooled wait of <paramref name="seconds"/> of game time; yield it once, do not keep it.</summary>
    public static YieldInstruction Seconds(float seconds) => WaitForSeconds.Rent(seconds);

    /// <summary>A pooled wait until <paramref name="predicate"/> holds; yield it once, do not keep it.</summary>
    public static YieldInstruction Until(Func<bool> predicate) => WaitUntil.Rent(predicate);
}

/// <summary>A small per-thread free list; worlds live on one thread each, so no locking is needed.</summary>
internal static class Pool<T>
    where T : class
{
    [ThreadStatic]
    private static Stack<T>? _free;

    public static T? Rent() => _free != null && _free.Count > 0 ? _free.Pop() : null;

    public static void Return(T item)
    {
        _free ??= new Stack<T>();
        if (_free.Count < 256)
        {
            _free.Push(item);
        }
    }
}
