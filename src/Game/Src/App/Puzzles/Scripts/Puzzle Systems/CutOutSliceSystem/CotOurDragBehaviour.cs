/*
 * Decides what a dragged piece does to the hole and runs the hand hint. Init hands over the owning
 * CutOutSliceSystem, from which the contact test reads the current hole. During a drag OnItemDrag
 * lights or unlights the hole, and OnItemDragEnd tests the contact again to choose between
 * fitting, shaking and flying back; a fit reaches the owner through IncressScore.
 * arrayActiveCollision carries the lit state from one event to the next. The hint is a coroutine
 * that starts itself again and waits on _isFlickerEnd, which both the end of the animation and
 * KillTutorial set.
 */
using System.Collections;
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The cut-out's receiver: only the hole reacts. The right part over the hole lights it grey; released there it
/// drops in; a decoy released there shakes back; anything released elsewhere flies back quietly. While nothing has
/// been placed, a hand shows the way from the right part to the hole every few seconds.
/// </summary>
public sealed class CotOurDragBehaviour : Component, IItemDragReceiver
{
    /// <summary>
    /// Holds a piece while it lights the hole, so Touching runs on entry and not on each drag
    /// event; leaving or releasing removes the entry.
    /// </summary>
    public Dictionary<SliceItemDrag, SliceItemPlace> arrayActiveCollision = new();
    public Transform? handShowing;
    public float halpingHandtime = 5;
    public string handShowingSound = "fx_tx_canyousolvethis";
    public Sequence? tutorialSequence;
    public bool isTouching;

    /// <summary>
    /// Reused result buffer for CheckCollision, which fills slot 0 at most. Old entries are not
    /// cleared, so read it only after a non-zero count.
    /// </summary>
    private readonly SliceItemPlace?[] _arrayCollitionData = new SliceItemPlace?[20];
    private CutOutSliceSystem? _cutOutSliceSystem;
    private string _activeSound = "";
    private Transform? _activeHand;
    private int _lastFilledCount;
    /// <summary>
    /// False while the hand animation plays. The hint coroutine waits for true, so a path that ends
    /// the animation has to set it.
    /// </summary>
    private bool _isFlickerEnd = true;

    public bool IsHintRunning => !_isFlickerEnd;

    public void Init(CutOutSliceSystem cutOutSliceSystem)
    {
        _cutOutSliceSystem = cutOutSliceSystem;
        _lastFilledCount = 0;
    }

    public void Activate()
    {
        StopAllCoroutines();
        arrayActiveCollision.Clear();
    }

    public void Hide()
    {
        KillTutorial();
        StopAllCoroutines();
        arrayActiveCollision.Clear();
        DisableHelpers();
    }

    public void OnItemBeginDrag(SliceItemDrag item, Vector3 position)
    {
        if (_cutOutSliceSystem != null)
        {
            ManagerSounds.PlayBackground(_cutOutSliceSystem.trail_sound, 0, 0, 1);
        }

        isTouching = false;
        KillTutorial();
    }

    public void OnItemDrag(SliceItemDrag item, Vector3 position)
    {
        var n = CheckCollision(item, _arrayCollitionData);
        // Both sides carry "ID" plus their shape index, so equal IDs mean the piece shows the
        // hole's own shape. A decoy over the hole fails here and, not being lit, finds nothing to
        // remove below.
        if (n > 0 && _arrayCollitionData[0]!.objectID == item.objectID)
        {
            if (!arrayActiveCollision.ContainsKey(item))
            {
                var hole = _arrayCollitionData[0]!;
                arrayActiveCollision[item] = hole;
                hole.Touching(item, _cutOutSliceSystem?.grayMaterial);
            }

            return;
        }

        if (arrayActiveCollision.Remove(item, out var lit))
        {
            // Out of the hole it shows its pale part again, as before the candidate came near.
            lit.TouchingOut(item, true);
            ShowPale(lit);
        }
    }

    /// <summary>Only the hole takes part: it is the one entry when it touches the candidate.</summary>
    public int CheckCollision(SliceItemDrag itemDrag, SliceItemPlace?[] collisionData)
    {
        var hole = _cutOutSliceSystem?.activeItemPlace;
        var own = itemDrag.polygonColliderSlice;
        // A completed hole counts as no contact, so a piece dropped on it later takes the fly-back
        // path.
        if (hole?.polygonColliderSlice == null || own == null || collisionData.Length == 0 || hole.isCompleted)
        {
            return 0;
        }

        if (!own.IsTouching(hole.polygonColliderSlice))
        {
            return 0;
        }

        collisionData[0] = hole;
        return 1;
    }

    public void OnItemDragEnd(SliceItemDrag item, Vector2 position)
    {
        isTouching = false;
        var owner = _cutOutSliceSystem;
        if (owner != null)
        {
            ManagerSounds.StopSound(owner.trail_sound, 0.3f);
        }

        // The lit entry is taken out before the outcome is known, so no outcome leaves a stale one
        // for the next drag.
        var lit = arrayActiveCollision.Remove(item, out var litPlace) ? litPlace : null;
        var n = CheckCollision(item, _arrayCollitionData);
        if (n == 0)
        {
            item.ToBack(true);
            // The last drag event saw contact but the release did not, so the grey has to be
            // undone here.
            if (lit != null)
            {
                lit.TouchingOut(item, true);
                ShowPale(lit);
            }

            return;
        }

        var hole = _arrayCollitionData[0]!;
        if (hole.objectID == item.objectID)
        {
            ManagerSounds.PlayEffect("fx_drop2");
            // Both flags are set before Take starts, so CheckCollision already refuses the hole;
            // the score waits for Take's callback.
            hole.isCompleted = true;
            item.isCompleted = true;
            hole.Take(item, (piece, target) => owner?.IncressScore(target, piece));
            return;
        }

        item.ShakeAndBack();
    }

    public void OnItemBack(SliceItemDrag item)
    {
        if (_cutOutSliceSystem != null && item.transformSlice != null && _cutOutSliceSystem.gameObject.activeInHierarchy)
        {
            GameUtility.DOYoYoMoveY(item.transformSlice, _cutOutSliceSystem.gameObject, 0, null);
        }
    }

    public void StartTutorial()
    {
        _isFlickerEnd = true;
        StartCoroutine(StartTutorial(halpingHandtime));
    }

    public IEnumerator StartTutorial(float time)
    {
        var owner = _cutOutSliceSystem;
        if (owner == null)
        {
            yield break;
        }

        // The score is remembered across the wait: the hand comes out if it is unchanged and both
        // piece and hole exist.
        _lastFilledCount = owner.currentScore;
        yield return new WaitForSeconds(time);
        if (owner.currentScore == _lastFilledCount && owner.activeItemDrag != null && owner.activeItemPlace != null)
        {
            _isFlickerEnd = false;
            _activeHand = handShowing;
            _activeSound = handShowingSound;
            ManagerSounds.PlayEffect(_activeSound);
            ManagerAnalytics.Analytics_SimpleEvent("Help", "PuzzleID", owner.puzzleID);
            StarHandSowing(owner.activeItemDrag, owner.activeItemPlace);
            // Holds the routine until the passes end or a drag kills them, so the next wait starts
            // after the hand is gone.
            yield return new WaitUntil(() => _isFlickerEnd);
        }

        StartCoroutine(StartTutorial(halpingHandtime));
    }

    public void StarHandSowing(SliceItemDrag sliceItemDrag, SliceItemPlace itemPlaceBase)
    {
        var hand = _activeHand;
        var owner = _cutOutSliceSystem;
        if (hand == null || owner == null)
        {
            // Without a hand no callback would set the flag, and the coroutine would wait on.
            _isFlickerEnd = true;
            return;
        }

        var from = sliceItemDrag.position;
        var to = itemPlaceBase.position;
        hand.position = from;
        hand.gameObject.SetActive(true);
        var sequence = DOTween.Sequence(this);
        sequence.AppendCallback(() =>
        {
            hand.position = from;
            hand.gameObject.SetActive(true);
        });
        // The hand moves at 6.6 units a second: 3.3 units take 0.5 s. With the pauses of 0.6 s and
        // 0.32 s one pass lasts 1.42 s, and three loops 4.26 s.
        sequence.Append(hand.DOMove(to, Vector3.Distance(from, to) / 6.6f).SetEase(Ease.Linear).OnComplete(() =>
        {
            itemPlaceBase.sharedmaterial = owner.grayMaterial;
            itemPlaceBase.SetRendererEnabled(true);
        }));
        sequence.AppendInterval(0.6f);
        sequence.AppendCallback(() =>
        {
            hand.gameObject.SetActive(false);
            ShowPale(itemPlaceBase);
        });
        sequence.AppendInterval(0.32f);
        sequence.SetLoops(3, LoopType.Restart);
        sequence.OnComplete(() =>
        {
            _isFlickerEnd = true;
            DisableHelpers();
        });
        sequence.OnKill(() =>
        {
            // A kill can come while the hole is grey, so it is made pale again. When the puzzle
            // closes, the places are put away before this runs, hence the tests; a filled hole
            // keeps its final material.
            if (!itemPlaceBase.gameObject.destroyed && itemPlaceBase.gameObject.activeInHierarchy && !itemPlaceBase.isCompleted)
            {
                ShowPale(itemPlaceBase);
            }
        });
        tutorialSequence = sequence;
    }

    public void KillTutorial()
    {
        if (tutorialSequence == null)
        {
            return;
        }

        if (tutorialSequence.IsActive())
        {
            // False stops the sequence without jumping to its end, so the flag and the hand are
            // reset below and not by OnComplete.
            tutorialSequence.Kill(false);
        }

        DisableHelpers();
        tutorialSequence = null;
        _isFlickerEnd = true;
    }

    public void DisableHelpers()
    {
        if (handShowing != null && handShowing.gameObject.activeSelf)
        {
            handShowing.DOKill();
            handShowing.gameObject.SetActive(false);
        }
    }

    private void ShowPale(SliceItemPlace hole)
    {
        if (_cutOutSliceSystem == null)
        {
            return;
        }

        hole.sharedmaterial = _cutOutSliceSystem.sliceWhiteAlpha;
        hole.SetRendererEnabled(true);
    }
}
