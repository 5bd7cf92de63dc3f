using System.Buffers.Binary;
using System.Security.Cryptography;
using PuzzleIsland.Art;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// Pictures of the first frame kept as raw pixels in the user's data folder: reading 4 MB back is a few
/// milliseconds where drawing the SVG again takes a few hundred. A file is named after the drawing's content and
/// the density, so a changed picture or another window size simply misses. A damaged file is drawn afresh and
/// written again; a folder that cannot be written only costs the speed-up.
/// </summary>
public static class ArtDiskCache
{
    private const int HeaderBytes = 8;

    /// <summary>Where the files go; null (the default, and in tests) keeps nothing on disk.</summary>
    public static string? Folder { get; set; }

    /// <summary>The picture from the cache, or drawn and stored; rows bottom-up as a texture wants them.</summary>
    public static (int Width, int Height, byte[] Pixels)? Load(string svgPath, float pixelsPerUnit)
    {
        var file = FileFor(svgPath, pixelsPerUnit);
        if (file == null || !File.Exists(file))
        {
            return null;
        }

        try
        {
            var bytes = File.ReadAllBytes(file);
            if (bytes.Length >= HeaderBytes)
            {
                var w = BinaryPrimitives.ReadInt32LittleEndian(bytes);
                var h = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
                if (w > 0 && h > 0 && (long)w * h * 4 == bytes.Length - HeaderBytes)
                {
                    return (w, h, bytes[HeaderBytes..]);
                }
            }

            Log.Warning($"Cached picture {file} is damaged; drawing it again.");
        }
        catch (IOException e)
        {
            Log.Warning($"Cached picture {file} could not be read: {e.Message}");
        }

        return null;
    }

    /// <summary>Writes a drawn picture (rows bottom-up) for the next start; failures are logged and ignored.</summary>
    public static void Store(string svgPath, float pixelsPerUnit, int width, int height, byte[] pixels)
    {
        var file = FileFor(svgPath, pixelsPerUnit);
        if (file == null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var temp = file + "." + Environment.ProcessId + ".tmp";
            using (var stream = File.Create(temp))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                BinaryPrimitives.WriteInt32LittleEndian(header, width);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], height);
                stream.Write(header);
                stream.Write(pixels);
            }

            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Picture cache not written ({e.Message}).");
        }
    }

    private static string? FileFor(string svgPath, float pixelsPerUnit)
    {
        if (Folder == null)
        {
            return null;
        }

        try
        {
            var hash = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(svgPath)), 0, 8);
            var name = Path.GetFileNameWithoutExtension(svgPath);
            return Path.Combine(Folder, FormattableString.Invariant($"{name}-{hash}@{pixelsPerUnit}.rgba"));
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>The SVG drawn the ordinary way, for a cache miss.</summary>
    internal static Texture2D Draw(string svgPath, float pixelsPerUnit)
    {
        var art = SvgImage.Render(svgPath, pixelsPerUnit);
        var texture = ArtTextures.ToTextureConsuming(art.Image, Path.GetFileNameWithoutExtension(svgPath));
        Store(svgPath, pixelsPerUnit, texture.width, texture.height, texture.pixels);
        return texture;
    }
}
