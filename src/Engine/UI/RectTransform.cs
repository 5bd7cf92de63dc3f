using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>
/// The rectangle of a screen-UI element, placed in its parent's rectangle by anchors (0..1 of the parent's
/// size), a pivot (0..1 of its own size), an <see cref="anchoredPosition"/> and a <see cref="sizeDelta"/>, all in
/// canvas units (screen pixels divided by the canvas's scale factor). It sits next to the object's
/// <see cref="Transform"/> and drives its local position: when the parent's rectangle changes (a new screen size)
/// the element keeps its anchored position and moves with its anchors; when code moves the Transform directly
/// (tweens, world positions) the anchored position follows that move. Reparenting keeps the local position.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchored;
    private Vector2 _writtenLocal;
    private bool _hasWritten;
    private bool _placedBeforeAttach;
    private Transform? _parentUsed;
    private Rect _parentRectUsed;

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            Sync();
            _anchorMin = value;
            WriteLocal();
        }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            Sync();
            _anchorMax = value;
            WriteLocal();
        }
    }

    /// <summary>The point of the rectangle that sits at the anchored position, 0..1 of its size.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            Sync();
            _pivot = value;
            WriteLocal();
        }
    }

    /// <summary>The pivot's offset from the anchors' reference point, in canvas units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            return _anchored;
        }

        set
        {
            Sync();
            _anchored = value;
            WriteLocal();
        }
    }

    /// <summary>How much larger the rectangle is than the span between its anchors, in canvas units.</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            Sync();
            _sizeDelta = value;
            WriteLocal();
        }
    }

    /// <summary>The rectangle in the element's own units, relative to its pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = sizeInParent(ParentRect());
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor, in canvas units.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var max = offsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor, in canvas units.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var min = offsetMin;
            SetOffsets(min, value);
        }
    }

    /// <summary>The four corners in world units: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        Sync();
        var r = rect;
        corners[0] = transform.TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = transform.TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = transform.TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = transform.TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    /// <summary>Sets the size along one axis (canvas units) whatever the anchors are.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentRect();
        var d = _sizeDelta;
        var i = axis == Axis.Horizontal ? 0 : 1;
        var span = i == 0 ? (_anchorMax.X - _anchorMin.X) * parent.width : (_anchorMax.Y - _anchorMin.Y) * parent.height;
        if (i == 0)
        {
            d.X = size - span;
        }
        else
        {
            d.Y = size - span;
        }

        sizeDelta = d;
    }

    /// <summary>Whether a world point lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 worldPoint)
    {
        var m = transform.localToWorld;
        if (!Matrix3x2.Invert(m, out var inv))
        {
            return false;
        }

        return rect.Contains(Vector2.Transform(worldPoint, inv));
    }

    /// <summary>The canvas drives its own root rectangle: size in canvas units, no parent rectangle.</summary>
    internal bool drivenByCanvas { get; set; }

    internal void SetCanvasSize(Vector2 size)
    {
        _sizeDelta = size;
        _anchorMin = _anchorMax = _pivot = new Vector2(0.5f, 0.5f);
    }

    /// <summary>Re-reads a direct move of the Transform and follows a change of the parent's rectangle.</summary>
    internal void Sync()
    {
        if (drivenByCanvas || !HasObject())
        {
            return;
        }

        var t = transform;
        var lp = t.localPosition;
        var local = new Vector2(lp.X, lp.Y);
        var parent = t.parent;
        var pr = ParentRect();
        if (!_hasWritten && _placedBeforeAttach)
        {
            WriteLocal();
            return;
        }

        if (parent != _parentUsed || !_hasWritten)
        {
            _parentUsed = parent;
            _parentRectUsed = pr;
            _anchored = local - AnchorReference(pr);
            _writtenLocal = local;
            _hasWritten = true;
            return;
        }

        if (local != _writtenLocal)
        {
            _anchored = local - AnchorReference(_parentRectUsed);
            _writtenLocal = local;
        }

        if (pr != _parentRectUsed)
        {
            _parentRectUsed = pr;
            WriteLocal();
        }
    }

    private bool HasObject() => isAttached;

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        Sync();
        var size = max - min;
        _sizeDelta = size;
        _anchored = min + (size * _pivot);
        WriteLocal();
    }

    private void WriteLocal()
    {
        if (!HasObject())
        {
            _placedBeforeAttach = true;
            return;
        }

        if (drivenByCanvas)
        {
            return;
        }

        var pr = ParentRect();
        _parentRectUsed = pr;
        _parentUsed = transform.parent;
        var local = AnchorReference(pr) + _anchored;
        var lp = transform.localPosition;
        if (lp.X != local.X || lp.Y != local.Y)
        {
            transform.localPosition = new Vector3(local, lp.Z);
        }

        _writtenLocal = local;
        _hasWritten = true;
    }

    private Vector2 sizeInParent(Rect parent) =>
        ((_anchorMax - _anchorMin) * parent.size) + _sizeDelta;

    /// <summary>Where the pivot sits, in the parent's units, when the anchored position is zero.</summary>
    private Vector2 AnchorReference(Rect parent)
    {
        var min = new Vector2(parent.x, parent.y) + (parent.size * _anchorMin);
        var max = new Vector2(parent.x, parent.y) + (parent.size * _anchorMax);
        return min + ((max - min) * _pivot);
    }

    private Rect ParentRect()
    {
        if (drivenByCanvas)
        {
            return default;
        }

        var parent = transform.parent;
        var prt = parent?.gameObject.GetComponent<RectTransform>();
        return prt?.rect ?? default;
    }
}
