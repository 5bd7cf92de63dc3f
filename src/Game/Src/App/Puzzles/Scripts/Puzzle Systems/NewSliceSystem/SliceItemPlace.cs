using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>The invisible target where a piece belongs; lit grey while its own piece is over it.</summary>
public sealed class SliceItemPlace : SliceItem
{
    public void Init() => gameObjectSlice?.SetActive(false);

    public void Activate(Vector3 p)
    {
        gameObjectSlice?.SetActive(true);
        TouchingOut(null, false);
        position = p;
    }

    public void Touching(SliceItemDrag? sliceItemDrag, Material? grayMaterial)
    {
        sharedmaterial = grayMaterial;
        SetRendererEnabled(true);
        KivoLibs.ManagerSounds.PlayEffect("fx_pop1");
    }

    public void TouchingOut(SliceItemDrag? sliceItemDrag, bool anim)
    {
        sharedmaterial = sliceMaterial;
        SetRendererEnabled(false);
    }

    public Vector3 PointForHelpHend() => position;

    /// <summary>Pulls the piece into this place: it grows to full size and jumps to its home.</summary>
    public void Take(SliceItemDrag product, Action<SliceItemDrag, SliceItemPlace>? CallBack_OnTakeCompleter)
    {
        SetInput(false);
        product.SetInput(false);
        TouchingOut(product, false);
        product.StopTweens();
        var content = product.transformContent ?? product.transform;
        var root = product.transformSlice ?? product.transform;
        content.DOScale(Vector3.One, 0.2f);
        root.DOLocalJump(new Vector3(product.startPosition, 0), 1.4f, 1, 0.22f).SetEase(Ease.OutQuad)
            .OnComplete(() => CallBack_OnTakeCompleter?.Invoke(product, this));
    }
}
