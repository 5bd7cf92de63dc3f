/*
 * Feeds `PngDecoder` with images from `NetTestKit.Png` and compares the pixels or the refusal.
 * Accepted images must come out as RGBA with the bottom row first, whatever their colour type or
 * row filter. Damaged, unsupported or oversized ones must return false with an error text and no
 * exception.
 */
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Net;

public class PngDecoderTests
{
    // 3 x 2 pixels, top row first.
    private static readonly byte[] Rgba =
    {
        255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0,
        10, 20, 30, 40, 200, 100, 50, 255, 7, 8, 9, 10,
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Rgba_round_trips_through_every_row_filter_with_rows_bottom_up(byte filter)
    {
        var png = NetTestKit.Png(3, 2, 6, Rgba, filter);
        Assert.True(PngDecoder.TryDecode(png, out var tex, out var error), error);
        Assert.Equal(3, tex!.width);
        Assert.Equal(2, tex.height);

        // Row 0 of the texture is the bottom row of the picture.
        Assert.Equal(Rgba.AsSpan(12, 12).ToArray(), tex.pixels.AsSpan(0, 12).ToArray());
        // A row is 3 pixels of 4 bytes, so bytes 0 to 11 are the picture's top row and belong in
        // the texture's second row.
        Assert.Equal(Rgba.AsSpan(0, 12).ToArray(), tex.pixels.AsSpan(12, 12).ToArray());
    }

    [Fact]
    public void Grey_rgb_grey_alpha_and_palette_images()
    {
        // Grey is copied to all three colours, and a type without alpha becomes opaque: 200 gives
        // 200, 200, 200, 255.
        Assert.True(PngDecoder.TryDecode(NetTestKit.Png(2, 1, 0, new byte[] { 0, 200 }, 1), out var grey, out _));
        Assert.Equal(new byte[] { 0, 0, 0, 255, 200, 200, 200, 255 }, grey!.pixels);

        Assert.True(PngDecoder.TryDecode(NetTestKit.Png(1, 1, 2, new byte[] { 1, 2, 3 }), out var rgb, out _));
        Assert.Equal(new byte[] { 1, 2, 3, 255 }, rgb!.pixels);

        Assert.True(PngDecoder.TryDecode(NetTestKit.Png(1, 1, 4, new byte[] { 9, 99 }), out var ga, out _));
        Assert.Equal(new byte[] { 9, 9, 9, 99 }, ga!.pixels);

        var palette = new byte[] { 255, 0, 0, 0, 0, 255 };
        // Palette entry 0 is red and 1 is blue. The transparency list covers entry 0 alone, so the
        // pixels 1, 0 become opaque blue and then red with alpha 128.
        var png = NetTestKit.Png(2, 1, 3, new byte[] { 1, 0 }, palette: palette, transparency: new byte[] { 128 });
        Assert.True(PngDecoder.TryDecode(png, out var indexed, out var error), error);
        Assert.Equal(new byte[] { 0, 0, 255, 255, 255, 0, 0, 128 }, indexed!.pixels);
    }

    public static IEnumerable<object[]> Broken()
    {
        var good = NetTestKit.Png(3, 2, 6, Rgba);
        var badCrc = (byte[])good.Clone();
        // Byte 20 is in the height field of the header chunk, so the stored checksum no longer
        // fits.
        badCrc[20] ^= 0xFF;
        var badSignature = (byte[])good.Clone();
        badSignature[1] = (byte)'X';
        yield return new object[] { "bad signature", badSignature };
        yield return new object[] { "bad checksum", badCrc };
        // Cuts off the 12-byte end chunk, the image data's checksum and its last 4 bytes.
        yield return new object[] { "truncated", good.AsSpan(0, good.Length - 20).ToArray() };
        yield return new object[] { "empty", Array.Empty<byte>() };
        yield return new object[] { "16-bit", NetTestKit.Png(1, 1, 6, new byte[8], depth: 16) };
        yield return new object[] { "interlaced", NetTestKit.Png(3, 2, 6, Rgba, interlace: 1) };
        // The palette has a single colour, so index 5 points past its end.
        yield return new object[] { "palette index", NetTestKit.Png(1, 1, 3, new byte[] { 5 }, palette: new byte[] { 1, 2, 3 }) };
        yield return new object[] { "no palette", NetTestKit.Png(1, 1, 3, new byte[] { 0 }) };
        yield return new object[] { "bad filter", NetTestKit.Png(3, 2, 6, Rgba, filter: 9) };
        // Signature (8 bytes) and header chunk (25) of a 3 x 2 image, followed by the data of a 3
        // x 1 image. The checksums are all right, but 13 unpacked bytes arrive where 26 are
        // needed.
        yield return new object[] { "short data", NetTestKit.Png(3, 2, 6, Rgba).Take(8 + 25).Concat(NetTestKit.Png(3, 1, 6, Rgba.Take(12).ToArray()).Skip(8 + 25)).ToArray() };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Malformed_or_unsupported_files_are_refused_without_throwing(string what, byte[] png)
    {
        Assert.False(PngDecoder.TryDecode(png, out var tex, out var error), what);
        Assert.Null(tex);
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// The image has 6 pixels, so the two calls fix the limit as inclusive: 5 refuses it and 6 lets
    /// it through.
    /// </summary>
    [Fact]
    public void Images_over_the_pixel_limit_are_refused_before_decoding()
    {
        var png = NetTestKit.Png(3, 2, 6, Rgba);
        Assert.False(PngDecoder.TryDecode(png, out _, out var error, maxPixels: 5));
        Assert.Contains("limit", error);
        Assert.True(PngDecoder.TryDecode(png, out _, out _, maxPixels: 6));
    }
}
