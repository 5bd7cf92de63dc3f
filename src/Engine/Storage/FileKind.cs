using System.Runtime.InteropServices;

namespace PuzzleIsland.Engine;

/// <summary>
/// Tells a regular file from a pipe, a device or a socket before anything opens it: opening a named pipe for
/// reading waits for a writer for ever, and a device such as /dev/zero never ends.
/// </summary>
internal static partial class FileKind
{
    // The file type bits of the runtime's own stat result (the same values on every Unix).
    private const int TypeMask = 0xF000;
    private const int RegularFile = 0x8000;

    /// <summary>True when <paramref name="path"/> (following symbolic links) is a regular file.</summary>
    public static bool IsRegularFile(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            return File.Exists(path);
        }

        // The runtime's status record begins with two 32-bit fields, flags then mode; the buffer is left large so a
        // longer record in a later runtime still fits.
        Span<byte> status = stackalloc byte[512];
        try
        {
            if (Stat(path, ref MemoryMarshal.GetReference(status)) != 0)
            {
                return false;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return File.Exists(path);
        }

        var mode = MemoryMarshal.Read<int>(status[4..]);
        return (mode & TypeMask) == RegularFile;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, ref byte status);
}
