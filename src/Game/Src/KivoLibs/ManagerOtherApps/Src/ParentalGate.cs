using System.Numerics;
using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>The other-apps surfaces ask the parental gate here and go on only when it was passed.</summary>
internal static class ParentalGate
{
    public static void Ask(Vector2 worldPoint, Action onPassed)
    {
        Log.Info("The parental gate is not available; the grown-up step is not taken.");
    }
}
