using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>Spreads decorations and stretches wide pieces to the window's width, at start and whenever it changes.</summary>
public sealed class DecorationsStreacher : Component
{
    /// <summary>The right edge, in world units, the layouts were drawn for.</summary>
    public const float DesignRightEdge = 10.24f;

    public List<Transform> arrayDecorations = new();
    public List<Transform> arrayDecorationStreachers = new();

    // The layout as drawn, so each new window width is applied to it afresh rather than on top of the last one.
    private readonly Dictionary<Transform, float> _designX = new();
    private readonly Dictionary<Transform, float> _designScaleX = new();

    protected override void Start()
    {
        world.screenChanged += Fit;
        Fit();
    }

    protected override void OnDestroy() => world.screenChanged -= Fit;

    private void Fit()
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
            var x = _designX.TryGetValue(t, out var d) ? d : _designX[t] = p.X;
            t.localPosition = new Vector3(x * k, p.Y, p.Z);
        }

        foreach (var t in arrayDecorationStreachers)
        {
            var s = t.localScale;
            var x = _designScaleX.TryGetValue(t, out var d) ? d : _designScaleX[t] = s.X;

            // A piece inside a map shrunk to a narrow window must still span the window.
            var parent = t.parent?.lossyScale.X ?? 1;
            t.localScale = new Vector3(x * k / (parent > 0 ? parent : 1), s.Y, s.Z);
        }
    }
}
