using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The colour-replace kind: the object turns grey and every sprite reads one shared paint mask, so rubbing anywhere
/// brings the object's colours back under the finger. The goal: the finger lifts with more than half of the
/// object's cells painted.
/// </summary>
public sealed class Puzzle_ClearGrey : PuzzleBase
{
    public Material? colorReplaceMaterial;
    public Material? defaultMaterial;
    public bool initialized;

    /// <summary>Share of the object's 1-unit cells to paint before lifting the finger finishes the puzzle.</summary>
    public float goalShare = 0.5f;

    private readonly List<SpriteRenderer> _arraySpriteRenderer = new();
    private Texture2D? _texture;
    private RenderTexture? _rt;
    private ColorReplaceSystem? _colorReplaceSystem;
    private PaintGoal? _goal;

    public ColorReplaceSystem? System => _colorReplaceSystem;

    public PaintGoal? Goal => _goal;

    public IReadOnlyList<SpriteRenderer> SpriteRenderers => _arraySpriteRenderer;

    public override void Init()
    {
        if (initialized)
        {
            return;
        }

        _colorReplaceSystem = GetComponent<ColorReplaceSystem>();
        _texture = GameUtility.ClearTexture;
        _colorReplaceSystem?.Init();
        _goal = new PaintGoal(goalShare);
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
        if (obj == null || _colorReplaceSystem == null || colorReplaceMaterial == null || obj.gameObject.destroyed)
        {
            Log.Error("The colour-replace puzzle cannot start: its object, painter or material is missing.");
            return;
        }

        PointerHits.Set(false);
        _colorReplaceSystem.Enable();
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
        _colorReplaceSystem?.Disable();
        foreach (var sr in _arraySpriteRenderer)
        {
            if (sr.gameObject is { destroyed: false })
            {
                sr.sharedMaterial = defaultMaterial;
            }
        }

        _arraySpriteRenderer.Clear();
        _rt = null;
    }

    public override void Clear()
    {
    }

    /// <summary>The object and its descendants, parents first: every sprite gets the shared material and mask.</summary>
    public void GoToChildren(Transform root)
    {
        var sr = root.GetComponent<SpriteRenderer>();
        if (sr != null && _colorReplaceSystem != null)
        {
            _arraySpriteRenderer.Add(sr);
            if (_rt == null || _rt != _colorReplaceSystem.renderTexture)
            {
                _rt = _colorReplaceSystem.GetRenderTexture();
                Graphics.Blit(_texture!, _rt);
            }

            sr.sharedMaterial = colorReplaceMaterial;
            colorReplaceMaterial!.SetTexture(PaintPlane.MaskTexId, _rt);
            colorReplaceMaterial.SetVector(PaintPlane.MaskRectId, _colorReplaceSystem.MaskRect());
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
