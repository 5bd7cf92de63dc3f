using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>The object just played leaves to the left while the next one comes in from the right.</summary>
public sealed class ItemParalex : Paralex
{
    public Vector2 startPosition = new(100, 0);
    public Vector2 endPosition = new(-100, 0);

    private Transform? _previousElement;
    private Transform? _currentItem;
    private Vector3 _currentElementPosition;
    private Vector3 _nextElementPosition;
    private bool _holdCurrent;

    public void SetCurrentObject(Transform? currentTransform)
    {
        _holdCurrent = false;
        _previousElement = _currentItem;
        _currentItem = currentTransform;
        if (currentTransform != null)
        {
            SetX(currentTransform, startPosition.X);
        }
    }

    /// <summary>
    /// The first object of a run: once handed over, it takes the place of the one the child just chose on the
    /// map and stays in the middle while the world starts to scroll behind it, so the child never loses sight of
    /// their choice. It leaves to the left like any other at the next switch.
    /// </summary>
    public void HoldCurrentObjectInPlace()
    {
        _holdCurrent = true;
        _previousElement = null;
        if (Alive(_currentItem))
        {
            SetX(_currentItem!, 0);
        }
    }

    public override void StartParalex()
    {
        if (_holdCurrent)
        {
            return;
        }

        if (Alive(_previousElement))
        {
            SetX(_previousElement!, 0);
            _currentElementPosition = _previousElement!.position;
        }

        if (Alive(_currentItem))
        {
            SetX(_currentItem!, startPosition.X);
            _nextElementPosition = _currentItem!.position;
        }
    }

    public override void UpdateTime(float positionDelta)
    {
        if (_holdCurrent)
        {
            return;
        }

        MoveElement(_previousElement, _currentElementPosition, positionDelta);
        MoveElement(_currentItem, _nextElementPosition, positionDelta);
    }

    public void MoveElement(Transform? itemTransform, Vector3 from, float positionDelta)
    {
        if (Alive(itemTransform))
        {
            itemTransform!.position = new Vector3(from.X - positionDelta, from.Y, 0);
        }
    }

    public override void EndParalex()
    {
        if (Alive(_currentItem))
        {
            SetX(_currentItem!, 0);
        }

        if (Alive(_previousElement))
        {
            SetX(_previousElement!, 0);
        }
    }

    private static bool Alive(Transform? t) => t != null && !t.gameObject.destroyed;

    private static void SetX(Transform t, float x)
    {
        var p = t.position;
        t.position = new Vector3(x, p.Y, 0);
    }
}
