using System.Runtime.CompilerServices;

namespace PuzzleIsland.Engine;

/// <summary>
/// A timeline of tweens and callbacks (times in seconds from the sequence's start, after its delay). A nested tween
/// reads its start values when the sequence first reaches it. Within one update the sequence moves through its
/// timeline in time order: nested tweens are brought up to each callback's time before that callback runs, so a
/// single long step runs everything in the same order as many short ones. Loops, yoyo and ease apply to the whole
/// timeline; going backwards (yoyo) runs the callbacks again in reverse order. Incremental loops play as restarts.
/// </summary>
public sealed class Sequence : Tween
{
    // Callback times within this much of a step's end count as reached, so float rounding never skips one.
    private const double TimeEpsilon = 1e-5;

    private readonly List<Item> _tweens = new();
    private readonly List<Timed> _callbacks = new();
    private double _lastStart;
    private int _lastLoop = -1;
    private double _lastTime = -1;

    private struct Item
    {
        public double start;
        public Tween tween;
    }

    private struct Timed
    {
        public double time;
        public TweenCallback callback;
    }

    /// <summary>Adds <paramref name="t"/> after everything added so far.</summary>
    public Sequence Append(Tween t) => Insert((float)duration, t);

    /// <summary>Adds <paramref name="t"/> at the start; everything else moves later by its length.</summary>
    public Sequence Prepend(Tween t)
    {
        if (!CanAdd(t))
        {
            return this;
        }

        var length = NestedLength(t);
        Shift(length);
        AddAt(0, t);
        return this;
    }

    /// <summary>Adds <paramref name="t"/> at the start time of the last tween appended (plays alongside it).</summary>
    public Sequence Join(Tween t) => Insert((float)_lastStart, t);

    /// <summary>Adds <paramref name="t"/> at <paramref name="atPosition"/> seconds.</summary>
    public Sequence Insert(float atPosition, Tween t)
    {
        if (CanAdd(t))
        {
            AddAt(Math.Max(0, atPosition), t);
        }

        return this;
    }

    /// <summary>Adds an empty stretch of <paramref name="interval"/> seconds at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        duration += Math.Max(0, interval);
        return this;
    }

    /// <summary>Adds an empty stretch of <paramref name="interval"/> seconds at the start.</summary>
    public Sequence PrependInterval(float interval)
    {
        Shift(Math.Max(0, interval));
        return this;
    }

    [OverloadResolutionPriority(1)]
    public Sequence AppendCallback(TweenCallback callback) => InsertCallback((float)duration, callback);

    public Sequence AppendCallback(Action callback) => AppendCallback(new TweenCallback(callback));

    [OverloadResolutionPriority(1)]
    public Sequence PrependCallback(TweenCallback callback) => InsertCallback(0, callback);

    public Sequence PrependCallback(Action callback) => PrependCallback(new TweenCallback(callback));

    /// <summary>Runs <paramref name="callback"/> when the timeline passes <paramref name="atPosition"/> seconds.</summary>
    [OverloadResolutionPriority(1)]
    public Sequence InsertCallback(float atPosition, TweenCallback callback)
    {
        if (startupDone || callback == null)
        {
            return this;
        }

        var at = Math.Max(0, atPosition);
        var index = _callbacks.Count;
        while (index > 0 && _callbacks[index - 1].time > at)
        {
            index--;
        }

        _callbacks.Insert(index, new Timed { time = at, callback = callback });
        duration = Math.Max(duration, at);
        return this;
    }

    public Sequence InsertCallback(float atPosition, Action callback) => InsertCallback(atPosition, new TweenCallback(callback));

    protected override bool OnStartup() => !IsDestroyed(target);

    internal override bool Apply(float eased, int loop, bool fire)
    {
        var time = Math.Clamp(eased, 0f, 1f) * duration;
        if (loop != _lastLoop)
        {
            if (_lastLoop >= 0 && loopType != LoopType.Yoyo)
            {
                RewindNested();
                _lastTime = -1;
            }
            else if (_lastLoop < 0)
            {
                _lastTime = -1;
            }

            _lastLoop = loop;
        }

        var from = _lastTime;
        _lastTime = time;
        return time >= from ? MoveForward(from, time, fire) : MoveBackward(from, time, fire);
    }

    internal override void Rewind()
    {
        RewindNested();
        _lastLoop = -1;
        _lastTime = -1;
    }

    internal override void ResetForPool()
    {
        foreach (var item in _tweens)
        {
            manager.Recycle(item.tween);
        }

        _tweens.Clear();
        _callbacks.Clear();
        _lastStart = 0;
        _lastLoop = -1;
        _lastTime = -1;
        base.ResetForPool();
    }

    internal void KillNested()
    {
        foreach (var item in _tweens)
        {
            item.tween.isKilled = true;
            if (item.tween is Sequence s)
            {
                s.KillNested();
            }
        }
    }

    private bool MoveForward(double from, double to, bool fire)
    {
        if (fire)
        {
            foreach (var c in _callbacks)
            {
                if (c.time <= from + TimeEpsilon && from >= 0)
                {
                    continue;
                }

                if (c.time > to + TimeEpsilon)
                {
                    break;
                }

                if (BringNestedTo(c.time, true, startedBefore: true) || Fire(c.callback))
                {
                    return true;
                }
            }
        }

        return BringNestedTo(to, fire, startedBefore: false);
    }

    private bool MoveBackward(double from, double to, bool fire)
    {
        if (fire)
        {
            for (var i = _callbacks.Count - 1; i >= 0; i--)
            {
                var c = _callbacks[i];
                if (c.time >= from - TimeEpsilon)
                {
                    continue;
                }

                if (c.time < to - TimeEpsilon)
                {
                    break;
                }

                RenderNestedBack(c.time);
                if (Fire(c.callback))
                {
                    return true;
                }
            }
        }

        RenderNestedBack(to);
        return false;
    }

    /// <summary>
    /// Moves every nested tween reached by <paramref name="time"/> forward to it. Before a callback at
    /// <paramref name="time"/> (<paramref name="startedBefore"/>), tweens starting exactly then wait until after it:
    /// a callback sees what ended at its time finished and what starts at its time not yet started.
    /// </summary>
    private bool BringNestedTo(double time, bool fire, bool startedBefore)
    {
        foreach (var item in _tweens)
        {
            var local = time - item.start;
            var t = item.tween;
            if (local < 0 || (startedBefore && local <= 0) || t.isKilled)
            {
                continue;
            }

            var target = Math.Min(local, t.FullDuration);
            if (t.isComplete && target >= t.FullDuration)
            {
                continue;
            }

            if (!fire)
            {
                t.Render(target);
                continue;
            }

            t.AdvanceTo(target);
            var root = Root;
            if (root.isKilled || root.controlVersion != root.updateVersion)
            {
                return true;
            }
        }

        return false;
    }

    private void RenderNestedBack(double time)
    {
        for (var i = _tweens.Count - 1; i >= 0; i--)
        {
            var item = _tweens[i];
            if (item.tween.startupDone && !item.tween.isKilled)
            {
                item.tween.Render(Math.Clamp(time - item.start, 0, item.tween.FullDuration));
            }
        }
    }

    private void RewindNested()
    {
        for (var i = _tweens.Count - 1; i >= 0; i--)
        {
            var t = _tweens[i].tween;
            if (t.startupDone)
            {
                t.Rewind();
            }

            t.elapsed = 0;
            t.completedLoops = 0;
            t.isComplete = false;
        }
    }

    private bool CanAdd(Tween t)
    {
        if (startupDone || t == this || t.isKilled || t.parent != null)
        {
            Log.Warning("A tween can be added to a sequence only before the sequence starts, and only once.");
            return false;
        }

        return true;
    }

    private static double NestedLength(Tween t) => t.delay + (t.duration * Math.Max(1, t.loops));

    private void AddAt(double at, Tween t)
    {
        if (t.loops < 0)
        {
            t.loops = 1;
        }

        manager.Adopt(t, this);
        _tweens.Add(new Item { start = at, tween = t });
        _lastStart = at;
        duration = Math.Max(duration, at + NestedLength(t));
    }

    private void Shift(double by)
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            var item = _tweens[i];
            item.start += by;
            _tweens[i] = item;
        }

        for (var i = 0; i < _callbacks.Count; i++)
        {
            var c = _callbacks[i];
            c.time += by;
            _callbacks[i] = c;
        }

        _lastStart += by;
        duration += by;
    }
}
