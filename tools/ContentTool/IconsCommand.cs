using PuzzleIsland.Art;

namespace PuzzleIsland.ContentTool;

/// <summary>
/// <c>icons</c>: the program's icon, content/shared/app_icon.svg, as PNG files at the sizes desktops ask for
/// (content/icons/puzzle-island-&lt;size&gt;.png). The window and the installed package use these files, so the
/// program needs no SVG drawing to show its icon.
/// </summary>
internal static class IconsCommand
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public static int Run(ToolOptions options)
    {
        var source = Path.Combine(options.ContentDir, "shared", "app_icon.svg");
        var outDir = Path.Combine(options.ContentDir, "icons");
        Directory.CreateDirectory(outDir);
        var viewBox = SvgImage.ReadViewBox(source);
        foreach (var size in Sizes)
        {
            // pixels per world unit, so that the viewBox's larger side becomes exactly `size` pixels
            var pixelsPerUnit = size / Math.Max(viewBox.WorldWidth, viewBox.WorldHeight);
            var art = SvgImage.Render(source, pixelsPerUnit);
            var path = Path.Combine(outDir, $"puzzle-island-{size}.png");
            art.Image.SavePng(path);
            Console.WriteLine($"wrote {path} ({art.Image.Width}x{art.Image.Height})");
        }
        return 0;
    }
}
