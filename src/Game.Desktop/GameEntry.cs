using PuzzleIsland.Engine;
using PuzzleIsland.Engine.Raylib.Desktop;
using PuzzleIsland.Engine.Raylib.Text;
using PuzzleIsland.Game;

namespace PuzzleIsland.Desktop;

/// <summary>Sets the game up in the window's world: the desktop's stand-ins for the phone, the friendly font, then the main scene.</summary>
public static class GameEntry
{
    public const string AppName = "PuzzleIsland";

    public static void Build(World world, string? openedFromNotification = null)
    {
        world.Platform = new PlatformServices
        {
            apps = new DesktopEntries(),
            notifier = new FreedesktopNotifier("Puzzle Island"),
            reminders = new ReminderSchedule(Path.Combine(AppPaths.DataFolder(AppName), "reminders.json")),
            cacheFolder = AppPaths.CacheFolder(AppName),
            openedFromNotification = openedFromNotification,
        };
        Font.defaultFont = new Font(SkiaFontRasterizer.CreateFriendly());
        MainSceneBuilder.Build(world);
    }
}
