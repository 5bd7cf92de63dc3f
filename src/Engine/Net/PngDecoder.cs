/*
 * Decodes a PNG held in memory into a Texture2D, with TryDecode as the entry that turns the
 * exceptions it catches into a reason for the refusal. Decode first walks the chunks, checking
 * each checksum and collecting the header, palette, transparency and compressed bytes until IEND.
 * It then inflates those bytes into one buffer, has Unfilter restore the samples in place, and
 * expands them to RGBA with the rows flipped. The order matters: sizes are checked before buffers
 * are allocated, and colours are meaningless until the filters are undone. Calls share only the
 * signature bytes, which are read and not written.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace PuzzleIsland.Engine;

/// <summary>
/// A small PNG reader for downloaded pictures: 8-bit grey, grey with alpha, RGB, RGBA and palette images, not
/// interlaced. Everything else, a broken file (bad signature, chunk checksum, sizes or filter) and images over a
/// pixel limit are refused with a reason; nothing throws. The texture's rows run from the bottom up.
/// </summary>
public static class PngDecoder
{
    /// <summary>Pixels (width × height) accepted unless a caller gives its own limit: 4096 × 4096.</summary>
    public const long DefaultMaxPixels = 4096L * 4096;

    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>Decodes <paramref name="png"/>; false with <paramref name="error"/> set when it is refused.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> png, out Texture2D? texture, out string? error, long maxPixels = DefaultMaxPixels)
    {
        texture = null;
        try
        {
            return Decode(png, maxPixels, out texture, out error);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or OverflowException or ArgumentException)
        {
            error = $"broken image data ({e.Message})";
            return false;
        }
    }

    private static bool Decode(ReadOnlySpan<byte> png, long maxPixels, out Texture2D? texture, out string? error)
    {
        // Stays null on each refusal, because the texture is built only after the last check has
        // passed.
        texture = null;
        // The length is tested first because slicing a shorter span would throw.
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
        {
            error = "not a PNG file";
            return false;
        }

        var pos = Signature.Length;
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        int[]? colorKey = null;
        var idat = new MemoryStream();
        var sawHeader = false;
        var sawEnd = false;
        while (!sawEnd)
        {
            // Twelve bytes is the smallest chunk: length, type and checksum at four bytes each,
            // with no data. A file that ends without IEND is refused here too.
            if (pos + 12 > png.Length)
            {
                error = "truncated file";
                return false;
            }

            var length = BinaryPrimitives.ReadUInt32BigEndian(png[pos..]);
            // The first test makes the later casts to int valid. The sum is taken in long because
            // a length of 2147483647 at position 8 would wrap to a negative int and pass.
            if (length > int.MaxValue || pos + 12 + (long)length > png.Length)
            {
                error = "chunk runs past the end of the file";
                return false;
            }

            var type = png.Slice(pos + 4, 4);
            var data = png.Slice(pos + 8, (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + (int)length)..]);
            // The checksum covers the type and the data but not the length field. For a 13-byte
            // IHDR at position 8 that is 17 bytes from position 12, with the stored value at 29
            // and the next chunk at 33.
            if (System.IO.Hashing.Crc32.HashToUInt32(png.Slice(pos + 4, 4 + (int)length)) != crc)
            {
                error = "chunk checksum mismatch";
                return false;
            }

            pos += 12 + (int)length;
            var name = System.Text.Encoding.ASCII.GetString(type);
            // With the header first, the colour type is known before a tRNS chunk has to be
            // interpreted by it.
            if (!sawHeader && name != "IHDR")
            {
                error = "first chunk is not IHDR";
                return false;
            }

            switch (name)
            {
                case "IHDR":
                    if (data.Length != 13)
                    {
                        error = "bad header";
                        return false;
                    }

                    // Clamping before the cast keeps a huge unsigned value from turning negative:
                    // 3000000000 becomes 2147483647 and is left to the pixel limit.
                    width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data), int.MaxValue);
                    height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[4..]), int.MaxValue);
                    int depth = data[8];
                    colorType = data[9];
                    if (width <= 0 || height <= 0)
                    {
                        error = "empty image";
                        return false;
                    }

                    // Multiplied in long, since 65536 x 65536 would wrap to 0 in int and slip
                    // under the limit.
                    if ((long)width * height > maxPixels)
                    {
                        error = $"image of {width}x{height} is over the limit of {maxPixels} pixels";
                        return false;
                    }

                    // At depth 8 each sample is exactly one byte, so the code below can use the
                    // channel count as bytes per pixel.
                    if (depth != 8 || colorType is not (0 or 2 or 3 or 4 or 6))
                    {
                        error = $"unsupported format (bit depth {depth}, colour type {colorType})";
                        return false;
                    }

                    if (data[10] != 0 || data[11] != 0)
                    {
                        error = "unknown compression or filter method";
                        return false;
                    }

                    if (data[12] != 0)
                    {
                        error = "interlaced images are not supported";
                        return false;
                    }

                    sawHeader = true;
                    break;
                case "PLTE":
                    // Entries are three bytes (RGB), and 768 bytes make 256 entries, as many as a
                    // one-byte index can address.
                    if (data.Length % 3 != 0 || data.Length == 0 || data.Length > 768)
                    {
                        error = "bad palette";
                        return false;
                    }

                    palette = data.ToArray();
                    break;
                case "tRNS":
                    // The meaning depends on the colour type: one alpha byte per palette entry, or
                    // a single colour to treat as transparent, stored as 16-bit values even for
                    // 8-bit samples. For types 4 and 6, which carry their own alpha, the chunk is
                    // ignored.
                    if (colorType == 3)
                    {
                        paletteAlpha = data.ToArray();
                    }
                    else if (colorType == 0 && data.Length >= 2)
                    {
                        colorKey = new[] { (int)BinaryPrimitives.ReadUInt16BigEndian(data) };
                    }
                    else if (colorType == 2 && data.Length >= 6)
                    {
                        colorKey = new[]
                        {
                            (int)BinaryPrimitives.ReadUInt16BigEndian(data),
                            BinaryPrimitives.ReadUInt16BigEndian(data[2..]),
                            BinaryPrimitives.ReadUInt16BigEndian(data[4..]),
                        };
                    }

                    break;
                case "IDAT":
                    // The compressed stream may be split over several IDAT chunks at arbitrary
                    // points, so the pieces are joined before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
                default:
                    // Bit 0x20 is the lower-case bit of the first letter and marks a chunk that
                    // may be skipped. The g of gAMA (0x67) has it; an unknown type starting with a
                    // capital does not and is refused.
                    if ((type[0] & 0x20) == 0)
                    {
                        error = $"unknown critical chunk '{name}'";
                        return false;
                    }

                    break;
            }
        }

        if (colorType == 3 && palette == null)
        {
            error = "palette image without a palette";
            return false;
        }

        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var stride = (long)width * channels;
        // Each row carries one filter byte ahead of its samples: a 2x2 RGBA image has a stride of
        // 8 and needs (8 + 1) * 2 = 18 bytes.
        var expected = (stride + 1) * height;
        // Keeps the int offsets of the read loop valid. Only a caller's larger pixel limit can
        // lead here, as the default allows at most 83886080 bytes.
        if (expected > int.MaxValue)
        {
            error = "image too large";
            return false;
        }

        var raw = new byte[expected];
        // Writing left the position at the end, where the inflater would find nothing.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            // A read may return fewer bytes than asked, so it repeats until the buffer is full; 0
            // before that means the data ran out.
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                {
                    error = "image data is shorter than the image";
                    return false;
                }

                read += n;
            }
        }

        if (!Unfilter(raw, (int)stride, height, channels, out error))
        {
            return false;
        }

        var rgba = new byte[(long)width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // The added 1 steps over the filter byte, which Unfilter leaves in place.
            var src = (y * (stride + 1)) + 1;
            // PNG stores the top row first, so row 0 goes last. In a 2x2 image row 0 is written
            // from byte 8 and row 1 from byte 0.
            var dst = (long)(height - 1 - y) * width * 4;
            for (var x = 0; x < width; x++, dst += 4)
            {
                var s = src + (x * channels);
                byte r, g, b, a = 255;
                switch (colorType)
                {
                    case 0:
                        r = g = b = raw[s];
                        if (colorKey != null && raw[s] == colorKey[0])
                        {
                            a = 0;
                        }

                        break;
                    case 2:
                        r = raw[s];
                        g = raw[s + 1];
                        b = raw[s + 2];
                        if (colorKey != null && r == colorKey[0] && g == colorKey[1] && b == colorKey[2])
                        {
                            a = 0;
                        }

                        break;
                    case 3:
                        var index = raw[s];
                        // The last byte of the entry must exist: with a 6-byte palette, index 1
                        // ends at 5 and passes, while index 2 ends at 8 and is refused.
                        if ((index * 3) + 2 >= palette!.Length)
                        {
                            error = "palette index out of range";
                            return false;
                        }

                        r = palette[index * 3];
                        g = palette[(index * 3) + 1];
                        b = palette[(index * 3) + 2];
                        // The alpha list may be shorter than the palette; entries past its end are
                        // opaque.
                        a = paletteAlpha != null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                    case 4:
                        r = g = b = raw[s];
                        a = raw[s + 1];
                        break;
                    default:
                        r = raw[s];
                        g = raw[s + 1];
                        b = raw[s + 2];
                        a = raw[s + 3];
                        break;
                }

                rgba[dst] = r;
                rgba[dst + 1] = g;
                rgba[dst + 2] = b;
                rgba[dst + 3] = a;
            }
        }

        texture = new Texture2D(width, height, rgba);
        error = null;
        return true;
    }

    /// <summary>Undoes the per-row filters in place (each row starts with its filter byte).</summary>
    private static bool Unfilter(byte[] raw, int stride, int height, int bpp, out string? error)
    {
        // Rows go top to bottom and bytes left to right, because each prediction needs neighbours
        // that are already restored.
        for (var y = 0; y < height; y++)
        {
            var row = (long)y * (stride + 1);
            var filter = raw[row];
            if (filter > 4)
            {
                error = $"unknown row filter {filter}";
                return false;
            }

            var start = row + 1;
            // Negative for the first row, so it is used only where y > 0.
            var prev = start - (stride + 1);
            for (var i = 0; i < stride; i++)
            {
                // Neighbours outside the image count as 0. Left is one whole pixel back, so red is
                // predicted from red rather than from the adjacent channel.
                var left = i >= bpp ? raw[start + i - bpp] : 0;
                var up = y > 0 ? raw[prev + i] : 0;
                var upLeft = y > 0 && i >= bpp ? raw[prev + i - bpp] : 0;
                int value = raw[start + i];
                // The cast keeps the low 8 bits, as the filters work modulo 256: 200 + 100 gives
                // 44. The average is summed in int before halving, so its carry is not lost. The
                // last arm is filter 4, higher values having been refused above.
                raw[start + i] = filter switch
                {
                    0 => (byte)value,
                    1 => (byte)(value + left),
                    2 => (byte)(value + up),
                    3 => (byte)(value + ((left + up) >> 1)),
                    _ => (byte)(value + Paeth(left, up, upLeft)),
                };
            }
        }

        error = null;
        return true;
    }

    /// <summary>
    /// Picks the neighbour (left, up, upper left) closest to left + up - upper left. For 100, 120
    /// and 118 the estimate is 102, the distances are 2, 18 and 16, and 100 is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        // Ties go to left, then up, then upper left. The encoder predicts with the same order, so
        // changing it would corrupt the pixels that follow.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
