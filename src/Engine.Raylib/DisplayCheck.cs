using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace PuzzleIsland.Engine.Raylib;

/// <summary>
/// Tells whether a window can be opened: raylib crashes when it cannot reach a display, so the host asks first.
/// Wayland is trusted when its socket is named; on X11 the display is really opened, and that connection is held
/// until the window stands. A virtual X server resets whenever its last client leaves and refuses connections for
/// a moment while it does; closing the probe at once would make us that last client and race our own window into
/// the reset.
/// </summary>
public static partial class DisplayCheck
{
    public const string NoDisplayMessage = "No display found: the game needs a desktop session";

    /// <summary>Exit code when no display could be reached (or the one in use went away).</summary>
    public const int NoDisplayExitCode = 3;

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
            if (_held != IntPtr.Zero)
            {
                return true;
            }

            _held = XOpenDisplay(IntPtr.Zero);
            if (_held == IntPtr.Zero)
            {
                return false;
            }

            unsafe
            {
                // Losing the server later (killed, or a reset) must end the program with our message and code,
                // not with the library's own exit.
                _ = XSetIOErrorHandler(&OnDisplayLost);
            }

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

    /// <summary>Closes the probe's connection once the window holds its own.</summary>
    public static void ReleaseProbe()
    {
        if (_held == IntPtr.Zero)
        {
            return;
        }

        _ = XCloseDisplay(_held);
        _held = IntPtr.Zero;
    }

    /// <summary>
    /// Ends the program the way a missing display does. Raylib carries on after its window system failed to start
    /// and crashes on the first drawing call, so the host calls this as soon as raylib reports that failure.
    /// </summary>
    public static void ExitWithoutDisplay(string why)
    {
        // The window system's error handler can run on more than one thread at once (the click watch has its own
        // connection): the first one ends the program, the others wait for that.
        if (Interlocked.Exchange(ref _exiting, 1) != 0)
        {
            Thread.Sleep(Timeout.Infinite);
        }

        Log.Error($"{NoDisplayMessage} ({why})");

        // At once, without the orderly shutdown: that would run into the window system's locks, which the thread
        // inside its error handler holds, and hang. The log and the console write through, so nothing is lost.
        if (OperatingSystem.IsLinux())
        {
            ExitNow(NoDisplayExitCode);
        }

        Environment.Exit(NoDisplayExitCode);
    }

    private static int _exiting;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnDisplayLost(IntPtr display)
    {
        ExitWithoutDisplay("the connection to the display was lost");
        return 0;
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void ExitNow(int status);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
}
