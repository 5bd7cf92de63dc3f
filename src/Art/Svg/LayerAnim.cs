namespace PuzzleIsland.Art;

/// <summary>How a layer moves in the object's idle and action animations (<c>data-anim</c>).</summary>
public enum LayerAnim
{
    None,
    /// <summary>Rotates a few degrees back and forth about the pivot (tails, ears, antennae).</summary>
    Wiggle,
    /// <summary>Turns all the way round about the pivot in the action (wheels, propellers).</summary>
    Spin,
    /// <summary>Squashes vertically about the pivot (wings, fins).</summary>
    Flap,
    /// <summary>Closes briefly (eyes).</summary>
    Blink,
    /// <summary>Moves up and down a little.</summary>
    Bob,
}
