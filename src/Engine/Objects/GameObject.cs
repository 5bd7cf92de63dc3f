namespace PuzzleIsland.Engine;

/// <summary>
/// A named node of the scene graph with a <see cref="Transform"/> and components. Objects are created in the
/// world's current scene (the scene being built while a scene file loads, else the main scene).
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    public GameObject(string name = "GameObject")
        : this(World.Current, name)
    {
    }

    public GameObject(World world, string name)
    {
        this.world = world;
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        scene = world.Scenes.CreationScene;
        scene.AddRoot(this);
    }

    public string name { get; set; }

    public World world { get; }

    public Transform transform { get; }

    /// <summary>The scene file this object belongs to; follows its root.</summary>
    public Scene scene { get; private set; }

    public bool destroyed { get; internal set; }

    /// <summary>Render layer 0..31.</summary>
    public int layer
    {
        get => _layer;
        set => _layer = Math.Clamp(value, 0, 31);
    }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeSelf && !destroyed && (transform.parent?.gameObject.activeInHierarchy ?? true);

    public IReadOnlyList<Component> components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed)
        {
            return;
        }

        var was = activeInHierarchy;
        _activeSelf = value;
        if (was != activeInHierarchy)
        {
            world.Lifecycle.ActiveChanged(this);
        }
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component made by the caller; its creation step runs now if the object is active.</summary>
    public Component AddComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        world.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.destroyed)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>This object's component or the first one found depth first below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Collects this object's and its descendants' components, depth first, into <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in transform.children)
        {
            child.gameObject.GetComponentsInChildren(includeInactive, results);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Destroys the object and its children at the end of the current step.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj != null && !obj.destroyed)
        {
            obj.world.Lifecycle.QueueDestroy(obj);
        }
    }

    /// <summary>Removes a component at the end of the current step.</summary>
    public static void Destroy(Component? component)
    {
        if (component is Transform)
        {
            Destroy(component.gameObject);
            return;
        }

        if (component != null && !component.destroyed)
        {
            component.world.Lifecycle.QueueDestroy(component);
        }
    }

    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj != null && !obj.destroyed)
        {
            obj.world.Lifecycle.DestroyNow(obj);
        }
    }

    /// <summary>Copies an object tree; references between objects of the tree point into the copy.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        ObjectCloner.Clone(original, parent);

    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : Component
    {
        _ = ObjectCloner.Clone(original.gameObject, parent, out var map);
        return (T)map[original];
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    internal void AttachSilently(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    /// <summary>Copies the active flags of a template tree onto its copy, without running any step.</summary>
    internal void RestoreActiveFlags(GameObject original)
    {
        _activeSelf = original._activeSelf;
        for (var i = 0; i < transform.childCount && i < original.transform.childCount; i++)
        {
            transform.GetChild(i).gameObject.RestoreActiveFlags(original.transform.GetChild(i).gameObject);
        }
    }

    internal void SetSceneRecursive(Scene? newScene)
    {
        if (newScene == null || newScene == scene)
        {
            return;
        }

        scene = newScene;
        foreach (var child in transform.children)
        {
            child.gameObject.SetSceneRecursive(newScene);
        }
    }

    internal void MoveToScene(Scene target)
    {
        if (transform.parent != null)
        {
            transform.SetParent(null);
        }

        scene.RemoveRoot(this);
        SetSceneRecursive(target);
        target.AddRoot(this);
    }

    public override string ToString() => name;
}
