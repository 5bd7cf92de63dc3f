using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// Each frame hands pictures drawn on workers to their textures and uploads a slice of waiting textures, so art
/// reaches the graphics card a few milliseconds a frame instead of all in one.
/// </summary>
public sealed class ArtArrivals : Component
{
    /// <summary>Seconds of a frame this may spend uploading.</summary>
    public double budgetSeconds = 0.004;

    protected override void Update() => ArtStore.Pump(budgetSeconds);
}
