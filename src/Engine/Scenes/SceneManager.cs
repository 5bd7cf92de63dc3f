namespace PuzzleIsland.Engine;

/// <summary>Progress of a scene load or unload that completes on a later step.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(string sceneName) => this.sceneName = sceneName;

    public string sceneName { get; }

    public bool isDone { get; internal set; }

    /// <summary>Runs on the main thread when the operation has finished.</summary>
    public event Action<SceneOperation>? completed;

    internal void Complete()
    {
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>
/// Scene files by name. A scene file is a builder that creates the objects the file would hold. Loads are
/// additive; a background load builds on the next step and then raises <see cref="sceneLoaded"/>; an unload
/// destroys the scene's objects on the next step and then raises <see cref="sceneUnloaded"/>. A scene file
/// registered with <see cref="RegisterStepwise"/> builds a part per step in a background load, so a large scene
/// never costs one long frame.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Scene, IEnumerator<object?>>> _stepwise = new(StringComparer.Ordinal);
    private (SceneOperation Op, Scene Scene, IEnumerator<object?> Steps)? _inProgress;
    private readonly Dictionary<string, Scene> _loaded = new(StringComparer.Ordinal);
    private readonly List<(SceneOperation Op, bool Load)> _pending = new();
    private Scene? _building;

    internal SceneManager(World world)
    {
        _world = world;
        mainScene = new Scene("Main") { isLoaded = true };
    }

    /// <summary>The scene that is never unloaded; objects made outside a builder go here.</summary>
    public Scene mainScene { get; }

    /// <summary>
    /// Seconds of the engine's clock a step may spend on parts of a stepwise build (at least one part a step; 0:
    /// exactly one). A clock that stands still within a step (tests) then builds the whole scene in one step.
    /// </summary>
    public double stepwiseBudgetSeconds { get; set; }

    /// <summary>Steps of the host to wait between asking for a background load and building it.</summary>
    public int backgroundDelaySteps { get; set; } = 1;

    public event Action<Scene>? sceneLoaded;

    public event Action<string>? sceneUnloaded;

    internal Scene CreationScene => _building ?? mainScene;

    public void Register(string sceneName, Action<Scene> builder)
    {
        _builders[sceneName] = builder;
        _stepwise.Remove(sceneName);
    }

    /// <summary>
    /// A scene file built in parts: each <c>yield return null</c> of the builder ends one step's share. A load
    /// in the background runs one part per step; <see cref="LoadScene"/> runs them all at once.
    /// </summary>
    public void RegisterStepwise(string sceneName, Func<Scene, IEnumerator<object?>> builder)
    {
        _stepwise[sceneName] = builder;
        _builders[sceneName] = scene =>
        {
            using var steps = builder(scene);
            while (steps.MoveNext())
            {
            }
        };
    }

    public bool IsRegistered(string sceneName) => _builders.ContainsKey(sceneName);

    public bool IsLoaded(string sceneName) => _loaded.ContainsKey(sceneName);

    /// <summary>True while a load or unload of this scene waits to complete.</summary>
    public bool IsPending(string sceneName) =>
        _inProgress?.Op.sceneName == sceneName || _pending.Exists(p => p.Op.sceneName == sceneName);

    public Scene? GetScene(string sceneName) => _loaded.GetValueOrDefault(sceneName);

    /// <summary>The loaded scene files, not counting the main scene.</summary>
    public IEnumerable<Scene> LoadedScenes() => _loaded.Values.ToArray();

    /// <summary>The loaded scene files without a copy, for walks that must not allocate (the draw list).</summary>
    internal Dictionary<string, Scene>.ValueCollection loadedSceneValues => _loaded.Values;

    /// <summary>Builds the scene now. Returns null (and logs) when no such scene file exists.</summary>
    public Scene? LoadScene(string sceneName)
    {
        if (!_builders.TryGetValue(sceneName, out var builder))
        {
            Log.Error($"Scene '{sceneName}' couldn't be loaded because it has not been added to the build settings.");
            return null;
        }

        var scene = new Scene(sceneName);
        var outer = _building;
        _building = scene;
        try
        {
            builder(scene);
        }
        catch (Exception e) when (!_world.StrictErrors)
        {
            Log.Error($"Scene '{sceneName}' failed to build: {e}");
        }
        finally
        {
            _building = outer;
        }

        Finish(scene);
        return scene;
    }

    private void Finish(Scene scene)
    {
        scene.isLoaded = true;
        _loaded[scene.name] = scene;
        sceneLoaded?.Invoke(scene);
    }

    /// <summary>Runs one part of a stepwise build; true when the build has ended (finished or failed, logged).</summary>
    private bool BuildPart(Scene scene, IEnumerator<object?> steps)
    {
        var outer = _building;
        _building = scene;
        var start = _world.clock.Seconds;
        try
        {
            while (steps.MoveNext())
            {
                if (stepwiseBudgetSeconds <= 0 || _world.clock.Seconds - start >= stepwiseBudgetSeconds)
                {
                    return false;
                }
            }
        }
        catch (Exception e) when (!_world.StrictErrors)
        {
            Log.Error($"Scene '{scene.name}' failed to build: {e}");
        }
        finally
        {
            _building = outer;
        }

        steps.Dispose();
        return true;
    }

    /// <summary>Starts a background load; the scene is built on a later step.</summary>
    public SceneOperation? LoadSceneAsync(string sceneName)
    {
        if (!_builders.ContainsKey(sceneName))
        {
            Log.Error($"Scene '{sceneName}' couldn't be loaded because it has not been added to the build settings.");
            return null;
        }

        var op = new SceneOperation(sceneName);
        _pending.Add((op, true));
        _delays[op] = backgroundDelaySteps;
        return op;
    }

    /// <summary>Starts a background unload; the scene's objects are destroyed on a later step.</summary>
    public SceneOperation? UnloadSceneAsync(string sceneName)
    {
        if (!_loaded.ContainsKey(sceneName))
        {
            Log.Warning($"Scene '{sceneName}' is not loaded; nothing to unload.");
            return null;
        }

        var op = new SceneOperation(sceneName);
        _pending.Add((op, false));
        _delays[op] = backgroundDelaySteps;
        return op;
    }

    private readonly Dictionary<SceneOperation, int> _delays = new();

    /// <summary>Completes the operations whose wait is over, in the order they were asked for.</summary>
    internal void Step()
    {
        if (_inProgress is { } building)
        {
            if (!BuildPart(building.Scene, building.Steps))
            {
                return; // More parts next step; later operations wait their turn.
            }

            _inProgress = null;
            Finish(building.Scene);
            building.Op.Complete();
        }

        if (_pending.Count == 0)
        {
            return;
        }

        var ready = new List<(SceneOperation Op, bool Load)>();
        foreach (var p in _pending)
        {
            var left = _delays[p.Op] - 1;
            _delays[p.Op] = left;
            if (left <= 0)
            {
                ready.Add(p);
            }
            else
            {
                break; // Operations finish in order.
            }
        }

        foreach (var p in ready)
        {
            _pending.Remove(p);
            _delays.Remove(p.Op);
            if (p.Load && _stepwise.TryGetValue(p.Op.sceneName, out var stepwise))
            {
                var scene = new Scene(p.Op.sceneName);
                IEnumerator<object?>? steps = null;
                try
                {
                    steps = stepwise(scene);
                }
                catch (Exception e) when (!_world.StrictErrors)
                {
                    Log.Error($"Scene '{p.Op.sceneName}' failed to build: {e}");
                }

                if (steps != null && !BuildPart(scene, steps))
                {
                    _inProgress = (p.Op, scene, steps);
                    return; // The operations after it start once it is built.
                }

                Finish(scene);
            }
            else if (p.Load)
            {
                LoadScene(p.Op.sceneName);
            }
            else
            {
                Unload(p.Op.sceneName);
            }

            p.Op.Complete();
        }
    }

    private void Unload(string sceneName)
    {
        if (!_loaded.Remove(sceneName, out var scene))
        {
            return;
        }

        foreach (var root in scene.rootObjects.ToArray())
        {
            _world.Lifecycle.DestroyNow(root);
        }

        scene.isLoaded = false;
        sceneUnloaded?.Invoke(sceneName);
    }
}
