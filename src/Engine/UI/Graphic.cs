using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>
/// Base of the drawn UI elements (<see cref="Image"/>, <see cref="RawImage"/>, <see cref="Text"/>). A graphic
/// fills its <see cref="RectTransform"/>'s rectangle and is drawn by its <see cref="Canvas"/> (the pipeline's
/// call to <see cref="Collect"/> on the graphic itself adds nothing, so a canvas's elements stay in hierarchy
/// order). Draw commands are in the world units of the canvas's camera.
/// </summary>
public abstract class Graphic : Renderer, IHasColor
{
    private RectTransform? _rect;

    /// <summary>Tint (multiplies the picture); colour tweens act on it.</summary>
    public virtual Color color { get; set; } = Color.white;

    /// <summary>Whether the element catches touches (blocks what lies behind it).</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => _rect ??= UiObjects.EnsureRect(gameObject);

    /// <summary>The canvas that draws this element: the nearest one on the object or above.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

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

    /// <summary>Adds nothing: the element's canvas draws it (see the class summary).</summary>
    public override void Collect(DrawList list, Camera camera)
    {
    }

    /// <summary>Whether the world point lies in this element's rectangle.</summary>
    public virtual bool Raycast(Vector2 worldPoint) => rectTransform.ContainsWorldPoint(worldPoint);

    /// <summary>Adds this element's draw commands; called by its canvas in hierarchy order.</summary>
    internal abstract void Emit(DrawList list, in UiDrawContext ctx);

    protected internal override void Awake() => _ = rectTransform;

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _rect = null;
    }

    /// <summary>A command with this element's transform, material and the canvas's sort keys filled in.</summary>
    private protected DrawCommand BaseCommand(in UiDrawContext ctx, Color tint)
    {
        var t = transform;
        return new DrawCommand
        {
            source = this,
            world = t.localToWorld,
            z = t.position.Z,
            material = sharedMaterial,
            properties = propertyBlock,
            color = tint.WithAlpha(tint.a * ctx.alpha),
            sortingLayer = ctx.sortingLayer,
            sortingOrder = ctx.sortingOrder,
            renderQueue = Canvas.RenderQueue,
            uv = new Rect(0, 0, 1, 1),
        };
    }
}
