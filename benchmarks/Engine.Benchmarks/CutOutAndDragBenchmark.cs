using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;
using PuzzleIsland.Game;

namespace PuzzleIsland.Benchmarks;

/// <summary>
/// The cut-out and drag-element puzzles of the real game on a headless host (recording device: the main thread's
/// share). Per kind: the puzzle start (cut-out: picture, places with the holed board, atlas and outline pass;
/// drag element: picture, silhouette pass and the candidates' set-up), the frames while the right part is dragged
/// (time and bytes allocated), and the frame in which it lands and the puzzle completes.
/// </summary>
internal static class CutOutAndDragBenchmark
{
    private const int Cycles = 30;

    public static void Run()
    {
        Measure("CutOut", "cut-out");
        Measure("DragElement", "drag element");
    }

    private static void Measure(string kindId, string label)
    {
        GameStatics.Reset();
        var host = new HeadlessHost();
        host.world.Audio.clips.folder = ContentPaths.Audio;
        MainSceneBuilder.Build(host.world);
        var puzzle = Open(host, kindId);
        if (puzzle == null)
        {
            Console.WriteLine($"{label}: the puzzle did not start");
            return;
        }

        var clock = new SystemClock();
        var solved = 0;
        var report = puzzle.CallBack_PuzzleDone;
        puzzle.CallBack_PuzzleDone = v =>
        {
            solved++;
            report?.Invoke(v);
        };
        var starts = new List<double>(Cycles);
        var spawns = new List<double>(Cycles);
        var dragFrames = new List<double>();
        var landings = new List<double>(Cycles);
        var dragBytes = 0L;
        var dragFrameCount = 0;
        var allocatingFrames = 0;
        var idleBytes = 0L;
        var skyBytes = 0L;
        var skyFrames = 0;
        var idleFrames = 0;
        for (var cycle = 0; cycle < Cycles; cycle++)
        {
            var obj = puzzle.CurrentObject!;
            puzzle.Hide();
            puzzle.Clear();
            obj.transform.localScale = Vector3.One;
            host.Step();

            // The drag element takes its picture when the puzzle starts and sets the candidates up 0.35 s after Show.
            var t0 = clock.Seconds;
            puzzle.StartPuzzle(obj);
            puzzle.Show();
            var start = (clock.Seconds - t0) * 1000;
            starts.Add(start);
            if (puzzle is Puzzle_DragElement drag)
            {
                var spawn = 0.0;
                for (var f = 0; f < 60 && drag.Holders.Count == 0; f++)
                {
                    var ts = clock.Seconds;
                    host.Step();
                    spawn = (clock.Seconds - ts) * 1000;
                }

                spawns.Add(spawn);
            }

            if (!host.AdvanceUntil(() => Waiting(puzzle), 300))
            {
                Console.WriteLine($"{label}: the parts did not land (cycle {cycle}, {puzzle.CurrentObject?.name}, {(puzzle as CutOutSliceSystem)?.activeItemDrag?.position})");
                return;
            }

            host.Advance(0.2);
            for (var f = 0; f < 10; f++)
            {
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                if (cycle >= Cycles / 2)
                {
                    idleBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
                    idleFrames++;
                }
            }

            // The same finger path over empty sky, for what the input itself costs.
            var sky = new Vector3(-7.5f, 6.8f, 0);
            host.Touch(1, host.ToScreen(sky));
            host.Step();
            host.Step();
            for (var f = 1; f <= 20; f++)
            {
                host.Move(1, host.ToScreen(sky + new Vector3(f * 0.05f, 0, 0)));
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                if (f > 2 && cycle >= Cycles / 2)
                {
                    skyBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
                    skyFrames++;
                }
            }

            host.Release(1);
            host.Step();
            var (from, to) = Grip(puzzle);
            host.Touch(0, host.ToScreen(from));
            host.Step();
            host.Step();
            for (var f = 1; f <= 20; f++)
            {
                host.Move(0, host.ToScreen(Vector3.Lerp(from, to, f / 20f)));
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var t1 = clock.Seconds;
                host.Step();
                dragFrames.Add((clock.Seconds - t1) * 1000);
                // The first cycles fill the pooled pieces' sparkle buffers once; after that a drag allocates what it allocates every time.
                if (f > 2 && cycle >= Cycles / 2)
                {
                    var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
                    dragBytes += allocated;
                    dragFrameCount++;
                    if (allocated > 0)
                    {
                        allocatingFrames++;
                    }
                }
            }

            host.Release(0);
            landings.Add(LongestFrame(host, clock, 30));

            // The scene's praise and automatic switch would start another puzzle in the middle of the next cycle.
            ManagerTime.StopCoroutines();
        }

        Console.WriteLine($"{label}: Farm pig, {Cycles} starts, drags and landings, {solved} solved (headless, recording device)");
        Console.WriteLine($"  puzzle start median           {Figures.Percentile(starts, 50):0.000} ms, 95th {Figures.Percentile(starts, 95):0.000} ms");
        if (spawns.Count > 0)
        {
            Console.WriteLine($"  candidates' set-up frame      {Figures.Percentile(spawns, 50):0.000} ms, 95th {Figures.Percentile(spawns, 95):0.000} ms");
        }

        Console.WriteLine($"  frame while dragging median   {Figures.Percentile(dragFrames, 50):0.000} ms, 95th {Figures.Percentile(dragFrames, 95):0.000} ms");
        // The headless host keeps every sound and frame it recorded: its lists grow now and then, whatever is on screen.
        Console.WriteLine($"  drag frames that allocate     {allocatingFrames} of {dragFrameCount} after warm-up, {dragBytes / (double)Math.Max(1, dragFrameCount):0} bytes a frame on average");
        Console.WriteLine($"                                (the same with no finger down: {idleBytes / (double)Math.Max(1, idleFrames):0}; a finger moving over empty sky: {skyBytes / (double)Math.Max(1, skyFrames):0})");
        Console.WriteLine($"  landing frame median          {Figures.Percentile(landings, 50):0.000} ms, 95th {Figures.Percentile(landings, 95):0.000} ms");
    }

    private static double LongestFrame(HeadlessHost host, SystemClock clock, int frames)
    {
        var longest = 0.0;
        for (var f = 0; f < frames; f++)
        {
            var t = clock.Seconds;
            host.Step();
            longest = Math.Max(longest, (clock.Seconds - t) * 1000);
        }

        return longest;
    }

    private static bool Waiting(PuzzleBase puzzle) => puzzle switch
    {
        CutOutSliceSystem c => c.activeItemDrag is { } right && Vector2.Distance(new Vector2(right.position.X, right.position.Y), right.defaultPosition) < 0.35f,
        Puzzle_DragElement d => d.Holders.Count == Puzzle_DragElement.Candidates && d.Holders.All(h => h.IsWaiting),
        _ => false,
    };

    /// <summary>Where the finger takes the right part, and where it lets go so that the part lands.</summary>
    private static (Vector3 From, Vector3 To) Grip(PuzzleBase puzzle)
    {
        if (puzzle is CutOutSliceSystem c)
        {
            return (c.activeItemDrag!.position, c.activeItemPlace!.position);
        }

        var d = (Puzzle_DragElement)puzzle;
        var right = d.RightCandidate!;
        var grip = PointOn(right.itemObject!);
        return (grip, PointOn(d.CurrentObject!) - (right.transform.position - grip));
    }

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

        return obj.transform.position;
    }

    private static PuzzleBase? Open(HeadlessHost host, string kindId)
    {
        host.Advance(7.5);
        if (SceneController.GetScene(AppScenes.LOBBY) is not SceneLobby lobby)
        {
            return null;
        }

        host.TapWorld(0, lobby.arrayItems.First(i => i.dataGame.gameID == "Farm").transform.position);
        if (!host.AdvanceUntil(() => MapController.Instance != null && !Loader.IsShowing, 600) || ScenePuzzle.Instance == null)
        {
            return null;
        }

        var scene = ScenePuzzle.Instance;
        scene.arrayPuzzles.RemoveAll(p => p.puzzleID != kindId);
        var puzzle = scene.arrayPuzzles.FirstOrDefault();
        if (puzzle == null)
        {
            return null;
        }

        MapController.Instance!.Callback_StartGame?.Invoke("pig");
        return host.AdvanceUntil(() => Waiting(puzzle), 900) ? puzzle : null;
    }
}
