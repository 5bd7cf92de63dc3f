using PuzzleIsland.Engine;
using PuzzleIsland.Engine.Raylib.Desktop;
using PuzzleIsland.Engine.Raylib.Text;
using PuzzleIsland.Game;

namespace PuzzleIsland.Desktop;

/// <summary>Sets the game up in the window's world: the desktop's stand-ins for the phone, the friendly font, then the main scene.</summary>
public static class GameEntry
{
    public const string AppName = "PuzzleIsland";

    private static Task<IFontRasterizer>? _font;

    /// <summary>
    /// Starts what the first frame needs on workers while the window opens: the font and the splash's pictures at
    /// the density of a window <paramref name="windowHeight"/> pixels high.
    /// </summary>
    public static void Warm(int windowHeight)
    {
        _font = Task.Run(SkiaFontRasterizer.CreateFriendly);
        MainSceneBuilder.Warm(windowHeight);
    }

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

        IFontRasterizer font;
        try
        {
            font = _font?.GetAwaiter().GetResult() ?? SkiaFontRasterizer.CreateFriendly();
        }
        catch (Exception e)
        {
            Log.Warning($"The font could not be prepared early ({e.Message}); loading it now.");
            font = SkiaFontRasterizer.CreateFriendly();
        }

        _font = null;
        Font.defaultFont = new Font(font);
        MainSceneBuilder.Build(world);
    }
}
