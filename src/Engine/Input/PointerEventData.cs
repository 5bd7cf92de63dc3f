using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>What a pointer hit test found: the object, the camera that converted the point, and the world point.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;

    /// <summary>The camera through which the screen point became <see cref="worldPosition"/>.</summary>
    public Camera? camera;

    /// <summary>The hit point in world units.</summary>
    public Vector2 worldPosition;

    /// <summary>The screen point in pixels from the bottom-left.</summary>
    public Vector2 screenPosition;

    /// <summary>True when a screen-UI element was hit, false for a 2D collider.</summary>
    public bool isUI;

    public readonly bool isValid => gameObject != null;
}

/// <summary>
/// The state of one finger as the event system tracks it, passed to every pointer handler. Screen positions are
/// pixels from the bottom-left; world positions are world units through the event camera.
/// </summary>
public sealed class PointerEventData
{
    public int pointerId { get; internal set; }

    /// <summary>The finger's current screen position.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the previous step, in pixels.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the finger went down, in pixels.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>The hit under the finger when it went down.</summary>
    public RaycastResult pointerPressRaycast { get; internal set; }

    /// <summary>The hit under the finger now.</summary>
    public RaycastResult pointerCurrentRaycast { get; internal set; }

    /// <summary>The press point in world units (through the camera of the press hit, else the main camera).</summary>
    public Vector2 pressWorldPosition { get; internal set; }

    /// <summary>The current point in world units (through the camera of the press hit, else the main camera).</summary>
    public Vector2 worldPosition { get; internal set; }

    /// <summary>The object that took the press (the handler of the down event, else of the click event).</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object actually under the finger when it went down.</summary>
    public GameObject? rawPointerPress { get; internal set; }

    /// <summary>The object that receives drag events for this press.</summary>
    public GameObject? pointerDrag { get; internal set; }

    /// <summary>The object the finger is over.</summary>
    public GameObject? pointerEnter { get; internal set; }

    /// <summary>The camera of the press hit.</summary>
    public Camera? pressEventCamera { get; internal set; }

    /// <summary>The camera of the current hit.</summary>
    public Camera? enterEventCamera { get; internal set; }

    /// <summary>True until a drag takes the press over from a different object than the one pressed.</summary>
    public bool eligibleForClick { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>Game time of the press, in seconds.</summary>
    public float clickTime { get; internal set; }

    public bool used { get; private set; }

    internal bool pressed;
    internal bool seenThisStep;
    internal bool releasedFlag;
    internal GameObject? pointerClick;
    internal readonly List<GameObject> hovered = new();

    public void Use() => used = true;

    internal void Reset(int id)
    {
        pointerId = id;
        position = delta = pressPosition = pressWorldPosition = worldPosition = Vector2.Zero;
        pointerPressRaycast = pointerCurrentRaycast = default;
        pointerPress = rawPointerPress = pointerDrag = pointerEnter = pointerClick = null;
        pressEventCamera = enterEventCamera = null;
        eligibleForClick = dragging = pressed = used = seenThisStep = releasedFlag = false;
        clickTime = 0;
        hovered.Clear();
    }

    internal void ClearUsed() => used = false;

    public override string ToString() => $"pointer {pointerId} at {position} press {pointerPress?.name ?? "-"} drag {pointerDrag?.name ?? "-"}";
}
