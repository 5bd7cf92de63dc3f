using System.Globalization;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The colour fill with a picker: the object is shown white beside paint pots (one per palette colour after the
/// first); the child picks a pot and taps parts, which take the chosen colour. Done when every colour index a
/// child can tap has been tapped once. The child's colouring stays on the object through the praise.
/// </summary>
public sealed class Puzzle_ColorFill : PuzzleBase
{
    /// <summary>Put back on every part at the end (null: the standard sprite look).</summary>
    public Material? defaultMaterial;

    /// <summary>Worn by the parts while they are painted: the sprite with its tint.</summary>
    public Material? colorFillMaterial;

    /// <summary>The colour indices that complete the current object: those of parts a child can tap.</summary>
    public readonly HashSet<int> layers = new();

    private readonly List<SpriteRenderer> _arraySpriteRenderer = new();
    private readonly List<Color> _palette = new();
    private ColorFillSystem? _colorFillSystem;
    private ColorPicker? _colorPicker;

    // Set by Hide, cleared by StartPuzzle: Clear releases the taps only of a puzzle that has ended. When this
    // kind follows itself, Clear of the old puzzle comes after StartPuzzle of the new one and must leave it be.
    private bool _isFinished;
    private ItemObject? _finishedObject;

    public ColorFillSystem? System => _colorFillSystem;

    public ColorPicker? Picker => _colorPicker;

    public override void Init()
    {
        _colorFillSystem = GetComponent<ColorFillSystem>();
        _colorPicker = GetComponent<ColorPicker>();
        if (_colorFillSystem == null || _colorPicker == null)
        {
            Log.Error("The colour fill lacks its tap system or its paint pots.");
            return;
        }

        _colorFillSystem.Init(this);
        _colorPicker.colorFillSystem = _colorFillSystem;
        _colorPicker.Initialize();
    }

    public override void StartPuzzle(ItemObject itemObject)
    {
        currentObject = itemObject;
        _isFinished = false;
        _finishedObject = null;
        layers.Clear();
        _arraySpriteRenderer.Clear();
        _colorFillSystem?.Enable();
        PrepareElement(itemObject);
        if (_colorFillSystem != null)
        {
            _colorFillSystem.maxLayerCount = layers.Count;
        }
    }

    /// <summary>
    /// The object goes white and still; every part joins its colour index's group. Only parts a child can
    /// reach (shown, with a hit area, named with an index) count toward completion, or the object could never
    /// be finished.
    /// </summary>
    public void PrepareElement(ItemObject root)
    {
        if (root.AN_Main != null)
        {
            root.AN_Main.enabled = false;
        }

        foreach (var layer in root.arrayLayers)
        {
            var sr = layer.renderer;
            if (sr == null)
            {
                continue;
            }

            _arraySpriteRenderer.Add(sr);
            _colorFillSystem?.AddElement(layer.index.ToString(CultureInfo.InvariantCulture), sr.transform, sr);
            sr.sharedMaterial = colorFillMaterial;
            sr.color = Color.white;
            layer.DisableHidden();
            if (!layer.isHidden && layer.collider != null && ColorFillSystem.TagOf(layer.collider.gameObject.name) is var k and >= 0)
            {
                layers.Add(k);
            }
        }
    }

    public override void Show() => GenerateColorPicker();

    /// <summary>One pot per palette colour after the first; the first of them is the paint to begin with.</summary>
    public void GenerateColorPicker()
    {
        _palette.Clear();
        var colors = currentObject?.elementData.arrayColors;
        if (colors != null)
        {
            for (var i = 1; i < colors.Count; i++)
            {
                _palette.Add(colors[i]);
            }
        }

        _colorPicker?.UpdateElements(_palette);
        if (_palette.Count > 0 && _colorPicker != null)
        {
            if (_colorPicker.ShownPots.Count > 0)
            {
                _colorPicker.Select(_colorPicker.ShownPots[0]);
            }
            else if (_colorFillSystem != null)
            {
                _colorFillSystem.selectedColor = _palette[0];
            }
        }
    }

    /// <summary>
    /// Play stops: the pots go and the parts wear their standard material again, keeping the colours the child
    /// gave them.
    /// </summary>
    public override void Hide()
    {
        foreach (var sr in _arraySpriteRenderer)
        {
            if (!sr.gameObject.destroyed)
            {
                sr.sharedMaterial = defaultMaterial;
            }
        }

        DisablePalett();
        _arraySpriteRenderer.Clear();
        if (!_isFinished)
        {
            _isFinished = true;
            _finishedObject = currentObject;
        }
    }

    public override void Clear()
    {
        DisablePalett();
        if (!_isFinished)
        {
            return;
        }

        if (_finishedObject?.AN_Main is { } animator && !_finishedObject.gameObject.destroyed)
        {
            animator.enabled = true;
        }

        _finishedObject = null;
        _isFinished = false;
        _colorFillSystem?.Disable();
    }

    public void DisablePalett() => _colorPicker?.Disable();
}
