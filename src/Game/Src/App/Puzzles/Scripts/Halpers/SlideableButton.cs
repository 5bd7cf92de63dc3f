using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>The next arrow on screen: drifts back and forth, fires on a tap, flies off with a squash and stretch.</summary>
public sealed class SlideableButton : Component, IPointerClickHandler
{
    public Transform? TR_SlideElement;
    public Action? OnSwipe;
    public float speed = 1;
    public float maxX;
    public bool isAnimOn;
    private float _direction = 1;

    protected override void Update()
    {
        if (isAnimOn && TR_SlideElement != null)
        {
            _direction = SlideDrift.Step(TR_SlideElement, world.Time.deltaTime, speed, maxX, _direction);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (isActiveAndEnabled)
        {
            OnSwipe?.Invoke();
        }
    }

    public void ResetButton()
    {
        if (TR_SlideElement != null)
        {
            TR_SlideElement.DOKill();
            TR_SlideElement.localPosition = Vector3.Zero;
            TR_SlideElement.localScale = Vector3.One;
        }

        isAnimOn = true;
        gameObject.SetActive(true);
        enabled = true;
    }

    public void Hide()
    {
        gameObject.SetActive(false);
        isAnimOn = false;
    }

    public void ToNext()
    {
        isAnimOn = false;
        enabled = false;
        if (TR_SlideElement != null)
        {
            SlideDrift.FlyOff(TR_SlideElement, 170, () => gameObject.SetActive(false));
        }
    }
}

/// <summary>The arrows' shared motions.</summary>
internal static class SlideDrift
{
    /// <summary>Moves the element along local x and turns at 0 and <paramref name="maxX"/>; returns the new direction.</summary>
    public static float Step(Transform element, float deltaTime, float speed, float maxX, float direction)
    {
        var p = element.localPosition;
        var x = p.X + (deltaTime * speed * direction);
        element.localPosition = new Vector3(x, p.Y, p.Z);
        if (x < 0)
        {
            direction = 1;
        }

        if (x > maxX)
        {
            direction = -1;
        }

        return direction;
    }

    /// <summary>Squash to 0.5, stretch to 1.3, then back to 1 while flying to local x = <paramref name="toX"/>.</summary>
    public static void FlyOff(Transform element, float toX, Action done)
    {
        element.DOScale(0.5f, 0.12f).SetEase(Ease.Linear).OnComplete(() =>
            element.DOScale(1.3f, 0.12f).SetEase(Ease.Linear).OnComplete(() =>
            {
                element.DOScale(1f, 0.1f).SetEase(Ease.Linear);
                element.DOLocalMoveX(toX, 0.1f).SetEase(Ease.OutSine).OnComplete(done);
            }));
    }
}
