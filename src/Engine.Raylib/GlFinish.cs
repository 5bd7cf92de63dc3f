using System.Runtime.InteropServices;

namespace PuzzleIsland.Engine.Raylib;

/// <summary>
/// glFinish from the system's OpenGL library (raylib does not bind it): blocks until the driver has executed every
/// command, which is what a clock around offscreen work must wait for. Missing library: a no-op.
/// </summary>
internal static unsafe class GlFinish
{
    private static delegate* unmanaged<void> _finish;
    private static bool _looked;

    public static void Run()
    {
        if (!_looked)
        {
            _looked = true;
            _finish = Find();
        }

        if (_finish != null)
        {
            _finish();
        }
    }

    private static delegate* unmanaged<void> Find()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFinish", out var address))
            {
                return (delegate* unmanaged<void>)address;
            }
        }

        Log.Warning("glFinish not found: timings of offscreen work leave out the graphics card's share.");
        return null;
    }
}
