using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// Turns the frame's touches into one tracked pointer that the puzzles poll: whether the tracked finger went
/// down, moved or lifted this frame, and where it is in screen pixels and in world units. It also holds the
/// camera through which the whole puzzle framework turns screen points into world points. All state is static;
/// the one service object rewrites it in its per-frame step. Only touches are read.
/// </summary>
public class CrossPlatformInput : Component
{
    private static int _activeFingerID = -1;
    private static Camera? _mainCamera;
    private static CrossPlatformInput? _instance;

    /// <summary>The camera a scene file brings with its pointer-input object; stored when none is stored yet.</summary>
    public Camera? _sceneCamera;

    /// <summary>The tracked finger touched down this frame.</summary>
    public static bool InputClick { get; private set; }

    /// <summary>The tracked finger lifted this frame.</summary>
    public static bool InputUp { get; private set; }

    /// <summary>The tracked finger moved this frame (false while it rests).</summary>
    public static bool InputHold { get; private set; }

    /// <summary>Screen position (pixels) of the last touch that set a flag.</summary>
    public static Vector2 InputPosition { get; private set; }

    /// <summary><see cref="InputPosition"/> through the stored camera, in world units.</summary>
    public static Vector2 InputWorldPosition { get; private set; }

    /// <summary>The tracked finger's id; -1 when no finger is tracked.</summary>
    public static int ActiveFingerID => _activeFingerID;

    /// <summary>
    /// The stored camera, or the engine's main camera when none is stored (reading does not store it). Setting
    /// stores the value only when no camera is stored yet: a stored camera is never replaced.
    /// </summary>
    public static Camera? mainCamera
    {
        get => IsAlive(_mainCamera) ? _mainCamera : Camera.main;
        set
        {
            if (!IsAlive(_mainCamera))
            {
                _mainCamera = value;
            }
        }
    }

    /// <summary>Creates the service object "Cross Platform Input" when there is none; run before the first scene loads.</summary>
    public static void Init()
    {
        if (_instance != null)
        {
            return;
        }

        var go = new GameObject("Cross Platform Input");
        _instance = go.AddComponent<CrossPlatformInput>();
    }

    /// <summary>Forgets the service, the camera and the pointer state (for tests that start from nothing).</summary>
    internal static void ResetStatics()
    {
        _instance = null;
        _mainCamera = null;
        _activeFingerID = -1;
        InputClick = InputUp = InputHold = false;
        InputPosition = InputWorldPosition = Vector2.Zero;
    }

    protected override void Awake()
    {
        // What a scene file brings is read in first: its camera, and the service slot if it is free.
        if (_sceneCamera != null && !IsAlive(_mainCamera))
        {
            _mainCamera = _sceneCamera;
        }

        _instance ??= this;
        if (_instance != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }

        if (IsAlive(_mainCamera))
        {
            _mainCamera!.gameObject.SetActive(true);
        }
        else
        {
            _mainCamera = Camera.FindMain(world);
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    protected override void Update()
    {
        InputClick = false;
        InputUp = false;
        InputHold = false;
        var input = world.Input;
        if (input.touchCount == 0)
        {
            _activeFingerID = -1;
            return;
        }

        for (var i = 0; i < input.touchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.phase == TouchPhase.Began)
            {
                _activeFingerID = touch.fingerId;
                InputClick = true;
                InputUp = false;
                InputHold = false;
            }
            else if (touch.phase == TouchPhase.Ended && touch.fingerId == _activeFingerID)
            {
                InputClick = false;
                InputUp = true;
                InputHold = false;
                _activeFingerID = -1;
            }
            else if (touch.phase == TouchPhase.Moved && touch.fingerId == _activeFingerID)
            {
                InputClick = false;
                InputUp = false;
                InputHold = true;
            }
            else
            {
                // Resting and cancelled touches, and other fingers, change nothing.
                continue;
            }

            InputPosition = touch.position;
            var cam = mainCamera;
            if (cam != null)
            {
                var w = cam.ScreenToWorldPoint(new Vector3(InputPosition, 0));
                InputWorldPosition = new Vector2(w.X, w.Y);
            }
        }
    }

    private static bool IsAlive(Camera? camera) => camera != null && !camera.gameObject.destroyed;
}
