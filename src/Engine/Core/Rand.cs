namespace PuzzleIsland.Engine;

/// <summary>
/// The one shared random generator every draw of the game uses. Integer ranges include the lower bound and
/// exclude the upper; float ranges include both ends.
/// </summary>
public static class Rand
{
    private static Random _random = new();

    /// <summary>Restarts the generator from a seed, for repeatable runs.</summary>
    public static void InitState(int seed) => _random = new Random(seed);

    /// <summary>Counts draws; tests use it to see that nothing was drawn.</summary>
    public static long DrawCount { get; private set; }

    public static int Range(int minInclusive, int maxExclusive)
    {
        DrawCount++;
        return maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
    }

    public static float Range(float minInclusive, float maxInclusive)
    {
        DrawCount++;
        return minInclusive + ((maxInclusive - minInclusive) * (float)(_random.Next(0, 16777217) / 16777216.0));
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public static float value => Range(0f, 1f);

    /// <summary>A random non-negative integer, e.g. to seed a fresh generator.</summary>
    public static int Next()
    {
        DrawCount++;
        return _random.Next();
    }
}
