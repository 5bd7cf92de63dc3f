using System.Collections;

namespace PuzzleIsland.Engine;

/// <summary>
/// A piece of behaviour on a <see cref="GameObject"/>. The world calls the steps in this order:
/// <see cref="Awake"/> when the object first becomes active, <see cref="OnEnable"/> whenever the component
/// becomes enabled and active, <see cref="Start"/> on the first step after that, then <see cref="Update"/> and
/// <see cref="LateUpdate"/> every step, <see cref="OnDisable"/> and <see cref="OnDestroy"/> on the way out.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool destroyed;
    internal bool startQueued;

    /// <summary>The object this component lives on.</summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform transform => gameObject.transform;

    public World world => gameObject.world;

    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    /// <summary>A disabled component gets no per-frame steps. Changing it calls OnEnable/OnDisable.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            _gameObject?.world.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && _gameObject is { activeInHierarchy: true } && !destroyed;

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>True once the component sits on an object.</summary>
    internal bool isAttached => _gameObject != null;

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Runs a stepwise routine hosted by this component; it ends when the component's object is deactivated or destroyed.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        if (!gameObject.activeInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{name}' is inactive!");
            return null;
        }

        return world.Scheduler.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null)
        {
            world.Scheduler.Stop(routine);
        }
    }

    public void StopAllCoroutines() => world.Scheduler.StopAll(this);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Called on a copy made by <see cref="GameObject.Instantiate(GameObject, Transform?)"/> after its references
    /// into the copied tree were remapped; components that hold derived caches rebuild them here.
    /// </summary>
    protected internal virtual void OnCloned()
    {
    }

    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = null;
        copy.awoken = false;
        copy.started = false;
        copy.enabledCalled = false;
        copy.destroyed = false;
        copy.startQueued = false;
        return copy;
    }

    public override string ToString() => $"{GetType().Name} on {(_gameObject?.name ?? "(detached)")}";
}
