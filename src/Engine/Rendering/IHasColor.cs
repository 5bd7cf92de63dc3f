namespace PuzzleIsland.Engine;

/// <summary>Anything with a tint: sprites, UI images and texts. Colour and fade tweens work on it.</summary>
public interface IHasColor
{
    Color color { get; set; }
}
