using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The gray-reveal kind: the object arrives grey with a coloured outline, and rubbing brings its own colours back
/// under the finger; lifting the finger once enough is rubbed solves the puzzle. The painter
/// (<see cref="GrayReplaceSystem"/>) and the judge (<see cref="FillDetection"/>) live on the same object.
/// </summary>
public sealed class Puzzle_ClearFullGray : PuzzleBase
{
    public Material? colorReplaceMaterial;
    public Material? defaultMaterial;
    public int grayMask;
    public int sliceMask;

    private readonly List<SpriteRenderer> _arraySpriteRenderer = new();
    private GrayReplaceSystem? _grayReplace;
    private FillDetection? _fillDetection;
    private bool _isHidden = true;

    public GrayReplaceSystem? GrayReplace => _grayReplace;

    public FillDetection? Detection => _fillDetection;

    /// <summary>The object's scale on a screen of aspect width ÷ height: a cubic clamped to [0.7, 1].</summary>
    public static float ScaleForAspect(float a)
    {
        var s = (-0.2083f * a * a * a) + (0.5309f * a * a) + (0.2964f * a) - 0.035f;
        return Math.Clamp(s, 0.7f, 1f);
    }

    public override void Init()
    {
        _grayReplace = GetComponent<GrayReplaceSystem>();
        _fillDetection = GetComponent<FillDetection>();
        _fillDetection?.Init(this);
        _grayReplace?.Init();
    }

    public override void StartPuzzle(ItemObject obj)
    {
        _isHidden = false;
        var screen = world.Screen;
        var s = ScaleForAspect(screen.width / (float)Math.Max(1, screen.height));
        obj.transform.localScale = new Vector3(s, s, s);
        currentObject = obj;

        // The object itself is only drawn into the picture; on screen the painter's quad stands in for it.
        if (CrossPlatformInput.mainCamera is { } main)
        {
            GameUtility.RemoveMask(main, grayMask);
        }

        PrepareElement(obj);
        _grayReplace?.Enable(obj);
    }

    public void PrepareElement(ItemObject itemObject)
    {
        itemObject.PrepareForPuzzle(grayMask);
    }

    public override void Show()
    {
        if (currentObject == null || _isHidden || _grayReplace == null || _fillDetection == null)
        {
            return;
        }

        PointerHits.Set(false);
        _grayReplace.Activate();
        _fillDetection.CountHitPoints(CrossPlatformInput.mainCamera, grayMask);
        _fillDetection.Show();
    }

    public override void Hide()
    {
        if (_isHidden)
        {
            return;
        }

        _isHidden = true;
        _grayReplace?.Disable();
        _fillDetection?.Hide();
        ManagerSounds.StopSound(_fillDetection?.sparking_sound ?? "fx_sparklesdrag", 0.3f);
        foreach (var sr in _arraySpriteRenderer)
        {
            if (sr.gameObject is { destroyed: false })
            {
                sr.sharedMaterial = defaultMaterial;
            }
        }

        _arraySpriteRenderer.Clear();
        if (currentObject != null && !currentObject.gameObject.destroyed)
        {
            DeactivateElement(currentObject);
            currentObject.SetAnimationActive(true);
        }
    }

    public override void Clear()
    {
    }

    /// <summary>Gives the object back: shadow, the normal layer, every layer in its colour, the automatic layers.</summary>
    public void DeactivateElement(ItemObject item)
    {
        item.EnableShadow();
        GameUtility.SetLayer(item.gameObject, sliceMask);
        var colors = item.elementData.arrayColors;
        foreach (var layer in item.arrayLayers)
        {
            if (layer.renderer != null)
            {
                GameUtility.SetLayer(layer.renderer.gameObject, sliceMask);
            }

            layer.SetColor(layer.index >= 0 && layer.index < colors.Count ? colors[layer.index] : Color.white);
            layer.DisableHidden();
            layer.SetAuto(true);
        }
    }
}
