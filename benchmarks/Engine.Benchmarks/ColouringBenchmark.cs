/*
 * Plays the game by itself up to one rubbing or painting puzzle and prints frame intervals,
 * allocations and start cost. Called without a kind it is only a launcher, which runs this
 * assembly again for each kind and mode and passes on the result lines; called with one, it opens
 * the window and leaves the rest to the driver. The driver goes through steps 0 to 4 in Update:
 * tap the lobby, lift the finger, start the puzzle, time its start, collect frames. It prints the
 * figures itself, because its last act is to end the process.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;
using PuzzleIsland.Engine.Raylib;
using PuzzleIsland.Game;

namespace PuzzleIsland.Benchmarks;

/// <summary>
/// The gray reveal and the painting kinds on the real window (needs a display: run under xvfb-run), with the frame
/// rate uncapped. A driver opens the farm, starts the kind on the pig and then scribbles: every frame the finger
/// jumps across the whole object and back. The figures are the interval between one frame's step and the next
/// (so the drawing, the offscreen passes and the swap are in it), the bytes the main thread allocates per frame,
/// and the main-thread cost of a puzzle start (StartPuzzle and Show).
/// </summary>
internal static class ColouringBenchmark
{
    /// <summary>
    /// Frames played before measuring, so that the after-effects of the puzzle starts stay out of
    /// the figures.
    /// </summary>
    private const int WarmFrames = 120;
    private const int Frames = 600;

    /// <summary>A finger id the mouse never uses.</summary>
    private const int Finger = 77;

    /// <summary>With no kind, runs every kind resting and scribbling, each in a process of its own (a window per run).</summary>
    public static void Run(string? kind, bool scribble)
    {
        // Checked in the launcher too, so a missing display gives one message instead of six child
        // processes.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("colouring: skipped, no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }

        if (kind != null)
        {
            RunKind(kind, scribble);
            return;
        }

        // Three kinds in two modes make six runs, one after another. A measuring run finishes with
        // Environment.Exit, which would end this loop if it ran in the same process.
        foreach (var k in new[] { "ClearFullGray", "ClearGrey", "ColorPainting" })
        {
            foreach (var mode in new[] { "rest", "scribble" })
            {
                var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                // The child is this assembly under the dotnet command, given the words colouring,
                // the kind and the mode in that order.
                start.ArgumentList.Add(typeof(ColouringBenchmark).Assembly.Location);
                start.ArgumentList.Add("colouring");
                start.ArgumentList.Add(k);
                start.ArgumentList.Add(mode);
                using var p = System.Diagnostics.Process.Start(start)!;
                var output = p.StandardOutput.ReadToEnd();
                p.StandardError.ReadToEnd();
                p.WaitForExit();
                foreach (var line in output.Split('\n'))
                {
                    // Lets through the two result lines the driver prints and drops other output.
                    // These prefixes must change together with the texts in Update.
                    if (line.StartsWith("colouring", StringComparison.Ordinal) || line.StartsWith("  frame", StringComparison.Ordinal))
                    {
                        Console.WriteLine(line);
                    }
                }
            }
        }
    }

    private static void RunKind(string kind, bool scribble)
    {
        Driver? driver = null;
        var host = new RaylibHost(new RaylibHostOptions { targetFps = 0, frames = 60 * 120 });
        host.Run(world =>
        {
            MainSceneBuilder.Build(world);
            driver = new GameObject(world, "Benchmark Driver").AddComponent<Driver>();
            driver.kind = kind;
            driver.scribble = scribble;
            // Exit does not return, so the figures are printed once; without it the end condition
            // would hold, and print, on every later frame.
            driver.stop = () => Environment.Exit(0);
        });
        _ = driver;
    }

    /// <summary>Walks to the puzzle, then measures; ends the program when done (the host has no stop call).</summary>
    private sealed class Driver : Component
    {
        private readonly SystemClock _clock = new();
        /// <summary>
        /// Sized for all 600 samples up front, so the list does not grow and add its own
        /// allocations to the bytes per frame.
        /// </summary>
        private readonly List<double> _frames = new(Frames);
        private int _step;
        private int _frame;
        private double _last;
        private long _allocatedAtStart;
        private PuzzleBase? _puzzle;
        private double _startMs;

        public string kind = "";
        public bool scribble;
        public Action? stop;

        protected override void Update()
        {
            var now = _clock.Seconds;
            switch (_step)
            {
                case 0 when world.Time.time > 7.5 && SceneController.GetScene(AppScenes.LOBBY) is SceneLobby lobby:
                    var icon = lobby.arrayItems.First(i => i.dataGame.gameID == "Farm");
                    Tap(icon.transform.position);
                    _step = 1;
                    break;
                case 1:
                    // The lobby tap lasts one frame: down in step 0, up in the next Update.
                    world.Input.Fingers.Up(Finger);
                    _step = 2;
                    break;
                case 2 when MapController.Instance is { } map && !Loader.IsShowing && ScenePuzzle.Instance is { } scene:
                    // With the other kinds removed, the start below can only pick this one. Single
                    // throws if the kind is not in the scene.
                    scene.arrayPuzzles.RemoveAll(p => p.puzzleID != kind);
                    _puzzle = scene.arrayPuzzles.Single();
                    map.SC_PuzzleMap?.SetStandsActive(false);
                    // Starts the pig directly through the map's callback, with no tap on its
                    // stand.
                    map.Callback_StartGame!("pig");
                    _step = 3;
                    break;
                case 3 when _puzzle != null && Playing(_puzzle):
                    MeasureStart();
                    _step = 4;
                    _frame = 0;
                    break;
                case 4:
                    Scribble();
                    // The byte count starts here at frame 120 and ends at frame 720, both times
                    // after Scribble, so it spans exactly 600 frames. Intervals are added for
                    // frames 121 to 720, which is also 600.
                    if (_frame == WarmFrames)
                    {
                        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                    }
                    else if (_frame > WarmFrames)
                    {
                        _frames.Add((now - _last) * 1000);
                    }

                    _frame++;
                    if (_frame > WarmFrames + Frames)
                    {
                        var bytes = (GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart) / (double)Frames;
                        Console.WriteLine($"colouring: {kind} on the pig, {(scribble ? "scribble across the object every frame" : "finger resting (baseline)")}, {Frames} frames, real window, uncapped");
                        Console.WriteLine($"  frame interval median {Figures.Percentile(_frames, 50):0.000} ms, 95th {Figures.Percentile(_frames, 95):0.000} ms; allocated {bytes:0.0} B/frame; puzzle start (StartPuzzle + Show, main thread) {_startMs:0.00} ms");
                        stop?.Invoke();
                    }

                    break;
            }

            // The stamp is the time at which this Update began, so an interval includes the
            // driver's own work, unlike a stamp taken at the end.
            _last = now;
        }

        /// <summary>
        /// Starts the puzzle five times on the same object and keeps the fastest, which leaves out
        /// first-call costs and chance delays. Hide is called before the clock is read, so only
        /// StartPuzzle and Show are timed.
        /// </summary>
        private void MeasureStart()
        {
            var p = _puzzle!;
            var obj = p.CurrentObject!;
            var best = double.MaxValue;
            for (var i = 0; i < 5; i++)
            {
                p.Hide();
                var t0 = _clock.Seconds;
                p.StartPuzzle(obj);
                p.Show();
                best = Math.Min(best, (_clock.Seconds - t0) * 1000);
            }

            _startMs = best;
            // An object without a centre is taken to lie at the world origin. The finger goes down
            // 4 units left of it and stays down for the whole measurement; in rest mode it does
            // not move again.
            var c = obj.center?.position ?? Vector3.Zero;
            world.Input.Fingers.Down(Finger, Screen(new Vector3(c.X - 4, c.Y, 0)));
        }

        private void Scribble()
        {
            if (!scribble)
            {
                return;
            }

            var c = _puzzle!.CurrentObject!.center?.position ?? Vector3.Zero;
            // Even frames go to the right side and odd ones to the left, on seven heights from
            // -1.5 to 1.5. Frame 5 gives (-4, +1), frame 6 (+4, +1.5), frame 7 (-4, -1.5). As 2
            // and 7 share no factor, the path repeats only after 14 frames.
            var side = (_frame % 2 == 0) ? 4 : -4;
            var y = c.Y + ((_frame % 7) - 3) * 0.5f;
            world.Input.Fingers.Move(Finger, Screen(new Vector3(c.X + side, y, 0)));
        }

        private void Tap(Vector3 worldPoint) => world.Input.Fingers.Down(Finger, Screen(worldPoint));

        private Vector2 Screen(Vector3 worldPoint)
        {
            var s = CrossPlatformInput.mainCamera!.WorldToScreenPoint(worldPoint);
            return new Vector2(s.X, s.Y);
        }

        /// <summary>
        /// For ClearFullGray, being enabled is not taken as enough: painting must be on and its
        /// detection running before the start is measured.
        /// </summary>
        private static bool Playing(PuzzleBase p) => p switch
        {
            Puzzle_ClearFullGray g => g.GrayReplace!.isPainting && g.Detection!.enabled,
            _ => p.enabled,
        };
    }
}
