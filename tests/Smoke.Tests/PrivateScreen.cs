/*
 * Gives a test its own X server, which it can stop in the middle of a run. Start picks a number,
 * launches the server and hands over an instance only once the socket exists; the instance then
 * owns the process until Dispose.
 */
using System.Diagnostics;

namespace PuzzleIsland.Smoke.Tests;

/// <summary>A virtual screen of a test's own (Xvfb on a free display number), to be taken away while a program uses it.</summary>
internal sealed class PrivateScreen : IDisposable
{
    private readonly Process _server;

    private PrivateScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    public string Display { get; }

    /// <summary>Starts the server and waits for its socket; null when Xvfb is not installed or does not come up.</summary>
    public static PrivateScreen? Start()
    {
        // The process id spreads the starting number over 150 to 199, so parallel test processes
        // seldom collide: id 1234 starts at 184.
        for (var n = 150 + (Environment.ProcessId % 50); n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }

            Process? server;
            try
            {
                server = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 640x480x24 -nolisten tcp")
                {
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                });
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return null;
            }

            if (server == null)
            {
                return null;
            }

            // The empty handlers discard the output, but reading it keeps the pipes from filling
            // and stalling the server.
            server.ErrorDataReceived += (_, _) => { };
            server.OutputDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            // Waits up to about five seconds (100 times 50 ms); a server that exits early ends the
            // wait and the next number is tried.
            for (var i = 0; i < 100 && !server.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    return new PrivateScreen(server, $":{n}");
                }

                Thread.Sleep(50);
            }

            if (!server.HasExited)
            {
                server.Kill();
            }

            server.Dispose();
        }

        return null;
    }

    public void Stop()
    {
        // Makes a second call harmless, as when a test stops the screen and Dispose follows.
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
    }

    public void Dispose()
    {
        Stop();
        _server.Dispose();
    }
}
