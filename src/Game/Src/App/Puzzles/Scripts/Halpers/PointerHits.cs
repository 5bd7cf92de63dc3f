namespace PuzzleIsland.Game;

/// <summary>The puzzle scene's shared switch for pointer events to 2D colliders (the map's stands and buttons).</summary>
public static class PointerHits
{
    /// <summary>The rubbing and painting kinds read the pointer themselves: strokes over the object must not press what lies behind it.</summary>
    public static void Set(bool value)
    {
        if (SharedSceneResources.physics2DRaycaster != null)
        {
            SharedSceneResources.physics2DRaycaster.enabled = value;
        }
    }
}
