/*
 * Handles piece drags and timed help for the shape puzzle. Each drag report goes through
 * CheckCollision, which fills a shared buffer with the places the piece touches, and a place is
 * the right one when its objectID equals the piece's. A correct drop is handed to the place, whose
 * callback raises the score. Alongside this, a repeating coroutine compares the score before and
 * after a wait and shows a hand if it has not changed. The flag _isFlickerEnd ties the two
 * together: a hint clears it, and the hint's end or KillTutorial sets it so the loop can go on.
 * Init has to supply the puzzle before any of this works.
 */
using System.Collections;
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The shape puzzle's receiver: lights a held piece's own place while they touch, snaps a released piece into its
/// own place, shakes it back from a wrong one, sends it back from empty ground, and shows timed help with a hand
/// while the child makes no progress.
/// </summary>
public sealed class ItemDragBehaviour : Component, IItemDragReceiver
{
    /// <summary>
    /// Maps a held piece to its own place while that place is lit. OnItemDrag adds the entry on
    /// first contact and removes it when contact ends.
    /// </summary>
    public Dictionary<SliceItemDrag, SliceItemPlace> arrayActiveCollision = new();
    public Material? grayMaterial;
    public Transform? handShowing;
    public Transform? handPointing;
    public float halpingHandtime = 5;
    public string handShowingSound = "fx_tx_canyousolvethis";
    public string handPointingSound = "fx_tx_thereissomethingleft";
    public Sequence? tutorialSequence;
    /// <summary>
    /// While this is true, the help loop neither starts a hint nor goes on to its next wait.
    /// </summary>
    public bool isTouching;

    /// <summary>
    /// Reused by each collision check to avoid allocating per drag report. Only the first n entries
    /// of the latest check are valid; later slots can hold old places.
    /// </summary>
    private readonly SliceItemPlace?[] _arrayCollitionData = new SliceItemPlace?[20];
    private Puzzle_ShapePieces? _shapePieces;
    private int _lastFilledCount;
    private bool _isFlickerEnd = true;
    private string _activeSound = "";
    private Transform? _activeHand;

    public bool IsHintRunning => !_isFlickerEnd;

    public void Init(Puzzle_ShapePieces puzzle_ShapePieces) => _shapePieces = puzzle_ShapePieces;

    public void Activate()
    {
        StopAllCoroutines();
        arrayActiveCollision.Clear();
        _lastFilledCount = 0;
    }

    public void Hide()
    {
        arrayActiveCollision.Clear();
        StopAllCoroutines();
        KillTutorial();
        // KillTutorial returns early when no sequence is stored, and the pointing hand's tween is
        // not stored, so that hand has to be stopped here.
        DisableHelpers();
    }

    public void OnItemBeginDrag(SliceItemDrag item, Vector3 position)
    {
        if (_shapePieces != null)
        {
            ManagerSounds.PlayBackground(_shapePieces.trail_sound, 0, 0, 1);
        }

        isTouching = false;
        KillTutorial();
    }

    public void OnItemDrag(SliceItemDrag item, Vector3 position)
    {
        var n = CheckCollision(item, _arrayCollitionData);
        for (var i = 0; i < n; i++)
        {
            var place = _arrayCollitionData[i]!;
            if (place.objectID != item.objectID)
            {
                continue;
            }

            // Touching runs only on first contact; further drag reports over the same place change
            // nothing.
            if (!arrayActiveCollision.ContainsKey(item))
            {
                arrayActiveCollision[item] = place;
                place.Touching(item, grayMaterial);
            }

            return;
        }

        // Reached when the piece touches nothing or only places with another objectID, so its own
        // place must go dark.
        if (arrayActiveCollision.Remove(item, out var lit))
        {
            lit.TouchingOut(item, true);
        }
    }

    /// <summary>
    /// Returns how many places the piece touches, at most the buffer's length, in the order of the
    /// puzzle's list. Filled places count too, so a piece dropped on a filled place that is not its
    /// own shakes back as from any wrong one.
    /// </summary>
    public int CheckCollision(SliceItemDrag itemDrag, SliceItemPlace?[] collisionData)
    {
        var count = 0;
        var own = itemDrag.polygonColliderSlice;
        if (_shapePieces == null || own == null)
        {
            return 0;
        }

        foreach (var place in _shapePieces.arraySlicetItemPlaces)
        {
            if (count >= collisionData.Length)
            {
                break;
            }

            if (place.polygonColliderSlice != null && own.IsTouching(place.polygonColliderSlice))
            {
                collisionData[count++] = place;
            }
        }

        return count;
    }

    /// <summary>
    /// Has three outcomes: no contact sends the piece back, contact with its own place fills it,
    /// and contact with only other places shakes it back. A piece with ID 5 touching places 2 and 5
    /// skips the first and fills the second, so overlapping a neighbour does no harm.
    /// </summary>
    public void OnItemDragEnd(SliceItemDrag item, Vector2 position)
    {
        isTouching = false;
        if (_shapePieces != null)
        {
            ManagerSounds.StopSound(_shapePieces.trail_sound, 0.3f);
        }

        var n = CheckCollision(item, _arrayCollitionData);
        if (n == 0)
        {
            item.ToBack(true);
            if (arrayActiveCollision.Remove(item, out var lit))
            {
                lit.TouchingOut(item, true);
            }

            return;
        }

        for (var i = 0; i < n; i++)
        {
            var place = _arrayCollitionData[i]!;
            if (place.objectID != item.objectID)
            {
                continue;
            }

            ManagerSounds.PlayEffect("fx_drop2");
            // Both flags are set before Take, so the help loop does not choose this pair even if
            // the score rises only later, when Take calls back.
            place.isCompleted = true;
            item.isCompleted = true;
            // The callback receives the piece first, but IncressScore expects the place first,
            // hence the swapped arguments.
            place.Take(item, (piece, target) => _shapePieces?.IncressScore(target, piece));
            return;
        }

        item.ShakeAndBack();
    }

    public void OnItemBack(SliceItemDrag item)
    {
        if (_shapePieces != null && item.transformSlice != null)
        {
            GameUtility.DOYoYoMoveY(item.transformSlice, _shapePieces.gameObject, 0, null);
        }
    }

    public void StartTutorial()
    {
        // Hide can stop a pointing hint without its completion running, which leaves this flag
        // false, so it is reset for the new puzzle.
        _isFlickerEnd = true;
        StartCoroutine(StartTutorial(halpingHandtime));
    }

    public IEnumerator StartTutorial(float time)
    {
        var owner = _shapePieces;
        if (owner == null)
        {
            yield break;
        }

        _lastFilledCount = owner.currentScore;
        yield return new WaitForSeconds(time);
        // A hint needs an unchanged score and an unfinished piece. A score of 2 that is still 2
        // after the wait gives one; a score of 3 skips straight to the next wait.
        var piece = owner.currentScore == _lastFilledCount ? owner.arraySliceItemDrags.FirstOrDefault(d => !d.isCompleted) : null;
        if (piece != null)
        {
            var place = owner.arraySlicetItemPlaces.FirstOrDefault(p => !p.isCompleted && p.objectID == piece.objectID);
            _isFlickerEnd = false;
            if (isTouching || place == null)
            {
                // With no hint to play, the flag goes back to true at once; otherwise the wait
                // below would have nothing to end it.
                _isFlickerEnd = true;
            }
            else
            {
                // Before the first placed piece the hand demonstrates the whole move; after that
                // it only points at a piece.
                var showing = owner.currentScore <= 0;
                _activeHand = showing ? handShowing : handPointing;
                _activeSound = showing ? handShowingSound : handPointingSound;
                ManagerSounds.PlayEffect(_activeSound);
                ManagerAnalytics.Analytics_SimpleEvent("Help", "PuzzleID", owner.puzzleID);
                if (showing)
                {
                    KillTutorial();
                    StarHandSowing(piece, place);
                }
                else
                {
                    StartBackAndForth(piece);
                }
            }

            yield return new WaitUntil(() => _isFlickerEnd && !isTouching);
        }

        // The loop goes on by starting a fresh coroutine, which reads the score anew. It has no
        // end condition of its own and runs until StopAllCoroutines.
        StartCoroutine(StartTutorial(halpingHandtime));
    }

    public void StarHandSowing(SliceItemDrag sliceItemDrag, SliceItemPlace itemPlaceBase)
    {
        var hand = _activeHand;
        if (hand == null || _shapePieces == null)
        {
            _isFlickerEnd = true;
            return;
        }

        var from = sliceItemDrag.position;
        var to = itemPlaceBase.position;
        hand.position = from;
        hand.gameObject.SetActive(true);
        var sliceTexture = _shapePieces.sliceTexture;
        var sequence = DOTween.Sequence(this);
        // Each loop ends with the hand hidden at the place, so the next has to bring it back to
        // the piece and show it.
        sequence.AppendCallback(() =>
        {
            hand.position = from;
            hand.gameObject.SetActive(true);
        });
        // Dividing by 6.6 keeps the hand's speed constant: 13.2 units take 2 seconds, so one loop
        // with its pauses takes 2.92.
        sequence.Append(hand.DOMove(to, Vector3.Distance(from, to) / 6.6f).SetEase(Ease.Linear).OnComplete(() =>
        {
            itemPlaceBase.sharedmaterial = grayMaterial;
            itemPlaceBase.SetRendererEnabled(true);
        }));
        sequence.AppendInterval(0.6f);
        sequence.AppendCallback(() =>
        {
            itemPlaceBase.SetRendererEnabled(false);
            itemPlaceBase.sharedmaterial = sliceTexture;
            hand.gameObject.SetActive(false);
        });
        sequence.AppendInterval(0.32f);
        sequence.SetLoops(3, LoopType.Restart);
        sequence.OnComplete(() =>
        {
            _isFlickerEnd = true;
            DisableHelpers();
        });
        // A kill can land while the place is showing grey, so the place is hidden and given its
        // picture material back. A completed place is skipped, because hiding it would erase the
        // piece just placed.
        sequence.OnKill(() =>
        {
            if (!itemPlaceBase.gameObject.destroyed && !itemPlaceBase.isCompleted)
            {
                itemPlaceBase.SetRendererEnabled(false);
                itemPlaceBase.sharedmaterial = sliceTexture;
            }

            hand.gameObject.SetActive(false);
        });
        tutorialSequence = sequence;
    }

    public void StartBackAndForth(SliceItemDrag sliceItemDrag)
    {
        var hand = _activeHand;
        if (hand == null)
        {
            _isFlickerEnd = true;
            return;
        }

        var p = sliceItemDrag.position;
        var sprite = hand.GetComponentInChildren<SpriteRenderer>(true);
        if (sprite != null)
        {
            sprite.flipX = p.X >= 0;
        }

        // The hand stays on the side of the piece nearer x = 0. A piece at 3 has it move between 1
        // and 2, and one at -3 between -1 and -2. Five legs of 0.4 seconds last 2 seconds and end
        // close to the piece.
        hand.position = new Vector3(p.X < 0 ? p.X + 2 : p.X - 2, p.Y, 0);
        hand.gameObject.SetActive(true);
        hand.DOMove(new Vector3(p.X < 0 ? p.X + 1 : p.X - 1, p.Y, 0), 0.4f).SetEase(Ease.Linear).SetLoops(5, LoopType.Yoyo).OnComplete(() =>
        {
            _isFlickerEnd = true;
            hand.gameObject.SetActive(false);
        });
    }

    public void KillTutorial()
    {
        if (tutorialSequence == null)
        {
            return;
        }

        // A sequence that ran to its end is still stored but no longer active, so only the cleanup
        // below applies to it.
        if (tutorialSequence.IsActive())
        {
            tutorialSequence.Kill(true);
        }

        DisableHelpers();
        _isFlickerEnd = true;
        tutorialSequence = null;
    }

    /// <summary>
    /// Killing a hand's tween this way does not run its OnComplete, so _isFlickerEnd stays as it
    /// was and the caller has to deal with it.
    /// </summary>
    public void DisableHelpers()
    {
        foreach (var hand in new[] { handShowing, handPointing })
        {
            if (hand != null && hand.gameObject.activeSelf)
            {
                hand.DOKill();
                hand.gameObject.SetActive(false);
            }
        }
    }
}
