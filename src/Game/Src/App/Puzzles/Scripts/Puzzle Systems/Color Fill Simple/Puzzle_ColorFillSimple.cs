using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The simple colour-fill kind: the object is shown grey, and each tap on a grey region brings back the true
/// colour of every region of its colour index (see <see cref="ColorFillSimpleSystem"/>). Outlines and details
/// keep their own colours; parts that cannot be tapped but share a colourable index stay grey until it is
/// coloured, and parts of an index no region can give stay white until the end.
/// </summary>
public sealed class Puzzle_ColorFillSimple : PuzzleBase
{
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>Put back on every part at the end (null: the standard sprite look).</summary>
    public Material? defaultMaterial;

    /// <summary>The distinct colour indices of the colourable regions of the current object.</summary>
    public readonly HashSet<int> layers = new();

    private readonly List<SpriteRenderer> _arraySpriteRenderer = new();
    private ColorFillSimpleSystem? _colorFillSystem;
    private bool _isHidden = true;

    public ColorFillSimpleSystem? System => _colorFillSystem;

    public override void Init()
    {
        _colorFillSystem = GetComponent<ColorFillSimpleSystem>();
        if (_colorFillSystem == null)
        {
            Log.Error("The simple colour fill has no tap system on its object.");
            return;
        }

        _colorFillSystem.Init(this);
    }

    public override void StartPuzzle(ItemObject itemObject)
    {
        currentObject = itemObject;
        layers.Clear();
        _arraySpriteRenderer.Clear();
        _colorFillSystem?.Enable(itemObject);
        PrepareElement();
        _isHidden = false;
        if (_colorFillSystem != null)
        {
            _colorFillSystem.maxLayerCount = layers.Count;
        }
    }

    /// <summary>Freezes the object and greys it: colourable regions are registered, outlines and details keep their colours.</summary>
    public void PrepareElement()
    {
        var item = currentObject;
        if (item == null)
        {
            return;
        }

        item.SetAnimationActive(false);
        item.DisableShadow();
        foreach (var layer in item.arrayLayers)
        {
            if (layer.renderer != null)
            {
                _arraySpriteRenderer.Add(layer.renderer);
                if (IsColourable(layer))
                {
                    _colorFillSystem?.AddElement(layer.index, layer.renderer.transform);
                    layers.Add(layer.index);
                }
            }

            layer.SetColor(Grey);
            layer.DisableHidden();
            layer.SetAuto(false);
        }

        foreach (var layer in item.arrayLayers)
        {
            if (!IsColourable(layer) && !HasColourable(item, layer.index))
            {
                layer.SetColor(Color.white);
            }
        }
    }

    public override void Show() => _colorFillSystem?.Activate();

    /// <summary>Once per puzzle: the object gets its finished look back (true colours, shadow, automatic parts).</summary>
    public override void Hide()
    {
        if (_isHidden)
        {
            return;
        }

        _isHidden = true;
        foreach (var sr in _arraySpriteRenderer)
        {
            if (!sr.gameObject.destroyed)
            {
                sr.color = Color.white;
                sr.sharedMaterial = defaultMaterial;
            }
        }

        _arraySpriteRenderer.Clear();
        var item = currentObject;
        if (item != null && !item.gameObject.destroyed)
        {
            item.SetAnimationActive(false);
            item.EnableShadow();
            item.SetOriginalColor();
        }

        _colorFillSystem?.Disable();
    }

    public override void Clear()
    {
    }

    /// <summary>
    /// A region the child can colour: marked clickable, shown during the puzzle (neither hidden nor an automatic
    /// detail, which the puzzle hides), and with a hit area. Any other clickable part could never be tapped, and
    /// its index would keep the puzzle from ever finishing by colouring.
    /// </summary>
    public static bool IsColourable(Layer layer) => layer.isClickable && !layer.isHidden && !layer.isAuto && layer.collider != null;

    private static bool HasColourable(ItemObject item, int index)
    {
        foreach (var layer in item.arrayLayers)
        {
            if (IsColourable(layer) && layer.index == index)
            {
                return true;
            }
        }

        return false;
    }
}
