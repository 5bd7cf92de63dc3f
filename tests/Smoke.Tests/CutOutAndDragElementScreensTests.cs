/*
 * Runs each puzzle first headless, to learn when its parts wait and which drags solve it, then in
 * the real program, which gets those gestures as command-line arguments and saves a picture.
 * DryRun does the shared work and takes from CutOutDrags or DragElementDrags a readiness check and
 * a function that builds the drags. That function must be called only after the check holds,
 * because it reads the live positions of the parts. Points travel between the runs as window
 * fractions and times as seconds on the game's clock.
 */
using System.Globalization;
using System.Numerics;
using PuzzleIsland.Desktop;
using PuzzleIsland.Engine;
using PuzzleIsland.Game;
using SkiaSharp;

namespace PuzzleIsland.Smoke.Tests;

/// <summary>
/// The cut-out and drag-element puzzles in a real window, each played alone ("--kind"). A headless dry run of the
/// same script (lobby, Farm, the pig's stand) finds where the parts wait; since which part is right is drawn anew in
/// the real run, the script tries every part in turn (the wrong ones fly back) and the puzzle ends solved.
/// </summary>
public class CutOutAndDragElementScreensTests
{
    /// <summary>
    /// Both runs begin with these two taps at the same seconds, which lets the times measured in
    /// the dry run serve in the real one.
    /// </summary>
    private static readonly ScriptedTaps.Gesture[] ToThePig =
    {
        new(7, new Vector2(0.86f, 0.52f), new Vector2(0.86f, 0.52f), false),
        new(10, new Vector2(0.29f, 0.66f), new Vector2(0.29f, 0.66f), false),
    };

    [Fact]
    public void The_cut_out_waits_with_its_parts_around_the_hole_and_ends_solved()
    {
        var (ready, drags) = DryRun("CutOut", CutOutDrags);
        // Without drags and at 0.4 s after the parts are ready, the picture shows the untouched
        // puzzle.
        using (var waiting = Shot("cutout-waiting", "CutOut", ready + 0.4, Array.Empty<ScriptedTaps.Gesture>()))
        {
            Assert.True(DesktopProgramTests.DistinctColours(waiting) >= 40, "The cut-out screen looks blank.");
        }

        using var solved = Shot("cutout-solved", "CutOut", drags[^1].At + 1.2, drags);
        Assert.True(DesktopProgramTests.DistinctColours(solved) >= 40, "The solved cut-out looks blank.");
    }

    [Fact]
    public void The_drag_element_waits_with_three_candidates_around_the_silhouette_and_ends_solved()
    {
        var (ready, drags) = DryRun("DragElement", DragElementDrags);
        using (var waiting = Shot("dragelement-waiting", "DragElement", ready + 0.4, Array.Empty<ScriptedTaps.Gesture>()))
        {
            Assert.True(DesktopProgramTests.DistinctColours(waiting) >= 40, "The drag-element screen looks blank.");
        }

        using var solved = Shot("dragelement-solved", "DragElement", drags[^1].At + 1.2, drags);
        Assert.True(DesktopProgramTests.DistinctColours(solved) >= 40, "The solved drag element looks blank.");
    }

    /// <summary>Every candidate part dragged to its own place in turn: only the hole's part drops in.</summary>
    private static (Func<bool> Ready, Func<double, List<ScriptedTaps.Gesture>> Drags) CutOutDrags(HeadlessHost host, ScenePuzzle scene)
    {
        var puzzle = scene.arrayPuzzles.OfType<CutOutSliceSystem>().Single();
        // Sounds played before this point are subtracted, so the check counts only the jumps that
        // follow.
        var jumpsBefore = host.audio.plays.Count(p => p.clipName == "fx_cartoonjump1");
        // Index 0 of the places is left out here and in the drags, so four places need three jump
        // sounds.
        bool Ready() => puzzle.activeItemDrag != null && host.audio.plays.Count(p => p.clipName == "fx_cartoonjump1") - jumpsBefore >= puzzle.cutOutSlice!.arraySliceItemPlaces.Count - 1;
        List<ScriptedTaps.Gesture> Drags(double at)
        {
            var places = puzzle.cutOutSlice!.arraySliceItemPlaces;
            var pieces = puzzle.drawCutOut!.Pieces.ToList();
            // Piece k goes to place k, gripped 0.15 below its default position. The starts are 1.6
            // s apart: at, at + 1.6, at + 3.2.
            return Enumerable.Range(1, places.Count - 1).Select(k => new ScriptedTaps.Gesture(
                at + ((k - 1) * 1.6), Fraction(host, new Vector3(pieces[k].defaultPosition, 0) - new Vector3(0, 0.15f, 0)), Fraction(host, places[k].position), true)).ToList();
        }

        return (Ready, Drags);
    }

    /// <summary>Every candidate dragged onto the silhouette in turn: the wrong ones shake back, the right one ends it.</summary>
    private static (Func<bool> Ready, Func<double, List<ScriptedTaps.Gesture>> Drags) DragElementDrags(HeadlessHost host, ScenePuzzle scene)
    {
        var puzzle = scene.arrayPuzzles.OfType<Puzzle_DragElement>().Single();
        // The count is compared first because All is also true for an empty list, before any
        // candidate exists.
        bool Ready() => puzzle.Holders.Count == Puzzle_DragElement.Candidates && puzzle.Holders.All(h => h.IsWaiting);
        List<ScriptedTaps.Gesture> Drags(double at)
        {
            var target = PointOn(puzzle.CurrentObject!);
            return puzzle.Holders.Select((h, i) =>
            {
                // The grip is taken from the candidate's resting spot, below the top of its bob.
                var grip = PointOn(h.itemObject!) - h.transform.position + new Vector3(h.startPosition, 0) - new Vector3(0, 0.15f, 0);
                // Subtracting the current position leaves the grip's offset within the candidate,
                // and adding startPosition puts it back at rest. A candidate caught 0.1 above its
                // start therefore yields the same grip as one at rest.
                return new ScriptedTaps.Gesture(at + (i * 1.8), Fraction(host, grip), Fraction(host, target), true);
            }).ToList();
        }

        return (Ready, Drags);
    }

    /// <summary>Plays the script headless with only the kind; returns when its parts wait, and the drags that solve it.</summary>
    private static (double Ready, ScriptedTaps.Gesture[] Drags) DryRun(string kind, Func<HeadlessHost, ScenePuzzle, (Func<bool> Ready, Func<double, List<ScriptedTaps.Gesture>> Drags)> script)
    {
        // Set before the host starts, because the puzzle scene reads it while being built.
        PuzzleSceneBuilder.OnlyKind = kind;
        try
        {
            var host = DryRunHost.Start();
            ScriptedTaps.Install(host.world, ToThePig);
            Assert.True(host.AdvanceUntil(() => ScenePuzzle.Instance?.isPuzzleActive == true, 60 * 40), "The dry run never started a puzzle.");
            var scene = ScenePuzzle.Instance!;
            var (ready, drags) = script(host, scene);
            Assert.True(host.AdvanceUntil(ready, 60 * 20), "The dry run never reached waiting parts.");
            var at = host.world.Time.time;
            // The first drag starts 0.5 s after the parts are ready.
            var gestures = drags(at + 0.5);
            var done = false;
            // Subscribed before the drags are installed, so the puzzle cannot finish unnoticed.
            scene.currentPuzzle!.CallBack_PuzzleDone += _ => done = true;
            ScriptedTaps.Install(host.world, gestures);
            host.AdvanceUntil(() => done, 60 * 8);
            Assert.True(done, "The dry run's drags did not solve the puzzle.");
            // The whole list is returned even if an early drag solved the dry run, since in the
            // real run the right part may be the last one tried.
            return (at, gestures.ToArray());
        }
        finally
        {
            // The setting is static, so it is cleared even after a failed assertion; otherwise
            // later tests in this process would get only this kind.
            PuzzleSceneBuilder.OnlyKind = null;
        }
    }

    /// <summary>
    /// Takes the first layer whose collider covers the centre of its own bounds. A ring or a
    /// notched shape can miss its centre, and then the next layer is tried; an object with no such
    /// layer throws.
    /// </summary>
    private static Vector3 PointOn(ItemObject obj)
    {
        foreach (var layer in obj.arrayLayers)
        {
            if (layer.collider != null)
            {
                var c = layer.collider.bounds.center;
                if (layer.collider.OverlapPoint(new Vector2(c.X, c.Y)))
                {
                    return new Vector3(c.X, c.Y, 0);
                }
            }
        }

        throw new InvalidOperationException($"No point found on {obj}.");
    }

    /// <summary>
    /// Divides screen pixels by the screen size: on a 1280 by 720 screen, pixel (320, 180) becomes
    /// (0.25, 0.25).
    /// </summary>
    private static Vector2 Fraction(HeadlessHost host, Vector3 world)
    {
        var s = host.ToScreen(world);
        return new Vector2(s.X / host.world.Screen.width, s.Y / host.world.Screen.height);
    }

    /// <summary>
    /// Each call plays the program from its start into a new temporary folder. The caller owns the
    /// returned bitmap and must dispose it.
    /// </summary>
    private static SKBitmap Shot(string name, string kind, double seconds, IEnumerable<ScriptedTaps.Gesture> drags)
    {
        var shot = Path.Combine(Directory.CreateTempSubdirectory("pi-" + name).FullName, name + ".png");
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

        args.AddRange(new[] { "--kind", kind, "--seconds", Num(seconds), "--screenshot", shot });
        var (exitCode, output) = ProgramRun.Run(args, _ => { }, out _);
        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{output}");
        // The output is searched as well, so an error that was only logged fails the test despite
        // exit code 0.
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);
        var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        File.Copy(shot, Path.Combine(Path.GetTempPath(), "puzzle-island-" + name + ".png"), true);
        return bitmap;
    }

    private static string Format(Vector2 p) => Num(p.X) + "," + Num(p.Y);

    /// <summary>
    /// The invariant culture keeps the decimal sign a point, because Format uses the comma to part
    /// x from y: 0.86,0.52 would otherwise become 0,86,0,52 under some cultures.
    /// </summary>
    private static string Num(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}
