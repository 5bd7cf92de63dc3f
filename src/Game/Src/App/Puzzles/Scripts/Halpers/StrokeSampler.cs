using System.Numerics;

namespace PuzzleIsland.Game;

/// <summary>
/// Points at an even spacing (world units) along a finger's path, whatever its speed: a fast stroke that jumps
/// far in one frame gets as many points as a slow one over the same length, never more. The press point is the
/// first point of a stroke; the painter and the judge sample the same path the same way, so what is painted is
/// what is counted.
/// </summary>
public sealed class StrokeSampler
{
    public const float DefaultSpacing = 0.4f;

    /// <summary>Guards against a wild pointer jump filling a frame with points; the spacing widens beyond it.</summary>
    public const int MaxPointsPerMove = 512;

    private readonly List<Vector2> _points = new(64);
    private Vector2 _last;
    private float _toNext;

    public StrokeSampler(float spacing = DefaultSpacing) => this.spacing = spacing > 0 ? spacing : DefaultSpacing;

    public float spacing { get; }

    public bool isStroking { get; private set; }

    /// <summary>The points of the last <see cref="Begin"/> or <see cref="MoveTo"/>, in path order.</summary>
    public IReadOnlyList<Vector2> points => _points;

    /// <summary>Starts a stroke at <paramref name="p"/>; the press point is the only point.</summary>
    public void Begin(Vector2 p)
    {
        _points.Clear();
        _points.Add(p);
        _last = p;
        _toNext = spacing;
        isStroking = true;
    }

    /// <summary>Continues the stroke to <paramref name="p"/>; the points are those passed on the way.</summary>
    public void MoveTo(Vector2 p)
    {
        _points.Clear();
        if (!isStroking)
        {
            return;
        }

        var d = Vector2.Distance(_last, p);
        if (d <= 0 || float.IsNaN(d) || float.IsInfinity(d))
        {
            return;
        }

        var step = MathF.Max(spacing, d / MaxPointsPerMove);
        var t = MathF.Min(_toNext, step);
        for (; t <= d; t += step)
        {
            _points.Add(Vector2.Lerp(_last, p, t / d));
        }

        _toNext = t - d;
        _last = p;
    }

    public void End()
    {
        _points.Clear();
        isStroking = false;
    }
}
