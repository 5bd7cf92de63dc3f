using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace PuzzleIsland.Engine.Raylib;

/// <summary>
/// Routes raylib's own log lines into the engine's logger (warnings and errors; the chatter of info lines only
/// while <see cref="Verbose"/>), and can capture them while a shader compiles so its error text can be reported.
/// </summary>
internal static unsafe class RaylibLog
{
    private static StringBuilder? _capture;

    public static bool Verbose { get; set; }

    public static void Install()
    {
        Raylib_cs.Raylib.SetTraceLogCallback(&OnLog);
    }

    /// <summary>Starts keeping raylib's warning and error lines.</summary>
    public static void BeginCapture() => _capture = new StringBuilder();

    public static string EndCapture()
    {
        var text = _capture?.ToString() ?? "";
        _capture = null;
        return text.Trim();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            var lvl = (TraceLogLevel)level;
            if (message.Contains("Failed to initialize GLFW", StringComparison.Ordinal))
            {
                DisplayCheck.ExitWithoutDisplay("raylib: " + message);
            }

            if (lvl >= TraceLogLevel.Warning)
            {
                _capture?.AppendLine(message);
            }

            if (_capture != null)
            {
                return; // The caller reports the outcome in one line of its own.
            }

            if (lvl >= TraceLogLevel.Error)
            {
                Log.Error("raylib: " + message);
            }
            else if (lvl == TraceLogLevel.Warning)
            {
                Log.Warning("raylib: " + message);
            }
            else if (Verbose)
            {
                Log.Info("raylib: " + message);
            }
        }
        catch (Exception)
        {
            // A log line must never take the process down from inside native code.
        }
    }
}
