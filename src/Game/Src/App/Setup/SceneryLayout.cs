namespace PuzzleIsland.Game;

/// <summary>
/// Where a group of scenery pieces stands in the world between puzzles. Each transition scrolls a group by the
/// same distance, so pieces spaced by a whole fraction of it come to rest in the same places every time; those
/// places keep clear of the middle, where the object is played, and the wrap happens beyond the widest window.
/// </summary>
public static class SceneryLayout
{
    /// <summary>Half the width, in world units, kept clear for the object (the widest object is about 9 wide).</summary>
    public const float PlayHalfWidth = 5f;

    /// <summary>Half the width of the widest window the game lays out for (21:9 at the camera's 7.68 half height).</summary>
    public const float WidestHalfWidth = 17.92f;

    /// <summary>
    /// The spacing of the pieces, the number of pieces (at least <paramref name="count"/>) and the half range they
    /// wrap within, for pieces <paramref name="halfWidth"/> wide on each side that scroll <paramref name="travel"/>
    /// world units in one transition.
    /// </summary>
    public static (float Spacing, int Count, float Range) For(float travel, int count, float halfWidth)
    {
        count = Math.Max(1, count);
        var clear = 2 * (PlayHalfWidth + halfWidth);
        float spacing;
        if (travel >= clear)
        {
            // The widest spacing that still divides the travel and gives about the asked-for number of pieces
            // in a range just beyond the widest window; never so tight that a piece must stand in the middle.
            var wanted = 2 * (WidestHalfWidth + halfWidth + 1) / count;
            var steps = Math.Max(1, (int)MathF.Floor(travel / Math.Max(clear, wanted)));
            spacing = travel / steps;
        }
        else
        {
            // Too slow a layer for the pattern to repeat: pieces drift a little each time, spaced widely.
            spacing = Math.Max(clear, 2 * (WidestHalfWidth + halfWidth + 1) / count);
        }

        var minRange = WidestHalfWidth + halfWidth + 1;
        var pieces = Math.Max(count, (int)MathF.Ceiling(2 * minRange / spacing));
        return (spacing, pieces, spacing * pieces / 2);
    }

    /// <summary>
    /// The resting x of piece <paramref name="index"/>: the first stands clear of the middle on
    /// <paramref name="side"/> (+1 right, -1 left), the others follow at the spacing, wrapped into the range.
    /// </summary>
    public static float RestingX(int index, float spacing, float range, float halfWidth, int side, float spread = 0)
    {
        // The first piece may stand anywhere from just clear of the middle to where the piece before it would
        // come too close on the other side; spread (0..1) picks the place, so groups do not all line up.
        var nearest = PlayHalfWidth + halfWidth;
        var first = nearest + (Math.Clamp(spread, 0, 1) * Math.Max(0, spacing - (2 * nearest)));
        var x = (side * first) + (index * spacing);
        var period = 2 * range;
        x = ((((x + range) % period) + period) % period) - range;
        return x;
    }
}
