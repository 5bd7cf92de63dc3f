using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// How much of an object a finger has covered, on a grid of 1-world-unit cells with floored coordinates. The cells
/// that count are the object's cells a finger can reach on screen; a rubbed cell counts only when it is one of
/// them, so covering every cell of the object is exactly 100 %.
/// </summary>
public sealed class CoverageGrid
{
    /// <summary>Points inside a cell tried when deciding whether a finger can rub it (quarters of the cell).</summary>
    private static readonly Vector2[] Probes = { new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f), new(0.5f, 0.5f) };

    private readonly HashSet<(int X, int Y)> _cells = new();
    private readonly HashSet<(int X, int Y)> _covered = new();

    public int cellCount => _cells.Count;

    public int coveredCount => _covered.Count;

    /// <summary>The object's cells (rubbable cells of <see cref="Build"/>).</summary>
    public IReadOnlyCollection<(int X, int Y)> cells => _cells;

    public IReadOnlyCollection<(int X, int Y)> covered => _covered;

    /// <summary>Covered share of the object's cells, 0..1 (0 when there are none).</summary>
    public float fraction => _cells.Count == 0 ? 0 : _covered.Count / (float)_cells.Count;

    /// <summary>The part of <paramref name="view"/> within <paramref name="margin"/> of the colliders' boxes: the only place a cell can touch them.</summary>
    public static Rect Around(Rect view, IEnumerable<Collider2D> colliders, float margin)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in colliders)
        {
            if (!c.isActiveAndEnabled)
            {
                continue;
            }

            var b = c.bounds;
            x0 = MathF.Min(x0, b.min.X - margin);
            y0 = MathF.Min(y0, b.min.Y - margin);
            x1 = MathF.Max(x1, b.max.X + margin);
            y1 = MathF.Max(y1, b.max.Y + margin);
        }

        if (x0 > x1)
        {
            return view;
        }

        return Rect.MinMax(MathF.Max(view.xMin, x0), MathF.Max(view.yMin, y0), MathF.Min(view.xMax, x1), MathF.Min(view.yMax, y1));
    }

    public static (int X, int Y) Round(Vector2 v) => ((int)MathF.Floor(v.X), (int)MathF.Floor(v.Y));

    /// <summary>
    /// Forgets everything, then takes every cell within <paramref name="area"/> (world units) that has a point
    /// where <paramref name="reachable"/> holds, so the cells are those a rub can count.
    /// </summary>
    public void Build(Rect area, Func<Vector2, bool> reachable)
    {
        Clear();
        if (!(area.width > 0 && area.height > 0) || area.width * area.height > 1_000_000)
        {
            return;
        }

        var (x0, y0) = Round(new Vector2(area.xMin, area.yMin));
        var (x1, y1) = Round(new Vector2(area.xMax, area.yMax));
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                foreach (var probe in Probes)
                {
                    var p = new Vector2(x + probe.X, y + probe.Y);
                    if (area.Contains(p) && reachable(p))
                    {
                        _cells.Add((x, y));
                        break;
                    }
                }
            }
        }

        _covered.EnsureCapacity(_cells.Count);
    }

    /// <summary>Marks the cell under <paramref name="p"/>; true when it is one of the object's cells and was not covered yet.</summary>
    public bool Cover(Vector2 p)
    {
        var cell = Round(p);
        return _cells.Contains(cell) && _covered.Add(cell);
    }

    public void ClearCovered() => _covered.Clear();

    public void Clear()
    {
        _cells.Clear();
        _covered.Clear();
    }
}
