using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The painter of the painting kind: every part of the object (grouped by the tag at the end of its name) has its
/// own paint texture. A tap picks the topmost part under the finger and a random friendly colour; rubbing then
/// paints that part only, until the next tap. Textures are recycled between puzzles, never destroyed.
/// </summary>
public sealed class PaintingSystem : Component, IBrushColor
{
    public static readonly Dictionary<string, RenderTexture> ShapeDictionary = new(StringComparer.Ordinal);
    public static readonly Dictionary<Transform, RenderTexture> ShapeTransforms = new();
    public static readonly Queue<RenderTexture> QueueTextures = new();

    public int paintLayer;
    public float brushSize = 0.1f;
    public Material? _paintMaterial;

    private readonly Collider2D[] _arrayRayCastResults = new Collider2D[5];
    private Camera? _paintCamera;
    private GameObject? _paintPlane;
    private Vector2 _paintPlaneScale;
    private Vector2 _previous;
    private RenderTexture? _selected;

    /// <summary>Kept for the colour picker control; the tap picks its own colour.</summary>
    public Color brushColor { get; set; } = Color.white;

    public Camera? paintCamera => _paintCamera;

    /// <summary>The part texture rubbing paints into now; null before the first tap on a part.</summary>
    public RenderTexture? selectedTexture => _selected;

    public Color paintColor => _paintMaterial?.GetColor(PaintPlane.PaintColorId) ?? Color.white;

    public bool isDrawing => _paintMaterial != null && _paintMaterial.GetFloat(PaintPlane.IsDrawingId) > 0.5f;

    public void Init()
    {
        // Textures a system of an earlier world left behind belong to a device that is gone.
        ShapeTransforms.Clear();
        ShapeDictionary.Clear();
        QueueTextures.Clear();
        InitCamera();
        InitMaterial();
        initPaintPlane();
        Disable();
    }

    public void Enable()
    {
        if (_paintCamera == null || _paintPlane == null)
        {
            Init();
        }

        _selected = null;
        _paintMaterial?.SetFloat(PaintPlane.IsDrawingId, 0);
        _paintPlane!.SetActive(true);
        enabled = true;
    }

    public void Disable()
    {
        enabled = false;
        _selected = null;
        _paintMaterial?.SetFloat(PaintPlane.IsDrawingId, 0);
        if (_paintCamera != null)
        {
            _paintCamera.targetTexture = null;
            _paintCamera.gameObject.SetActive(false);
        }

        _paintPlane?.SetActive(false);
        Clear();
    }

    /// <summary>Forgets every part and gives its texture back to the queue.</summary>
    public static void Clear()
    {
        ShapeTransforms.Clear();
        foreach (var texture in ShapeDictionary.Values)
        {
            texture.Release();
            if (!QueueTextures.Contains(texture))
            {
                QueueTextures.Enqueue(texture);
            }
        }

        ShapeDictionary.Clear();
    }

    /// <summary>The paint texture of <paramref name="ElementTag"/>: parts sharing a tag share one texture.</summary>
    public RenderTexture AddElement(string ElementTag, Transform transform)
    {
        if (ShapeDictionary.TryGetValue(ElementTag, out var known))
        {
            ShapeTransforms.TryAdd(transform, known);
            return known;
        }

        var w = _paintCamera != null ? _paintCamera.pixelWidth : world.Screen.width;
        var h = _paintCamera != null ? _paintCamera.pixelHeight : world.Screen.height;
        RenderTexture? texture = null;
        while (QueueTextures.Count > 0 && texture == null)
        {
            var queued = QueueTextures.Dequeue();
            if (queued.isDestroyed)
            {
                continue;
            }

            // A texture kept from a smaller or larger window is resized to the present one.
            if (queued.width != w || queued.height != h)
            {
                queued.Release();
                queued.Resize(w, h);
            }

            texture = queued;
        }

        texture ??= new RenderTexture(Math.Max(1, w), Math.Max(1, h), 0) { name = "part paint" };
        texture.Create();
        ShapeDictionary[ElementTag] = texture;
        ShapeTransforms[transform] = texture;
        return texture;
    }

    /// <summary>The world rectangle a part texture covers (min x, min y, width, height).</summary>
    public Vector4 MaskRect(Texture texture) => _paintCamera != null ? PaintPlane.MaskRect(_paintCamera, texture) : Vector4.Zero;

    protected override void Update()
    {
        if (_paintMaterial == null || _paintPlane == null)
        {
            return;
        }

        var p = CrossPlatformInput.InputWorldPosition;
        var centre = new Vector2(_paintPlane.transform.position.X, _paintPlane.transform.position.Y);
        if (CrossPlatformInput.InputClick)
        {
            _previous = p;
            _paintMaterial.SetVector(PaintPlane.OffsetId, PaintPlane.Offset(centre, _paintPlaneScale, p, p));
            _paintMaterial.SetFloat(PaintPlane.IsDrawingId, 1);
            Tap(p);
        }
        else if (CrossPlatformInput.InputHold)
        {
            _paintMaterial.SetVector(PaintPlane.OffsetId, PaintPlane.Offset(centre, _paintPlaneScale, p, _previous));
            _previous = p;
        }

        if (CrossPlatformInput.InputUp)
        {
            _paintMaterial.SetFloat(PaintPlane.IsDrawingId, 0);
        }
    }

    /// <summary>Picks the topmost part under the finger (highest draw order; the later hit on a tie) and a colour for it.</summary>
    private void Tap(Vector2 p)
    {
        var n = Physics2D.OverlapCircleNonAlloc(p, 0.2f, _arrayRayCastResults, Physics2D.AllLayers);
        Transform? chosen = null;
        var best = int.MinValue;
        for (var i = 0; i < n; i++)
        {
            var sr = _arrayRayCastResults[i].GetComponent<SpriteRenderer>();
            if (sr != null && sr.sortingOrder >= best)
            {
                best = sr.sortingOrder;
                chosen = _arrayRayCastResults[i].transform;
            }
        }

        if (chosen == null)
        {
            return;
        }

        if (!ShapeTransforms.TryGetValue(chosen, out var texture))
        {
            Log.Warning("I thought This was imposible");
            return;
        }

        _paintMaterial!.SetColor(PaintPlane.PaintColorId, RandomPaintColor());
        _selected = texture;
        if (_paintCamera != null)
        {
            _paintCamera.targetTexture = texture;
            _paintCamera.gameObject.SetActive(true);
        }
    }

    /// <summary>A friendly colour: red 0.2..0.8, green 0.5..0.8, blue 0.3..0.8, opaque.</summary>
    public static Color RandomPaintColor() => new(Rand.Range(0.2f, 0.8f), Rand.Range(0.5f, 0.8f), Rand.Range(0.3f, 0.8f), 1);

    private void InitCamera()
    {
        if (_paintCamera == null || _paintCamera.gameObject.destroyed)
        {
            _paintCamera = PaintPlane.CreateCamera(transform, paintLayer);
            _paintCamera.gameObject.SetActive(false);
        }
    }

    private void InitMaterial() => _paintMaterial?.SetVector("_size", new Vector4(brushSize, brushSize, 0, 0));

    private void initPaintPlane()
    {
        if ((_paintPlane == null || _paintPlane.destroyed) && _paintMaterial != null)
        {
            _paintPlane = PaintPlane.CreatePlane(transform, paintLayer, _paintMaterial, out _paintPlaneScale);
        }
    }
}
