using System.Numerics;

namespace PuzzleIsland.Engine;

public enum RenderMode
{
    /// <summary>Drawn over everything the main camera shows, in screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Drawn by <see cref="Canvas.worldCamera"/> after its world, <see cref="Canvas.planeDistance"/> in front of it.</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle in the world placed by its own transform; drawn by any camera that sees its layer.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a screen UI. In the screen-space modes the canvas places its own object in front of its camera
/// and scales it so one canvas unit is <see cref="scaleFactor"/> screen pixels; its rectangle covers the
/// camera's view. It draws its elements itself, depth first in hierarchy order (later siblings over earlier
/// ones), after the camera's world: its draw commands carry render queue <see cref="RenderQueue"/> and a
/// sorting layer above every world layer, and canvases order among themselves by sorting layer, then
/// <see cref="Renderer.sortingOrder"/>. A canvas inside another draws its own part.
/// </summary>
public sealed class Canvas : Renderer
{
    /// <summary>The render queue of UI draw commands: after every world queue.</summary>
    public const int RenderQueue = 4000;

    /// <summary>Added to a canvas's sorting layer rank in its draw commands, so UI sorts after world sprites.</summary>
    public const int SortingLayerBase = 1 << 20;

    private RectTransform? _rect;
    private float _scaleFactor = 1;

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of <see cref="RenderMode.ScreenSpaceCamera"/>; when it is null the canvas behaves as an overlay.</summary>
    public Camera? worldCamera { get; set; }

    /// <summary>World units in front of the camera (added to its z) in <see cref="RenderMode.ScreenSpaceCamera"/>.</summary>
    public float planeDistance { get; set; } = 100;

    /// <summary>Screen pixels per canvas unit (from the <see cref="CanvasScaler"/>, else 1).</summary>
    public float scaleFactor => _scaleFactor;

    /// <summary>Order among canvases once registered; later ones win ties.</summary>
    internal long registration { get; private set; }

    public RectTransform rectTransform => _rect ??= UiObjects.EnsureRect(gameObject);

    /// <summary>
    /// The camera that draws this canvas and converts touches for it: the root canvas's camera, the main camera
    /// for an overlay or a world-space canvas.
    /// </summary>
    public Camera? drawCamera
    {
        get
        {
            var root = rootCanvas;
            if (root.renderMode == RenderMode.ScreenSpaceCamera && root.worldCamera != null)
            {
                return root.worldCamera;
            }

            return world.Events.ui.MainCamera(world);
        }
    }

    /// <summary>True when no canvas lies above this one.</summary>
    public bool isRootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>() == null;

    /// <summary>The topmost canvas above (or this one). A canvas inside another is laid out by it and keeps its mode and camera.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t != null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Canvas>() is { } c)
                {
                    root = c;
                }
            }

            return root;
        }
    }

    public override Bounds bounds
    {
        get
        {
            var r = rectTransform.rect;
            var m = transform.localToWorld;
            var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
            var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
            var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
            var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return Bounds.FromMinMax(new Vector3(min, 0), new Vector3(max, 0));
        }
    }

    protected internal override void Awake()
    {
        _ = rectTransform;
    }

    protected internal override void OnEnable()
    {
        registration = world.Events.ui.Add(this);
    }

    protected internal override void OnDisable() => world.Events.ui.Remove(this);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _rect = null;
    }

    /// <summary>Draws the canvas's elements when <paramref name="camera"/> is the one that draws it.</summary>
    public override void Collect(DrawList list, Camera camera)
    {
        if (!isActiveAndEnabled)
        {
            return;
        }

        var root = rootCanvas;
        if (root.renderMode != RenderMode.WorldSpace && camera != drawCamera)
        {
            return;
        }

        UpdateLayout();
        var ctx = new UiDrawContext(this, 1f, SortingLayerBase + sortingLayerID, sortingOrder);
        CollectTree(gameObject, list, ctx, 1f, true);
    }

    /// <summary>Places the canvas in front of its camera and brings every element's rectangle up to date.</summary>
    public void UpdateLayout()
    {
        var root = rootCanvas;
        if (root != this)
        {
            rectTransform.drivenByCanvas = false;
            _scaleFactor = root._scaleFactor;
        }
        else if (renderMode != RenderMode.WorldSpace)
        {
            PlaceInFrontOfCamera();
        }
        else
        {
            rectTransform.drivenByCanvas = false;
        }

        SyncTree(transform);
    }

    private void PlaceInFrontOfCamera()
    {
        var rt = rectTransform;
        rt.drivenByCanvas = true;
        var cam = drawCamera;
        if (cam == null)
        {
            return;
        }

        float pw = cam.pixelWidth;
        float ph = Math.Max(1, cam.pixelHeight);
        var scaler = GetComponent<CanvasScaler>();
        _scaleFactor = scaler?.ScaleFactorFor(pw, ph) ?? 1;
        if (_scaleFactor <= 0)
        {
            _scaleFactor = 1;
        }

        rt.SetCanvasSize(new Vector2(pw / _scaleFactor, ph / _scaleFactor));
        var unitsPerPixel = 2 * cam.orthographicSize / ph;
        var s = unitsPerPixel * _scaleFactor;
        var cp = cam.transform.position;
        var distance = renderMode == RenderMode.ScreenSpaceCamera && worldCamera != null ? planeDistance : 0;
        var target = new Vector3(cp.X, cp.Y, cp.Z + distance);
        var t = transform;
        var parentScale = t.parent?.lossyScale ?? Vector3.One;
        var scale = new Vector3(s / NonZero(parentScale.X), s / NonZero(parentScale.Y), 1);
        if (t.localScale != scale)
        {
            t.localScale = scale;
        }

        if (t.rotation != 0)
        {
            t.rotation = 0;
        }

        if (Vector3.DistanceSquared(t.position, target) > 1e-12f)
        {
            t.position = target;
        }
    }

    private static float NonZero(float v) => v == 0 ? 1 : v;

    private static void SyncTree(Transform t)
    {
        var rt = t.gameObject.GetComponent<RectTransform>();
        rt?.Sync();
        for (var i = 0; i < t.childCount; i++)
        {
            SyncTree(t.GetChild(i));
        }
    }

    private void CollectTree(GameObject go, DrawList list, UiDrawContext ctx, float alpha, bool root)
    {
        if (!go.activeInHierarchy)
        {
            return;
        }

        if (!root && go.GetComponent<Canvas>() is { } nested && nested.enabled)
        {
            return;
        }

        var group = go.GetComponent<CanvasGroup>();
        if (group != null)
        {
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        }

        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.enabled)
            {
                g.Emit(list, ctx with { alpha = alpha });
            }
        }

        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            CollectTree(t.GetChild(i).gameObject, list, ctx, alpha, false);
        }
    }
}

/// <summary>What a canvas hands its graphics when they draw: the canvas, the inherited group alpha and the sort keys.</summary>
public readonly record struct UiDrawContext(Canvas canvas, float alpha, int sortingLayer, int sortingOrder);
