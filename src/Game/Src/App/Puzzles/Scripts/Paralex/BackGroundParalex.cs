/*
 * Scrolls a row of equal tiles, moving each tile that leaves one end to the other. Init gathers
 * the children from left to right and, unless isInitialized is already set, lays them edge to edge
 * and fixes the wrap bounds. StartParalex records where the tiles stand; UpdateTime then turns the
 * total offset into a step since its previous call and shifts them by it. List order doubles as
 * ring order, which wrapping relies on to find a tile's neighbour.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>Equal background tiles in a row that wrap end to end, so the strip never shows a gap.</summary>
public sealed class BackGroundParalex : Paralex
{
    public Transform? elements;
    public float weight = 1;
    public bool isInitialized;

    private readonly List<Transform> _arrayTransforms = new();
    private Vector3[] _arrayPositions = Array.Empty<Vector3>();
    private float _minPos;
    private float _maxPos;
    private float _extans;
    private float _lastPosition;

    public override void Init()
    {
        _arrayTransforms.Clear();
        if (elements != null)
        {
            _arrayTransforms.AddRange(elements.children);
        }

        SortElements();
        if (!isInitialized)
        {
            PositionElements();
            isInitialized = true;
        }

        _arrayPositions = new Vector3[_arrayTransforms.Count];
    }

    public void SortElements() => _arrayTransforms.Sort((a, b) => a.position.X < b.position.X ? -1 : 1);

    public void PositionElements()
    {
        if (_arrayTransforms.Count == 0)
        {
            return;
        }

        var first = _arrayTransforms[0];
        var sprite = first.gameObject.GetComponent<SpriteRenderer>();
        _extans = (sprite?.sprite?.bounds.extents.X ?? 0) * first.localScale.X;
        _minPos = first.position.X - _extans;
        for (var i = 1; i < _arrayTransforms.Count; i++)
        {
            var prev = _arrayTransforms[i - 1].position;
            var t = _arrayTransforms[i];
            t.position = new Vector3(prev.X + (2 * _extans), t.position.Y, 0);
        }

        _maxPos = _arrayTransforms[^1].position.X + _extans;
    }

    /// <summary>
    /// Lays the tiles out, then empties the list, so the layer has nothing to move until Init
    /// refills it.
    /// </summary>
    public void InitializeElements()
    {
        _arrayTransforms.Clear();
        if (elements != null)
        {
            _arrayTransforms.AddRange(elements.children);
        }

        SortElements();
        PositionElements();
        _arrayTransforms.Clear();
    }

    public override void StartParalex()
    {
        for (var i = 0; i < _arrayTransforms.Count; i++)
        {
            _arrayPositions[i] = _arrayTransforms[i].position;
        }

        _lastPosition = 0;
    }

    public override void UpdateTime(float positionDelta)
    {
        var n = _arrayTransforms.Count;
        var d = positionDelta - _lastPosition;
        for (var i = 0; i < n; i++)
        {
            var x = _arrayPositions[i].X - (d * weight);
            if (x < _minPos)
            {
                var j = (i + n - 1) % n;
                // A neighbour with j > i has not moved yet this frame, so its pending step is
                // subtracted here. With half-width 10, bounds from -10 and tiles at -9.5, 10.5 and
                // 30.5, a step of 1 takes tile 0 to -10.5; it goes to 30.5 + 20 - 1 = 49.5, and
                // tile 2 then moves to 29.5, which keeps the spacing of 20.
                x = _arrayTransforms[j].position.X + (2 * _extans) - (j > i ? d * weight : 0);
            }
            else if (x > _maxPos)
            {
                var j = (i + 1) % n;
                x = _arrayTransforms[j].position.X - (2 * _extans) - (j > i ? d * weight : 0);
            }

            _arrayPositions[i].X = x;
            _arrayTransforms[i].position = new Vector3(x, _arrayPositions[i].Y, 0);
        }

        _lastPosition = positionDelta;
    }
}
