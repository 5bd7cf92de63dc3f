/*
 * Ties a map stand to its object and keeps the rest pose of both. Init records scale, positions
 * and sorting order, and BackToNormal restores them after the map has moved, enlarged or hidden
 * things, so Init must run first and while everything is at rest. In between, the map asks for the
 * action clip's length and switches the button on or off.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>One stand of the map with its animated object. Hiding the stand leaves the object visible.</summary>
public sealed class ItemStand : Component
{
    public ItemObject? itemObject;
    public ButtonPhysics? Button_Main;
    public Action<ItemStand>? CallBack_Start;

    private int _defaultSoringOrderObject;
    private Vector3 _defaultScale = Vector3.One;
    private Vector3 _defaultPositionObject;
    private Vector3 _defaultPosition;

    public Vector3 DefaultScale => _defaultScale;

    public void Init()
    {
        itemObject?.SetAnimationActive(false);
        if (itemObject != null)
        {
            _defaultSoringOrderObject = itemObject.SG_Main?.sortingOrder ?? 0;
            _defaultScale = itemObject.transform.localScale;
            _defaultPositionObject = itemObject.transform.localPosition;
        }

        _defaultPosition = transform.localPosition;
    }

    public void Trigger_ButtonClick_Select() => CallBack_Start?.Invoke(this);

    public void EnableCollider(bool bl)
    {
        if (Button_Main != null)
        {
            Button_Main.ButtonEnabled = bl;
        }
    }

    public void Select()
    {
        if (itemObject == null)
        {
            return;
        }

        var t = itemObject.transform;
        t.DOKill();
        // A pulse cut short leaves the object at an in-between scale, so the rest scale is set
        // before the next pulse starts.
        t.localScale = _defaultScale;
        // Two yoyo loops make one pulse: up to 1.15 times in 0.13 s and back in another 0.13 s.
        t.DOScale(_defaultScale * 1.15f, 0.13f).SetLoops(2, LoopType.Yoyo).OnComplete(() => t.localScale = _defaultScale);
    }

    /// <summary>Length of the object's first clip whose name ends in "action"; 0 when there is none.</summary>
    public float GetAnimTime()
    {
        var animator = itemObject?.AN_Main;
        if (animator?.runtimeAnimatorController == null)
        {
            return 0;
        }

        foreach (var clip in animator.runtimeAnimatorController.animationClips)
        {
            // The match is case-sensitive: "bear_action" counts, "bear_Action" does not.
            if (clip.name.EndsWith("action", StringComparison.Ordinal))
            {
                return clip.length;
            }
        }

        return 0;
    }

    public void BackToNormal()
    {
        // Running tweens must end first, or they would go on overwriting the pose restored below.
        transform.DOKill();
        gameObject.SetActive(true);
        if (itemObject != null)
        {
            var t = itemObject.transform;
            t.DOKill();
            itemObject.gameObject.SetActive(true);
            // Comes after the activation because SetAnimationActive rewinds to the idle state only
            // when the object is active in the hierarchy.
            itemObject.SetAnimationActive(false);
            if (itemObject.SG_Main != null)
            {
                itemObject.SG_Main.sortingOrder = _defaultSoringOrderObject;
            }

            t.localScale = _defaultScale;
            t.localPosition = _defaultPositionObject;
        }

        transform.localPosition = _defaultPosition;
    }
}
