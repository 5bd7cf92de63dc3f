using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// Shrinks the island map, with its stands and decorations, when the window is narrower than the map was drawn
/// for (a 4:3 screen, a portrait tablet), so every stand stays inside the window and can be tapped. Wider
/// windows keep the drawn size. Follows the window whenever it changes shape.
/// </summary>
public sealed class MapFitToScreen : Component
{
    /// <summary>Half the width, in world units, that must stay in view: the island and the trees at its ends.</summary>
    public float halfWidth = 13.2f;

    /// <summary>The scale that fits <paramref name="mapHalfWidth"/> into a view of <paramref name="viewHalfWidth"/>.</summary>
    public static float ScaleFor(float viewHalfWidth, float mapHalfWidth) =>
        mapHalfWidth <= 0 ? 1 : Math.Clamp(viewHalfWidth / mapHalfWidth, 0.05f, 1f);

    protected override void OnEnable()
    {
        // Before the decorations' own fitting (which starts later), so they see the map's scale.
        world.screenChanged += Fit;
        Fit();
    }

    protected override void OnDisable() => world.screenChanged -= Fit;

    private void Fit()
    {
        var camera = AppController.MainCamera ?? Camera.FindMain(world);
        if (camera == null)
        {
            return;
        }

        var scale = ScaleFor(camera.orthographicSize * camera.aspect, halfWidth);
        transform.localScale = new Vector3(scale, scale, 1);
    }
}
