using System.Globalization;
using System.Numerics;
using PuzzleIsland.Desktop;
using PuzzleIsland.Engine;
using PuzzleIsland.Game;
using SkiaSharp;

namespace PuzzleIsland.Smoke.Tests;

/// <summary>
/// The shape-pieces puzzle in a real window. A headless dry run of the same script (lobby, Farm, the pig's stand)
/// finds where the first pieces wait and where they belong; the real program then plays that script, drags two
/// pieces home and saves the board, once with every piece waiting and once half solved.
/// </summary>
public class ShapePiecesScreensTests
{
    private static readonly ScriptedTaps.Gesture[] ToThePig =
    {
        new(7, new Vector2(0.86f, 0.52f), new Vector2(0.86f, 0.52f), false),
        new(10, new Vector2(0.29f, 0.66f), new Vector2(0.29f, 0.66f), false),
    };

    [Fact]
    public void Pieces_wait_around_the_board_and_two_dragged_home_stay_placed()
    {
        var (ready, drags) = DryRun();
        using (var waiting = Shot("pieces-waiting", ready + 0.5, Array.Empty<ScriptedTaps.Gesture>()))
        {
            Assert.True(DesktopProgramTests.DistinctColours(waiting) >= 40, "The puzzle screen looks blank.");
        }

        using var half = Shot("half-solved", drags[^1].At + 1.5, drags);
        Assert.True(DesktopProgramTests.DistinctColours(half) >= 40, "The half-solved board looks blank.");
    }

    /// <summary>Plays the script headless; returns when the pieces take input and the drags that put two of them home.</summary>
    private static (double Ready, ScriptedTaps.Gesture[] Drags) DryRun()
    {
        var host = DryRunHost.Start();
        ScriptedTaps.Install(host.world, ToThePig);
        Puzzle_ShapePieces? puzzle = null;
        Assert.True(host.AdvanceUntil(
            () =>
            {
                // As "--kind" does in the real run: only this kind is played.
                ScenePuzzle.Instance?.arrayPuzzles.RemoveAll(p => p is not Puzzle_ShapePieces);
                puzzle ??= ScenePuzzle.Instance?.arrayPuzzles.OfType<Puzzle_ShapePieces>().FirstOrDefault();
                return puzzle != null && puzzle.arraySliceItemDrags.Count > 0 && puzzle.arraySliceItemDrags.All(p => p.IsInputOn);
            },
            60 * 40), "The dry run never reached waiting pieces.");
        var ready = host.world.Time.time;
        var drags = new List<ScriptedTaps.Gesture>();
        for (var i = 0; i < 2; i++)
        {
            var piece = puzzle!.arraySliceItemDrags[i];
            var place = puzzle.arraySlicetItemPlaces.Single(p => p.objectID == piece.objectID);
            drags.Add(new ScriptedTaps.Gesture(ready + 0.5 + (i * 1.5), Fraction(host, piece.position), Fraction(host, place.position), true));
        }

        ScriptedTaps.Install(host.world, drags);
        var drops = 0;
        host.AdvanceUntil(() => (drops = host.audio.plays.Count(p => p.clipName == "fx_drop2")) >= 2, 60 * 6);
        Assert.Equal(2, drops);
        return (ready, drags.ToArray());
    }

    private static Vector2 Fraction(HeadlessHost host, Vector3 world)
    {
        var s = host.ToScreen(world);
        return new Vector2(s.X / host.world.Screen.width, s.Y / host.world.Screen.height);
    }

    private static SKBitmap Shot(string name, double seconds, IEnumerable<ScriptedTaps.Gesture> drags)
    {
        var shot = Path.Combine(Directory.CreateTempSubdirectory("pi-shape-" + name).FullName, name + ".png");
        var args = new List<string>();
        foreach (var g in ToThePig)
        {
            args.Add("--tap");
            args.Add(Format(g.From) + "@" + Num(g.At));
        }

        foreach (var g in drags)
        {
            args.Add("--drag");
            args.Add(Format(g.From) + ">" + Format(g.To) + "@" + Num(g.At));
        }

        args.AddRange(new[] { "--kind", "ShapePieces", "--seconds", Num(seconds), "--screenshot", shot });
        var (exitCode, output) = ProgramRun.Run(args, _ => { }, out _);
        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);
        var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        File.Copy(shot, Path.Combine(Path.GetTempPath(), "puzzle-island-" + name + ".png"), true);
        return bitmap;
    }

    private static string Format(Vector2 p) => Num(p.X) + "," + Num(p.Y);

    private static string Num(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}
