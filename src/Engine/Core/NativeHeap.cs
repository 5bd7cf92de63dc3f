using System.Runtime.InteropServices;

namespace PuzzleIsland.Engine;

/// <summary>
/// Gives memory the native allocator holds but no longer uses back to the system. Drawing pictures on worker
/// threads leaves large freed blocks in the C library's per-thread pools, which it otherwise keeps for good; after
/// a batch of drawing, or releasing a category's art, this returns them. Where the C library has no such call
/// (other systems, other C libraries) it does nothing.
/// </summary>
public static partial class NativeHeap
{
    private static bool _unavailable;

    public static void Trim()
    {
        if (_unavailable || !OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
