/*
 * Plays one puzzle kind at a time in a real window and prints how long the frames took and what
 * they allocated. The outer Run calls the inner one for each kind, which builds the game with a
 * Driver component in it and reads the driver's lists once the host returns. In Update the driver
 * first books the interval that has just ended, then lets Drive act, so Account sees the state
 * left by the previous call. Drive walks phases 0 to 4, and in phase 3 Cycle repeats wait, drag,
 * release and restart. Account and Cycle share the frame counters, so their frame counts must be
 * changed together.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;
using PuzzleIsland.Engine.Raylib;
using PuzzleIsland.Game;

namespace PuzzleIsland.Benchmarks;

/// <summary>
/// The cut-out and drag-element kinds in the real window with no frame-rate cap, so a frame's time is all of it: the
/// step, the drawing and the swap (with the driver's and the graphics card's share of the offscreen passes). A driver
/// in the game walks lobby, Farm, the pig's stand, then restarts the puzzle on the pig again and again; each time it
/// drags the right part home. It reports the frames with a start (Hide, StartPuzzle and Show in one frame), the frames
/// while the part is dragged (time and bytes), the frame in which it lands, and plain frames. Needs a display.
/// </summary>
internal static class CutOutAndDragWindowBenchmark
{
    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("cut-out window: skipped, no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }

        Run("CutOut");
        Run("DragElement");
    }

    private static void Run(string kind)
    {
        // The two kinds run in one process, so static game state left by the first would otherwise
        // carry over into the second.
        GameStatics.Reset();
        PuzzleSceneBuilder.OnlyKind = kind;
        Driver? driver = null;
        var host = new RaylibHost(new RaylibHostOptions { targetFps = 0, seconds = 90 });
        try
        {
            // The driver can be attached no earlier than this callback, because that is where the
            // world is handed over; the local keeps it reachable after the window has closed.
            host.Run(world =>
            {
                MainSceneBuilder.Build(world);
                driver = new GameObject(world, "Benchmark Driver").AddComponent<Driver>();
                driver.clock = new SystemClock();
            });
        }
        finally
        {
            // OnlyKind is static: if it stayed set after an exception, later scenes built in this
            // process would still see this kind.
            PuzzleSceneBuilder.OnlyKind = null;
        }

        // No start is booked before the first landing leads to a restart, so a run that ended
        // earlier also takes this branch.
        if (driver == null || driver.startFrames.Count == 0)
        {
            Console.WriteLine($"{kind} (window): the puzzle did not start");
            return;
        }

        Console.WriteLine($"{kind} (window, no frame cap, step + drawing + swap): pig, {driver.startFrames.Count} starts, {driver.solved} solved");
        Console.WriteLine($"  start frames          median {Figures.Percentile(driver.startFrames, 50):0.00} ms, 95th {Figures.Percentile(driver.startFrames, 95):0.00} ms, max {Figures.Percentile(driver.startFrames, 100):0.00} ms");
        Console.WriteLine($"  longest landing frame median {Figures.Percentile(driver.landingFrames, 50):0.00} ms, 95th {Figures.Percentile(driver.landingFrames, 95):0.00} ms, max {Figures.Percentile(driver.landingFrames, 100):0.00} ms");
        Console.WriteLine($"  drag frames ({driver.dragFrames.Count})      median {Figures.Percentile(driver.dragFrames, 50):0.00} ms, 95th {Figures.Percentile(driver.dragFrames, 95):0.00} ms");
        Console.WriteLine($"  plain frames ({driver.plainFrames.Count})     median {Figures.Percentile(driver.plainFrames, 50):0.00} ms, 95th {Figures.Percentile(driver.plainFrames, 95):0.00} ms");
        Console.WriteLine($"  allocated per drag frame     median {Figures.Percentile(driver.dragBytes, 50):0} B, {driver.dragBytes.Count(b => b > 0)} of {driver.dragBytes.Count} frames allocate, max {Figures.Percentile(driver.dragBytes, 100):0} B");
    }

    /// <summary>Walks the game to the puzzle, restarts it and drags the right part home; times each frame from one step to the next.</summary>
    private sealed class Driver : Component
    {
        private const int Finger = 79;
        /// <summary>
        /// Compared with the count of landings: the 25th landing ends the work, so there are 24
        /// restarts between them.
        /// </summary>
        private const int Restarts = 25;
        private const int DragSteps = 24;

        public SystemClock clock = new();
        public readonly List<double> startFrames = new();
        public readonly List<double> landingFrames = new();
        public readonly List<double> dragFrames = new();
        public readonly List<double> plainFrames = new();
        public readonly List<double> dragBytes = new();
        public int solved;

        /// <summary>
        /// NaN marks that there is no earlier Update to measure from, so the first call books
        /// nothing.
        /// </summary>
        private double _last = double.NaN;
        private long _lastBytes;
        /// <summary>
        /// 0 waits for the lobby, 1 for the map, 2 for the puzzle's parts, 3 runs the cycles and 4
        /// is idle, with nothing more booked.
        /// </summary>
        private int _phase;
        /// <summary>
        /// Game time in seconds at the last phase change or restart; the waits in Drive and Cycle
        /// count from it.
        /// </summary>
        private double _phaseAt;
        private int _frame;
        private int _restarts;
        private int _startFrame = -1;
        /// <summary>
        /// -1 while no drag is under way, otherwise the number of moves sent since the finger went
        /// down.
        /// </summary>
        private int _dragStep = -1;
        /// <summary>
        /// -1 except while a landing is being watched; Cycle tests it first, so no new drag begins
        /// until it is cleared.
        /// </summary>
        private int _releaseFrame = -1;
        private double _landing;
        private Vector3 _from;
        private Vector3 _to;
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

            // The frame is timed from here, so a restart done by the driver counts in it; the bytes are counted after
            // the driver's own work (its synthetic finger is not the game's).
            _last = now;
            Drive();
            _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        }

        /// <summary>
        /// Puts an interval into at most one list, so the order of the tests matters. Frames on the
        /// way to the puzzle are dropped, as are those of the first drag steps, which match no
        /// branch.
        /// </summary>
        private void Account(double ms, long bytes)
        {
            if (_phase < 3)
            {
                return;
            }

            if (_frame - 1 == _startFrame)
            {
                startFrames.Add(ms);
            }
            else if (_dragStep > 3)
            {
                dragFrames.Add(ms);
                dragBytes.Add(bytes);
            }
            else if (_releaseFrame >= 0 && _frame - 1 >= _releaseFrame && _frame - 1 < _releaseFrame + 30)
            {
                _landing = Math.Max(_landing, ms);
            }
            else if (_phase == 3 && _dragStep < 0 && _releaseFrame < 0)
            {
                plainFrames.Add(ms);
            }
        }

        private void Drive()
        {
            var fingers = world.Input.Fingers;
            var t = world.Time.time;
            // Looked up again each frame until the puzzle scene exists, then kept.
            _puzzle ??= ScenePuzzle.Instance?.arrayPuzzles.FirstOrDefault();
            switch (_phase)
            {
                // A case whose condition is not yet met falls to default, which is how the finger
                // of the previous tap gets lifted while the next phase is awaited.
                case 0 when t > 7.5 && SceneController.GetScene(AppScenes.LOBBY) is SceneLobby lobby:
                    Down(fingers, lobby.arrayItems.First(i => i.dataGame.gameID == "Farm").transform.position);
                    Next();
                    break;
                case 1 when MapController.Instance != null && !Loader.IsShowing && t - _phaseAt > 1:
                    var stand = MapController.Instance.SC_PuzzleMap!.arrayStands.First(s => s.itemObject?.name == "pig");
                    var c = stand.Button_Main!._buttonCollider2D!.bounds.center;
                    Down(fingers, new Vector3(c.X, c.Y, 0));
                    Next();
                    break;
                case 2 when _puzzle != null && Waiting(_puzzle):
                    Next();
                    break;
                case 3:
                    Cycle(fingers, t);
                    break;
                default:
                    // A tap is held for just over 0.1 s of game time. Phase 3 is left out because
                    // Cycle lifts the finger itself.
                    if (_phase < 3 && t - _phaseAt > 0.1)
                    {
                        fingers.Up(Finger);
                    }

                    break;
            }
        }

        /// <summary>Restart, wait for the parts, drag the right one home over 24 frames, let it land.</summary>
        private void Cycle(TouchSynthesizer fingers, double t)
        {
            var puzzle = _puzzle!;
            if (_releaseFrame >= 0)
            {
                // With a release in frame 100, the landing is read in frame 131, after Account has
                // booked the last of its 30 intervals; reading it sooner would cut the window
                // short.
                if (_frame < _releaseFrame + 31)
                {
                    return;
                }

                landingFrames.Add(_landing);
                _landing = 0;
                _releaseFrame = -1;

                // The scene's praise and automatic switch would start another puzzle in the middle of the next cycle.
                ManagerTime.StopCoroutines();
                if (++_restarts >= Restarts)
                {
                    _phase = 4;
                    return;
                }

                // Taken before Hide and Clear, so the restart does not depend on the puzzle still
                // holding its object afterwards.
                var obj = puzzle.CurrentObject!;
                puzzle.Hide();
                puzzle.Clear();
                // A tween still running on the object could go on changing the scale that the next
                // line resets.
                obj.transform.DOKill();
                obj.transform.localScale = Vector3.One;
                puzzle.StartPuzzle(obj);
                puzzle.Show();
                _startFrame = _frame;
                _phaseAt = t;
                return;
            }

            if (_dragStep < 0)
            {
                // The 2.5 s pause leaves a stretch with no finger down, which supplies the plain
                // frames.
                if (t - _phaseAt > 2.5 && Waiting(puzzle))
                {
                    (_from, _to) = Grip(puzzle);
                    Down(fingers, _from);
                    _dragStep = 0;
                }

                return;
            }

            _dragStep++;
            // Step 12 of 24 is halfway. Math.Min holds the finger on the target for steps 25 to
            // 27, so the part can catch up before the release.
            var s = CrossPlatformInput.mainCamera!.WorldToScreenPoint(Vector3.Lerp(_from, _to, Math.Min(1, _dragStep / (float)DragSteps)));
            fingers.Move(Finger, new Vector2(s.X, s.Y));
            if (_dragStep > DragSteps + 2)
            {
                var done = puzzle.CallBack_PuzzleDone;
                // The wrapper counts the completion, puts the previous callback back and then
                // calls it, so the game's own reaction still runs.
                puzzle.CallBack_PuzzleDone = v =>
                {
                    solved++;
                    puzzle.CallBack_PuzzleDone = done;
                    done?.Invoke(v);
                };
                fingers.Up(Finger);
                _dragStep = -1;
                _releaseFrame = _frame;
            }
        }

        /// <summary>
        /// A cut-out part counts as ready within 0.35 units of its resting place, ignoring depth.
        /// For the drag element the count is compared first, because All is true for an empty list.
        /// </summary>
        private static bool Waiting(PuzzleBase puzzle) => puzzle switch
        {
            CutOutSliceSystem c => c.activeItemDrag is { } right && Vector2.Distance(new Vector2(right.position.X, right.position.Y), right.defaultPosition) < 0.35f,
            Puzzle_DragElement d => d.Holders.Count == Puzzle_DragElement.Candidates && d.Holders.All(h => h.IsWaiting),
            _ => false,
        };

        private static (Vector3 From, Vector3 To) Grip(PuzzleBase puzzle)
        {
            if (puzzle is CutOutSliceSystem c)
            {
                return (c.activeItemDrag!.position, c.activeItemPlace!.position);
            }

            var d = (Puzzle_DragElement)puzzle;
            var right = d.RightCandidate!;
            var grip = PointOn(right.itemObject!);
            // Keeps the offset between grip and part: with the part at (2, 1), the grip at (2.5,
            // 1) and the target point at (0, 3), the finger ends at (0.5, 3), which brings the
            // part's origin to (0, 3).
            return (grip, PointOn(d.CurrentObject!) - (right.transform.position - grip));
        }

        private static Vector3 PointOn(ItemObject obj)
        {
            foreach (var layer in obj.arrayLayers)
            {
                if (layer.collider != null)
                {
                    var b = layer.collider.bounds.center;
                    // The centre of the bounds can lie outside a concave shape, where a touch
                    // would miss, so it is tested and the next layer tried if it fails.
                    if (layer.collider.OverlapPoint(new Vector2(b.X, b.Y)))
                    {
                        return new Vector3(b.X, b.Y, 0);
                    }
                }
            }

            return obj.transform.position;
        }

        private void Next()
        {
            _phase++;
            _phaseAt = world.Time.time;
        }

        private void Down(TouchSynthesizer fingers, Vector3 worldPoint)
        {
            var s = CrossPlatformInput.mainCamera!.WorldToScreenPoint(worldPoint);
            fingers.Down(Finger, new Vector2(s.X, s.Y));
        }
    }
}
