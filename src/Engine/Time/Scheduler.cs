using System.Collections;

namespace PuzzleIsland.Engine;

/// <summary>Handle of a running stepwise routine; stop it through its host or <see cref="Scheduler.Stop"/>.</summary>
public sealed class Coroutine
{
    private List<IEnumerator>? _nested;

    internal Coroutine(Component host, IEnumerator routine)
    {
        this.host = host;
        this.routine = routine;
    }

    public Component host { get; }

    internal IEnumerator routine { get; }

    /// <summary>False once the routine has ended or was stopped.</summary>
    public bool isRunning { get; internal set; } = true;

    internal WaitKind kind;
    internal bool fresh = true;
    internal long baseFrame;
    internal double baseTime;
    internal float seconds;
    internal object? waitFor;

    internal IEnumerator Top => _nested is { Count: > 0 } ? _nested[^1] : routine;

    internal void Push(IEnumerator nested) => (_nested ??= new List<IEnumerator>(2)).Add(nested);

    /// <summary>Drops the innermost nested routine; false when the outermost one has ended.</summary>
    internal bool Pop()
    {
        if (_nested is { Count: > 0 })
        {
            _nested.RemoveAt(_nested.Count - 1);
            return true;
        }

        return false;
    }
}

internal enum WaitKind
{
    NextStep,
    Seconds,
    Until,
    While,
    Custom,
    Routine,
    EndOfFrame,
}

/// <summary>
/// Delayed calls and coroutines, each hosted by a component. A routine never runs inside the call that starts
/// it: its first part runs in the first scheduler pass after the start (the next step, or this step when it was
/// started before the pass, e.g. from a main-thread completion). Waits are measured from the moment the routine
/// yielded them, and a routine's first wait from the moment it was started, so a zero-second wait resumes on the
/// step after the start. Every resumption needs a later step than the one that yielded, except
/// <see cref="WaitForEndOfFrame"/>, which resumes at the end of the same step. Stopping a host stops all its
/// routines at once; a stopped routine that was due in the same step never runs again.
/// </summary>
public sealed class Scheduler
{
    private const double TimeEpsilon = 1e-5;
    private const int MaxResumesPerPass = 10_000;

    private readonly World _world;
    private readonly List<Coroutine> _routines = new();
    private readonly List<Coroutine> _started = new();
    private readonly List<Coroutine> _endOfFrame = new();
    private readonly List<Coroutine> _endOfFrameWalk = new();

    internal Scheduler(World world) => _world = world;

    /// <summary>Routines that have not ended or been stopped.</summary>
    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var c in _routines)
            {
                n += c.isRunning ? 1 : 0;
            }

            foreach (var c in _started)
            {
                n += c.isRunning ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>
    /// Starts <paramref name="routine"/> hosted by <paramref name="host"/>. An inactive or destroyed host runs
    /// nothing: the error is logged and the returned handle is already stopped.
    /// </summary>
    public Coroutine Start(Component host, IEnumerator routine)
    {
        if (routine == null)
        {
            Log.Error($"No routine was given to start on '{host.gameObject.name}'.");
            return new Coroutine(host, EmptyRoutine()) { isRunning = false };
        }

        var c = new Coroutine(host, routine)
        {
            baseFrame = _world.Time.frameCount,
            baseTime = _world.Time.time,
            kind = WaitKind.NextStep,
        };
        if (host.destroyed || !host.gameObject.activeInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{host.gameObject.name}' is inactive!");
            c.isRunning = false;
            return c;
        }

        _started.Add(c);
        return c;
    }

    /// <summary>Stops one routine; it never resumes. Stopping an ended routine does nothing.</summary>
    public void Stop(Coroutine? routine)
    {
        if (routine == null || !routine.isRunning)
        {
            return;
        }

        routine.isRunning = false;
        ReleaseWait(routine);
    }

    /// <summary>Stops every routine hosted by <paramref name="host"/>.</summary>
    public void StopAll(Component host)
    {
        StopHosted(_routines, host);
        StopHosted(_started, host);
    }

    /// <summary>Stops every routine of every host.</summary>
    public void StopEverything()
    {
        foreach (var c in _routines)
        {
            Stop(c);
        }

        foreach (var c in _started)
        {
            Stop(c);
        }
    }

    /// <summary>Number of running routines hosted by <paramref name="host"/>.</summary>
    public int CountHosted(Component host)
    {
        var n = 0;
        foreach (var c in _routines)
        {
            n += c.isRunning && c.host == host ? 1 : 0;
        }

        foreach (var c in _started)
        {
            n += c.isRunning && c.host == host ? 1 : 0;
        }

        return n;
    }

    /// <summary>The scheduler pass of a step: resumes every routine whose wait is over, in the order they started.</summary>
    internal void Step()
    {
        _routines.AddRange(_started);
        _started.Clear();
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _routines[i];
            if (!c.isRunning || c.kind == WaitKind.EndOfFrame)
            {
                continue;
            }

            if (HostGone(c))
            {
                Stop(c);
                continue;
            }

            // A fresh routine was started before this pass began: its first part runs now.
            if (c.fresh || IsDue(c))
            {
                Resume(c);
            }
        }

        Compact();
    }

    /// <summary>Resumes the routines that waited for the end of this step.</summary>
    internal void EndOfFrame()
    {
        if (_endOfFrame.Count == 0)
        {
            return;
        }

        _endOfFrameWalk.Clear();
        _endOfFrameWalk.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        foreach (var c in _endOfFrameWalk)
        {
            if (!c.isRunning || c.kind != WaitKind.EndOfFrame)
            {
                continue;
            }

            if (HostGone(c))
            {
                Stop(c);
                continue;
            }

            Resume(c);
        }

        _endOfFrameWalk.Clear();
    }

    private static IEnumerator EmptyRoutine()
    {
        yield break;
    }

    private static bool HostGone(Coroutine c) => c.host.destroyed || !c.host.gameObject.activeInHierarchy;

    private bool IsDue(Coroutine c)
    {
        if (_world.Time.frameCount <= c.baseFrame)
        {
            return false;
        }

        return c.kind switch
        {
            WaitKind.NextStep => true,
            WaitKind.Seconds => _world.Time.time + TimeEpsilon >= c.baseTime + c.seconds,
            WaitKind.Until => Check(c, ((WaitUntil)c.waitFor!).predicate, true),
            WaitKind.While => Check(c, ((WaitWhile)c.waitFor!).predicate, false),
            WaitKind.Custom => !((CustomYieldInstruction)c.waitFor!).keepWaiting,
            WaitKind.Routine => !((Coroutine)c.waitFor!).isRunning,
            _ => false,
        };
    }

    private bool Check(Coroutine c, Func<bool> predicate, bool resumeWhen)
    {
        try
        {
            return predicate() == resumeWhen;
        }
        catch (Exception e) when (!_world.StrictErrors)
        {
            Log.Error($"Wait condition of a routine on '{c.host.gameObject.name}' failed: {e}");
            Stop(c);
            return false;
        }
    }

    /// <summary>Runs the routine up to its next wait that is not over yet.</summary>
    private void Resume(Coroutine c)
    {
        for (var guard = 0; guard < MaxResumesPerPass; guard++)
        {
            ReleaseWait(c);
            c.kind = WaitKind.NextStep;
            if (c.fresh)
            {
                // The first wait counts from the start call, which came before this pass.
                c.fresh = false;
            }
            else
            {
                c.baseFrame = _world.Time.frameCount;
                c.baseTime = _world.Time.time;
            }

            bool moved;
            try
            {
                moved = c.Top.MoveNext();
            }
            catch (Exception e) when (!_world.StrictErrors)
            {
                Log.Error($"Routine on '{c.host.gameObject.name}' failed: {e}");
                Stop(c);
                return;
            }

            if (!c.isRunning)
            {
                return;
            }

            if (!moved)
            {
                if (!c.Pop())
                {
                    c.isRunning = false;
                    return;
                }

                continue;
            }

            if (!Accept(c, c.Top.Current))
            {
                continue;
            }

            if (c.kind == WaitKind.EndOfFrame || !IsDue(c))
            {
                return;
            }
        }

        Log.Error($"Routine on '{c.host.gameObject.name}' resumed {MaxResumesPerPass} times in one step without waiting; it was stopped.");
        Stop(c);
    }

    /// <summary>Records what the routine yielded; false when it was a nested routine that must run at once.</summary>
    private bool Accept(Coroutine c, object? yielded)
    {
        switch (yielded)
        {
            case null:
                c.kind = WaitKind.NextStep;
                return true;
            case WaitForSeconds w:
                c.kind = WaitKind.Seconds;
                c.seconds = w.seconds;
                w.Release();
                return true;
            case WaitForSecondsRealtime w:
                c.kind = WaitKind.Seconds;
                c.seconds = w.waitTime;
                return true;
            case WaitUntil w:
                c.kind = WaitKind.Until;
                c.waitFor = w;
                return true;
            case WaitWhile w:
                c.kind = WaitKind.While;
                c.waitFor = w;
                return true;
            case WaitForEndOfFrame:
                c.kind = WaitKind.EndOfFrame;
                _endOfFrame.Add(c);
                return true;
            case CustomYieldInstruction w:
                c.kind = WaitKind.Custom;
                c.waitFor = w;
                return true;
            case Coroutine other:
                c.kind = WaitKind.Routine;
                c.waitFor = other;
                return true;
            case IEnumerator nested:
                c.Push(nested);
                return false;
            default:
                c.kind = WaitKind.NextStep;
                return true;
        }
    }

    private static void ReleaseWait(Coroutine c)
    {
        if (c.waitFor is YieldInstruction y)
        {
            y.Release();
        }

        c.waitFor = null;
    }

    private void StopHosted(List<Coroutine> list, Component host)
    {
        foreach (var c in list)
        {
            if (c.host == host)
            {
                Stop(c);
            }
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _routines.Count; read++)
        {
            var c = _routines[read];
            if (c.isRunning)
            {
                _routines[write++] = c;
            }
        }

        _routines.RemoveRange(write, _routines.Count - write);
    }
}
