/*
 * Plays the game in a Raylib window as a scripted player and prints speed and memory rows.
 * RunWindow builds the game and adds a Driver component, which advances the Script coroutine from
 * its Update, while the host's frameEnded event calls OnFrame to append that frame's cost,
 * allocation and phase label to three parallel lists. Script and its sub-coroutines set _phase and
 * keep _costs.Count as a mark, so that a later Skip picks out the frames of one action. The tour's
 * rows come first, then those of each run and the totals, and when Script ends the driver's done
 * callback stops the host.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Desktop;
using PuzzleIsland.Engine;
using PuzzleIsland.Engine.Raylib;
using PuzzleIsland.Game;

namespace PuzzleIsland.Benchmarks;

/// <summary>
/// The real game in the real window (this process, so its memory is the game's): a tour of every category's map
/// and then whole runs of one category, driven through the game's own taps and callbacks. Every frame's cost is
/// the host's (step, drawing, swap, and a finish of the GL queue), its allocations those of the main thread.
/// Prints "row key value" lines that the parent benchmark turns into the table.
/// </summary>
internal sealed class GameWindowRun
{
    /// <summary>
    /// One finger id serves each tap and drag, because Down, Move and Up must name the same finger
    /// to form one gesture.
    /// </summary>
    private const int Finger = 78;
    // Sized for a whole benchmark up front: growing them would show up as the frames' own allocations.
    private readonly List<double> _costs = new(400_000);
    /// <summary>
    /// Index i in _costs, _allocations and _phases means the same frame; OnFrame alone appends, one
    /// entry to each list per call.
    /// </summary>
    private readonly List<long> _allocations = new(400_000);
    private readonly List<string> _phases = new(400_000);
    /// <summary>
    /// Measures real time across several frames; the waits below use the world's own time instead.
    /// </summary>
    private readonly SystemClock _clock = new();
    /// <summary>
    /// Starts at zero, so the first recorded frame is charged with everything the thread allocated
    /// before it. That frame is labelled "start", which ReportSteady does not read.
    /// </summary>
    private long _lastAllocated;
    /// <summary>
    /// OnFrame reads the label when a frame ends, so a change made during Update already applies to
    /// the frame in progress.
    /// </summary>
    private string _phase = "start";
    private World _world = null!;
    private RaylibHost _host = null!;
    private readonly int _runs;
    private readonly string _runCategory;

    private GameWindowRun(int runs, string runCategory)
    {
        _runs = runs;
        _runCategory = runCategory;
    }

    /// <summary>
    /// Expects an optional run count and an optional category id; a count that is not an integer
    /// makes int.Parse throw.
    /// </summary>
    public static int Run(string[] args)
    {
        var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var category = args.Length > 1 ? args[1] : "Farm";
        return new GameWindowRun(runs, category).RunWindow();
    }

    private int RunWindow()
    {
        Log.AddSink(new ConsoleLogSink());
        var options = new RaylibHostOptions
        {
            clock = new SystemClock(),
            store = new MemoryKeyValueStore(),
            gameSpeed = 6,
            finishEachFrame = true,
        };
        _host = new RaylibHost(options);
        // Subscribed before Run, so that recording begins with the first frame.
        _host.frameEnded += OnFrame;
        return _host.Run(world =>
        {
            // Must be set before the script is stepped, since its waits, taps and drags all go
            // through _world.
            _world = world;
            GameEntry.Build(world);
            var driver = new GameObject(world, "Benchmark driver").AddComponent<Driver>();
            // Calling Script only creates the iterator. Its body starts in the driver's Update,
            // after the game has been built.
            driver.script = Script();
            driver.done = () => _host.RequestStop();
        });
    }

    private void OnFrame(double cost)
    {
        // The counter covers only the calling thread and grows from one call to the next, so the
        // difference is what this thread allocated between two frame ends. It is read before the
        // lists are appended to, so any growth of theirs is charged to the next frame.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        _costs.Add(cost);
        _allocations.Add(allocated - _lastAllocated);
        _phases.Add(_phase);
        _lastAllocated = allocated;
    }

    /// <summary>
    /// Keeps at most three decimals and drops trailing zeros: 12.5 prints as 12.5 and 3 as 3. The
    /// invariant culture keeps the decimal point the same under every locale, which a parser of
    /// these rows relies on.
    /// </summary>
    private static void Row(string key, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"row {key} {value:0.###}"));

    /// <summary>
    /// The deadline is set when the driver first steps the iterator, not when Wait is called. A
    /// zero or negative length ends at once without giving up a frame.
    /// </summary>
    private IEnumerator Wait(double gameSeconds)
    {
        var until = _world.Time.time + gameSeconds;
        while (_world.Time.time < until)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Gives up silently at the deadline, so a caller that needs to know the outcome must test the
    /// condition again, as OneRun and PlacePieces do. A condition that already holds costs no
    /// frame.
    /// </summary>
    private IEnumerator WaitFor(Func<bool> condition, double gameSeconds = 30)
    {
        var until = _world.Time.time + gameSeconds;
        while (!condition() && _world.Time.time < until)
        {
            yield return null;
        }
    }

    private IEnumerator Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Depends on where the camera is now, so convert just before use; a point kept while the view
    /// scrolls goes stale.
    /// </summary>
    private Vector2 ScreenOf(Vector3 world)
    {
        var p = AppController.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Two frames pass between press and release, so that they are not merged into one frame, and
    /// one more passes before the caller goes on. The screen point is taken once, at the press.
    /// </summary>
    private IEnumerator Tap(Vector3 world)
    {
        var at = ScreenOf(world);
        _world.Input.Fingers.Down(Finger, at);
        yield return null;
        yield return null;
        _world.Input.Fingers.Up(Finger, at);
        yield return null;
    }

    private IEnumerator Script()
    {
        yield return Wait(7.5);
        var lobby = (SceneLobby)SceneController.GetScene(AppScenes.LOBBY)!;
        _phase = "steady lobby";
        yield return Frames(180);

        // The tour: every category's map opened from the lobby and left again.
        var openings = new List<double>();
        // Milliseconds from the loader being seen to the map being drawn, one entry per category.
        var mapReady = new List<double>();
        foreach (var id in GameContent.Maps)
        {
            yield return OpenMap(lobby, id, openings, mapReady);
            _phase = "steady map";
            yield return Frames(120);
            yield return BackToLobby();
        }

        Row("tour_largest_frame_ms", openings.Max());
        Row("tour_median_largest_frame_ms", Figures.Percentile(openings, 50));
        Row("loadgame_to_map_ms_median", Figures.Percentile(mapReady, 50));
        Row("loadgame_to_map_ms_max", mapReady.Max());
        // Peak memory covers the process so far, so it has to be read before the runs below, which
        // could raise it.
        Row("tour_peak_rss_mb", Memory.PeakRssMb());
        Row("tour_rss_mb", Memory.RssMb());
        // The committed size is the one noted at the latest collection. The heap size on the next
        // line is read now without forcing a collection, so uncollected garbage counts.
        Row("tour_managed_committed_mb", GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0);
        Row("tour_managed_heap_mb", GC.GetTotalMemory(false) / 1048576.0);
        Row("tour_device_textures", _host.graphics!.heldTextures.Count);
        Row("tour_device_texture_mb", _host.graphics!.heldTextures.Bytes / 1048576.0);

        // Runs of one category: every kind the scene holds, shape pieces placed by finger, the others solved by
        // their completion callback.
        var rss = new List<double>();
        var starts = new List<double>();
        var placements = new List<double>();
        var landingFrames = new List<double>();
        for (var run = 0; run < _runs; run++)
        {
            // The two throwaway lists discard the opening times, as only the tour reports them.
            yield return OpenMap(lobby, _runCategory, new List<double>(), new List<double>());
            yield return OneRun(starts, placements, landingFrames, placeByFinger: run < PlacedRuns);
            // The run is over once the lobby is active and the puzzle content is off; a missing
            // puzzle scene counts as off.
            yield return WaitFor(() => lobby.gameObject.activeInHierarchy && !(ScenePuzzle.Instance?.GO_Content?.activeSelf ?? false), 60);
            // Differs from "steady lobby" on purpose, so that frames between runs stay out of the
            // steady figures.
            _phase = "lobby";
            yield return Wait(1.5);
            rss.Add(Memory.RssMb());
            Row($"run{run + 1}_rss_mb", rss[^1]);
            Row($"run{run + 1}_managed_mb", GC.GetTotalMemory(false) / 1048576.0);
            Row($"run{run + 1}_device_texture_mb", _host.graphics!.heldTextures.Bytes / 1048576.0);
        }

        // Growth needs two samples, and the first run is the baseline. With ten runs going from
        // 200 to 220 MB the rows are 10 percent and 20 / 9, about 2.222 MB per run.
        if (rss.Count > 1)
        {
            Row("runs_growth_percent", (rss[^1] - rss[0]) / rss[0] * 100);
            Row("runs_growth_mb_per_run", (rss[^1] - rss[0]) / (rss.Count - 1));
        }

        Row("peak_rss_mb", Memory.PeakRssMb());
        Row("puzzle_start_p95_ms", Figures.Percentile(starts, 95));
        Row("puzzle_start_median_ms", Figures.Percentile(starts, 50));
        Row("puzzle_starts", starts.Count);
        Row("placement_p95_ms", Figures.Percentile(placements, 95));
        Row("placement_median_ms", Figures.Percentile(placements, 50));
        Row("placements", placements.Count);
        Row("landing_frames_p99_ms", Figures.Percentile(landingFrames, 99));
        // Max throws on an empty list, which is what remains when no piece was placed by finger.
        Row("landing_frames_max_ms", landingFrames.Count == 0 ? double.NaN : landingFrames.Max());
        ReportSteady();
    }

    /// <summary>
    /// Taps the category's icon and returns when the map is up and the loader gone. Adds the
    /// costliest frame of the opening to largest and the loading time to ready, both in
    /// milliseconds.
    /// </summary>
    private IEnumerator OpenMap(SceneLobby lobby, string id, List<double> largest, List<double> ready)
    {
        yield return WaitFor(() => lobby.gameObject.activeInHierarchy, 10);
        yield return Wait(1.2);
        var icon = lobby.arrayItems.First(i => i.dataGame.gameID == id);
        // The frame in progress is recorded only when it ends, so this is its own index, and
        // Skip(first) later begins with the frame of the tap.
        var first = _costs.Count;
        _phase = "opening";
        yield return Tap(icon.transform.position);
        yield return WaitFor(() => Loader.IsShowing, 5);
        var loadGameAt = _clock.Seconds;
        yield return WaitFor(() => MapController.Instance != null && MapController.Instance.gameObject.activeInHierarchy, 30);
        yield return null; // the frame that draws the map (the loader fades out over it)
        ready.Add((_clock.Seconds - loadGameAt) * 1000);
        yield return WaitFor(() => !Loader.IsShowing, 10);
        // Frames just after the loader has gone still belong to the opening, so a late hitch is
        // caught by the maximum below.
        yield return Frames(20);
        largest.Add(_costs.Skip(first).Max());
        if (Environment.GetEnvironmentVariable("BENCH_VERBOSE") == "1")
        {
            Console.WriteLine($"opening {id}: " + string.Join(" ", _costs.Skip(first).Select(c => c.ToString("0", CultureInfo.InvariantCulture))));
        }
    }

    private IEnumerator BackToLobby()
    {
        _phase = "leaving";
        ScenePuzzle.Instance?.GoToLobby(true);
        var lobby = SceneController.GetScene(AppScenes.LOBBY)!;
        yield return WaitFor(() => lobby.gameObject.activeInHierarchy, 10);
        yield return Wait(1.0);
    }

    /// <summary>Runs whose shape pieces are placed by finger (the placement figures); later runs solve by callback, which keeps ten runs short.</summary>
    private const int PlacedRuns = 2;

    /// <summary>
    /// Plays minimumLoopCount puzzles in a row. For each it waits for the show, takes the start
    /// cost, solves the puzzle by finger or callback, and asks for the next one.
    /// </summary>
    private IEnumerator OneRun(List<double> starts, List<double> placements, List<double> landing, bool placeByFinger)
    {
        var scene = ScenePuzzle.Instance!;
        var map = MapController.Instance!;
        var shows = 0;
        map.Callback_StartGame?.Invoke(scene.arrayObjectPrefabs[0].name);
        // Wrapping after the call above lets the wrappers capture the callbacks as they stand once
        // the game has started.
        WrapShow(map, () =>
        {
            // The frame that shows the kind belongs to its start, not to the scrolling before it.
            shows++;
            _phase = "puzzle start";
        });
        for (var puzzle = 0; puzzle < scene.minimumLoopCount; puzzle++)
        {
            // The count this puzzle must reach: with no show so far, the first puzzle waits for 1.
            var expected = shows + 1;
            _phase = "scrolling";
            yield return WaitFor(() => shows >= expected || (scene.currentPuzzle?.useSliceExtraItem == true && BushWaiting(map)), 12);
            if (shows < expected)
            {
                // The bush covers the object: tap it open as a child would.
                var bush = map.SC_SliceExtraItem!;
                yield return Tap(bush.transform.position + new Vector3(0, 1.5f, 0));
                yield return WaitFor(() => shows >= expected, 4);
                // If the tap opened nothing in time, the start callback is invoked directly so
                // that the run goes on.
                if (shows < expected)
                {
                    map.Callback_StartPuzzle?.Invoke();
                }
            }

            // The driver runs after the game's components, so a frame that has just shown the
            // puzzle is not recorded yet and this index is its own. The start figure is the
            // costliest of the eight frames from here.
            var showFrame = _costs.Count;
            _phase = "puzzle start";
            yield return Frames(8);
            starts.Add(_costs.Skip(showFrame).Take(8).DefaultIfEmpty(0).Max());
            if (placeByFinger && scene.currentPuzzle is Puzzle_ShapePieces shape)
            {
                yield return PlacePieces(shape, placements, landing);
            }
            else
            {
                _phase = "playing";
                yield return Wait(0.5);
                scene.currentPuzzle?.CallBack_PuzzleDone?.Invoke(0);
            }

            _phase = "celebrating";
            yield return Wait(1.8);
            if (puzzle < scene.minimumLoopCount - 1)
            {
                scene.Trigger_ButtonClick_SwitchNext(true);
            }
            else
            {
                scene.Trigger_ButtonClick_SwitchNext(true);
                _phase = "balloons";
                // Stops labelling frames "balloons" one second before the balloon time is up,
                // which keeps the departure out of that phase's allocations. With a time of 5,
                // that is 4 seconds of balloons and then 2 of leaving.
                yield return Wait(scene.gameEndBalloonTime - 1);
                _phase = "leaving";
                yield return Wait(2);
            }
        }
    }

    /// <summary>
    /// A missing item or collider gives null, which is not equal to true, so it counts as not
    /// waiting.
    /// </summary>
    private static bool BushWaiting(MapController map) => map.SC_SliceExtraItem?.CO_Collider?.enabled == true;

    /// <summary>
    /// Puts wrappers around two of the map's callbacks that call the earlier delegate first and
    /// then report the show. Kinds without the extra item are reported when the scrolling ends, and
    /// whatever goes through Callback_StartPuzzle when that is invoked.
    /// </summary>
    private static void WrapShow(MapController map, Action shown)
    {
        var end = map.Callback_ParalexEnd;
        var start = map.Callback_StartPuzzle;
        map.Callback_ParalexEnd = () =>
        {
            // Read before the inner callback runs, as that may change the current puzzle. With no
            // current puzzle the comparison is false and nothing is reported.
            var before = ScenePuzzle.Instance?.currentPuzzle?.useSliceExtraItem == false;
            end?.Invoke();
            if (before)
            {
                shown();
            }
        };
        map.Callback_StartPuzzle = () =>
        {
            start?.Invoke();
            shown();
        };
    }

    private IEnumerator PlacePieces(Puzzle_ShapePieces puzzle, List<double> placements, List<double> landing)
    {
        // The count is tested too, because All is true for an empty list and the wait would end
        // before any piece exists.
        yield return WaitFor(() => puzzle.arraySliceItemDrags.Count > 0 && puzzle.arraySliceItemDrags.All(p => p.enabled), 8);
        // Pieces and places are paired by index, so the shorter list sets the limit.
        var count = Math.Min(puzzle.arraySliceItemDrags.Count, puzzle.arraySlicetItemPlaces.Count);
        for (var i = 0; i < count; i++)
        {
            var piece = puzzle.arraySliceItemDrags[i];
            var place = puzzle.arraySlicetItemPlaces[i];
            var from = ScreenOf(piece.position);
            var to = ScreenOf(place.position);
            _phase = "drag";
            _world.Input.Fingers.Down(Finger, from);
            // Moves in 24 equal steps, one a frame: f = 12 is halfway and f = 24 lands exactly on
            // the target. The yield after the loop gives the last move a frame before the release.
            for (var f = 1; f <= 24; f++)
            {
                yield return null;
                _world.Input.Fingers.Move(Finger, Vector2.Lerp(from, to, f / 24f));
            }

            yield return null;
            _world.Input.Fingers.Up(Finger, to);
            _phase = "landing";
            // Marks the frame in which the finger lifts; it and the next 29 form the landing,
            // whose maximum is the placement figure.
            var first = _costs.Count;
            yield return Frames(30);
            var frames = _costs.Skip(first).Take(30).ToList();
            landing.AddRange(frames);
            placements.Add(frames.DefaultIfEmpty(0).Max());
        }

        _phase = "playing";
        yield return WaitFor(() => ScenePuzzle.Instance?.isPuzzleComplite == true, 3);
        // Falls back to the completion callback when the drops did not complete the puzzle in
        // time, so the run can continue.
        if (ScenePuzzle.Instance?.isPuzzleComplite != true)
        {
            puzzle.CallBack_PuzzleDone?.Invoke(0);
        }
    }

    /// <summary>
    /// A frame counts only if the two before it had the same label, so each visit to a phase loses
    /// its first two frames: of frames 10 to 14 labelled "drag", 12 to 14 are kept.
    /// </summary>
    private void ReportSteady()
    {
        foreach (var phase in new[] { "steady lobby", "steady map", "drag", "scrolling", "balloons" })
        {
            var bytes = new List<double>();
            for (var i = 0; i < _phases.Count; i++)
            {
                // The first frames of a phase still carry the step that began it.
                if (_phases[i] == phase && i > 0 && _phases[i - 1] == phase && (i < 2 || _phases[i - 2] == phase))
                {
                    bytes.Add(_allocations[i]);
                }
            }

            // Spaces separate the fields of a row, so a key must not contain one.
            var key = phase.Replace(' ', '_');
            Row($"alloc_{key}_mean_bytes", bytes.Count == 0 ? double.NaN : bytes.Average());
            Row($"alloc_{key}_max_bytes", bytes.Count == 0 ? double.NaN : bytes.Max());
            Row($"alloc_{key}_frames", bytes.Count);
        }
    }

    /// <summary>Runs the benchmark's script one step a frame, after the game's own components.</summary>
    private sealed class Driver : Component
    {
        /// <summary>
        /// The chain of nested coroutines, innermost on top; an outer one resumes when the one
        /// above it has finished.
        /// </summary>
        private readonly Stack<IEnumerator> _stack = new();

        /// <summary>
        /// Taken over and cleared by the next Update, so it is pushed once.
        /// </summary>
        public IEnumerator? script;

        public Action? done;

        /// <summary>
        /// Keeps stepping until a coroutine yields something other than another coroutine. Entering
        /// a nested one and returning from it happen within the same Update, so nesting adds no
        /// frames: Frames(3) costs three, however deep it sits.
        /// </summary>
        protected override void Update()
        {
            if (script != null)
            {
                _stack.Push(script);
                script = null;
            }

            while (_stack.Count > 0)
            {
                var top = _stack.Peek();
                if (!top.MoveNext())
                {
                    _stack.Pop();
                    if (_stack.Count == 0)
                    {
                        done?.Invoke();
                    }

                    continue;
                }

                if (top.Current is IEnumerator inner)
                {
                    _stack.Push(inner);
                    continue;
                }

                return;
            }
        }
    }
}

/// <summary>The process's resident memory from the kernel's own accounting.</summary>
internal static class Memory
{
    public static double RssMb() => Field("VmRSS:");

    public static double PeakRssMb() => Field("VmHWM:");

    /// <summary>
    /// Reads Linux's /proc, where values are in kB: "VmRSS: 204800 kB" gives 204800 / 1024 = 200.
    /// Returns NaN when no line starts with the name.
    /// </summary>
    private static double Field(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(name, StringComparison.Ordinal))
            {
                var kb = line[name.Length..].Trim().Split(' ')[0];
                return double.Parse(kb, CultureInfo.InvariantCulture) / 1024;
            }
        }

        return double.NaN;
    }
}
