using System.Collections;
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// One candidate of the drag-element puzzle: a holder with a small copy of an object, a glow while it waits and
/// sparkles while it is seen. It jumps out of the silhouette to its spot, bobs, follows the finger keeping its grip
/// point, and jumps back (or shakes red first) when it was not the right one. Its delayed landing is its own
/// routine, so destroying the holder cancels it.
/// </summary>
public sealed class ItemDragElement : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IPointerUpHandler
{
    public const float LandInterval = 0.45f;

    public ItemObject? itemObject;
    public GameObject? particle;
    public GameObject? glowObject;
    public Vector2 centerOffset;
    public Vector2 startPosition;
    public float startRotation;
    public Vector2 currentScale;

    /// <summary>Dragged, or on its way back: a press does nothing until it is cleared.</summary>
    public bool isDraging;

    private Puzzle_DragElement? _puzzle_DragElement;

    /// <summary>Whether the press in progress picked this candidate up (a press while it returned did not).</summary>
    private bool _isHeld;

    public bool IsHeld => _isHeld;

    /// <summary>Whether the candidate has landed and waits for the finger.</summary>
    public bool IsWaiting => !isDraging && itemObject != null && itemObject.gameObject.activeSelf;

    /// <summary>The holder's scale on a screen of aspect width ÷ height: a cubic clamped to [0.35, 0.45].</summary>
    public static float ScaleForAspect(float a)
    {
        var s = (-0.0322f * a * a * a) + (0.0704f * a * a) + (0.1073f * a) + 0.1622f;
        return Math.Clamp(s, 0.35f, 0.45f);
    }

    public void Init(Puzzle_DragElement puzzle_DragElement, ItemObject currentObject, int index, ItemObject candidate)
    {
        _puzzle_DragElement = puzzle_DragElement;
        itemObject = candidate;
        candidate.transform.SetParent(transform, true);
        candidate.DisableShadow();

        var screen = world.Screen;
        var s = ScaleForAspect(screen.width / (float)Math.Max(1, screen.height));
        transform.localScale = new Vector3(s, s, 1);
        currentScale = new Vector2(s, s);

        // The candidate's own centre sits on the holder's origin, so it scales and shakes about its middle.
        var centre = candidate.center != null ? candidate.center.position : candidate.transform.position;
        var d = centre - transform.position;
        candidate.transform.position -= d;
        centerOffset = new Vector2(-d.X, -d.Y);

        var main = CrossPlatformInput.mainCamera ?? Camera.main;
        var view = main != null ? SpriteBoundUtility.GetCameraBounds(main) : new Bounds(Vector3.Zero, new Vector3(12.8f, 7.2f, 0));
        var bounds = SpriteBoundUtility.GetSpriteBounds(currentObject.gameObject, true);
        var spot = ElementPositionerCutOut.PositionElement(view, bounds, 3, index);
        startPosition = new Vector2(spot.X, spot.Y - (0.15f * (view.center.Y + view.extents.Y)));

        var home = currentObject.center != null ? currentObject.center.position : currentObject.transform.position;
        transform.position = new Vector3(home.X, home.Y, 0);
        candidate.SetAnimationActive(false);
        candidate.SetColliderActive(true);
        startRotation = transform.localRotation;
        transform.localScale = new Vector3(0.2f, 0.2f, 1);
        gameObject.SetActive(true);
        candidate.gameObject.SetActive(false);
        glowObject?.SetActive(false);
        particle?.SetActive(false);
        isDraging = true;
        StartCoroutine(Appear((index + 1) * LandInterval, index));
    }

    /// <summary>Bobs the holder 0.3 units down and up, 0.6 s each way, forever.</summary>
    public void YoYoMoveY(Transform t) => t.DOMoveY(t.position.Y - 0.3f, 0.6f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (isDraging || _puzzle_DragElement == null)
        {
            return;
        }

        var w = PointerWorld(eventData);
        centerOffset = new Vector2(transform.position.X, transform.position.Y) - w;
        isDraging = true;
        _isHeld = true;
        particle?.SetActive(true);
        transform.DOKill();
        transform.DOScale(new Vector3(currentScale.X + 0.15f, currentScale.Y + 0.15f, 1), 0.1f);
        glowObject?.SetActive(false);
        _puzzle_DragElement.OnDragBegin(this);
    }

    public void OnBeginDrag(PointerEventData eventData) => OnDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (!_isHeld || _puzzle_DragElement == null)
        {
            return;
        }

        var p = PointerWorld(eventData) + centerOffset;
        transform.position = new Vector3(p, 0);
        particle?.SetActive(true);
        _puzzle_DragElement.OnDragMove(this, p);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_isHeld || _puzzle_DragElement == null)
        {
            return;
        }

        _isHeld = false;
        particle?.SetActive(false);
        var w = PointerWorld(eventData);
        _puzzle_DragElement.OnDragEnd(this, w + centerOffset, w);
    }

    /// <summary>The wrong one: a red shake, then its own colours and a jump back to its spot.</summary>
    public void ShakeAndBack()
    {
        transform.DOKill();
        isDraging = true;
        var candidate = itemObject;
        var sequence = DOTween.Sequence(transform);
        sequence.AppendCallback(() =>
        {
            candidate?.SetColor(new Color(1, 0, 0, 0.9f));
            transform.DOShakeRotation(0.3f, 50, 10, 30, false);
        });
        sequence.AppendInterval(0.2f);
        sequence.AppendCallback(() =>
        {
            candidate?.SetOriginalColor();
            transform.DORotate(new Vector3(0, 0, startRotation), 0.5f);
            transform.DOJump(new Vector3(startPosition, 0), 2, 1, 0.7f).SetEase(Ease.OutQuad).OnComplete(Landed);
        });
        sequence.OnComplete(() =>
        {
            transform.localRotation = startRotation;
            glowObject?.SetActive(true);
            transform.DOScale(new Vector3(currentScale, 1), 0.1f);
        });
    }

    /// <summary>Back to its spot from a miss: its waiting size, upright, with a jump.</summary>
    public void GoToStartPosition()
    {
        transform.DOKill();
        isDraging = true;
        transform.DOScale(new Vector3(currentScale, 1), 0.1f);
        gameObject.SetActive(true);
        transform.DORotate(new Vector3(0, 0, startRotation), 0.5f);
        transform.DOJump(new Vector3(startPosition, 0), 2, 1, 0.7f).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            glowObject?.SetActive(true);
            Landed();
        });
    }

    public void Hide()
    {
        isDraging = false;
        _isHeld = false;
        transform.DOKill();
        StopAllCoroutines();
    }

    protected override void OnDestroy()
    {
        transform.DOKill();
        itemObject?.transform.DOKill();
    }

    private void Landed()
    {
        YoYoMoveY(transform);
        isDraging = false;
    }

    private IEnumerator Appear(float delay, int index)
    {
        yield return new WaitForSeconds(delay);
        var candidate = itemObject;
        if (candidate == null)
        {
            yield break;
        }

        candidate.gameObject.SetActive(true);
        glowObject?.SetActive(true);
        particle?.SetActive(true);
        if (candidate.SG_Main != null)
        {
            candidate.SG_Main.sortingLayerName = Puzzle_DragElement.SortingLayer;
            candidate.SG_Main.sortingOrder = 40 + index;
            candidate.SG_Main.enabled = true;
        }

        // Pointer hits rank by the renderers' own layer: the candidate must win over the map behind it.
        foreach (var layer in candidate.arrayLayers)
        {
            if (layer.renderer != null)
            {
                layer.renderer.sortingLayerName = Puzzle_DragElement.SortingLayer;
            }
        }

        transform.DOScale(new Vector3(currentScale, 1), 0.4f);
        transform.DOJump(new Vector3(startPosition, 0), 2, 1, 0.15f).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            ManagerSounds.PlayEffect("fx_cartoonjump1");
            Landed();
        });
    }

    private static Vector2 PointerWorld(PointerEventData eventData)
    {
        var camera = CrossPlatformInput.mainCamera ?? Camera.main;
        if (camera == null)
        {
            return eventData.worldPosition;
        }

        var w = camera.ScreenToWorldPoint(new Vector3(eventData.position, 0));
        return new Vector2(w.X, w.Y);
    }
}
