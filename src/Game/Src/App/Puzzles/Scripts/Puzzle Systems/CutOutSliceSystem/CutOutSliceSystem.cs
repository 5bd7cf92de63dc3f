/*
 * Runs one cut-out puzzle from start to teardown. StartPuzzle scales the object and takes its
 * layers from the main camera; Show then has DelayShow render the picture, let SliceCutOut build
 * the places and let DrawCutOut turn them into pieces. CotOurDragBehaviour judges the drags and
 * reports a fit to IncressScore, which finishes the hole and raises CallBack_PuzzleDone. The
 * helpers share activeItemPlace, activeItemDrag and the score through this class. Hide undoes it
 * all and needs a StartPuzzle before it has anything to undo.
 */
using System.Collections;
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The cut-out kind: one part of the object is missing, and the child drags the matching part, among decoys from
/// the same picture, into the hole; the right part gets stars and a tune and the outline closes.
/// </summary>
public sealed class CutOutSliceSystem : PuzzleBase
{
    public SliceCutOut? cutOutSlice;
    public DrawCutOut? drawCutOut;
    public CotOurDragBehaviour? cutOurDragBehaviour;
    public Camera? elementCamera;
    public Material? sliceMaterial;
    public Material? sliceTexture;
    public Material? spriteDefault;
    public Material? outlineMaterial;
    public Material? sliceWhiteAlpha;
    public Material? grayMaterial;
    public float size = 5;
    public int elementMask;
    public int sliceMask;
    public ItemParticleSystem? particle_star1;
    public string trail_sound = "fx_sparklesdrag";
    public List<string> arrayEffects = new()
    {
        "fx_colortune1", "fx_colortune2", "fx_colortune3", "fx_colortune4", "fx_colortune5", "fx_colortune6", "fx_colortune7", "fx_colortune8",
    };

    public SliceItemPlace? activeItemPlace;
    public SliceItemDrag? activeItemDrag;
    public int maxScore;
    public int currentScore;
    public List<SliceItemDrag> arraySliceItemDrags = new();

    private int _audioIndex;
    private int _audioDirection = 1;
    private bool _isHidden = true;

    public override void Init()
    {
        // SliceCutOut is not set up here: its Init reads the size and projection of the rendered
        // picture, so DelayShow calls it after rendering.
        ElementRenderer.Init();
        drawCutOut?.Init(this);
        cutOurDragBehaviour?.Init(this);
    }

    /// <summary>The object's scale on a screen of aspect width ÷ height: a cubic clamped to [0.7, 1].</summary>
    public static float ScaleForAspect(float a)
    {
        // Aspect 1 gives 0.61 and is raised to 0.7; 4:3 gives about 0.71 and 16:9 about 0.81.
        var s = (-0.0579f * a * a * a) + (0.1391f * a * a) + (0.2258f * a) + 0.2985f;
        return Math.Clamp(s, 0.7f, 1f);
    }

    public override bool CanPlay(ItemObject itemObject)
    {
        if (SliceCutOut.CanCut(itemObject))
        {
            return true;
        }

        Log.Warning($"Cut-out skipped for '{itemObject.name}': its second pattern needs the outline and at least one part.");
        return false;
    }

    public override void StartPuzzle(ItemObject obj)
    {
        _audioIndex = 0;
        _audioDirection = 1;
        outlineMaterial?.SetFloat("_OutlineDist", size);
        var screen = world.Screen;
        // The cast keeps the fraction, and Max guards against dividing by a height of zero.
        var s = ScaleForAspect(screen.width / (float)Math.Max(1, screen.height));
        // The scale has to be final before Show, because SliceCutOut.ToWorld reads localScale to
        // place the cut shapes.
        obj.transform.localScale = new Vector3(s, s, s);
        currentObject = obj;
        PrepareElement(obj.transform);
        if (CrossPlatformInput.mainCamera is { } main)
        {
            // From here the main camera skips the element layers; Hide, or a Show that cannot cut,
            // gives them back.
            GameUtility.RemoveMask(main, elementMask);
        }

        activeItemPlace = null;
        activeItemDrag = null;
        _isHidden = false;
    }

    public override void Show()
    {
        PointerHits.Set(true);
        if (!DelayShow())
        {
            // Nothing to cut: the object stays whole on screen rather than vanishing.
            if (CrossPlatformInput.mainCamera is { } main)
            {
                GameUtility.AddMask(main, elementMask);
            }

            return;
        }

        // The hint's own waiting time starts after this delay, so with the default of 5 s the hand
        // appears about 5.3 s after Show at the earliest.
        StartCoroutine(StartHintAfter(0.3f));
    }

    /// <summary>Renders the picture, cuts the places and launches the pieces; false when the object cannot be played.</summary>
    public bool DelayShow()
    {
        var obj = currentObject;
        var main = CrossPlatformInput.mainCamera;
        if (obj == null || main == null || elementCamera == null || sliceTexture == null || spriteDefault == null
            || cutOutSlice == null || drawCutOut == null || cutOurDragBehaviour == null)
        {
            Log.Error("The cut-out puzzle cannot start: its object, cameras, materials or parts are missing.");
            return false;
        }

        // The order is fixed: the picture is rendered first, SliceCutOut.Init sizes its textures
        // from it, SliceElement builds the places, and DrawSmart draws those places into pieces.
        ElementRenderer.RenderItemElement(obj.transform, elementCamera, main, sliceTexture, spriteDefault);
        cutOutSlice.Init(this);
        if (!cutOutSlice.SliceElement(obj))
        {
            return false;
        }

        // The pieces now stand in for the object; Hide switches it on again.
        obj.gameObject.SetActive(false);
        cutOurDragBehaviour.Activate();
        drawCutOut.DrawSmart(cutOutSlice.arraySliceItemPlaces, obj.transform, main);
        return true;
    }

    public void IncressScore(SliceItem itemPlaceBase, SliceItem sliceItemDragBase)
    {
        // The first argument is the place and the second the dragged piece. The piece disappears
        // and the place, drawn with the slice material, takes over its picture.
        currentScore += 1;
        sliceItemDragBase.SetRendererEnabled(false);
        PlaySound(currentScore, itemPlaceBase.gameObjectSlice != null ? itemPlaceBase.gameObjectSlice.transform.position : itemPlaceBase.position);
        itemPlaceBase.isCompleted = true;
        if (itemPlaceBase.gameObjectSlice != null)
        {
            GameUtility.SetLayer(itemPlaceBase.gameObjectSlice, sliceMask);
        }

        if (itemPlaceBase.meshRendererSlice != null)
        {
            GameUtility.SetLayer(itemPlaceBase.meshRendererSlice.gameObject, sliceMask);
        }

        itemPlaceBase.sharedmaterial = sliceMaterial;
        itemPlaceBase.SetRendererEnabled(true);
        // RenderOutline renders at once into a texture, so the place's layer, material and
        // visibility have to be set before it.
        cutOutSlice?.RenderOutline();
        if (currentScore >= maxScore)
        {
            // SliceElement sets maxScore to 1, so the first fit ends the puzzle. The score returns
            // to zero after the callback has run.
            CallBack_PuzzleDone?.Invoke(0);
            currentScore = 0;
        }
    }

    public void PlaySound(int currentScore, Vector3 position)
    {
        if (particle_star1 != null)
        {
            particle_star1.transform.position = position;
            particle_star1.Play();
        }

        PlayAudio();
    }

    /// <summary>A ping-pong walk through the tunes; each end tune plays twice in a row.</summary>
    public void PlayAudio()
    {
        var n = arrayEffects.Count;
        // With eight tunes the index runs 0 to 7, then 8 is pulled back to 7 and the direction
        // turns; at the other end -1 becomes 0. With an empty list 0 goes to -1 and back to 0, and
        // the range test below plays nothing.
        if (_audioIndex > n - 1)
        {
            _audioIndex -= 1;
            _audioDirection = -1;
        }

        if (_audioIndex < 0)
        {
            _audioIndex += 1;
            _audioDirection = 1;
        }

        if (_audioIndex < n && _audioIndex >= 0)
        {
            ManagerSounds.PlayEffect(arrayEffects[_audioIndex], 0.3f);
            _audioIndex += _audioDirection;
        }
    }

    public override void Hide()
    {
        PointerHits.Set(false);
        // Pointer hits go off on each call, but the teardown runs once per StartPuzzle. The flag
        // starts true, so a Hide before the first puzzle also stops here.
        if (_isHidden)
        {
            return;
        }

        _isHidden = true;
        StopAllCoroutines();
        ManagerSounds.StopSound(trail_sound, 0.2f);
        ElementRenderer.Release();
        // DrawCutOut goes first: it lifts the hole off the board through activeItemPlace, which is
        // why that field is cleared at the end, and SliceCutOut then puts the places back in its
        // pool.
        drawCutOut?.Hide();
        cutOutSlice?.Hide();
        cutOurDragBehaviour?.Hide();
        if (CrossPlatformInput.mainCamera is { } main)
        {
            GameUtility.AddMask(main, elementMask);
        }

        if (currentObject != null && !currentObject.gameObject.destroyed)
        {
            currentObject.gameObject.SetActive(true);
            currentObject.SetAnimationActive(true);
            DeactivateElement(currentObject.transform);
        }

        activeItemPlace = null;
        activeItemDrag = null;
        arraySliceItemDrags.Clear();
    }

    public override void Clear() => PointerHits.Set(false);

    public void PrepareElement(Transform root)
    {
        root.GetComponent<ItemObject>()?.PrepareForPuzzle(elementMask);
    }

    public void DeactivateElement(Transform root)
    {
        root.GetComponent<ItemObject>()?.ReturnFromPuzzle(sliceMask);
    }

    private IEnumerator StartHintAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        cutOurDragBehaviour?.StartTutorial();
    }
}
