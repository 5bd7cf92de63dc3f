/*
 * Lays out the SVG files of one folder in a grid of five columns, in ordinal name order so that
 * the page stays comparable between runs. Write scales and centres each picture in its cell. A
 * picture that can't be read or rendered keeps its empty cell with a red label, and the number of
 * such failures is returned for the exit code.
 */
using PuzzleIsland.Art;
using SkiaSharp;

namespace PuzzleIsland.ContentTool;

/// <summary>Every picture of content/shared on one page, each fitted into a cell with its name and size.</summary>
internal static class SharedSheet
{
    private const int Cell = 300;
    private const int Columns = 5;
    private const int LabelHeight = 34;
    private const int Gap = 10;

    public static int Write(string sharedDir, string outPath)
    {
        var files = Directory.Exists(sharedDir)
            ? Directory.GetFiles(sharedDir, "*.svg").Order(StringComparer.Ordinal).ToList()
            : [];
        // Rounds up, so 11 files need (11 + 4) / 5 = 3 rows. A missing or empty folder still gets
        // one row and therefore a valid page.
        var rows = Math.Max(1, (files.Count + Columns - 1) / Columns);
        var width = (Columns * (Cell + Gap)) + Gap;
        var height = 40 + (rows * (Cell + LabelHeight + Gap));
        using var bitmap = new SKBitmap(width, height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.White);
        SheetPainter.Text(canvas, $"content/shared: {files.Count} pictures", Gap, 26, 17, SKColors.Black);
        var failures = 0;
        for (var i = 0; i < files.Count; i++)
        {
            // File 7 is in column 2, row 1: x = 10 + 2 * 310 = 630 and y = 40 + 344 = 384.
            var x = Gap + (i % Columns * (Cell + Gap));
            var y = 40 + (i / Columns * (Cell + LabelHeight + Gap));
            var rect = SKRect.Create(x, y, Cell, Cell);
            SheetPainter.Checkerboard(canvas, rect, dim: true);
            var name = Path.GetFileName(files[i]);
            try
            {
                var box = SvgImage.ReadViewBox(files[i]);
                // Rendering at the fitted scale lets the image be drawn at its own pixel size. A
                // box of 6 x 4 units gets min(50, 75) = 50, making 300 x 200 pixels with 50 free
                // above and below.
                var scale = Math.Min(Cell / box.WorldWidth, Cell / box.WorldHeight);
                var art = SvgImage.Render(files[i], scale);
                using var bitmapImage = art.Image.ToBitmap();
                using var picture = SKImage.FromBitmap(bitmapImage);
                var dest = SKRect.Create(x + ((Cell - art.Image.Width) / 2f), y + ((Cell - art.Image.Height) / 2f), art.Image.Width, art.Image.Height);
                canvas.DrawImage(picture, dest, new SKSamplingOptions(SKFilterMode.Linear));
                SheetPainter.Text(canvas, $"{name}  {box.Width:0.#}x{box.Height:0.#}", x, y + Cell + 16, 12, SKColors.Black);
            }
            catch (Exception e) when (e is ContentException or InvalidOperationException or IOException)
            {
                failures++;
                Console.Error.WriteLine(e.Message);
                SheetPainter.Text(canvas, $"{name}: does not render", x, y + Cell + 16, 12, new SKColor(200, 0, 0));
            }
        }
        SheetPainter.SavePng(bitmap, outPath);
        return failures;
    }
}
