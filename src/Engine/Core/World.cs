namespace PuzzleIsland.Engine;

/// <summary>
/// Everything one running game owns: objects, scenes, time, tweens, physics, input, rendering and audio.
/// <see cref="Step(float)"/> runs one frame in a fixed order: main-thread completions and scene operations, input,
/// pointer events, delayed calls and coroutines, component steps, tweens, animators, late steps, audio,
/// routines waiting for the end of the frame, then the destroys of the step. Drawing is the host's job after the step.
/// </summary>
public sealed class World
{
    [ThreadStatic]
    private static World? _current;

    public World(IClock clock, IGraphicsDevice graphics, IAudioDevice audio, IKeyValueStore store)
    {
        this.clock = clock;
        this.graphics = graphics;
        audioDevice = audio;
        this.store = store;
        Time = new GameTime(clock);
        MainThread = new MainThreadQueue();
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Scheduler = new Scheduler(this);
        Tweens = new TweenManager(this);
        Animators = new AnimatorSystem(this);
        Physics = new Physics2D(this);
        Input = new InputState(this);
        Events = new EventSystem(this);
        Audio = new AudioSystem(this);
        Rendering = new RenderPipeline(this);
        _lastSeconds = clock.Seconds;
        _current = this;
    }

    /// <summary>
    /// The world objects are created in when none is named: the last world made or made current on this thread.
    /// </summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world has been created.");

    public static bool HasCurrent => _current != null;

    public IClock clock { get; }

    /// <summary>
    /// Set by hosts whose clock does not follow the wall (tests and benchmarks on a manual clock): background work
    /// polled through <see cref="IsFinished"/> is then waited for, so a number of steps means the same whatever the
    /// machine's speed. The window leaves it off and never blocks a frame on a worker.
    /// </summary>
    public bool waitForBackgroundWork { get; set; }

    /// <summary>Whether a worker's task has ended; with <see cref="waitForBackgroundWork"/> it waits for the end first.</summary>
    public bool IsFinished(Task task)
    {
        if (!task.IsCompleted && waitForBackgroundWork)
        {
            try
            {
                task.Wait();
            }
            catch (AggregateException)
            {
                // The task's owner reads its outcome; waiting must not throw in its place.
            }
        }

        return task.IsCompleted;
    }

    public IGraphicsDevice graphics { get; }

    public IAudioDevice audioDevice { get; }

    public IKeyValueStore store { get; }

    public GameTime Time { get; }

    public MainThreadQueue MainThread { get; }

    public Lifecycle Lifecycle { get; }

    public SceneManager Scenes { get; }

    public Scheduler Scheduler { get; }

    public TweenManager Tweens { get; }

    public AnimatorSystem Animators { get; }

    public Physics2D Physics { get; }

    public InputState Input { get; }

    public EventSystem Events { get; }

    public AudioSystem Audio { get; }

    public RenderPipeline Rendering { get; }

    /// <summary>The desktop's stand-ins for the phone platform (launcher, notifications, reminders); inert by default.</summary>
    public PlatformServices Platform { get; set; } = new();

    /// <summary>The desktop's clipboard and browser; a recording stand-in until the host sets the real one.</summary>
    public IPlatformShell shell { get; set; } = new RecordingShell();

    public ScreenInfo Screen { get; } = new();

    /// <summary>When true, a failing step throws instead of being logged; tests turn it on to see faults.</summary>
    public bool StrictErrors { get; set; }

    private double _lastSeconds;

    /// <summary>Whether the window has the keyboard focus (a grown-up switched away when false).</summary>
    public bool hasFocus { get; private set; } = true;

    /// <summary>Raised on the main thread when the window gains (true) or loses (false) the focus.</summary>
    public event Action<bool>? focusChanged;

    /// <summary>The host reports a focus change; listeners hear it only when the state really changes.</summary>
    public void SetFocus(bool focused)
    {
        if (focused == hasFocus)
        {
            return;
        }

        hasFocus = focused;
        focusChanged?.Invoke(focused);
    }

    /// <summary>
    /// Raised on the main thread at the start of a step (before input and the component steps) when the screen's
    /// width or height differs from the previous step's, so what was laid out from the screen can follow at once.
    /// </summary>
    public event Action? screenChanged;

    private (int Width, int Height) _lastScreen = (-1, -1);

    public void MakeCurrent() => _current = this;

    /// <summary>Runs one frame with the time that passed on the clock since the previous one.</summary>
    public void Step()
    {
        var now = clock.Seconds;
        var dt = (float)(now - _lastSeconds);
        _lastSeconds = now;
        Step(dt);
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        _current = this;
        Time.deltaTime = Math.Max(0, deltaTime);
        Time.time += Time.deltaTime;
        Time.frameCount++;

        MainThread.Drain(StrictErrors);
        NoticeScreenChange();
        Scenes.Step();
        Input.Step();
        Events.Step();
        Scheduler.Step();
        Lifecycle.RunUpdate();
        Tweens.Step(Time.deltaTime);
        Animators.Step(Time.deltaTime);
        Lifecycle.RunLateUpdate();
        Audio.Step(Time.deltaTime);
        Scheduler.EndOfFrame();
        Lifecycle.FlushDestroys();
        Input.EndStep();
    }

    private void NoticeScreenChange()
    {
        var shape = (Screen.width, Screen.height);
        if (shape == _lastScreen)
        {
            return;
        }

        var first = _lastScreen.Width < 0;
        _lastScreen = shape;
        if (first)
        {
            return;
        }

        if (screenChanged == null)
        {
            return;
        }

        // Each listener on its own, so one that fails does not leave the others laid out for the old shape.
        foreach (var listener in screenChanged.GetInvocationList())
        {
            try
            {
                ((Action)listener)();
            }
            catch (Exception e) when (!StrictErrors)
            {
                Log.Error($"Following a new screen shape failed: {e}");
            }
        }
    }

    /// <summary>The first active object with this name, searching every loaded scene.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in AllRoots())
        {
            var found = FindIn(root, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var root in AllRoots())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var root in AllRoots())
        {
            root.GetComponentsInChildren(includeInactive, list);
        }

        return list;
    }

    /// <summary>Root objects of the main scene and then of every loaded scene file.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in Scenes.mainScene.rootObjects.ToArray())
        {
            yield return r;
        }

        foreach (var s in Scenes.LoadedScenes())
        {
            foreach (var r in s.rootObjects.ToArray())
            {
                yield return r;
            }
        }
    }

    private static GameObject? FindIn(GameObject obj, string name)
    {
        if (!obj.activeInHierarchy)
        {
            return null;
        }

        if (obj.name == name)
        {
            return obj;
        }

        foreach (var child in obj.transform.children)
        {
            var found = FindIn(child.gameObject, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}

/// <summary>The size of the window's drawable area in pixels, and its density.</summary>
public sealed class ScreenInfo
{
    public int width { get; set; } = 1280;

    public int height { get; set; } = 720;

    /// <summary>Dots per inch; 96 on an ordinary desktop.</summary>
    public float dpi { get; set; } = 96;

    public bool fullScreen { get; set; }

    public float aspect => height == 0 ? 1 : (float)width / height;
}
