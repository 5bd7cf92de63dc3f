using System.Diagnostics;
using PuzzleIsland.Engine;
using RL = Raylib_cs.Raylib;

namespace PuzzleIsland.Engine.Raylib;

/// <summary>
/// The desktop's clipboard (through the window) and default browser: xdg-open on Linux, open on macOS, the
/// shell's URL handler on Windows. The address always travels as one argument, never inside a command line.
/// </summary>
public sealed class RaylibShell : IPlatformShell
{
    public bool SetClipboardText(string text)
    {
        try
        {
            RL.SetClipboardText(text);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"The clipboard could not take the text: {e.Message}");
            return false;
        }
    }

    public bool OpenBrowser(Uri address)
    {
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning($"Not opening '{address}': only http and https addresses are opened.");
            return false;
        }

        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsWindows())
            {
                // The checked web address is handed to the URL handler as a file name, with no command line around it.
                start = new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
            }
            else
            {
                start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                start.ArgumentList.Add(address.AbsoluteUri);
            }

            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e)
        {
            Log.Warning($"The browser could not be started for {address.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
