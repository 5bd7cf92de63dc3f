using System.Buffers.Binary;

namespace PuzzleIsland.Engine;

/// <summary>
/// Reads an Ogg Vorbis file's length without decoding: the sample rate from the identification header on the first
/// page and the granule position (samples played) of the last page.
/// </summary>
public static class OggInfo
{
    private const int TailBytes = 64 * 1024;

    /// <summary>The length in seconds, or null when the file is not a readable Ogg Vorbis stream.</summary>
    public static float? ReadLength(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            var head = new byte[Math.Min(4096, (int)file.Length)];
            file.ReadExactly(head);
            var rate = SampleRate(head);
            if (rate is null or 0)
            {
                return null;
            }

            var tailLength = (int)Math.Min(TailBytes, file.Length);
            var tail = new byte[tailLength];
            file.Seek(-tailLength, SeekOrigin.End);
            file.ReadExactly(tail);
            var granule = LastGranule(tail);
            return granule is null or < 0 ? null : (float)(granule.Value / (double)rate.Value);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The sample rate from the first page's Vorbis identification packet.</summary>
    internal static int? SampleRate(ReadOnlySpan<byte> head)
    {
        if (head.Length < 27 || !IsCapture(head, 0))
        {
            return null;
        }

        var segments = head[26];
        var packet = 27 + segments;

        // Identification packet: type 1, "vorbis", version (4), channels (1), rate (4, little-endian).
        if (head.Length < packet + 16 || head[packet] != 1 || !head.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            return null;
        }

        return BinaryPrimitives.ReadInt32LittleEndian(head.Slice(packet + 12, 4));
    }

    /// <summary>The granule position of the last page that starts inside <paramref name="tail"/>.</summary>
    internal static long? LastGranule(ReadOnlySpan<byte> tail)
    {
        for (var i = tail.Length - 27; i >= 0; i--)
        {
            if (IsCapture(tail, i) && tail[i + 4] == 0)
            {
                return BinaryPrimitives.ReadInt64LittleEndian(tail.Slice(i + 6, 8));
            }
        }

        return null;
    }

    private static bool IsCapture(ReadOnlySpan<byte> data, int at) =>
        data[at] == (byte)'O' && data[at + 1] == (byte)'g' && data[at + 2] == (byte)'g' && data[at + 3] == (byte)'S';
}
