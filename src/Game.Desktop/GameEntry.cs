using PuzzleIsland.Engine;
using PuzzleIsland.Engine.Raylib.Text;
using PuzzleIsland.Game;

namespace PuzzleIsland.Desktop;

/// <summary>Sets the game up in the window's world: the friendly font, then the main scene.</summary>
public static class GameEntry
{
    public static void Build(World world)
    {
        Font.defaultFont = new Font(SkiaFontRasterizer.CreateFriendly());
        MainSceneBuilder.Build(world);
    }
}
