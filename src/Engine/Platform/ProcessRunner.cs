using System.ComponentModel;
using System.Diagnostics;

namespace PuzzleIsland.Engine;

/// <summary>
/// Starts a program with a list of arguments, never through a shell, so nothing in an argument can change what
/// runs. The program is not waited for. Tests replace <see cref="Start"/> to see what would have run.
/// </summary>
public static class ProcessRunner
{
    public static Func<string, IReadOnlyList<string>, bool> Start { get; set; } = StartDetached;

    private static bool StartDetached(string program, IReadOnlyList<string> arguments)
    {
        try
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardInput = false };
            foreach (var a in arguments)
            {
                info.ArgumentList.Add(a);
            }

            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Log.Warning($"'{program}' could not be started: {e.Message}");
            return false;
        }
    }
}
