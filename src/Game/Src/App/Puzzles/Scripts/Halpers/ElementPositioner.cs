using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// Where the n-th of N loose shape pieces waits around the object: a slot (column, row) of a fixed table per N,
/// turned into a world point from the object's box and the visible area.
/// </summary>
public static class ElementPositioner
{
    private static readonly Vector2[] _arrayPos1 = { new(0, 0) };
    private static readonly Vector2[] _arrayPos2 = { new(-1, 0), new(1, 0) };
    private static readonly Vector2[] _arrayPos3 = { new(-1, -1), new(1, -1), new(0, 1) };
    private static readonly Vector2[] _arrayPos4 = { new(-1, -1), new(1, -1), new(-1, 1), new(1, 1) };
    private static readonly Vector2[] _arrayPos5 = { new(-1, -1), new(1, -1), new(-1, 1), new(1, 1), new(0, 1) };
    private static readonly Vector2[] _arrayPos6 = { new(-1, -1), new(1, -1), new(-1, 1), new(1, 1), new(-1, 0), new(1, 0) };
    private static readonly Vector2[] _arrayPos7 = { new(-1, -1), new(1, -1), new(-1, 1), new(1, 1), new(-1, 0), new(1, 0), new(0, 1) };
    private static readonly Vector2[] _arrayPos8 = { new(-1, -1), new(1, -1), new(-1, 1), new(1, 1), new(-1, 0), new(1, 0), new(-0.5f, 1), new(0.5f, 1) };
    private static readonly Vector2[] _arrayPos9 = { new(-1, -1), new(1, -1), new(-1, 1), new(1, 1), new(-1, 0.5f), new(1, 0.5f), new(-0.5f, 1), new(0.5f, 1), new(0, -1) };
    private static readonly Vector2[] _arrayPos10 = { new(-1, -1), new(1, -1), new(-1, 1), new(1, 1), new(-1, 0.5f), new(1, 0.5f), new(-0.5f, 1), new(0.5f, 1), new(-0.5f, -1), new(0.5f, -1) };

    /// <summary>The slot table for <paramref name="meshCount"/> pieces; any other count has the one centre slot.</summary>
    public static Vector2[] Table(int meshCount) => meshCount switch
    {
        2 => _arrayPos2,
        3 => _arrayPos3,
        4 => _arrayPos4,
        5 => _arrayPos5,
        6 => _arrayPos6,
        7 => _arrayPos7,
        8 => _arrayPos8,
        9 => _arrayPos9,
        10 => _arrayPos10,
        _ => _arrayPos1,
    };

    public static Vector2 PositionElement(Bounds mainCamera, Bounds Element, int meshCount, int id) =>
        FindeSpot(Table(meshCount), mainCamera, Element, id);

    public static Vector2 FindeSpot(Vector2[] arrayPositions, Bounds camera, Bounds element, int id)
    {
        var slot = arrayPositions[id];
        return KeepClear(new Vector2(GetHorizontal(element, camera, slot), GetVertical(camera, slot)));
    }

    /// <summary>
    /// The screen area, in world units, that waiting pieces keep clear of: the leave control at the top right,
    /// whose face would hide a piece below it on a narrow window. Null when there is none.
    /// </summary>
    public static Func<Bounds?>? KeepClearOf;

    /// <summary>How far, in world units, a waiting piece's middle stays from that area (about half a piece).</summary>
    public const float KeepClearMargin = 1.3f;

    /// <summary>A spot that would put a piece under the kept-clear area, moved down to just below it.</summary>
    public static Vector2 KeepClear(Vector2 spot)
    {
        if (KeepClearOf?.Invoke() is not { } area)
        {
            return spot;
        }

        var min = area.min;
        var max = area.max;
        if (spot.X > min.X - KeepClearMargin && spot.X < max.X + KeepClearMargin && spot.Y > min.Y - KeepClearMargin)
        {
            return new Vector2(spot.X, min.Y - KeepClearMargin);
        }

        return spot;
    }

    /// <summary>The x of a slot; shared with the cut-out tray.</summary>
    public static float GetHorizontal(Bounds element, Bounds camera, Vector2 value)
    {
        var viewLeft = camera.center.X - camera.extents.X;
        var viewRight = camera.center.X + camera.extents.X;
        var left = element.center.X - element.extents.X;
        var right = element.center.X + element.extents.X;
        return value.X switch
        {
            -1f => ((viewLeft + left) / 2) + (value.Y == 1f ? 1.7f : 0),
            -0.5f => left / 2,
            0f => element.center.X,
            0.5f => right / 2,
            1f => ((viewRight + right) / 2) - (value.Y == 1f ? 1.7f : 0),
            _ => 0,
        };
    }

    public static float GetVertical(Bounds camera, Vector2 value)
    {
        var height = 2 * camera.extents.Y;
        return value.Y switch
        {
            -1f => -height / 3,
            1f => (height / 3) - (abs(value.X) == 1f ? 0.8f : 0),
            _ => 0,
        };
    }

    public static float abs(float value) => MathF.Abs(value);
}
