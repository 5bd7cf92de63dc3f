using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The painting kind: the object is shown white, a tap on a part gives it a random friendly colour, and rubbing
/// paints that part (and every part with the same tag). The goal: the finger lifts with at least 40 % of the
/// object's cells painted, counting only strokes over a part that takes the paint.
/// </summary>
public sealed class Puzzle_ColorPainting : PuzzleBase
{
    public Material? defaultMaterial;
    public Material? paintMaterial;
    public bool initialized;

    /// <summary>Share of the object's 1-unit cells to paint before lifting the finger finishes the puzzle.</summary>
    public float goalShare = 0.4f;

    private readonly List<SpriteRenderer> _arraySpriteRenderer = new();
    private Texture2D? _texture;
    private PaintingSystem? _paintingSystem;
    private PaintGoal? _goal;

    public PaintingSystem? System => _paintingSystem;

    public PaintGoal? Goal => _goal;

    public IReadOnlyList<SpriteRenderer> SpriteRenderers => _arraySpriteRenderer;

    /// <summary>The tag of a part: the last piece of its name after "_", without a trailing "(Clone)".</summary>
    public static string TagOf(string name)
    {
        var trimmed = name.EndsWith("(Clone)", StringComparison.Ordinal) ? name[..^"(Clone)".Length] : name;
        var cut = trimmed.LastIndexOf('_');
        return (cut >= 0 ? trimmed[(cut + 1)..] : trimmed).Trim();
    }

    public override void Init()
    {
        if (initialized)
        {
            return;
        }

        _paintingSystem = GetComponent<PaintingSystem>();
        _texture = Texture2D.whiteTexture;
        _paintingSystem?.Init();
        _goal = new PaintGoal(goalShare)
        {
            takesPaint = c => _paintingSystem?.selectedTexture is { } selected
                && PaintingSystem.ShapeTransforms.TryGetValue(c.transform, out var t) && t == selected,
        };
        initialized = true;
        enabled = false;
    }

    public override void StartPuzzle(ItemObject obj)
    {
        currentObject = obj;
        enabled = false;
    }

    public override void Show()
    {
        if (!initialized)
        {
            Init();
        }

        var obj = currentObject;
        if (obj == null || _paintingSystem == null || paintMaterial == null || obj.gameObject.destroyed)
        {
            Log.Error("The painting puzzle cannot start: its object, painter or material is missing.");
            return;
        }

        PointerHits.Set(false);
        _paintingSystem.Enable();
        _arraySpriteRenderer.Clear();
        GoToChildren(obj.transform);
        _goal!.share = goalShare;
        _goal.Begin(obj, CrossPlatformInput.mainCamera);
        enabled = true;
    }

    public override void Hide()
    {
        enabled = false;
        _goal?.End();
        _paintingSystem?.Disable();
        foreach (var sr in _arraySpriteRenderer)
        {
            if (sr.gameObject is { destroyed: false })
            {
                sr.sharedMaterial = defaultMaterial;
            }
        }

        _arraySpriteRenderer.Clear();
    }

    public override void Clear()
    {
    }

    /// <summary>The object and its descendants: every sprite gets its own paint material reading its tag's texture, cleared white.</summary>
    public void GoToChildren(Transform root)
    {
        var sr = root.GetComponent<SpriteRenderer>();
        if (sr != null && _paintingSystem != null)
        {
            var texture = _paintingSystem.AddElement(TagOf(root.gameObject.name), root);
            Graphics.Blit(_texture!, texture);
            _arraySpriteRenderer.Add(sr);
            sr.sharedMaterial = paintMaterial;
            var own = sr.material!;
            own.SetTexture(PaintPlane.MaskTexId, texture);
            own.SetVector(PaintPlane.MaskRectId, _paintingSystem.MaskRect(texture));
        }

        foreach (var child in root.children)
        {
            GoToChildren(child);
        }
    }

    protected override void Update()
    {
        if (_goal != null && _goal.Step(CrossPlatformInput.InputClick, CrossPlatformInput.InputHold, CrossPlatformInput.InputUp, CrossPlatformInput.InputWorldPosition))
        {
            enabled = false;
            ReportDone();
        }
    }
}
