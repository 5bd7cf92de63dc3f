using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The tray of the cut-out and drag-element puzzles: the shape-piece tables except for three and four pieces, and
/// a vertical rule that keeps the centre slots further from the object.
/// </summary>
public static class ElementPositionerCutOut
{
    private static readonly Vector2[] _arrayPos3 = { new(-1, 1), new(1, 1), new(0, 1) };
    private static readonly Vector2[] _arrayPos4 = { new(-1, -1), new(-1, 1), new(1, 1), new(0, 1) };

    public static Vector2[] Table(int meshCount) => meshCount switch
    {
        3 => _arrayPos3,
        4 => _arrayPos4,
        _ => ElementPositioner.Table(meshCount),
    };

    public static Vector2 PositionElement(Bounds mainCamera, Bounds Element, int meshCount, int id) =>
        FindeSpot(Table(meshCount), mainCamera, Element, id);

    public static Vector2 FindeSpot(Vector2[] arrayPositions, Bounds camera, Bounds element, int id)
    {
        var slot = arrayPositions[id];
        return ElementPositioner.KeepClear(new Vector2(GetHorizontal(element, camera, slot), GetVertical(camera, slot)));
    }

    public static float GetHorizontal(Bounds element, Bounds camera, Vector2 value) => ElementPositioner.GetHorizontal(element, camera, value);

    public static float GetVertical(Bounds camera, Vector2 value)
    {
        var height = 2 * camera.extents.Y;
        var side = abs(value.X) == 1f;
        return value.Y switch
        {
            -1f => side ? (-height / 3) + 2 : -height / 2.5f,
            1f => side ? (height / 3) - 0.8f : height / 2.5f,
            _ => 0,
        };
    }

    public static float abs(float value) => MathF.Abs(value);
}
