using System.Runtime.InteropServices;

namespace PuzzleIsland.Engine.Raylib;

/// <summary>
/// Tells whether a window can be opened: raylib ends the process when it cannot reach a display, so the host asks
/// first. Wayland is trusted when its socket is named; on X11 the display is really opened, and the connection is
/// held until the window is open: an X server that resets when its last client leaves (a virtual screen does)
/// would otherwise be mid-reset when the window connects a moment later.
/// </summary>
public static partial class DisplayCheck
{
    public const string NoDisplayMessage = "No display found: the game needs a desktop session";

    private static IntPtr _held;

    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return true;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return false;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }

            Release();
            _held = display;
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Closes the probe's connection; call once the window is open (or failed to open).</summary>
    public static void Release()
    {
        if (_held != IntPtr.Zero)
        {
            _ = XCloseDisplay(_held);
            _held = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
