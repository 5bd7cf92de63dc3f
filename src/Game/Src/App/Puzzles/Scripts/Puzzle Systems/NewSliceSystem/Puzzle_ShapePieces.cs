/*
 * Runs the shape puzzle from the object's picture to the last placed piece. Init connects the drag
 * parts, StartPuzzle scales the object and takes its layer off the main camera, and Show renders
 * the picture, cuts the places and lays out the pieces. After a short delay ShowBoard reveals the
 * grey board and starts the timed help. Each correct drop arrives at IncressScore, which reports
 * the end once maxScore is reached. Hide undoes the camera mask, the object's state and the piece
 * lists, so it has to follow each puzzle.
 */
using System.Collections;
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The shape-pieces kind: the object's picture is cut into pieces that wait around the grey board and are dragged
/// back into place; each placed piece gets stars and the next note of a rising and falling tune.
/// </summary>
public sealed class Puzzle_ShapePieces : PuzzleBase
{
    public SliceItemPlaceSpawnerBehaviour? sliceItemPlaceSpawner;
    public SliceItemDragBehaviour? sliceItemDragBehaviour;
    public ItemDragBehaviour? itemDragBehaviour;
    public Camera? elementCamera;
    public Material? sliceTexture;
    public Material? spriteDefault;
    public Material? outlineMaterial;
    public float size = 6;
    public int elementMask;
    public int sliceMask;
    public ItemParticleSystem? particle_star1;
    public string trail_sound = "fx_sparklesdrag";
    public List<string> arrayEffects = new()
    {
        "fx_colortune1", "fx_colortune2", "fx_colortune3", "fx_colortune4", "fx_colortune5", "fx_colortune6", "fx_colortune7", "fx_colortune8",
    };

    public int maxScore;
    public int currentScore;
    public List<SliceItemDrag> arraySliceItemDrags = new();
    public List<SliceItemPlace> arraySlicetItemPlaces = new();

    private int _audioIndex;
    private int _audioDirection = 1;

    public override void Init()
    {
        sliceItemDragBehaviour?.init(this);
        itemDragBehaviour?.Init(this);
        ElementRenderer.Init();
    }

    /// <summary>The object's scale on a screen of aspect width ÷ height: a cubic clamped to [0.7, 1].</summary>
    public static float ScaleForAspect(float a)
    {
        // A 4:3 screen gives about 0.81 and 16:9 about 1. A square screen comes to about 0.58 and
        // is raised to 0.7.
        var s = (-0.2083f * a * a * a) + (0.5309f * a * a) + (0.2964f * a) - 0.035f;
        return Math.Clamp(s, 0.7f, 1f);
    }

    public override void StartPuzzle(ItemObject obj)
    {
        _audioIndex = 0;
        _audioDirection = 1;
        outlineMaterial?.SetFloat("_OutlineDist", size);
        var screen = world.Screen;
        // The cast keeps the division from dropping its fraction, and the Max avoids dividing by a
        // zero height.
        var s = ScaleForAspect(screen.width / (float)Math.Max(1, screen.height));
        obj.transform.localScale = new Vector3(s, s, s);
        currentObject = obj;
        PrepareElement(obj);
        if (CrossPlatformInput.mainCamera is { } main)
        {
            // The main camera stops drawing the object's layer here; Hide adds the mask back.
            GameUtility.RemoveMask(main, elementMask);
        }
    }

    public void PrepareElement(ItemObject itemObject)
    {
        itemObject.PrepareForPuzzle(elementMask);
    }

    public override void Show()
    {
        var obj = currentObject;
        var main = CrossPlatformInput.mainCamera;
        if (obj == null || main == null || elementCamera == null || sliceTexture == null || spriteDefault == null
            || sliceItemPlaceSpawner == null || sliceItemDragBehaviour == null || itemDragBehaviour == null)
        {
            Log.Error("The shape puzzle cannot start: its object, cameras, materials or parts are missing.");
            return;
        }

        PointerHits.Set(true);
        // The order matters: the picture is rendered and the places are cut while the object is
        // still active, and DrawSmart needs the finished places to make the pieces.
        ElementRenderer.RenderItemElement(obj.transform, elementCamera, main, sliceTexture, spriteDefault);
        sliceItemPlaceSpawner.Init(this);
        sliceItemPlaceSpawner.SliceElement(obj);
        obj.gameObject.SetActive(false);
        sliceItemDragBehaviour.DrawSmart(sliceItemPlaceSpawner.arrayItemPlaces, obj.transform, main);
        FadeOutElementRenderer(0.3f);
        itemDragBehaviour.Activate();
    }

    /// <summary>
    /// Takes the place first and the dragged piece second. The piece is hidden and the place shows
    /// the picture in its stead, so the place remains as the visible result.
    /// </summary>
    public void IncressScore(SliceItem itemPlaceBase, SliceItem sliceItemDragBase)
    {
        sliceItemDragBase.SetRendererEnabled(false);
        currentScore += 1;
        if (itemPlaceBase.meshRendererSlice != null)
        {
            GameUtility.SetLayer(itemPlaceBase.meshRendererSlice.gameObject, sliceMask);
        }

        if (itemPlaceBase.gameObjectSlice != null)
        {
            GameUtility.SetLayer(itemPlaceBase.gameObjectSlice, sliceMask);
        }

        itemPlaceBase.sharedmaterial = sliceTexture;
        itemPlaceBase.SetRendererEnabled(true);
        // Comes after the place has its new layer, material and visibility, so the outline is
        // drawn from the updated state.
        sliceItemPlaceSpawner?.RenderOutline();
        PlaySound(currentScore, itemPlaceBase.position);
        if (currentScore >= maxScore)
        {
            CallBack_PuzzleDone?.Invoke(0);
            // The reset follows the callback, so listeners still see the full score.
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
        // With eight tunes the index climbs from 0 to 7, reaches 8, steps back to 7 and descends;
        // at -1 it returns to 0 and climbs again. An empty list ends at index 0, fails the range
        // test below and plays nothing.
        var n = arrayEffects.Count;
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

    /// <summary>
    /// Nothing fades here: time is the delay before the board appears.
    /// </summary>
    public void FadeOutElementRenderer(float time) => StartCoroutine(ShowBoard(time));

    public override void Hide()
    {
        PointerHits.Set(false);
        ManagerSounds.StopSound(trail_sound, 0.2f);
        ElementRenderer.Release();
        sliceItemDragBehaviour?.Hide();
        sliceItemPlaceSpawner?.Hide();
        itemDragBehaviour?.Hide();
        if (CrossPlatformInput.mainCamera is { } main)
        {
            GameUtility.AddMask(main, elementMask);
        }

        // The object may already have been destroyed, in which case there is nothing to show or
        // hand back.
        if (currentObject != null && !currentObject.gameObject.destroyed)
        {
            currentObject.gameObject.SetActive(true);
            currentObject.SetAnimationActive(true);
            DeactivateElement(currentObject.transform);
        }

        // Cleared only after the drag and place parts have been hidden above.
        arraySliceItemDrags.Clear();
        arraySlicetItemPlaces.Clear();
        // Also stops a ShowBoard that is still waiting, which would otherwise show the board and
        // start help after the puzzle has gone.
        StopAllCoroutines();
    }

    public override void Clear() => PointerHits.Set(false);

    public void DeactivateElement(Transform rootTranform)
    {
        rootTranform.GetComponent<ItemObject>()?.ReturnFromPuzzle(sliceMask);
    }

    private IEnumerator ShowBoard(float time)
    {
        yield return new WaitForSeconds(time);
        ManagerSounds.PlayEffect("fx_cartoonblinkone");
        ElementRenderer.ShowGrayRenderQuad();
        // Help starts only now, so its waiting time counts from when the child can see the board.
        itemDragBehaviour?.StartTutorial();
    }
}
