/*
 * Times real-window frames of the two tap-to-colour kinds by letting a component inside the game
 * act as the player. The outer code builds the scene for one kind and prints the figures once the
 * host returns; the driver fills its lists in between. On each Update the driver first books the
 * interval just ended, then counts the frame, then makes its next move, and that order decides
 * which list a sample lands in. Moves follow a phase number that rises from 0 to 7, with waits on
 * the game's state, the frame count or game time.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;
using PuzzleIsland.Engine.Raylib;
using PuzzleIsland.Game;

namespace PuzzleIsland.Benchmarks;

/// <summary>
/// The two tap-to-colour kinds in the real window with no frame-rate cap, so a frame's time is all of it: the
/// step, the drawing and the swap (with the driver's and the graphics card's share). A driver in the game walks
/// lobby, Farm, the pig's stand (and the bush), then taps a part every 0.3 s. It reports the frame in which the
/// puzzle starts (its StartPuzzle, and its Show) and the frames with a tap, against plain frames of the same
/// screen. Needs a display (run under xvfb-run).
/// </summary>
internal static class ColourFillWindowBenchmark
{
    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("colour window: skipped, no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }

        Run(ColorFillSimpleBuilder.PuzzleID);
        Run(ColorFillBuilder.PuzzleID);
    }

    private static void Run(string kind)
    {
        // Both kinds are played in one process, so the static state left by the first game has to
        // go before the second is built.
        GameStatics.Reset();
        // Set before the scene is built, because the driver takes the scene's first puzzle without
        // checking its kind.
        PuzzleSceneBuilder.OnlyKind = kind;
        Driver? driver = null;
        // The driver never ends the run itself, so the host's 65 seconds must cover the whole
        // walk: the 100 taps alone take over 30 s at 0.3 s apart, after 7.5 s in the lobby, the
        // loading and the restarts.
        var host = new RaylibHost(new RaylibHostOptions { targetFps = 0, seconds = 65 });
        try
        {
            host.Run(world =>
            {
                MainSceneBuilder.Build(world);
                // Held in a variable outside the callback so that its lists can still be read
                // after the host returns.
                driver = new GameObject(world, "Benchmark Driver").AddComponent<Driver>();
                driver.clock = new SystemClock();
            });
        }
        finally
        {
            // The filter is static, so it is cleared even when the run throws; otherwise later
            // scenes in this process would be built with it.
            PuzzleSceneBuilder.OnlyKind = null;
        }

        // An empty list means CurrentObject was never seen set; returning here also protects the
        // startFrames[0] read below.
        if (driver == null || driver.startFrames.Count == 0)
        {
            Console.WriteLine($"{kind} (window): the puzzle did not start");
            return;
        }

        Console.WriteLine($"{kind} (window, no frame cap, step + drawing + swap): pig");
        Console.WriteLine($"  first frame with StartPuzzle {driver.startFrames[0]:0.00} ms (with the stand's choice sequence)");
        // The second entry is missing when the puzzle was started and shown within one interval,
        // or never shown; NaN is printed then.
        Console.WriteLine($"  first frame with Show        {(driver.startFrames.Count > 1 ? driver.startFrames[1] : double.NaN):0.00} ms (with the end of the transition, or the bush's burst, and their sounds)");
        Console.WriteLine($"  frames with Hide, StartPuzzle and Show ({driver.restartFrames.Count}) median {Figures.Percentile(driver.restartFrames, 50):0.00} ms, 95th {Figures.Percentile(driver.restartFrames, 95):0.00} ms, max {Figures.Percentile(driver.restartFrames, 100):0.00} ms");
        Console.WriteLine($"  tap frames ({driver.tapFrames.Count})              median {Figures.Percentile(driver.tapFrames, 50):0.00} ms, 95th {Figures.Percentile(driver.tapFrames, 95):0.00} ms, max {Figures.Percentile(driver.tapFrames, 100):0.00} ms");
        Console.WriteLine($"  plain frames ({driver.plainFrames.Count})           median {Figures.Percentile(driver.plainFrames, 50):0.00} ms, 95th {Figures.Percentile(driver.plainFrames, 95):0.00} ms");
        Console.WriteLine($"  allocated per tap frame      median {Figures.Percentile(driver.tapBytes, 50):0} B, max {Figures.Percentile(driver.tapBytes, 100):0} B");
    }

    /// <summary>Walks the game to the puzzle, taps on, and times each frame from one of its steps to the next.</summary>
    private sealed class Driver : Component
    {
        private const int Finger = 78;
        private const int Taps = 100;
        private const int Restarts = 30;

        public SystemClock clock = new();
        public readonly List<double> startFrames = new();
        public readonly List<double> tapFrames = new();
        public readonly List<double> plainFrames = new();
        public readonly List<double> tapBytes = new();
        public readonly List<double> restartFrames = new();
        private int _restartFrame = -1;
        private int _restarts;

        /// <summary>
        /// NaN means that no step has been stamped yet, so the first Update books nothing.
        /// </summary>
        private double _last = double.NaN;
        private long _lastBytes;
        private int _phase;
        /// <summary>
        /// Game time of the last phase change, or of the last tap in phase 6. It only paces the
        /// moves; the figures come from the clock.
        /// </summary>
        private double _phaseAt;
        private bool _wasStarted;
        private bool _wasShown;
        private int _tapFrame = -1;
        private int _frame;
        private int _taps;
        private Vector2 _tapPoint;
        private PuzzleBase? _puzzle;

        protected override void Update()
        {
            var now = clock.Seconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            if (!double.IsNaN(_last))
            {
                Account((now - _last) * 1000, bytes - _lastBytes);
            }

            _frame++;
            Drive();
            // Stamped after Drive, so an interval runs from the end of one Update to the start of
            // the next. The driver's own work and allocations fall outside it, while the rest of
            // the step, the drawing and the swap are inside.
            _last = clock.Seconds;
            _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        }

        /// <summary>The frame just timed: what happened in it decides which figure it goes to.</summary>
        private void Account(double ms, long bytes)
        {
            // Looked up until the scene has a puzzle, then kept. Drive relies on this field and
            // never fills it itself.
            var puzzle = _puzzle ??= ScenePuzzle.Instance?.arrayPuzzles.FirstOrDefault();
            if (puzzle == null)
            {
                return;
            }

            var started = puzzle.CurrentObject != null;
            var shown = IsShown(puzzle);
            // Only the change counts, so a start is booked once. If CurrentObject is set and the
            // puzzle is shown in the same interval, this branch takes the sample and the one below
            // never sees the change.
            if (started && !_wasStarted)
            {
                startFrames.Add(ms);
            }
            else if (shown && !_wasShown)
            {
                startFrames.Add(ms);
            }
            else if (_phase is 4 or 5 && _frame - 1 == _restartFrame)
            {
                // Phase 5 is accepted too, because the last restart moves the phase on before its
                // sample is booked.
                restartFrames.Add(ms);
            }
            else if (_phase == 6 && _frame - 1 == _tapFrame + 1)
            {
                // The tap is read at the start of the step after the one that put the finger down.
                tapFrames.Add(ms);
                tapBytes.Add(bytes);
            }
            else if (_phase == 6 && _frame - 1 > _tapFrame + 3)
            {
                // Keeps the frames around a tap out of the plain figure: with a tap at frame 100,
                // the first plain sample comes when _frame reads 105. Frames in phase 6 before the
                // first tap count as plain as well.
                plainFrames.Add(ms);
            }

            _wasStarted = started;
            _wasShown = shown;
        }

        /// <summary>
        /// Each kind shows itself differently: the simple one by its active system, the other by
        /// having pots in its picker. A further kind would give false and leave the driver waiting
        /// in phase 3.
        /// </summary>
        private static bool IsShown(PuzzleBase puzzle) => puzzle switch
        {
            Puzzle_ColorFillSimple s => s.System!.IsActive,
            Puzzle_ColorFill f => f.Picker!.ShownPots.Count > 0,
            _ => false,
        };

        private void Drive()
        {
            var fingers = world.Input.Fingers;
            var t = world.Time.time;
            switch (_phase)
            {
                case 0 when t > 7.5 && SceneController.GetScene(AppScenes.LOBBY) is SceneLobby lobby:
                    Tap(fingers, lobby.arrayItems.First(i => i.dataGame.gameID == "Farm").transform.position.XY());
                    Next();
                    break;
                case 1 when MapController.Instance != null && !Loader.IsShowing && t - _phaseAt > 1:
                    var stand = MapController.Instance.SC_PuzzleMap!.arrayStands.First(s => s.itemObject?.name == "pig");
                    Tap(fingers, stand.Button_Main!._buttonCollider2D!.bounds.center.XY());
                    Next();
                    break;
                // The bush is needed only by puzzles with useSliceExtraItem. For those the phase
                // is tried again each step until the bush can be tapped.
                case 2 when _puzzle?.CurrentObject != null:
                    var bush = MapController.Instance!.SC_SliceExtraItem!;
                    if (!_puzzle.useSliceExtraItem)
                    {
                        Next();
                    }
                    else if (bush.IsShown && !bush.IsParalexActive && bush.CO_Collider!.enabled)
                    {
                        Tap(fingers, bush.CO_Collider.bounds.center.XY());
                        Next();
                    }

                    break;
                case 3 when _puzzle != null && IsShown(_puzzle) && t - _phaseAt > 1.5:
                    Next();
                    break;
                // Every tenth frame, so nine frames without a restart lie between two of them; 30
                // restarts span about 300 frames.
                case 4 when _puzzle != null && _frame % 10 == 0:
                    // Starts again on the same object, as a switch to this kind would, the frame timed whole.
                    var obj = _puzzle.CurrentObject!;
                    _puzzle.Hide();
                    _puzzle.Clear();
                    _puzzle.StartPuzzle(obj);
                    _puzzle.Show();
                    _restartFrame = _frame;
                    if (++_restarts >= Restarts)
                    {
                        Next();
                    }

                    break;
                case 5 when _puzzle != null && t - _phaseAt > 1:
                    if (_puzzle is Puzzle_ColorFillSimple simple)
                    {
                        // Repeated taps would use up the simple kind's allowance and end the
                        // puzzle before the 100 taps are done.
                        simple.System!.minClickCount = int.MaxValue;
                    }

                    // The part with the highest sorting order is chosen, and its one point serves
                    // for every tap.
                    var part = _puzzle.CurrentObject!.arrayLayers.Where(l => l.collider != null).OrderByDescending(l => l.renderer!.sortingOrder).First();
                    _tapPoint = ColorFillSimpleSystem.RegionPoint(part);
                    Next();
                    break;
                case 6 when t - _phaseAt > 0.3:
                    // The same finger id is used throughout, so it is lifted before it goes down
                    // again; each tap is thus held for the 0.3 s until the next.
                    fingers.Up(Finger);
                    // The count is compared before it rises, so values 0 to 99 tap and 100 stops:
                    // exactly 100 taps. Phase 7 matches no case and the driver idles.
                    if (_taps++ >= Taps)
                    {
                        _phase = 7;
                        break;
                    }

                    Tap(fingers, _tapPoint);
                    _tapFrame = _frame;
                    _phaseAt = t;
                    break;
                default:
                    // Lifts the finger of the lobby, stand and bush taps 0.1 s after they were
                    // made, while the next phase is still waiting. Phase 6 does its own lifting.
                    if (_phase < 6 && t - _phaseAt > 0.1)
                    {
                        fingers.Up(Finger);
                    }

                    break;
            }
        }

        private void Next()
        {
            _phase++;
            _phaseAt = world.Time.time;
        }

        private void Tap(TouchSynthesizer fingers, Vector2 worldPoint)
        {
            // Fingers work in screen coordinates, so the world point goes through the main camera,
            // which must exist by then.
            var camera = CrossPlatformInput.mainCamera!;
            var s = camera.WorldToScreenPoint(new Vector3(worldPoint, 0));
            fingers.Down(Finger, new Vector2(s.X, s.Y));
        }
    }
}
