namespace PuzzleIsland.Game;

/// <summary>The top-level scenes the scene controller switches between.</summary>
public enum AppScenes
{
    SPLASH = 0,
    LOBBY = 1,
    GAME = 2,
    FINISH = 3,
}
