namespace PuzzleIsland.Game;

/// <summary>What the program was started with that the game needs: set by the desktop program before the scene is built.</summary>
public static class GameLaunch
{
    /// <summary>The settings server named on the command line; it wins over the settings file's line. Null: none named.</summary>
    public static string? settingsServer;
}
