using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>Integer draws from the engine's one shared generator.</summary>
public static class Randomize
{
    /// <summary>A uniform integer from <paramref name="min"/> inclusive to <paramref name="max"/> exclusive.</summary>
    public static int Range(int min, int max) => Rand.Range(min, max);
}
