using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;
using PuzzleIsland.Game;

namespace PuzzleIsland.Benchmarks;

/// <summary>
/// The main thread's share of the rubbing and painting kinds, headless (recording device: no GPU work, so only what
/// the game's code and the pipeline do): 600 frames of a scribble that crosses the whole object every frame against
/// 600 frames of a resting finger, the bytes allocated per frame, and a puzzle start (StartPuzzle and Show).
/// </summary>
internal static class ColouringHeadlessBenchmark
{
    private const int Frames = 600;

    private static Camera? _camera;

    public static void Run()
    {
        foreach (var kind in new[] { "ClearFullGray", "ClearGrey", "ColorPainting" })
        {
            RunKind(kind);
        }
    }

    private static void RunKind(string kind)
    {
        // Each kind gets a fresh game: its single-instance services are static.
        GameStatics.Reset();
        var host = new HeadlessHost();
        host.world.Audio.clips.folder = ContentPaths.Audio;
        MainSceneBuilder.Build(host.world);
        host.Advance(7.5);
        var lobby = (SceneLobby)SceneController.GetScene(AppScenes.LOBBY)!;
        host.TapWorld(0, lobby.arrayItems.First(i => i.dataGame.gameID == "Farm").transform.position);
        if (!host.AdvanceUntil(() => MapController.Instance != null && !Loader.IsShowing, 600) || ScenePuzzle.Instance == null)
        {
            Console.WriteLine($"colouring (headless) {kind}: the map did not open");
            return;
        }

        ScenePuzzle.Instance.arrayPuzzles.RemoveAll(p => p.puzzleID != kind);
        var puzzle = ScenePuzzle.Instance.arrayPuzzles.Single();
        MapController.Instance!.SC_PuzzleMap?.SetStandsActive(false);
        MapController.Instance.Callback_StartGame!("pig");
        if (!host.AdvanceUntil(() => Playing(puzzle), 1500))
        {
            Console.WriteLine($"colouring (headless) {kind}: play did not begin");
            return;
        }

        var clock = new SystemClock();
        var obj = puzzle.CurrentObject!;
        var starts = new List<double>();
        for (var i = 0; i < 20; i++)
        {
            puzzle.Hide();
            var t0 = clock.Seconds;
            puzzle.StartPuzzle(obj);
            puzzle.Show();
            starts.Add((clock.Seconds - t0) * 1000);
        }

        // A goal that cannot be reached keeps the puzzle in play for the whole measurement.
        if (puzzle is Puzzle_ClearFullGray g)
        {
            g.Detection!.winPercent = 2;
        }
        else if (puzzle is Puzzle_ClearGrey c)
        {
            c.Goal!.share = 2;
        }
        else if (puzzle is Puzzle_ColorPainting p)
        {
            p.Goal!.share = 2;
        }

        var centre = obj.center?.position ?? Vector3.Zero;
        _camera = Camera.FindMain(host.world);
        var (rest, restBytes) = Measure(host, clock, centre, scribble: false);
        var (scribble, scribbleBytes) = Measure(host, clock, centre, scribble: true);
        Console.WriteLine($"colouring (headless, recording device): {kind} on the pig, {Frames} frames each");
        Console.WriteLine($"  step + draw list, finger resting   median {Figures.Percentile(rest, 50):0.000} ms, 95th {Figures.Percentile(rest, 95):0.000} ms, {restBytes:0.0} B/frame");
        Console.WriteLine($"  step + draw list, scribbling       median {Figures.Percentile(scribble, 50):0.000} ms, 95th {Figures.Percentile(scribble, 95):0.000} ms, {scribbleBytes:0.0} B/frame");
        Console.WriteLine($"  puzzle start (StartPuzzle + Show)  median {Figures.Percentile(starts, 50):0.000} ms, 95th {Figures.Percentile(starts, 95):0.000} ms");
    }

    private static (List<double> Times, double BytesPerFrame) Measure(HeadlessHost host, SystemClock clock, Vector3 centre, bool scribble)
    {
        var times = new List<double>(Frames);
        host.TouchWorld(5, new Vector3(centre.X - 4, centre.Y, 0));
        for (var i = 0; i < 60; i++)
        {
            Frame(host, centre, scribble, i);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
        {
            var t0 = clock.Seconds;
            Frame(host, centre, scribble, i);
            times.Add((clock.Seconds - t0) * 1000);
        }

        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        host.Release(5);
        return (times, bytes);
    }

    private static void Frame(HeadlessHost host, Vector3 centre, bool scribble, int i)
    {
        if (scribble)
        {
            var side = i % 2 == 0 ? 4 : -4;
            var y = centre.Y + (((i % 7) - 3) * 0.5f);
            // Through the camera itself: looking the main camera up allocates, and the harness must not.
            var screen = _camera!.WorldToScreenPoint(new Vector3(centre.X + side, y, 0));
            host.world.Input.Fingers.Move(5, new Vector2(screen.X, screen.Y));
        }

        host.Step();
    }

    private static bool Playing(PuzzleBase p) => p switch
    {
        Puzzle_ClearFullGray g => g.GrayReplace!.isPainting && g.Detection!.enabled,
        _ => p.enabled,
    };
}
