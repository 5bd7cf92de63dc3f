namespace PuzzleIsland.Game;

/// <summary>A plain scene: shown and hidden with its content.</summary>
public sealed class SceneGame : SceneBase
{
}
