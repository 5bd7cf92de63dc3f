using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The goal of the free-painting kinds: the child has painted a fair share of the object. Strokes are sampled
/// every 0.4 world units like the gray reveal's; a point counts when a part that takes paint lies under it, and
/// its 1-unit cell is marked on the object's grid. When the finger lifts with at least <see cref="share"/> of the
/// object's cells painted, the goal is reached (once).
/// </summary>
public sealed class PaintGoal
{
    public const float PointRadius = 0.3f;

    private readonly CoverageGrid _grid = new();
    private readonly StrokeSampler _sampler = new();
    private readonly Collider2D[] _hits = new Collider2D[16];
    private readonly HashSet<Collider2D> _objectColliders = new();
    private int _paintedPoints;

    public PaintGoal(float share) => this.share = share;

    /// <summary>Share (0..1) of the object's cells to paint.</summary>
    public float share { get; set; }

    public bool isReached { get; private set; }

    public CoverageGrid grid => _grid;

    /// <summary>Which of the object's colliders take paint now (all when null).</summary>
    public Func<Collider2D, bool>? takesPaint { get; set; }

    /// <summary>Lays the grid over <paramref name="item"/>'s colliders as far as <paramref name="camera"/> shows them.</summary>
    public void Begin(ItemObject item, Camera? camera)
    {
        isReached = false;
        _paintedPoints = 0;
        _sampler.End();
        _objectColliders.Clear();
        foreach (var layer in item.arrayLayers)
        {
            if (layer.collider != null)
            {
                _objectColliders.Add(layer.collider);
            }
        }

        _grid.Clear();
        if (camera == null)
        {
            return;
        }

        var lo = camera.ViewportToWorldPoint(Vector3.Zero);
        var hi = camera.ViewportToWorldPoint(Vector3.One);
        var area = CoverageGrid.Around(Rect.MinMax(lo.X, lo.Y, hi.X, hi.Y), _objectColliders, PointRadius + 1);
        _grid.Build(area, p => Hit(p, null));
        if (_grid.cellCount == 0)
        {
            Log.Warning($"The painting goal found no cells of {item.name} on screen; any painted stroke reaches it.");
        }
    }

    public void End()
    {
        _sampler.End();
        _objectColliders.Clear();
    }

    /// <summary>Feeds the frame's pointer state; true in the frame the goal is reached (on a release).</summary>
    public bool Step(bool pressed, bool moved, bool released, Vector2 world)
    {
        if (isReached)
        {
            return false;
        }

        if (pressed)
        {
            _sampler.Begin(world);
            Paint();
        }
        else if (moved && _sampler.isStroking)
        {
            _sampler.MoveTo(world);
            Paint();
        }

        if (released && _sampler.isStroking)
        {
            _sampler.End();
            isReached = _grid.cellCount == 0 ? _paintedPoints > 0 : _grid.fraction >= share;
            return isReached;
        }

        return false;
    }

    private void Paint()
    {
        var points = _sampler.points;
        for (var i = 0; i < points.Count; i++)
        {
            if (Hit(points[i], takesPaint))
            {
                _paintedPoints++;
                _grid.Cover(points[i]);
            }
        }
    }

    private bool Hit(Vector2 p, Func<Collider2D, bool>? filter)
    {
        var n = Physics2D.OverlapCircleNonAlloc(p, PointRadius, _hits, Physics2D.AllLayers);
        for (var i = 0; i < n; i++)
        {
            var c = _hits[i];
            if (_objectColliders.Contains(c) && (filter == null || filter(c)))
            {
                return true;
            }
        }

        return false;
    }
}
