using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;
using PuzzleIsland.Game;

namespace PuzzleIsland.Benchmarks;

/// <summary>
/// The two tap-to-colour kinds of the real game on a headless host (recording device: the main thread's share).
/// Measures a puzzle start (StartPuzzle and Show on the pig) and the steady-state frames in which a tap colours a
/// part (the time of the whole step and the bytes it allocates), after a warm-up.
/// </summary>
internal static class ColourFillBenchmark
{
    private const int Starts = 40;
    private const int WarmUpTaps = 60;
    private const int MeasuredTaps = 300;

    public static void Run()
    {
        Run(ColorFillSimpleBuilder.PuzzleID);
        Run(ColorFillBuilder.PuzzleID);
    }

    private static void Run(string kind)
    {
        GameStatics.Reset();
        var host = new HeadlessHost();
        host.world.Audio.clips.folder = ContentPaths.Audio;
        MainSceneBuilder.Build(host.world);
        var puzzle = OpenPuzzle(host, kind, "Farm", "pig");
        if (puzzle == null)
        {
            Console.WriteLine($"{kind}: the puzzle did not start");
            return;
        }

        var clock = new SystemClock();
        var starts = new List<double>(Starts);
        var allocatedByStarts = 0L;
        for (var i = 0; i < Starts; i++)
        {
            var obj = puzzle.CurrentObject!;
            puzzle.Hide();
            puzzle.Clear();
            host.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = clock.Seconds;
            puzzle.StartPuzzle(obj);
            puzzle.Show();
            starts.Add((clock.Seconds - t0) * 1000);
            allocatedByStarts += GC.GetAllocatedBytesForCurrentThread() - before;
            host.Step();
        }

        // Tapping on and on: the simple fill's allowance would end the puzzle, so it is lifted here.
        if (puzzle is Puzzle_ColorFillSimple simple)
        {
            simple.System!.minClickCount = int.MaxValue;
        }

        var obj2 = puzzle.CurrentObject!;
        var part = obj2.arrayLayers.Where(l => l.collider != null && (puzzle is not Puzzle_ColorFillSimple || Puzzle_ColorFillSimple.IsColourable(l)))
            .OrderByDescending(l => l.renderer!.sortingOrder).First();
        var point = PointOn(obj2, part);
        var screen = host.ToScreen(new Vector3(point, 0));
        var times = new List<double>(MeasuredTaps);
        var bytes = new List<double>(MeasuredTaps);
        var own = new List<double>(MeasuredTaps);
        var unexplained = 0;
        var recordBytes = RecordBytes(host);
        for (var i = 0; i < WarmUpTaps + MeasuredTaps; i++)
        {
            host.world.Input.Fingers.Down(0, screen);
            var plays = host.audio.plays.Count;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = clock.Seconds;
            host.Step();
            var t = (clock.Seconds - t0) * 1000;
            var b = GC.GetAllocatedBytesForCurrentThread() - before;
            var recorded = host.audio.plays.Count - plays;
            host.Release(0);
            host.Advance(0.25);
            if (i >= WarmUpTaps)
            {
                times.Add(t);
                bytes.Add(b);

                // The headless audio device keeps a record of every sound (and grows its list now and then); the
                // real device keeps none, so that part is not the game's.
                var left = Math.Max(0, b - (recorded * recordBytes));
                own.Add(left);

                // The record's list doubles when it is full (its count a power of two).
                if (left > 0 && !(recorded > 0 && plays >= 4 && (plays & (plays - 1)) == 0))
                {
                    unexplained++;
                }
            }
        }

        var done = puzzle is Puzzle_ColorFill fill ? fill.System!.FilledLayers.Count : ((Puzzle_ColorFillSimple)puzzle).System!.FilledLayers.Count;
        Console.WriteLine($"{kind}: pig, {Starts} starts and {MeasuredTaps} tap frames after {WarmUpTaps} warm-up taps (headless, recording device; {done} index coloured)");
        Console.WriteLine($"  puzzle start (StartPuzzle + Show) median {Figures.Percentile(starts, 50):0.000} ms, 95th {Figures.Percentile(starts, 95):0.000} ms, {allocatedByStarts / (double)Starts / 1024:0.0} KiB per start");
        Console.WriteLine($"  tap frame (whole step)            median {Figures.Percentile(times, 50):0.000} ms, 95th {Figures.Percentile(times, 95):0.000} ms");
        Console.WriteLine($"  allocated per tap frame           median {Figures.Percentile(bytes, 50):0} B, max {Figures.Percentile(bytes, 100):0} B (with the recording device's {recordBytes} B per sound)");
        Console.WriteLine($"  without the sound records         median {Figures.Percentile(own, 50):0} B, 95th {Figures.Percentile(own, 95):0} B; {own.Count(b => b > 0)} frames above 0, {unexplained} of them not the record list doubling");
    }

    /// <summary>What the recording device allocates to record one sound (its list already large enough).</summary>
    private static long RecordBytes(HeadlessHost host)
    {
        var clip = host.world.Audio.clips.Load("fx_pop1");
        if (clip == null)
        {
            return 0;
        }

        host.audio.Play(clip, 1, false, 0, 0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.audio.Play(clip, 1, false, 0, 0);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static Vector2 PointOn(ItemObject obj, Layer layer)
    {
        var b = layer.collider!.bounds;
        for (var y = 1; y < 20; y++)
        {
            for (var x = 1; x < 20; x++)
            {
                var p = new Vector2(b.min.X + (b.size.X * x / 20), b.min.Y + (b.size.Y * y / 20));
                if (layer.collider.OverlapPoint(p))
                {
                    return p;
                }
            }
        }

        return new Vector2(b.center.X, b.center.Y);
    }

    /// <summary>Lobby, the category, a tap on the object's stand; with only <paramref name="kind"/> in play, returns once play has begun.</summary>
    private static PuzzleBase? OpenPuzzle(HeadlessHost host, string kind, string category, string objectId)
    {
        host.Advance(7.5);
        if (SceneController.GetScene(AppScenes.LOBBY) is not SceneLobby lobby)
        {
            return null;
        }

        var icon = lobby.arrayItems.First(i => i.dataGame.gameID == category);
        host.TapWorld(0, icon.transform.position);
        if (!host.AdvanceUntil(() => MapController.Instance != null && !Loader.IsShowing, 600) || ScenePuzzle.Instance == null)
        {
            return null;
        }

        host.Advance(0.2);
        var scene = ScenePuzzle.Instance;
        scene.arrayPuzzles.RemoveAll(p => p.puzzleID != kind);
        var puzzle = scene.arrayPuzzles.Single();
        var stand = MapController.Instance!.SC_PuzzleMap!.arrayStands.First(s => s.itemObject?.name == objectId);
        var c = stand.Button_Main!._buttonCollider2D!.bounds.center;
        host.TapWorld(0, new Vector3(c.X, c.Y, 0));
        if (!host.AdvanceUntil(() => puzzle.CurrentObject != null, 1200))
        {
            return null;
        }

        if (puzzle.useSliceExtraItem)
        {
            var bush = MapController.Instance.SC_SliceExtraItem!;
            if (!host.AdvanceUntil(() => bush.IsShown && !bush.IsParalexActive && bush.CO_Collider!.enabled, 2400))
            {
                return null;
            }

            var b = bush.CO_Collider!.bounds.center;
            host.TapWorld(0, new Vector3(b.X, b.Y, 0));
            host.Advance(1.5);
        }
        else
        {
            host.AdvanceUntil(() => puzzle.CurrentObject!.arrayLayers.Any(l => l.collider is { enabled: true }), 2400);
            host.Advance(0.2);
        }

        return puzzle;
    }
}
