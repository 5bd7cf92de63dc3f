/*
 * Run reads art/apps.json and the settings catalogue, then makes one zip per entry of "variants"
 * and one per entry of "tests". For a variant, Inner strips the motif's SVG wrapper, Button, Icon
 * and Banner compose new SVG text around it, and Png draws that text. For a test, whole pictures
 * are drawn and described in a template.json. Both paths collect name and byte pairs in a list,
 * which Write packs behind a manifest.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using SkiaSharp;
using Svg.Skia;

namespace PuzzleIsland.ContentTool;

/// <summary>
/// Makes the sample data of the local settings server from our own pictures: one package per promoted app and
/// variant (its lobby button, icon and window banner) and one package per remote test (its pictures and its
/// object template as data). Packages are zips with a small manifest; entries carry a fixed date so the same
/// sources always give the same bytes.
/// </summary>
internal static class ServerCommand
{
    private static readonly DateTimeOffset FixedDate = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static int Run(ToolOptions options)
    {
        var root = Path.Combine(options.ContentDir, "server");
        var art = Path.Combine(root, "art");
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(art, "apps.json")));
        var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "settings", "7095.json")));
        // Maps each bundle id to its catalogue version, so that a variant's manifest carries the
        // number the catalogue states. An id listed twice makes ToDictionary throw.
        var versions = catalogue.RootElement.GetProperty("bundle_data").EnumerateArray()
            .ToDictionary(e => e.GetProperty("id").GetString()!, e => e.GetProperty("v").GetInt32());

        foreach (var v in doc.RootElement.GetProperty("variants").EnumerateArray())
        {
            var bundle = v.GetProperty("bundle").GetString()!;
            var motif = Inner(File.ReadAllText(Path.Combine(art, v.GetProperty("motif").GetString()!)));
            var back = v.GetProperty("back").GetString()!;
            var band = v.GetProperty("band").GetString()!;
            var files = new List<(string, byte[])>
            {
                ("sprites/btn_" + bundle + ".png", Png(Button(motif, back, band), 656, 456)),
                ("sprites/icon_" + bundle + ".png", Png(Icon(motif, back), 256, 256)),
                ("sprites/banner_" + bundle + ".png", Png(Banner(motif, back, band), 1150, 460)),
            };
            // A bundle the catalogue does not list gets version 1.
            var version = versions.TryGetValue(bundle, out var n) ? n : 1;
            Write(Path.Combine(root, "static", "ad", "android", bundle + ".zip"), bundle, version, files);
        }

        foreach (var t in doc.RootElement.GetProperty("tests").EnumerateArray())
        {
            var bundle = t.GetProperty("bundle").GetString()!;
            var version = t.GetProperty("version").GetInt32();
            var files = new List<(string, byte[])>();
            var children = new List<object>();
            // Each picture adds an image file and a template child that refers to it by the same
            // path, so the two must change together: "pig.svg" gives "images/pig.png" and the
            // child "pick_pig".
            foreach (var picture in t.GetProperty("pictures").EnumerateArray().Select(p => p.GetString()!))
            {
                var name = Path.GetFileNameWithoutExtension(picture);
                var file = "images/" + name + ".png";
                files.Add((file, Png(File.ReadAllText(Path.Combine(art, picture)), 200, 200)));
                children.Add(new
                {
                    name = "pick_" + name,
                    x = 0,
                    y = -0.4,
                    collider = Circle(1.9f, 16),
                    children = new object[] { new { name = "char", image = file, ppu = 50, order = 2 } },
                });
            }

            // The ground is drawn once per test and comes after the pictures, as the last child.
            files.Add(("images/ground.png", Png(Ground(), 1600, 200)));
            children.Add(new { name = "ground", x = 0, y = -3.4, image = "images/ground.png", ppu = 50 });
            var template = JsonSerializer.SerializeToUtf8Bytes(new { name = bundle, children }, new JsonSerializerOptions { WriteIndented = true });
            files.Add(("template.json", template));
            Write(Path.Combine(root, "static", "t", bundle + "_android.zip"), bundle, version, files);
        }

        return 0;
    }

    /// <summary>
    /// Gives n points evenly spaced round a circle, rounded to three decimals. For r = 1.9 and n =
    /// 16, i = 0 is (1.9, 0) and i = 2 is (1.344, 1.344). The last point is i = 15, so the first is
    /// not repeated to close the outline.
    /// </summary>
    private static float[][] Circle(float r, int n) =>
        Enumerable.Range(0, n).Select(i =>
        {
            var a = i * 2 * MathF.PI / n;
            return new[] { MathF.Round(r * MathF.Cos(a), 3), MathF.Round(r * MathF.Sin(a), 3) };
        }).ToArray();

    /// <summary>
    /// Cuts out what lies between the root's opening and closing tags. The search for '&gt;' starts
    /// at "&lt;svg", which skips an XML declaration before it. The root's viewBox is lost, so the
    /// motif's own units count from here on.
    /// </summary>
    private static string Inner(string svg)
    {
        var start = svg.IndexOf('>', svg.IndexOf("<svg", StringComparison.Ordinal)) + 1;
        var end = svg.LastIndexOf("</svg>", StringComparison.Ordinal);
        return svg[start..end];
    }

    private static string Svg(int w, int h, string body) =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {w} {h}\" width=\"{w}\" height=\"{h}\">{body}</svg>";

    /// <summary>
    /// Treats the motif as 400 units wide: size 350 scales by 0.875, and at x = 153 it ends at 503,
    /// centred on the 656 wide button. The invariant culture keeps the decimal point; a comma would
    /// make SVG read two numbers.
    /// </summary>
    private static string Place(string motif, float x, float y, float size) =>
        string.Create(CultureInfo.InvariantCulture, $"<g transform=\"translate({x} {y}) scale({size / 400f})\">{motif}</g>");

    private static string Button(string motif, string back, string band) => Svg(656, 456,
        $"<rect x=\"0\" y=\"0\" width=\"656\" height=\"456\" fill=\"{back}\"/>" +
        $"<path d=\"M0 340 Q164 290 328 340 T656 340 L656 456 L0 456 Z\" fill=\"{band}\"/>" +
        "<circle cx=\"90\" cy=\"90\" r=\"30\" fill=\"#FFFFFF\" opacity=\"0.5\"/><circle cx=\"570\" cy=\"120\" r=\"22\" fill=\"#FFFFFF\" opacity=\"0.5\"/>" +
        Place(motif, 153, 48, 350));

    private static string Icon(string motif, string back) => Svg(256, 256,
        $"<rect x=\"8\" y=\"8\" width=\"240\" height=\"240\" rx=\"48\" fill=\"{back}\" stroke=\"#2B2B3A\" stroke-width=\"8\"/>" +
        Place(motif, 28, 24, 200));

    private static string Banner(string motif, string back, string band) => Svg(1150, 460,
        $"<rect x=\"0\" y=\"0\" width=\"1150\" height=\"460\" rx=\"40\" fill=\"{back}\"/>" +
        $"<path d=\"M0 350 Q287 300 575 350 T1150 350 L1150 420 Q1150 460 1110 460 L40 460 Q0 460 0 420 Z\" fill=\"{band}\"/>" +
        Place(motif, 60, 30, 420) + Place(motif, 560, 170, 240) + Place(motif, 840, 90, 300));

    private static string Ground() => Svg(1600, 200,
        "<path d=\"M0 60 Q200 10 400 50 T800 50 T1200 50 T1600 40 L1600 200 L0 200 Z\" fill=\"#8ED66B\" stroke=\"#2B2B3A\" stroke-width=\"8\"/>" +
        "<path d=\"M0 110 Q400 80 800 110 T1600 100 L1600 200 L0 200 Z\" fill=\"#6FBF4F\"/>");

    /// <summary>
    /// Draws SVG text into a PNG of exactly the given size; areas the drawing leaves empty stay
    /// transparent.
    /// </summary>
    private static byte[] Png(string svgText, int width, int height)
    {
        using var svg = new SKSvg();
        var picture = svg.FromSvg(svgText) ?? throw new InvalidOperationException("an SVG could not be drawn");
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // The axes scale separately to fill the bitmap, so a source with another aspect ratio
            // is stretched. A 400 x 400 picture drawn at 200 x 200 scales by 0.5.
            canvas.Scale(width / picture.CullRect.Width, height / picture.CullRect.Height);
            canvas.DrawPicture(picture);
        }

        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static void Write(string path, string name, int version, List<(string Name, byte[] Data)> files)
    {
        // The manifest lists the files in package order but not itself, and holds the version as
        // text.
        var manifest = JsonSerializer.SerializeToUtf8Bytes(new
        {
            name,
            version = version.ToString(CultureInfo.InvariantCulture),
            files = files.Select(f => f.Name).ToArray(),
        }, new JsonSerializerOptions { WriteIndented = true });
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = new MemoryStream();
        // Disposing the archive writes the zip's directory, so this block must end before the
        // bytes are taken. The stream is left open because its Length is still read afterwards.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, true, Encoding.UTF8))
        {
            foreach (var (entryName, data) in files.Prepend(("manifest.json", manifest)))
            {
                var entry = zip.CreateEntry(entryName, CompressionLevel.Optimal);
                // A new entry would otherwise carry the current time. In create mode the time must
                // be set before the entry is opened for writing.
                entry.LastWriteTime = FixedDate;
                // Closed at the end of each pass, as a zip being created allows one open entry at
                // a time.
                using var s = entry.Open();
                s.Write(data);
            }
        }

        File.WriteAllBytes(path, stream.ToArray());
        Console.WriteLine($"{path}: {stream.Length} bytes");
    }
}
