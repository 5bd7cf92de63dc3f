namespace PuzzleIsland.Engine;

/// <summary>
/// Runs every tween of a world, after the components' per-frame steps. A tween made during a step starts on the
/// next step (its first update receives that step's whole time), so everything made in one frame starts together
/// and a tween never moves inside the call that made it. Tweens update in the order they were made. Killed tweens
/// leave the list and go back to the pool at the end of the step; the update itself allocates nothing.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> _active = new();
    private readonly List<Tween> _pending = new();
    // Fresh tweens made ahead (SetCapacity) and opted-in recyclable ones; first in, first out.
    private readonly Queue<Tweener> _tweenerPool = new();
    private readonly Queue<Sequence> _sequencePool = new();

    internal TweenManager(World world) => this.world = world;

    internal World world { get; }

    /// <summary>The ease of new tweens that do not set one.</summary>
    public Ease defaultEaseType { get; set; } = Ease.OutQuad;

    public LoopType defaultLoopType { get; set; } = LoopType.Restart;

    public bool defaultAutoKill { get; set; } = true;

    /// <summary>
    /// When true, killed tweens are reused for new ones. Off by default: a reused tween is the same object as the
    /// old one, so a reference kept after the kill would report the new tween as active and control it. Only tweens
    /// that nobody keeps are safe to reuse; those may opt in with SetRecyclable.
    /// </summary>
    public bool defaultRecyclable { get; set; }

    /// <summary>Tweens whose target was destroyed stop without an error; always on.</summary>
    public bool useSafeMode { get; set; } = true;

    public LogBehaviour logBehaviour { get; set; } = LogBehaviour.ErrorsOnly;

    /// <summary>Tweens that are neither killed nor nested (playing, paused, waiting to start or complete).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _active)
            {
                n += t.isKilled ? 0 : 1;
            }

            foreach (var t in _pending)
            {
                n += t.isKilled || t.parent != null ? 0 : 1;
            }

            return n;
        }
    }

    /// <summary>Pooled tweens and sequences ready for reuse.</summary>
    public int PooledCount => _tweenerPool.Count + _sequencePool.Count;

    /// <summary>Fills the pools so the next tweens and sequences made allocate nothing.</summary>
    public void SetCapacity(int tweeners, int sequences)
    {
        while (_tweenerPool.Count < tweeners)
        {
            var t = new Tweener { manager = this };
            t.ResetForPool();
            t.isKilled = true;
            _tweenerPool.Enqueue(t);
        }

        while (_sequencePool.Count < sequences)
        {
            var s = new Sequence { manager = this };
            s.ResetForPool();
            s.isKilled = true;
            _sequencePool.Enqueue(s);
        }

        _active.Capacity = Math.Max(_active.Capacity, tweeners + sequences);
        _pending.Capacity = Math.Max(_pending.Capacity, tweeners + sequences);
    }

    /// <summary>Kills the tweens whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object? targetOrId, bool complete = false) => ForEachMatching(targetOrId, complete ? 1 : 0);

    /// <summary>Kills every tween; with <paramref name="complete"/> each first jumps to its end.</summary>
    public int KillAll(bool complete = false) => ForEachMatching(null, complete ? 1 : 0, all: true);

    /// <summary>Completes the tweens whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Complete(object? targetOrId, bool withCallbacks = false) => ForEachMatching(targetOrId, withCallbacks ? 3 : 2);

    public int CompleteAll() => ForEachMatching(null, 2, all: true);

    public int Pause(object? targetOrId) => ForEachMatching(targetOrId, 4);

    public int Play(object? targetOrId) => ForEachMatching(targetOrId, 5);

    public int Restart(object? targetOrId) => ForEachMatching(targetOrId, 6);

    public int PauseAll() => ForEachMatching(null, 4, all: true);

    public int PlayAll() => ForEachMatching(null, 5, all: true);

    /// <summary>True when an active tween has this target or id (and, if asked, is playing).</summary>
    public bool IsTweening(object? targetOrId, bool alsoCheckIfIsPlaying = false)
    {
        if (targetOrId == null)
        {
            return false;
        }

        return Any(_active, targetOrId, alsoCheckIfIsPlaying) || Any(_pending, targetOrId, alsoCheckIfIsPlaying);
    }

    public int TotalPlayingTweens()
    {
        var n = 0;
        foreach (var t in _active)
        {
            n += t.IsPlaying() ? 1 : 0;
        }

        foreach (var t in _pending)
        {
            n += t.parent == null && t.IsPlaying() ? 1 : 0;
        }

        return n;
    }

    internal Tweener NewTweener()
    {
        var t = _tweenerPool.Count > 0 ? _tweenerPool.Dequeue() : new Tweener { manager = this };
        t.ResetForPool();
        Prepare(t);
        return t;
    }

    internal Sequence NewSequence()
    {
        var s = _sequencePool.Count > 0 ? _sequencePool.Dequeue() : new Sequence { manager = this };
        s.ResetForPool();
        Prepare(s);

        // A sequence's own ease shapes its whole timeline, so it defaults to none.
        s.ease = Ease.Linear;
        return s;
    }

    /// <summary>A tween joined a sequence: the sequence drives it from now on.</summary>
    internal void Adopt(Tween t, Sequence parent)
    {
        t.parent = parent;
        t.autoKill = false;
    }

    /// <summary>Puts a killed tween (and what it nests) back into its pool.</summary>
    internal void Recycle(Tween t)
    {
        t.isKilled = true;
        if (!t.recyclable)
        {
            // Never handed out again: whoever still holds it holds a killed tween that ignores every control. What
            // it calls back is let go, so a kept reference keeps nothing else alive.
            (t as Sequence)?.KillNested();
            t.ReleaseCallbacks();
            return;
        }

        t.ResetForPool();
        if (t is Sequence s)
        {
            _sequencePool.Enqueue(s);
        }
        else if (t is Tweener w)
        {
            _tweenerPool.Enqueue(w);
        }
    }

    /// <summary>One step of every top-level tween.</summary>
    internal void Step(float deltaTime)
    {
        // Tweens made during this step (before this pass, e.g. in an Update) wait for the next one.
        var frame = world.Time.frameCount;
        var keep = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            var t = _pending[i];
            if (t.parent != null)
            {
                continue;
            }

            if (t.isKilled)
            {
                Recycle(t);
            }
            else if (t.createdFrame >= frame)
            {
                _pending[keep++] = t;
            }
            else
            {
                _active.Add(t);
            }
        }

        _pending.RemoveRange(keep, _pending.Count - keep);
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.isKilled || !t.isPlaying || t.isComplete || t.parent != null)
            {
                continue;
            }

            if (t.TargetGone())
            {
                t.KillNow();
                continue;
            }

            try
            {
                t.Update(deltaTime);
            }
            catch (Exception e) when (!world.StrictErrors)
            {
                Log.Error($"Tween failed and was killed: {e}");
                t.KillNow();
            }
        }

        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var t = _active[read];
            if (t.parent != null)
            {
                continue;
            }

            if (t.isKilled)
            {
                Recycle(t);
            }
            else
            {
                _active[write++] = t;
            }
        }

        _active.RemoveRange(write, _active.Count - write);
    }

    private void Prepare(Tween t)
    {
        t.manager = this;
        t.isKilled = false;
        t.createdFrame = world.Time.frameCount;
        t.ease = defaultEaseType;
        t.loopType = defaultLoopType;
        t.autoKill = defaultAutoKill;
        t.recyclable = defaultRecyclable;
        _pending.Add(t);
    }

    private static bool Matches(Tween t, object targetOrId) =>
        ReferenceEquals(t.target, targetOrId) || (t.id != null && t.id.Equals(targetOrId));

    private static bool Any(List<Tween> list, object targetOrId, bool playing)
    {
        foreach (var t in list)
        {
            if (!t.isKilled && t.parent == null && Matches(t, targetOrId) && (!playing || t.IsPlaying()))
            {
                return true;
            }
        }

        return false;
    }

    // Actions: 0 kill, 1 complete and kill, 2 complete, 3 complete with callbacks, 4 pause, 5 play, 6 restart.
    private int ForEachMatching(object? targetOrId, int action, bool all = false)
    {
        if (!all && targetOrId == null)
        {
            return 0;
        }

        // Callbacks may add tweens while this runs; those are left alone.
        var activeCount = _active.Count;
        var pendingCount = _pending.Count;
        var n = 0;
        for (var i = 0; i < activeCount + pendingCount; i++)
        {
            var t = i < activeCount ? _active[i] : _pending[i - activeCount];
            if (t.isKilled || t.parent != null || (!all && !Matches(t, targetOrId!)))
            {
                continue;
            }

            n++;
            switch (action)
            {
                case 0:
                    t.Kill();
                    break;
                case 1:
                    t.Kill(true);
                    break;
                case 2:
                    t.Complete();
                    break;
                case 3:
                    t.Complete(true);
                    break;
                case 4:
                    t.Pause();
                    break;
                case 5:
                    t.Play();
                    break;
                case 6:
                    t.Restart();
                    break;
            }
        }

        return n;
    }
}
