/*
 * Plays one shape-pieces puzzle over and over on a headless host and prints times and allocations.
 * Run opens the puzzle through OpenPuzzle, then in each cycle restarts it, times Show, drops the
 * first piece and times the landing frames and an outline redraw. DragAllocations follows on the
 * same host and puzzle, so its extra restart stays out of the timings.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;
using PuzzleIsland.Game;

namespace PuzzleIsland.Benchmarks;

/// <summary>
/// The shape-pieces puzzle of the real game on a headless host (recording device, so the figures are the main
/// thread's share: meshes, packing, recorded command lists, not the graphics card's). Measures a puzzle start
/// (offscreen picture, places, atlas and outline; Show) and a placement (the outline redraw alone, and the frame
/// in which a dropped piece lands and is counted).
/// </summary>
internal static class ShapePiecesBenchmark
{
    /// <summary>
    /// Also the number of samples behind each median and percentile, and the divisor for the
    /// allocation per start.
    /// </summary>
    private const int Cycles = 40;

    public static void Run()
    {
        // Static state outlives a host, and other benchmarks may have run earlier in this process.
        GameStatics.Reset();
        var host = new HeadlessHost();
        host.world.Audio.clips.folder = ContentPaths.Audio;
        MainSceneBuilder.Build(host.world);
        var puzzle = OpenPuzzle(host, "Farm", "pig");
        if (puzzle == null)
        {
            Console.WriteLine("shape pieces: the puzzle did not start");
            return;
        }

        var clock = new SystemClock();
        var starts = new List<double>(Cycles);
        var outlines = new List<double>(Cycles);
        var landings = new List<double>(Cycles);
        var allocatedByStarts = 0L;
        for (var cycle = 0; cycle < Cycles; cycle++)
        {
            // Taken before Hide, so that the same object can be handed back to StartPuzzle.
            var obj = puzzle.CurrentObject!;
            puzzle.Hide();
            host.Step();
            puzzle.StartPuzzle(obj);
            // Read after StartPuzzle, so that the time and bytes are those of Show alone.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = clock.Seconds;
            puzzle.Show();
            starts.Add((clock.Seconds - t0) * 1000);
            allocatedByStarts += GC.GetAllocatedBytesForCurrentThread() - before;

            host.AdvanceUntil(() => puzzle.arraySliceItemDrags.All(p => p.enabled), 240);
            var piece = puzzle.arraySliceItemDrags[0];
            var place = puzzle.arraySlicetItemPlaces[0];
            // The piece is held at its place and released separately, so that the landing falls
            // into the steps timed below.
            host.DragWorld(0, piece.position, place.position, 0.2f, release: false);
            host.Release(0);
            var landing = 0.0;
            for (var f = 0; f < 30; f++)
            {
                var t1 = clock.Seconds;
                host.Step();
                // Keeps the costliest of thirty steps, since the step in which the piece lands is
                // not known beforehand.
                landing = Math.Max(landing, (clock.Seconds - t1) * 1000);
            }

            landings.Add(landing);
            var t2 = clock.Seconds;
            puzzle.sliceItemPlaceSpawner!.RenderOutline();
            outlines.Add((clock.Seconds - t2) * 1000);
        }

        var dragBytes = DragAllocations(host, puzzle);
        Console.WriteLine($"shape pieces: pig (4 pieces), {Cycles} starts and placements (headless, recording device)");
        Console.WriteLine($"  allocated per drag frame     mean {dragBytes.Average():0.0} B, max {dragBytes.Max():0} B ({dragBytes.Count} frames)");
        Console.WriteLine($"  puzzle start (Show) median   {Figures.Percentile(starts, 50):0.000} ms, 95th {Figures.Percentile(starts, 95):0.000} ms");
        // The cast avoids integer division: 409600 bytes over 40 starts is 10.0 KiB each.
        Console.WriteLine($"  allocated per start          {allocatedByStarts / (double)Cycles / 1024:0.0} KiB");
        Console.WriteLine($"  outline redraw median        {Figures.Percentile(outlines, 50):0.000} ms, 95th {Figures.Percentile(outlines, 95):0.000} ms");
        Console.WriteLine($"  landing frame median         {Figures.Percentile(landings, 50):0.000} ms, 95th {Figures.Percentile(landings, 95):0.000} ms");
    }

    /// <summary>Bytes the main thread allocates in each frame of a piece held and moved across the screen.</summary>
    private static List<double> DragAllocations(HeadlessHost host, Puzzle_ShapePieces puzzle)
    {
        var obj = puzzle.CurrentObject!;
        puzzle.Hide();
        host.Step();
        puzzle.StartPuzzle(obj);
        puzzle.Show();
        host.AdvanceUntil(() => puzzle.arraySliceItemDrags.All(p => p.enabled), 240);
        var piece = puzzle.arraySliceItemDrags[0];
        var from = host.ToScreen(piece.position);
        var to = from + new Vector2(300, 200);
        host.world.Input.Fingers.Down(5, from);
        // Gives the press a frame of its own before the first move.
        host.Step();
        var bytes = new List<double>();
        for (var f = 0; f < 120; f++)
        {
            // Sweeps the path twice: f = 30 is halfway, and f = 60 jumps back to the start.
            host.world.Input.Fingers.Move(5, Vector2.Lerp(from, to, (f % 60) / 60f));
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            // Leaves out the first four frames of the drag, so 116 of the 120 are counted.
            if (f >= 4)
            {
                bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                // The reading is already stored, so what this check and its printing allocate is
                // not counted.
                if (bytes[^1] > 0 && Environment.GetEnvironmentVariable("BENCH_VERBOSE") == "1")
                {
                    Console.WriteLine($"  drag frame {f}: {bytes[^1]} B");
                }
            }
        }

        host.world.Input.Fingers.Up(5, to);
        host.Step();
        return bytes;
    }

    /// <summary>
    /// Reaches the puzzle as a player would, from the lobby through the category's icon. Returns
    /// null if the lobby, the map or the pieces do not appear in time; an unknown category makes
    /// First throw.
    /// </summary>
    private static Puzzle_ShapePieces? OpenPuzzle(HeadlessHost host, string category, string objectId)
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

        // With the other kinds removed, the game has only shape-pieces puzzles to choose from.
        // This must happen before the start callback.
        ScenePuzzle.Instance.arrayPuzzles.RemoveAll(p => p is not Puzzle_ShapePieces);
        var puzzle = ScenePuzzle.Instance.arrayPuzzles.OfType<Puzzle_ShapePieces>().First();
        MapController.Instance!.Callback_StartGame?.Invoke(objectId);
        // Existing pieces are the sign that the puzzle has started; they may not be enabled yet,
        // so callers wait for that themselves.
        return host.AdvanceUntil(() => puzzle.arraySliceItemDrags.Count > 0, 900) ? puzzle : null;
    }
}
