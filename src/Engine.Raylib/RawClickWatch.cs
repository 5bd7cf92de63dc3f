using System.Runtime.InteropServices;

namespace PuzzleIsland.Engine.Raylib;

/// <summary>
/// Counts presses and releases of the left mouse button as the X server reports them, on a connection of its own.
/// raylib keeps only the state of a button at each poll, so a click whose press and release reach the same poll
/// leaves no trace there; these counts still show it. Without X or its input extension the watch stays off.
/// </summary>
internal sealed partial class RawClickWatch
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XEventSize = 192;

    private int _presses;
    private int _releases;
    private long _pressPoint = long.MinValue;

    private RawClickWatch()
    {
    }

    public int Presses => Volatile.Read(ref _presses);

    public int Releases => Volatile.Read(ref _releases);

    /// <summary>
    /// Where the pointer was on the screen (pixels from its top-left) at the last press, read from the X server at
    /// that moment; null when unknown. raylib's own pointer position is stale until the pointer moves over the window.
    /// </summary>
    public (int X, int Y)? LastPressPoint
    {
        get
        {
            var packed = Interlocked.Read(ref _pressPoint);
            return packed == long.MinValue ? null : ((int)(packed >> 32), (int)packed);
        }
    }

    /// <summary>A running watch, or null when the X server or its input extension cannot be reached.</summary>
    public static RawClickWatch? Start()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            // Version 2.1 or later delivers raw events to the root window even while another client holds the
            // pointer grabbed, as a pressed button does for the window it went down on.
            var major = 2;
            var minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0 || (major == 2 && minor < 1) || !SelectRawButtons(display))
            {
                XCloseDisplay(display);
                return null;
            }

            var watch = new RawClickWatch();
            var thread = new Thread(() => watch.Read(display, opcode)) { IsBackground = true, Name = "raw clicks" };
            thread.Start();
            return watch;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static unsafe bool SelectRawButtons(IntPtr display)
    {
        // One mask byte holds event bits 8..15, the next 16..23: raw press is bit 15, raw release bit 16.
        var bits = stackalloc byte[4];
        bits[XIRawButtonPress / 8] |= 1 << (XIRawButtonPress % 8);
        bits[XIRawButtonRelease / 8] |= 1 << (XIRawButtonRelease % 8);
        var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = (IntPtr)bits };
        var ok = XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1) == 0;
        XFlush(display);
        return ok;
    }

    private unsafe void Read(IntPtr display, int opcode)
    {
        var ev = stackalloc byte[XEventSize];
        try
        {
            while (true)
            {
                XNextEvent(display, ev);
                var cookie = (XGenericEventCookie*)ev;
                if (cookie->type != GenericEvent || cookie->extension != opcode || XGetEventData(display, cookie) == 0)
                {
                    continue;
                }

                var raw = (XIRawEvent*)cookie->data;
                if (raw->detail == 1)
                {
                    if (cookie->evtype == XIRawButtonPress)
                    {
                        if (XQueryPointer(display, XDefaultRootWindow(display), out _, out _, out var x, out var y, out _, out _, out _) != 0)
                        {
                            Interlocked.Exchange(ref _pressPoint, ((long)x << 32) | (uint)y);
                        }

                        Interlocked.Increment(ref _presses);
                    }
                    else if (cookie->evtype == XIRawButtonRelease)
                    {
                        Interlocked.Increment(ref _releases);
                    }
                }

                XFreeEventData(display, cookie);
            }
        }
        catch (Exception e)
        {
            Log.Warning($"Watching raw clicks stopped: {e.Message}");
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public IntPtr data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XNextEvent(IntPtr display, byte* ev);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
