/*
 * Measures a tree of renderers by walking it recursively and widening four shared static limits,
 * which GetSpriteBounds turns into a box and then resets. Because the limits are shared, one
 * measurement must finish before another begins.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>World boxes of a picture made of many sprites, and of the camera's view.</summary>
public static class SpriteBoundUtility
{
    /// <summary>
    /// The limits start inverted, so the first renderer visited replaces all four; every later call
    /// relies on finding them in this state again.
    /// </summary>
    private static float _xMin = float.MaxValue;
    private static float _yMin = float.MaxValue;
    private static float _xMax = -float.MaxValue;
    private static float _yMax = -float.MaxValue;

    /// <summary>The box around the renderers of <paramref name="myRoot"/> and its descendants (only active ones when asked).</summary>
    public static Bounds GetSpriteBounds(GameObject myRoot, bool activaInHierarchy)
    {
        Visit(myRoot, activaInHierarchy);
        var extents = new Vector3((_xMax - _xMin) / 2, (_yMax - _yMin) / 2, 0);
        // The centre is the minimum plus half the span: renderers reaching from x = 2 to x = 6
        // give a half span of 2 and a centre of 4.
        var result = new Bounds(new Vector3(_xMin + extents.X, _yMin + extents.Y, 0), extents);
        _xMin = _yMin = float.MaxValue;
        _xMax = _yMax = -float.MaxValue;
        return result;
    }

    public static Bounds GetCameraBounds(Camera camera)
    {
        var p = camera.transform.position;
        var tr = camera.ViewportToWorldPoint(new Vector3(1, 1, 0));
        return new Bounds(p, new Vector3(tr.X, tr.Y, 0));
    }

    private static void Visit(GameObject node, bool activeOnly)
    {
        if (!activeOnly || node.activeInHierarchy)
        {
            var renderer = node.GetComponent<Renderer>();
            if (renderer != null)
            {
                var b = renderer.bounds;
                _xMin = MathF.Min(_xMin, b.center.X - b.extents.X);
                _xMax = MathF.Max(_xMax, b.center.X + b.extents.X);
                _yMin = MathF.Min(_yMin, b.center.Y - b.extents.Y);
                _yMax = MathF.Max(_yMax, b.center.Y + b.extents.Y);
            }
        }

        // Children are visited even below a node that was skipped; each one is tested for itself.
        foreach (var child in node.transform.children)
        {
            Visit(child.gameObject, activeOnly);
        }
    }
}
