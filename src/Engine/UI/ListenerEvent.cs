namespace PuzzleIsland.Engine;

/// <summary>
/// Listeners that run, in the order they were added, when the event is invoked. Adding or removing during an
/// invoke takes effect from the next one. A failing listener is logged and the others still run. Invoking
/// allocates nothing.
/// </summary>
public class ListenerEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener))
        {
            _dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Adds this event's listeners to another one.</summary>
    public void CopyTo(ListenerEvent other)
    {
        foreach (var l in _listeners)
        {
            other.AddListener(l);
        }
    }

    public void Invoke()
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }

        foreach (var listener in _snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception e) when (!(World.HasCurrent && World.Current.StrictErrors))
            {
                Log.Error($"A listener failed: {e}");
            }
        }
    }
}

/// <summary>Listeners with one argument; same rules as <see cref="ListenerEvent"/>.</summary>
public class ListenerEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _dirty;

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener))
        {
            _dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }

        foreach (var listener in _snapshot)
        {
            try
            {
                listener(value);
            }
            catch (Exception e) when (!(World.HasCurrent && World.Current.StrictErrors))
            {
                Log.Error($"A listener failed: {e}");
            }
        }
    }
}
