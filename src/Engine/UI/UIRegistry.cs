using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>What a UI hit test found under a screen point.</summary>
public readonly record struct UIHit(Graphic graphic, Canvas canvas, Camera camera, Vector2 worldPosition, bool interactable)
{
    public GameObject gameObject => graphic.gameObject;
}

/// <summary>
/// The world's enabled canvases and the hit test of the screen UI: the topmost canvas first (sorting layer, then
/// sorting order, then the one switched on last), and inside a canvas the element drawn last first; only
/// graphics with <see cref="Graphic.raycastTarget"/> under groups that block raycasts count.
/// </summary>
public sealed class UIRegistry
{
    private readonly List<Canvas> _canvases = new();
    private Canvas[] _sorted = new Canvas[8];
    private long _counter;
    private Camera? _main;

    public int canvasCount => _canvases.Count;

    internal long Add(Canvas c)
    {
        if (!_canvases.Contains(c))
        {
            _canvases.Add(c);
        }

        return ++_counter;
    }

    internal void Remove(Canvas c) => _canvases.Remove(c);

    /// <summary>The main camera, found once and kept while it stays enabled and active.</summary>
    internal Camera? MainCamera(World world)
    {
        if (_main == null || _main.destroyed || !_main.isActiveAndEnabled)
        {
            _main = Camera.FindMain(world);
        }

        return _main;
    }

    /// <summary>Brings every canvas's layout up to date (placement in front of the camera, anchored rectangles).</summary>
    public void UpdateLayouts()
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].UpdateLayout();
        }
    }

    /// <summary>The topmost hit-test graphic under a screen point (pixels from the bottom-left), if any.</summary>
    public bool Raycast(Vector2 screenPoint, out UIHit hit)
    {
        var n = SortTopmostFirst();
        for (var i = 0; i < n; i++)
        {
            var canvas = _sorted[i];
            var cam = canvas.drawCamera;
            if (cam == null)
            {
                continue;
            }

            var w = cam.ScreenToWorldPoint(new Vector3(screenPoint, 0));
            var point = new Vector2(w.X, w.Y);
            if (HitTree(canvas.gameObject, point, true, true, true, out var g, out var interactable))
            {
                hit = new UIHit(g!, canvas, cam, point, interactable);
                return true;
            }
        }

        hit = default;
        return false;
    }

    private int SortTopmostFirst()
    {
        var n = 0;
        if (_sorted.Length < _canvases.Count)
        {
            _sorted = new Canvas[_canvases.Count * 2];
        }

        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled)
            {
                continue;
            }

            var j = n;
            while (j > 0 && Above(c, _sorted[j - 1]))
            {
                _sorted[j] = _sorted[j - 1];
                j--;
            }

            _sorted[j] = c;
            n++;
        }

        return n;
    }

    private static bool Above(Canvas a, Canvas b)
    {
        if (a.sortingLayerID != b.sortingLayerID)
        {
            return a.sortingLayerID > b.sortingLayerID;
        }

        if (a.sortingOrder != b.sortingOrder)
        {
            return a.sortingOrder > b.sortingOrder;
        }

        return a.registration > b.registration;
    }

    private static bool HitTree(GameObject go, Vector2 point, bool root, bool blocks, bool interactable, out Graphic? found, out bool foundInteractable)
    {
        found = null;
        foundInteractable = false;
        if (!go.activeInHierarchy)
        {
            return false;
        }

        if (!root && go.GetComponent<Canvas>() is { } nested && nested.enabled)
        {
            // A nested canvas is tested on its own, in canvas order.
            return false;
        }

        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.enabled)
        {
            blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
            interactable = group.ignoreParentGroups ? group.interactable : interactable && group.interactable;
        }

        var t = go.transform;
        for (var i = t.childCount - 1; i >= 0; i--)
        {
            if (HitTree(t.GetChild(i).gameObject, point, false, blocks, interactable, out found, out foundInteractable))
            {
                return true;
            }
        }

        if (!blocks)
        {
            return false;
        }

        var comps = go.components;
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic g && g.raycastTarget && g.isActiveAndEnabled && g.Raycast(point))
            {
                found = g;
                foundInteractable = interactable;
                return true;
            }
        }

        return false;
    }
}
