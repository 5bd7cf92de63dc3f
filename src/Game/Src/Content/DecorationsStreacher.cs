using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>Spreads decorations and stretches wide pieces to the window's width, once at start.</summary>
public sealed class DecorationsStreacher : Component
{
    /// <summary>The right edge, in world units, the layouts were drawn for.</summary>
    public const float DesignRightEdge = 10.24f;

    public List<Transform> arrayDecorations = new();
    public List<Transform> arrayDecorationStreachers = new();

    protected override void Start()
    {
        var camera = AppController.MainCamera ?? Camera.FindMain(world);
        if (camera == null)
        {
            return;
        }

        var right = camera.ScreenToWorldPoint(new Vector3(camera.pixelWidth, camera.pixelHeight, 0)).X;
        Apply(right / DesignRightEdge);
    }

    internal void Apply(float k)
    {
        foreach (var t in arrayDecorations)
        {
            var p = t.localPosition;
            t.localPosition = new Vector3(p.X * k, p.Y, p.Z);
        }

        foreach (var t in arrayDecorationStreachers)
        {
            var s = t.localScale;
            t.localScale = new Vector3(s.X * k, s.Y, s.Z);
        }
    }
}
