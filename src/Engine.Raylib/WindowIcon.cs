using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PuzzleIsland.Engine.Raylib;

/// <summary>
/// Gives the window the program's icon (content/icons/puzzle-island-64.png, made by the content tool from our
/// own art), so the task bar and window switcher show the island instead of a blank square.
/// </summary>
internal static class WindowIcon
{
    public const string FileName = "puzzle-island-64.png";

    public static void Apply(string? contentRoot)
    {
        if (contentRoot == null)
        {
            return;
        }

        var path = Path.Combine(contentRoot, "icons", FileName);
        if (!File.Exists(path))
        {
            Log.Warning($"No window icon at {path}.");
            return;
        }

        var image = RL.LoadImage(path);
        if (image.Width == 0 || image.Height == 0)
        {
            Log.Warning($"The window icon {path} could not be read.");
            return;
        }

        // The window system wants 8-bit RGBA whatever the PNG holds.
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }
}
