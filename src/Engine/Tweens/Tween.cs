namespace PuzzleIsland.Engine;

/// <summary>
/// Base of value tweens (<see cref="Tweener"/>) and <see cref="Sequence"/>s. A tween's value is a pure function of
/// its elapsed time (seconds, delay included): the elapsed time is split into the delay, whole loops and the
/// fraction of the current loop, eased and applied. A step that passes several loop ends handles each in order.
/// <para>
/// Callbacks, in the order they run within one update: OnStart (once, when the delay is over, after the start
/// values were read), then for each loop end passed: OnStepComplete; then OnUpdate (the value of this update is
/// applied); on the last loop's end: OnStepComplete, OnComplete, and, with auto-kill, OnKill. A callback may kill,
/// complete, restart or move the tween (or any other): the rest of the update is then skipped.
/// </para>
/// <para>
/// Tweens are pooled: once killed, a tween goes back to the pool at the end of the step and may come back as a new
/// tween. Drop references to a tween when it is killed (OnKill) rather than keep using them.
/// </para>
/// </summary>
public abstract class Tween
{
    private const int MaxLoopEndsPerUpdate = 100_000;

    internal TweenManager manager = null!;
    internal Sequence? parent;
    internal int generation;
    internal long createdFrame;

    internal double delay;
    internal double duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal float easeOvershoot = EaseFunctions.DefaultOvershoot;
    internal float easePeriod;
    internal AnimationCurve? easeCurve;
    internal bool autoKill = true;
    internal bool recyclable = true;
    internal bool isRelative;
    internal bool isPlaying = true;
    internal bool startupDone;
    internal bool onStartFired;
    internal bool isComplete;
    internal bool isKilled;
    internal double elapsed;
    internal int completedLoops;
    internal int controlVersion;
    internal int updateVersion;
    internal float timeScaleValue = 1f;
    internal GameObject? linkedObject;

    internal TweenCallback? onStart;
    internal TweenCallback? onUpdate;
    internal TweenCallback? onStepComplete;
    internal TweenCallback? onComplete;
    internal TweenCallback? onKill;
    internal TweenCallback? onPlay;
    internal TweenCallback? onPause;

    /// <summary>What the tween is grouped under for kill/complete by target (a transform, a sprite, ...).</summary>
    public object? target { get; internal set; }

    /// <summary>An extra key for kill/complete by id.</summary>
    public object? id { get; internal set; }

    /// <summary>Multiplies the time this tween receives each step.</summary>
    public float timeScale
    {
        get => timeScaleValue;
        set => timeScaleValue = Math.Max(0, value);
    }

    /// <summary>True while nested in a sequence: the sequence drives it and its own controls do nothing.</summary>
    public bool isNested => parent != null;

    internal double FullDuration => loops < 0 ? double.PositiveInfinity : delay + (duration * loops);

    internal Tween Root
    {
        get
        {
            var t = this;
            while (t.parent != null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    /// <summary>True until the tween is killed (by hand, by target, by auto-kill or because its target was destroyed).</summary>
    public bool IsActive() => !isKilled;

    /// <summary>True while active, not paused and not complete.</summary>
    public bool IsPlaying() => !isKilled && isPlaying && !isComplete;

    public bool IsComplete() => !isKilled && isComplete;

    /// <summary>Seconds of one loop, or of all loops (infinite for endless loops); the delay is not counted.</summary>
    public float Duration(bool includeLoops = true)
    {
        if (!includeLoops)
        {
            return (float)duration;
        }

        return loops < 0 ? float.PositiveInfinity : (float)(duration * loops);
    }

    /// <summary>Seconds played after the delay, over all loops or within the current one.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        var t = Math.Max(0, elapsed - delay);
        if (!includeLoops && duration > 0)
        {
            t -= Math.Min(completedLoops, Math.Max(0, loops < 0 ? int.MaxValue : loops - 1)) * duration;
            t = Math.Clamp(t, 0, duration);
        }

        return (float)t;
    }

    public float ElapsedPercentage(bool includeLoops = true)
    {
        var d = Duration(includeLoops);
        return d <= 0 || float.IsInfinity(d) ? (isComplete ? 1 : 0) : Math.Clamp(Elapsed(includeLoops) / d, 0, 1);
    }

    public int CompletedLoops() => completedLoops;

    public int Loops() => loops;

    public float Delay() => (float)delay;

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end (OnComplete runs), then OnKill runs.</summary>
    public void Kill(bool complete = false)
    {
        if (isKilled || parent != null)
        {
            return;
        }

        if (complete)
        {
            Complete();
            if (isKilled)
            {
                return;
            }
        }

        KillNow();
    }

    /// <summary>
    /// Jumps to the end value and runs OnComplete (then, with auto-kill, the kill step). Endless tweens have no
    /// end and are left as they are. With <paramref name="withCallbacks"/> a sequence also runs the callbacks it passes.
    /// </summary>
    public void Complete(bool withCallbacks = false)
    {
        if (isKilled || isComplete || parent != null || loops < 0)
        {
            return;
        }

        controlVersion++;
        if (withCallbacks)
        {
            isPlaying = true;
            updateVersion = controlVersion;
            AdvanceTo(FullDuration);
            return;
        }

        Render(FullDuration);
        FinishAndMaybeKill();
    }

    /// <summary>Stops advancing; the value stays where it is.</summary>
    public void Pause()
    {
        if (isKilled || !isPlaying || parent != null)
        {
            return;
        }

        isPlaying = false;
        Fire(onPause);
    }

    /// <summary>Carries on advancing after <see cref="Pause"/>.</summary>
    public void Play()
    {
        if (isKilled || isPlaying || parent != null)
        {
            return;
        }

        isPlaying = true;
        Fire(onPlay);
    }

    public void TogglePause()
    {
        if (isPlaying)
        {
            Pause();
        }
        else
        {
            Play();
        }
    }

    /// <summary>Back to the start (the delay plays again unless <paramref name="includeDelay"/> is false) and plays.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (isKilled || parent != null)
        {
            return;
        }

        controlVersion++;
        completedLoops = 0;
        isComplete = false;
        if (startupDone)
        {
            Rewind();
        }

        elapsed = includeDelay ? 0 : delay;
        isPlaying = true;
        Fire(onPlay);
    }

    /// <summary>
    /// Sends the tween to <paramref name="to"/> seconds after its delay, without the callbacks on the way; reaching
    /// the end completes it. Plays on only with <paramref name="andPlay"/>.
    /// </summary>
    public void Goto(float to, bool andPlay = false)
    {
        if (isKilled || parent != null)
        {
            return;
        }

        controlVersion++;
        var target = Math.Min(delay + Math.Max(0, to), FullDuration);
        isComplete = false;
        Render(target);
        isPlaying = andPlay;
        if (loops >= 0 && target >= FullDuration)
        {
            FinishAndMaybeKill();
        }
    }

    /// <summary>A wait for a routine: resumes once the tween is complete or killed.</summary>
    public YieldInstruction WaitForCompletion() => TweenWait.Rent(this, false);

    /// <summary>A wait for a routine: resumes once the tween is killed.</summary>
    public YieldInstruction WaitForKill() => TweenWait.Rent(this, true);

    /// <summary>One step of a top-level tween.</summary>
    internal void Update(float deltaTime)
    {
        updateVersion = controlVersion;
        AdvanceTo(elapsed + (deltaTime * timeScaleValue));
    }

    /// <summary>Moves forward to <paramref name="target"/> seconds, running the callbacks passed on the way.</summary>
    internal void AdvanceTo(double target)
    {
        if (isKilled || isComplete)
        {
            return;
        }

        var full = FullDuration;
        elapsed = Math.Min(target, full);
        if (elapsed < delay)
        {
            return;
        }

        if (!startupDone && !Startup())
        {
            return;
        }

        if (!onStartFired)
        {
            onStartFired = true;
            if (Fire(onStart))
            {
                return;
            }
        }

        var t = elapsed - delay;
        var finishing = loops >= 0 && elapsed >= full;
        int loop;
        float fraction;
        if (duration <= 0)
        {
            loop = loops < 0 ? completedLoops : loops - 1;
            fraction = 1;
        }
        else if (finishing)
        {
            loop = loops - 1;
            fraction = 1;
        }
        else
        {
            var whole = Math.Floor(t / duration);
            loop = whole >= int.MaxValue ? int.MaxValue - 1 : (int)whole;
            fraction = (float)Math.Clamp((t - (loop * duration)) / duration, 0, 1);
        }

        if (loop - completedLoops > MaxLoopEndsPerUpdate)
        {
            completedLoops = loop - MaxLoopEndsPerUpdate;
        }

        while (completedLoops < loop)
        {
            if (ApplyAtLoop(completedLoops, 1f, true))
            {
                return;
            }

            completedLoops++;
            if (Fire(onStepComplete))
            {
                return;
            }
        }

        if (ApplyAtLoop(loop, fraction, true) || Fire(onUpdate))
        {
            return;
        }

        if (duration <= 0 && loops < 0)
        {
            // An endless zero-length tween ends one loop per update.
            completedLoops++;
            Fire(onStepComplete);
            return;
        }

        if (finishing)
        {
            completedLoops = loops;
            if (Fire(onStepComplete))
            {
                return;
            }

            FinishAndMaybeKill();
        }
    }

    /// <summary>Shows the tween as it is at <paramref name="target"/> seconds, running no callbacks.</summary>
    internal void Render(double target)
    {
        var full = FullDuration;
        elapsed = Math.Clamp(target, 0, full);
        if (elapsed < delay)
        {
            if (startupDone)
            {
                ApplyAtLoop(0, 0, false);
            }

            completedLoops = 0;
            isComplete = false;
            return;
        }

        if (!startupDone && !Startup())
        {
            return;
        }

        var t = elapsed - delay;
        if (duration <= 0 || (loops >= 0 && elapsed >= full))
        {
            var last = loops < 0 ? completedLoops : Math.Max(0, loops - 1);
            ApplyAtLoop(last, 1, false);
            completedLoops = loops < 0 ? completedLoops : loops;
            isComplete = loops >= 0;
            return;
        }

        var loop = (int)Math.Min(Math.Floor(t / duration), int.MaxValue - 1);
        ApplyAtLoop(loop, (float)Math.Clamp((t - (loop * duration)) / duration, 0, 1), false);
        completedLoops = loop;
        isComplete = false;
    }

    /// <summary>Applies loop <paramref name="loop"/> at <paramref name="fraction"/> of its time; true when a callback changed the tween.</summary>
    internal bool ApplyAtLoop(int loop, float fraction, bool fire)
    {
        var backward = loopType == LoopType.Yoyo && (loop & 1) == 1;
        var f = backward ? 1 - fraction : fraction;
        var eased = easeCurve != null ? easeCurve.Evaluate(f) : EaseFunctions.Evaluate(ease, f, easeOvershoot, easePeriod);
        return Apply(eased, loop, fire);
    }

    private void FinishAndMaybeKill()
    {
        isComplete = true;
        if (Fire(onComplete))
        {
            return;
        }

        if (autoKill && parent == null && !isKilled)
        {
            KillNow();
        }
    }

    internal void KillNow()
    {
        if (isKilled)
        {
            return;
        }

        isKilled = true;
        isPlaying = false;
        controlVersion++;
        Fire(onKill);
    }

    /// <summary>Runs a callback; true when the update in progress must stop because the tween was changed.</summary>
    internal bool Fire(TweenCallback? callback)
    {
        if (callback != null)
        {
            try
            {
                callback();
            }
            catch (Exception e) when (!manager.world.StrictErrors)
            {
                Log.Error($"Tween callback failed: {e}");
            }
        }

        var root = Root;
        return root.isKilled || root.controlVersion != root.updateVersion;
    }

    /// <summary>Reads the start values; false when the tween cannot run (its target is gone) and was killed.</summary>
    internal bool Startup()
    {
        startupDone = true;
        if (!OnStartup())
        {
            KillQuietly();
            return false;
        }

        return true;
    }

    internal void KillQuietly()
    {
        if (parent != null)
        {
            return;
        }

        KillNow();
    }

    /// <summary>Reads the start values from the target; false when there is nothing to tween.</summary>
    protected abstract bool OnStartup();

    /// <summary>Shows the value at an eased progress of loop <paramref name="loop"/>; true when a callback changed the tween.</summary>
    internal abstract bool Apply(float eased, int loop, bool fire);

    /// <summary>Shows the start value again before a restart.</summary>
    internal virtual void Rewind() => ApplyAtLoop(0, 0, false);

    /// <summary>True when the object the tween writes to was destroyed.</summary>
    internal virtual bool TargetGone() => IsDestroyed(target) || IsDestroyed(linkedObject);

    internal static bool IsDestroyed(object? o) => o switch
    {
        Component c => c.destroyed,
        GameObject g => g.destroyed,
        _ => false,
    };

    internal void ReleaseCallbacks()
    {
        onStart = onUpdate = onStepComplete = onComplete = onKill = onPlay = onPause = null;
    }

    internal virtual void ResetForPool()
    {
        parent = null;
        generation++;
        delay = 0;
        duration = 0;
        loops = 1;
        loopType = LoopType.Restart;
        ease = Ease.Unset;
        easeOvershoot = EaseFunctions.DefaultOvershoot;
        easePeriod = 0;
        easeCurve = null;
        autoKill = true;
        recyclable = true;
        isRelative = false;
        isPlaying = true;
        startupDone = false;
        onStartFired = false;
        isComplete = false;
        isKilled = true;
        elapsed = 0;
        completedLoops = 0;
        controlVersion = 0;
        updateVersion = 0;
        timeScaleValue = 1;
        onStart = onUpdate = onStepComplete = onComplete = onKill = onPlay = onPause = null;
        target = null;
        id = null;
        linkedObject = null;
    }
}
