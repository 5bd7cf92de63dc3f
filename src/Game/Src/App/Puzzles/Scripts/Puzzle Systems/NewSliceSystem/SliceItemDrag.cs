/*
 * Turns pointer events on one picture piece into motion of its root and reports them to the
 * receiver given to Init. A press claims the piece for one pointer id, drags with that id move the
 * root, and the matching release frees the id and hands over the drop point. Whether the drop was
 * right is left to the receiver; ShakeAndBack and ToBack bring the piece home to defaultPosition
 * and end in OnItemBack. The root carries position and jumps while the content carries scale and
 * shake, so the two kinds of tween can overlap.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// A draggable piece: an outlined quad that waits in the tray, follows the finger at full size keeping its grip
/// point, and reports to its receiver. Switching it off or hiding it stops its motion.
/// </summary>
public sealed class SliceItemDrag : SliceItem, IPointerDownHandler, IBeginDragHandler, IDragHandler, IPointerUpHandler
{
    public Color itemWrongColor = new(1, 0, 0, 1);
    public GameObject? Particle_Trail;

    /// <summary>
    /// Marks a free piece; zero would not do, since it can be a real pointer id.
    /// </summary>
    private const int NoFinger = int.MinValue;

    private IItemDragReceiver? _itemDragReceiver;

    // A piece follows one finger at a time; the others neither move it nor touch its place again.
    private int _fingerId = NoFinger;

    public IItemDragReceiver? Receiver => _itemDragReceiver;

    /// <summary>True while a finger holds the piece.</summary>
    public bool IsHeld => _fingerId != NoFinger;

    public void Init(IItemDragReceiver itemDragReceiver)
    {
        Particle_Trail?.SetActive(false);
        _itemDragReceiver = itemDragReceiver;
    }

    public void Activate(Vector3 p)
    {
        gameObjectSlice?.SetActive(true);
        Root.localPosition = p;
        // Reads the root's scale, not the content's, so a caller that wants another resting scale
        // must set defaultScale after this call.
        defaultScale = Root.localScale.Y;
    }

    public void Hide() => gameObjectSlice?.SetActive(false);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_fingerId != NoFinger)
        {
            return;
        }

        _fingerId = eventData.pointerId;
        // Ends the bob or flight first, or it would keep pulling the root from the finger. It must
        // also come before DOScale below, which it would otherwise kill.
        StopTweens();
        var w = PointerWorld(eventData);
        var root = Root.position;
        // Root at (2, 1) and finger at (2.5, 1.5) give (-0.5, -0.5); with the finger at (4, 3),
        // OnDrag then puts the root at (3.5, 2.5).
        dragOffset = new Vector2(root.X, root.Y) - w;
        Content.DOScale(Vector3.One, 0.1f);
        Particle_Trail?.SetActive(true);
        _itemDragReceiver?.OnItemBeginDrag(this, new Vector3(w, 0));
    }

    public void OnBeginDrag(PointerEventData eventData) => OnDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.pointerId != _fingerId)
        {
            return;
        }

        var w = PointerWorld(eventData);
        var p = new Vector3(w + dragOffset, 0);
        Root.position = p;
        _itemDragReceiver?.OnItemDrag(this, p);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId != _fingerId)
        {
            return;
        }

        // Freed before the receiver is called, so IsHeld is already false inside OnItemDragEnd.
        // The receiver gets the root's drop point, not the finger's.
        _fingerId = NoFinger;
        var w = PointerWorld(eventData);
        _itemDragReceiver?.OnItemDragEnd(this, w + dragOffset);
        Particle_Trail?.SetActive(false);
    }

    public void TouchDown() => Content.DOScale(1.2f * defaultScale, 0.1f);

    public void PlayTryAgain() => ManagerSounds.PlayEffect("fx_wrong7");

    /// <summary>The wrong-drop reaction: red flash and shake, then a jump back; grabbable again after 0.1 s.</summary>
    public void ShakeAndBack()
    {
        // Input goes off before the new tweens are made, because OnDisable stops the piece's
        // motion.
        SetInput(false);
        StopTweens();
        PlayTryAgain();
        Root.localRotation = 0;
        var sequence = DOTween.Sequence(Root);
        sequence.AppendCallback(() =>
        {
            SetColor(itemWrongColor);
            Content.DOShakeRotation(0.22f, 50, 0, 1, true);
        });
        sequence.AppendInterval(0.1f);
        // Callbacks add no length, so the sequence completes at 0.1 s while this separate jump
        // lands at about 0.4 s. A grab in between kills the jump, and OnItemBack is then not
        // called for it.
        sequence.AppendCallback(() =>
        {
            SetColor(Color.white);
            Root.DOJump(new Vector3(defaultPosition, 0), 2, 1, 0.3f).SetEase(Ease.OutQuad).OnComplete(() => _itemDragReceiver?.OnItemBack(this));
        });
        sequence.OnComplete(() =>
        {
            Content.localRotation = 0;
            Content.DOScale(defaultScale, 0.1f);
            SetInput(true);
        });
    }

    public void DisableShakeAndBack() => StopTweens();

    public void ToBack(bool anim)
    {
        StopTweens();
        if (anim)
        {
            SetInput(false);
            Content.DOScale(defaultScale, 0.3f);
            Root.DOJump(new Vector3(defaultPosition, 0), 2, 1, 0.5f).SetEase(Ease.OutQuad).OnComplete(() =>
            {
                SetInput(true);
                _itemDragReceiver?.OnItemBack(this);
            });
            return;
        }

        // Without animation the piece is placed, hidden and reported before ToBack returns, and
        // its input switch is left as it was.
        Root.position = new Vector3(defaultPosition, 0);
        StopTweens();
        Hide();
        _itemDragReceiver?.OnItemBack(this);
    }

    public Vector3 HelpPoint() => position + new Vector3(0, 1.7f, 0);

    protected override void OnDisable()
    {
        // A piece switched off while held forgets its finger, so later drag and release events of
        // that finger are ignored.
        _fingerId = NoFinger;
        StopTweens();
    }

    private void SetColor(Color color)
    {
        // Tints through material, not sharedmaterial: the pieces share one defaultMaterial, and
        // colouring that would tint them together.
        var m = material;
        if (m != null)
        {
            m.color = color;
        }
    }

    private static Vector2 PointerWorld(PointerEventData eventData)
    {
        // With no camera at hand the event's own world position stands in for the conversion.
        var camera = CrossPlatformInput.mainCamera ?? Camera.main;
        if (camera == null)
        {
            return eventData.worldPosition;
        }

        var w = camera.ScreenToWorldPoint(new Vector3(eventData.position, 0));
        return new Vector2(w.X, w.Y);
    }
}
