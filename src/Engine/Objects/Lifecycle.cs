namespace PuzzleIsland.Engine;

/// <summary>
/// Calls the components' steps. Lists are buffered: a step may add, enable, disable or destroy components and
/// objects; the change takes effect without disturbing the walk in progress.
/// </summary>
public sealed class Lifecycle
{
    private static readonly Dictionary<Type, (bool Update, bool Late)> Overrides = new();

    private readonly World _world;
    private readonly List<Component> _updating = new();
    private readonly List<Component> _lateUpdating = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startNow = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _destroyComponentQueue = new();

    // The per-frame and the late walk have a buffer each, and activation changes their own lists below: a step
    // that switches, instantiates or re-parents objects never replaces the list being walked.
    private readonly List<Component> _updateWalk = new();
    private readonly List<Component> _lateWalk = new();

    // Lists for the components an activation change walks: one per nested change (an OnEnable that switches
    // another object), never the step walk's list, and reused, so switching objects allocates nothing.
    private readonly Stack<List<Component>> _activationLists = new();

    internal Lifecycle(World world) => _world = world;

    /// <summary>Number of components that receive a per-frame step.</summary>
    public int UpdatingCount => _updating.Count;

    internal void ComponentAdded(Component c)
    {
        if (c.gameObject.activeInHierarchy)
        {
            Activate(c);
        }
    }

    internal void RefreshEnabled(Component c)
    {
        if (!c.gameObject.activeInHierarchy || c.destroyed)
        {
            return;
        }

        if (c.enabled)
        {
            Activate(c);
        }
        else
        {
            Deactivate(c);
        }
    }

    /// <summary>An object's activeInHierarchy flipped: walk it and its children.</summary>
    internal void ActiveChanged(GameObject obj)
    {
        var active = obj.activeInHierarchy;
        var components = _activationLists.Count > 0 ? _activationLists.Pop() : new List<Component>();
        try
        {
            obj.GetComponentsInChildren(true, components);
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.destroyed)
                {
                    continue;
                }

                var nowActive = c.gameObject.activeInHierarchy;
                if (active && nowActive)
                {
                    Activate(c);
                }
                else if (!active && !nowActive)
                {
                    Deactivate(c);
                    _world.Scheduler.StopAll(c);
                }
            }
        }
        finally
        {
            components.Clear();
            _activationLists.Push(components);
        }
    }

    private void Activate(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            Safe(c, static x => x.Awake());
            if (c.destroyed || !c.gameObject.activeInHierarchy)
            {
                return;
            }
        }

        if (!c.enabled || c.enabledCalled)
        {
            return;
        }

        c.enabledCalled = true;
        var (update, late) = OverridesOf(c.GetType());
        if (update)
        {
            _updating.Add(c);
        }

        if (late)
        {
            _lateUpdating.Add(c);
        }

        Safe(c, static x => x.OnEnable());
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            _pendingStart.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.enabledCalled)
        {
            return;
        }

        c.enabledCalled = false;
        _updating.Remove(c);
        _lateUpdating.Remove(c);
        Safe(c, static x => x.OnDisable());
    }

    /// <summary>First-frame steps of components enabled before this step, then the per-frame steps.</summary>
    internal void RunUpdate()
    {
        _startNow.Clear();
        _startNow.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var c in _startNow)
        {
            c.startQueued = false;
            if (c.started || c.destroyed)
            {
                continue;
            }

            if (!c.isActiveAndEnabled)
            {
                // Starts later, when it is enabled again.
                continue;
            }

            c.started = true;
            Safe(c, static x => x.Start());
        }

        Walk(_updating, _updateWalk, static x => x.Update());
    }

    internal void RunLateUpdate() => Walk(_lateUpdating, _lateWalk, static x => x.LateUpdate());

    private void Walk(List<Component> list, List<Component> walk, Action<Component> step)
    {
        walk.Clear();
        walk.AddRange(list);
        for (var i = 0; i < walk.Count; i++)
        {
            var c = walk[i];
            if (c.enabledCalled && c.started && !c.destroyed)
            {
                Safe(c, step);
            }
        }

        walk.Clear();
    }

    internal void QueueDestroy(GameObject obj)
    {
        if (!_destroyQueue.Contains(obj))
        {
            _destroyQueue.Add(obj);
        }
    }

    internal void QueueDestroy(Component c)
    {
        if (!_destroyComponentQueue.Contains(c))
        {
            _destroyComponentQueue.Add(c);
        }
    }

    /// <summary>Carries out the destroys queued during the step.</summary>
    internal void FlushDestroys()
    {
        while (_destroyQueue.Count > 0 || _destroyComponentQueue.Count > 0)
        {
            if (_destroyComponentQueue.Count > 0)
            {
                var cs = _destroyComponentQueue.ToArray();
                _destroyComponentQueue.Clear();
                foreach (var c in cs)
                {
                    DestroyComponent(c);
                }
            }

            if (_destroyQueue.Count > 0)
            {
                var objs = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var o in objs)
                {
                    DestroyNow(o);
                }
            }
        }
    }

    internal void DestroyNow(GameObject obj)
    {
        if (obj.destroyed)
        {
            return;
        }

        // Children first, so each sees its parent still standing in OnDestroy.
        foreach (var child in obj.transform.children.ToArray())
        {
            DestroyNow(child.gameObject);
        }

        foreach (var c in obj.components.ToArray())
        {
            DestroyComponent(c);
        }

        obj.destroyed = true;
        if (obj.transform.parent == null)
        {
            obj.scene.RemoveRoot(obj);
        }

        obj.transform.DetachAll();
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed)
        {
            return;
        }

        Deactivate(c);
        _world.Scheduler.StopAll(c);
        c.destroyed = true;
        _pendingStart.Remove(c);
        if (c.awoken)
        {
            Safe(c, static x => x.OnDestroy());
        }

        if (c is not Transform)
        {
            c.gameObject.RemoveComponent(c);
        }
    }

    private static (bool Update, bool Late) OverridesOf(Type t)
    {
        lock (Overrides)
        {
            if (!Overrides.TryGetValue(t, out var o))
            {
                o = (Declares(t, nameof(Component.Update)), Declares(t, nameof(Component.LateUpdate)));
                Overrides[t] = o;
            }

            return o;
        }
    }

    private static bool Declares(Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>A failing step is logged and the frame goes on: the child never sees an error.</summary>
    private void Safe(Component c, Action<Component> step)
    {
        try
        {
            step(c);
        }
        catch (Exception e) when (!_world.StrictErrors)
        {
            Log.Error($"{c.GetType().Name} on '{c.gameObject.name}': {e}");
        }
    }
}
