using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// Shrinks a screen-UI container so that a design of <see cref="size"/> canvas units (plus a margin) fits the
/// canvas, whatever the window's shape: a narrow or portrait window gets a smaller pop-up rather than one whose
/// buttons lie outside. It never grows past the design size. Checked every step, so it follows any resize.
/// </summary>
public sealed class FitInsideScreen : Component
{
    public Vector2 size;
    public float margin = 40;

    private Vector2 _canvasSize = new(-1);

    /// <summary>Brings the scale up to date now (a pop-up that places itself from world positions calls it first).</summary>
    public void Apply()
    {
        var parent = transform.parent?.gameObject.GetComponent<RectTransform>();
        if (parent == null || size.X <= 0 || size.Y <= 0)
        {
            return;
        }

        var canvas = parent.rect.size;
        if (canvas == _canvasSize || canvas.X <= 0 || canvas.Y <= 0)
        {
            return;
        }

        _canvasSize = canvas;
        var s = MathF.Min(1, MathF.Min((canvas.X - (2 * margin)) / size.X, (canvas.Y - (2 * margin)) / size.Y));
        transform.localScale = new Vector3(MathF.Max(0.1f, s), MathF.Max(0.1f, s), 1);
    }

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();
}
