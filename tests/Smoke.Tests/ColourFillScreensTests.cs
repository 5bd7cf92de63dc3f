using System.Globalization;
using System.Numerics;
using PuzzleIsland.Desktop;
using PuzzleIsland.Engine;
using PuzzleIsland.Game;
using SkiaSharp;

namespace PuzzleIsland.Smoke.Tests;

/// <summary>
/// The two tap-to-colour kinds in a real window. A headless dry run of the same script (lobby, Farm, a stand, the
/// bush for the simple fill) finds where the parts can be tapped and where the pots stand; the real program then
/// plays that script and saves the screen before the first tap, halfway and after the last.
/// </summary>
public class ColourFillScreensTests
{
    private static readonly Vector2 FarmIcon = new(0.86f, 0.52f);

    [Fact]
    public void Simple_fill_greys_the_pig_behind_the_bush_and_taps_bring_its_colours_back()
    {
        var plan = DryRun(ColorFillSimpleBuilder.PuzzleID, "pig");
        using (var before = Shot("fill-simple-before", ColorFillSimpleBuilder.PuzzleID, plan, plan.Before))
        {
            Assert.True(DesktopProgramTests.DistinctColours(before) >= 30, "The grey pig's screen looks blank.");
        }

        using (var midway = Shot("fill-simple-midway", ColorFillSimpleBuilder.PuzzleID, plan, plan.Midway))
        {
            Assert.True(DesktopProgramTests.DistinctColours(midway) >= 30, "The half-coloured pig looks blank.");
        }

        using var after = Shot("fill-simple-after", ColorFillSimpleBuilder.PuzzleID, plan, plan.After);
        Assert.True(DesktopProgramTests.DistinctColours(after) >= 30, "The coloured pig looks blank.");
    }

    [Fact]
    public void Colour_fill_shows_the_tractor_white_beside_its_paint_pots_and_taps_paint_it()
    {
        var plan = DryRun(ColorFillBuilder.PuzzleID, "tractor");
        using (var before = Shot("fill-pots-before", ColorFillBuilder.PuzzleID, plan, plan.Before))
        {
            Assert.True(DesktopProgramTests.DistinctColours(before) >= 30, "The white tractor's screen looks blank.");
        }

        using (var midway = Shot("fill-pots-midway", ColorFillBuilder.PuzzleID, plan, plan.Midway))
        {
            Assert.True(DesktopProgramTests.DistinctColours(midway) >= 30, "The half-painted tractor looks blank.");
        }

        using var after = Shot("fill-pots-after", ColorFillBuilder.PuzzleID, plan, plan.After);
        Assert.True(DesktopProgramTests.DistinctColours(after) >= 30, "The painted tractor looks blank.");
    }

    private sealed record Plan(List<ScriptedTaps.Gesture> Gestures, double Before, double Midway, double After);

    /// <summary>Plays the script headless with only <paramref name="kind"/> in play; returns every tap and when to take the three pictures.</summary>
    private static Plan DryRun(string kind, string objectId)
    {
        var host = DryRunHost.Start();
        var gestures = new List<ScriptedTaps.Gesture> { new(7, FarmIcon, FarmIcon, false) };
        ScriptedTaps.Install(host.world, gestures);
        Assert.True(host.AdvanceUntil(() => MapController.Instance != null && ScenePuzzle.Instance != null, 60 * 9), "The dry run never reached the map.");
        host.Advance(0.5);
        ScenePuzzle.Instance!.arrayPuzzles.RemoveAll(p => p.puzzleID != kind);
        var puzzle = ScenePuzzle.Instance.arrayPuzzles.Single();
        var done = 0;
        var report = puzzle.CallBack_PuzzleDone;
        puzzle.CallBack_PuzzleDone = v =>
        {
            done++;
            report?.Invoke(v);
        };

        var stand = MapController.Instance!.SC_PuzzleMap!.arrayStands.Single(s => s.itemObject?.name == objectId);
        Add(host, gestures, Math.Max(10, host.world.Time.time + 0.5), stand.Button_Main!._buttonCollider2D!.bounds.center.XY());
        Assert.True(host.AdvanceUntil(() => puzzle.CurrentObject != null, 60 * 12), "The dry run never started a puzzle.");
        var obj = puzzle.CurrentObject!;
        double shownAt;
        if (puzzle is Puzzle_ColorFillSimple simple)
        {
            var bush = MapController.Instance.SC_SliceExtraItem!;
            Assert.True(host.AdvanceUntil(() => bush.IsShown && !bush.IsParalexActive && bush.CO_Collider!.enabled, 60 * 40), "The bush never arrived.");
            Add(host, gestures, host.world.Time.time + 0.5, bush.CO_Collider!.bounds.center.XY());
            Assert.True(host.AdvanceUntil(() => simple.System!.IsActive, 60 * 3), "The bush did not open.");
            shownAt = host.world.Time.time;
        }
        else
        {
            var fill = (Puzzle_ColorFill)puzzle;
            Assert.True(host.AdvanceUntil(() => fill.Picker!.ShownPots.Count > 0, 60 * 40), "The pots never came.");
            shownAt = host.world.Time.time;
        }

        // The bush fades for 1.2 s; the first picture comes once it has gone.
        var before = shownAt + 1.4;
        var at = before + 0.6;
        var parts = new List<Vector2>();
        var pots = new List<Vector2?>();
        if (puzzle is Puzzle_ColorFillSimple s1)
        {
            foreach (var k in s1.System!.NotFilledLayers.ToList())
            {
                var layer = obj.arrayLayers.First(l => Puzzle_ColorFillSimple.IsColourable(l) && l.index == k && TapPoint(obj, l, Puzzle_ColorFillSimple.IsColourable) != null);
                parts.Add(TapPoint(obj, layer, Puzzle_ColorFillSimple.IsColourable)!.Value);
                pots.Add(null);
            }
        }
        else
        {
            var fill = (Puzzle_ColorFill)puzzle;
            var shown = fill.Picker!.ShownPots;
            var i = 0;
            foreach (var k in fill.layers.Order())
            {
                var layer = obj.arrayLayers.First(l => l.collider != null && ColorFillSystem.TagOf(l.collider.gameObject.name) == k && TapPoint(obj, l, null) != null);
                parts.Add(TapPoint(obj, layer, null)!.Value);

                // Each part in the next pot's colour, round the row.
                pots.Add(shown[(i + 1) % shown.Count].transform.position.XY());
                i++;
            }
        }

        var midway = 0.0;
        for (var i = 0; i < parts.Count; i++)
        {
            if (pots[i] is { } pot)
            {
                Add(host, gestures, at, pot);
                at += 0.5;
            }

            Add(host, gestures, at, parts[i]);
            at += 0.7;
            if (i == (parts.Count / 2) - 1)
            {
                midway = at - 0.2;
            }
        }

        Assert.True(host.AdvanceUntil(() => done > 0, (int)((at - host.world.Time.time + 1) * 60)), "The dry run's taps did not finish the puzzle.");
        Assert.Equal(1, done);
        return new Plan(gestures, before, midway, at + 1.3);
    }

    /// <summary>A scripted tap at a world point, also played in the dry run.</summary>
    private static void Add(HeadlessHost host, List<ScriptedTaps.Gesture> gestures, double at, Vector2 world)
    {
        var s = host.ToScreen(new Vector3(world, 0));
        var f = new Vector2(s.X / host.world.Screen.width, s.Y / host.world.Screen.height);
        var g = new ScriptedTaps.Gesture(at, f, f, false);
        gestures.Add(g);
        ScriptedTaps.Install(host.world, new[] { g });
    }

    /// <summary>A point on a part where it is drawn on top of the object's other parts (of those that pass <paramref name="filter"/>), or null.</summary>
    private static Vector2? TapPoint(ItemObject obj, Layer layer, Func<Layer, bool>? filter)
    {
        var b = layer.collider!.bounds;
        Vector2? best = null;
        var fewest = int.MaxValue;
        for (var y = 1; y < 24; y++)
        {
            for (var x = 1; x < 24; x++)
            {
                var p = new Vector2(b.min.X + (b.size.X * x / 24), b.min.Y + (b.size.Y * y / 24));
                var under = obj.arrayLayers.Where(l => l.collider != null && l.collider.OverlapPoint(p)).ToList();
                var top = under.Where(l => filter == null || filter(l)).OrderBy(l => l.renderer!.sortingOrder).LastOrDefault();
                if (top == layer && under.Count < fewest)
                {
                    fewest = under.Count;
                    best = p;
                }
            }
        }

        return best;
    }

    private static SKBitmap Shot(string name, string kind, Plan plan, double seconds)
    {
        var shot = Path.Combine(Directory.CreateTempSubdirectory("pi-colour-" + name).FullName, name + ".png");
        var args = new List<string>();
        foreach (var g in plan.Gestures.Where(g => g.At < seconds))
        {
            args.Add("--tap");
            args.Add(Num(g.From.X) + "," + Num(g.From.Y) + "@" + Num(g.At));
        }

        args.AddRange(new[] { "--kind", kind, "--seconds", Num(seconds), "--screenshot", shot });
        var (exitCode, output) = ProgramRun.Run(args, _ => { }, out _);

        // The virtual screen is shared with other test runs on this machine and now and then refuses a window
        // for a moment; that says nothing about the game, so such a start is tried again.
        for (var attempt = 1; attempt < 4 && exitCode != 0 && output.Contains("Failed to open display", StringComparison.Ordinal); attempt++)
        {
            Thread.Sleep(2000);
            (exitCode, output) = ProgramRun.Run(args, _ => { }, out _);
        }

        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);
        var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        File.Copy(shot, Path.Combine(Path.GetTempPath(), "puzzle-island-" + name + ".png"), true);
        return bitmap;
    }

    private static string Num(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}
