/*
 * Publishes one scene's camera, event object and raycaster through statics, so that scenes loaded
 * later work with the same set. Awake settles the role: it takes the statics over when no live
 * instance is registered, and otherwise yields and removes itself. OnDestroy gives up the
 * registration, and ResetStatics empties all four statics together.
 */
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The camera, pointer dispatcher and 2D raycaster a scene file brings. The first scene's stay in charge: a
/// later one points its canvases at the first camera and switches its own off.
/// </summary>
public sealed class SharedSceneResources : Component
{
    public static Camera? mainCamera;
    public static GameObject? eventSystem;
    public static Physics2DRaycaster? physics2DRaycaster;

    private static SharedSceneResources? _instance;

    public Camera? _mainCamera;
    public GameObject? _evenetSystem;
    public Physics2DRaycaster? _physics2DRaycaster;
    public Canvas?[] _arrayCanvases = Array.Empty<Canvas?>();

    public static SharedSceneResources? Instance => _instance;

    protected override void Awake()
    {
        // A registered instance whose object is already destroyed counts as absent, so the next
        // scene takes over instead of yielding to a dead camera.
        if (_instance != null && !_instance.gameObject.destroyed)
        {
            PointCanvases(mainCamera);
            _mainCamera?.gameObject.SetActive(false);
            _evenetSystem?.SetActive(false);
            if (_physics2DRaycaster != null)
            {
                _physics2DRaycaster.enabled = false;
            }

            GameObject.Destroy(this);
            return;
        }

        mainCamera = _mainCamera;
        eventSystem = _evenetSystem;
        physics2DRaycaster = _physics2DRaycaster;
        PointCanvases(mainCamera);
        _instance = this;
    }

    protected override void OnDestroy()
    {
        // A component that yielded in Awake also ends up here, and it must not unregister the one
        // in charge.
        if (_instance == this)
        {
            _instance = null;
        }
    }

    internal static void ResetStatics()
    {
        _instance = null;
        mainCamera = null;
        eventSystem = null;
        physics2DRaycaster = null;
    }

    private void PointCanvases(Camera? camera)
    {
        foreach (var canvas in _arrayCanvases)
        {
            if (canvas != null)
            {
                canvas.worldCamera = camera;
            }
        }
    }
}
