using System.Globalization;
using System.Numerics;
using PuzzleIsland.Desktop;
using PuzzleIsland.Engine;
using PuzzleIsland.Game;
using SkiaSharp;

namespace PuzzleIsland.Smoke.Tests;

/// <summary>
/// The rubbing and painting kinds in a real window, one object each (the farm's pig). A headless dry run of the same
/// script in the gray reveal finds where the object's rows of cells lie and checks that the strokes solve it (the
/// three kinds place the pig alike and begin play at the same moment, so one dry run serves them all: one dry run is enough); the real program then plays the script and saves the window
/// before any stroke, halfway through and after the last one.
/// </summary>
public class ColouringScreensTests
{
    private static readonly Lazy<(double Ready, ScriptedTaps.Gesture[] Strokes, Rect Box)> Script = new(() => DryRun("ClearFullGray"));

    private static readonly ScriptedTaps.Gesture[] ToThePig =
    {
        new(7, new Vector2(0.86f, 0.52f), new Vector2(0.86f, 0.52f), false),
        new(10, new Vector2(0.29f, 0.66f), new Vector2(0.29f, 0.66f), false),
    };

    [Theory]
    [InlineData("ClearFullGray")]
    [InlineData("ClearGrey")]
    [InlineData("ColorPainting")]
    public void Strokes_bring_colour_exactly_where_they_pass(string kind)
    {
        var (ready, strokes, box) = Script.Value;
        // A quarter of the strokes: every kind is still in play there (the painting goals start at 40 %).
        var half = strokes.Length / 4;
        var folder = Directory.CreateTempSubdirectory("pi-colour-" + kind).FullName;
        var before = Path.Combine(folder, "before.png");
        var midway = Path.Combine(folder, "midway.png");
        var after = Path.Combine(folder, "after.png");
        var args = new List<string> { "--kind", kind };
        foreach (var g in ToThePig)
        {
            args.Add("--tap");
            args.Add(Format(g.From) + "@" + Num(g.At));
        }

        foreach (var g in strokes)
        {
            args.Add("--drag");
            args.Add(Format(g.From) + ">" + Format(g.To) + "@" + Num(g.At));
        }

        var end = strokes[^1].At + 1.2;
        args.AddRange(new[]
        {
            "--shot", before + "@" + Num(ready + 0.3),
            "--shot", midway + "@" + Num(strokes[half].At - 0.05),
            "--shot", after + "@" + Num(end - 0.2),
            "--seconds", Num(end),
        });
        var (exitCode, output) = ProgramRun.Run(args, _ => { }, out _);
        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);

        using var b = Load(before, kind);
        using var m = Load(midway, kind);
        using var a = Load(after, kind);

        // Below the rubbed rows the object has changed in the midway picture (grey or white turned to colour);
        // above them it is as it was.
        var rubbedTop = strokes[half - 1].From.Y;
        var changedRubbed = Changed(b, m, box, 0, rubbedTop - 0.01f);
        var changedUntouched = Changed(b, m, box, strokes[half].From.Y + 0.03f, 1);
        Assert.True(changedRubbed > 800, $"{kind}: rubbed rows did not take colour ({changedRubbed} pixels changed)");
        Assert.True(changedUntouched < Math.Max(300, changedRubbed / 10), $"{kind}: rows not yet rubbed changed ({changedUntouched} pixels, rubbed rows {changedRubbed})");
        Assert.True(DesktopProgramTests.DistinctColours(a) >= 40, $"{kind}: the picture after the strokes looks blank.");
    }

    /// <summary>Plays the script headless: returns when play begins, two strokes per row of the object's cells (window fractions, bottom row first) and the object's box.</summary>
    private static (double Ready, ScriptedTaps.Gesture[] Strokes, Rect Box) DryRun(string kind)
    {
        // As "--kind" does in the real run: the puzzle scene, built when it loads, keeps only this kind.
        PuzzleSceneBuilder.OnlyKind = kind;
        try
        {
            return Play(kind, DryRunHost.Start());
        }
        finally
        {
            PuzzleSceneBuilder.OnlyKind = null;
        }
    }

    private static (double Ready, ScriptedTaps.Gesture[] Strokes, Rect Box) Play(string kind, HeadlessHost host)
    {
        ScriptedTaps.Install(host.world, ToThePig);
        PuzzleBase? puzzle = null;
        Assert.True(host.AdvanceUntil(
            () =>
            {
                puzzle ??= ScenePuzzle.Instance?.arrayPuzzles.FirstOrDefault(p => p.puzzleID == kind);
                return puzzle != null && Playing(puzzle);
            },
            60 * 40), "The dry run never reached play.");
        var ready = host.world.Time.time;
        var obj = puzzle!.CurrentObject!;
        var grid = Grid(puzzle);
        var colliders = obj.arrayLayers.Select(l => l.collider).Where(c => c != null && c.isActiveAndEnabled).ToList();
        var strokes = new List<ScriptedTaps.Gesture>();
        var at = ready + 1;
        foreach (var (row, y) in grid.cells.GroupBy(c => c.Y).OrderBy(r => r.Key).SelectMany(r => new[] { (r, r.Key + 0.3f), (r, r.Key + 0.75f) }))
        {
            var xs = Enumerable.Range(0, 200).Select(i => (row.Min(c => c.X) - 0.5f) + (i * 0.05f)).Where(x => colliders.Any(c => c!.OverlapPoint(new Vector2(x, y)))).ToList();
            if (xs.Count < 2)
            {
                continue;
            }

            strokes.Add(new ScriptedTaps.Gesture(at, Fraction(host, new Vector3(xs[0], y, 0)), Fraction(host, new Vector3(xs[^1], y, 0)), true));
            at += 0.55;
        }

        Assert.True(strokes.Count >= 4, $"only {strokes.Count} rows to rub");
        var done = false;
        puzzle.CallBack_PuzzleDone += _ => done = true;
        ScriptedTaps.Install(host.world, strokes);
        host.AdvanceUntil(() => done, (int)((at - ready + 2) * 60));
        Assert.True(done, $"{kind}: the scripted strokes did not solve the puzzle in the dry run");

        var lo = host.ToScreen(new Vector3(grid.cells.Min(c => c.X), grid.cells.Min(c => c.Y), 0));
        var hi = host.ToScreen(new Vector3(grid.cells.Max(c => c.X) + 1, grid.cells.Max(c => c.Y) + 1, 0));
        return (ready, strokes.ToArray(), new Rect(lo.X / 1280, lo.Y / 720, (hi.X - lo.X) / 1280, (hi.Y - lo.Y) / 720));
    }

    private static bool Playing(PuzzleBase p) => p switch
    {
        Puzzle_ClearFullGray g => g.GrayReplace!.isPainting && g.Detection!.enabled,
        _ => p.enabled,
    };

    private static CoverageGrid Grid(PuzzleBase p) => p switch
    {
        Puzzle_ClearFullGray g => g.Detection!.grid,
        Puzzle_ClearGrey c => c.Goal!.grid,
        Puzzle_ColorPainting c => c.Goal!.grid,
        _ => throw new InvalidOperationException(),
    };

    /// <summary>Pixels that differ clearly between two pictures inside the object's box, between two heights (window fractions from the bottom).</summary>
    private static int Changed(SKBitmap first, SKBitmap second, Rect box, float fromY, float toY)
    {
        var count = 0;
        for (var y = 0; y < first.Height; y++)
        {
            var fy = 1 - ((y + 0.5f) / first.Height);
            if (fy < Math.Max(box.yMin, fromY) || fy > Math.Min(box.yMax, toY))
            {
                continue;
            }

            for (var x = (int)(box.xMin * first.Width); x < (int)(box.xMax * first.Width); x++)
            {
                var c = first.GetPixel(x, y);
                var d = second.GetPixel(x, y);
                if (Math.Abs(c.Red - d.Red) + Math.Abs(c.Green - d.Green) + Math.Abs(c.Blue - d.Blue) > 60)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static SKBitmap Load(string path, string kind)
    {
        Assert.True(File.Exists(path), $"{kind}: no screenshot {path}");
        var bitmap = SKBitmap.Decode(path);
        Assert.NotNull(bitmap);
        File.Copy(path, Path.Combine(Path.GetTempPath(), "puzzle-island-" + kind + "-" + Path.GetFileName(path)), true);
        return bitmap;
    }

    private static Vector2 Fraction(HeadlessHost host, Vector3 world)
    {
        var s = host.ToScreen(world);
        return new Vector2(s.X / host.world.Screen.width, s.Y / host.world.Screen.height);
    }

    private static string Format(Vector2 p) => Num(p.X) + "," + Num(p.Y);

    private static string Num(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}
