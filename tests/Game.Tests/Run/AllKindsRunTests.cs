using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;
using PuzzleIsland.Game.Tests.App;

namespace PuzzleIsland.Game.Tests.Run;

/// <summary>
/// A run of 16 puzzles with every kind the game registers, each solved by a scripted child: every kind comes at
/// least twice, and between kinds nothing of another kind stays on screen or stays alive.
/// </summary>
public class AllKindsRunTests
{
    /// <summary>What the scripted child does for each kind: returns once the kind has reported itself solved.</summary>
    private static readonly Dictionary<Type, Action<HeadlessHost, PuzzleBase, Func<bool>>> Solvers = new()
    {
        [typeof(Puzzle_ShapePieces)] = SolveShapePieces,
        [typeof(CutOutSliceSystem)] = SolveCutOut,
        [typeof(Puzzle_DragElement)] = SolveDragElement,
        [typeof(Puzzle_ColorFillSimple)] = SolveColorFillSimple,
        [typeof(Puzzle_ColorFill)] = SolveColorFill,
        [typeof(Puzzle_ClearFullGray)] = SolveRubbing,
        [typeof(Puzzle_ClearGrey)] = SolveRubbing,
        [typeof(Puzzle_ColorPainting)] = SolvePainting,
    };

    [Fact]
    public void Sixteen_puzzles_walk_every_registered_kind_and_leave_nothing_behind_between_kinds()
    {
        using var game = new GameHost();
        var host = game.Host;
        host.Advance(7.5);
        var lobby = (SceneLobby)SceneController.GetScene(AppScenes.LOBBY)!;
        host.TapWorld(0, lobby.arrayItems.Single(i => i.dataGame.gameID == "Farm").transform.position);
        Assert.True(host.AdvanceUntil(() => MapController.Instance != null && !Loader.IsShowing, 600), "the map did not come up");
        host.Advance(0.1);
        var scene = ScenePuzzle.Instance!;
        var kinds = scene.arrayPuzzles.ToList();
        Assert.Equal(PuzzleSceneBuilder.Kinds.Count, kinds.Count);
        foreach (var kind in kinds)
        {
            Assert.True(Solvers.ContainsKey(kind.GetType()), $"no scripted child knows the kind {kind.GetType().Name}");
        }

        var done = 0;
        foreach (var kind in kinds)
        {
            var report = kind.CallBack_PuzzleDone;
            kind.CallBack_PuzzleDone = v =>
            {
                done++;
                report?.Invoke(v);
            };
        }

        var map = MapController.Instance!;
        host.TapWorld(0, RunGame.StandPoint(map.SC_PuzzleMap!.arrayStands[0]));
        Assert.True(host.AdvanceUntil(() => scene.isPuzzleActive, 1200), "the run did not start");

        var visits = kinds.ToDictionary(k => k, _ => 0);
        var counts = new List<(int Objects, int ItemObjects, int Holders)>();
        var poolSizes = new List<int>();
        var subjects = new List<(int ItemObjects, int Holders)>();
        var largestPattern = 0;
        var played = new HashSet<PuzzleBase>();
        for (var i = 1; i <= 16; i++)
        {
            var kind = scene.currentPuzzle!;
            Assert.Equal(i, scene.PuzzleRunCount);
            visits[kind]++;

            // Between kinds: the next object is placed and moving in, nothing of any kind is on screen.
            host.Step();
            AssertNothingOfTheKindsOnScreen(host, kinds, $"before puzzle {i} ({kind.puzzleID})");

            // Once every kind has played, each has made what it makes once (helpers, pools' first pieces).
            if (played.Count == kinds.Count)
            {
                counts.Add(LiveCounts(host.world));
            }

            poolSizes.Add(PooledItems(host.world));
            var live = LiveCounts(host.world);
            subjects.Add((live.ItemObjects, live.Holders));

            var obj = scene.currentItemObject!;
            largestPattern = Math.Max(largestPattern, obj.elementData.arrayPatterns.Max(p => p.arrayShapes.Count));

            var before = done;
            Solvers[kind.GetType()](host, kind, () => done > before);
            Assert.Equal(before + 1, done);
            played.Add(kind);

            if (i < 16)
            {
                var arrow = scene.SC_ButtonNext!;
                Assert.True(host.AdvanceUntil(() => arrow.gameObject.activeInHierarchy && arrow.isActiveAndEnabled && arrow.isAnimOn, 300), "no next arrow");
                host.TapWorld(0, arrow.TR_SlideElement!.position);
                Assert.Equal(i + 1, scene.PuzzleRunCount);
            }
        }

        // The walk starts at a random kind of the shuffled order and reshuffles at each wrap: with up to six kinds
        // 16 puzzles bring each at least twice; with more, the kinds before the start index come once in the first
        // round, so only once is certain.
        var least = kinds.Count <= 6 ? 2 : 1;
        foreach (var (kind, n) in visits)
        {
            Assert.True(n >= least, $"{kind.puzzleID} came {n} times in 16 puzzles");
        }

        // The same objects live at every switch: no candidate copy, holder or object outlives its puzzle, and the
        // piece pools hold no more than the largest pattern needs.
        // Subjects and candidate holders from the second switch on (the first has no previous object yet); all objects
        // once every kind has made what it makes once, which with many kinds may come late in the run.
        Assert.All(subjects.Skip(1), c => Assert.Equal(subjects[1], c));
        Assert.Equal(0, subjects[1].Holders);
        Assert.All(counts, c => Assert.Equal(counts[0], c));
        Assert.True(poolSizes[^1] <= 4 * Math.Max(largestPattern, SliceItemPlaceSpawnerBehaviour.MaxPlaces) + 2, $"the pools grew to {poolSizes[^1]}");

        // Left alone, the 16th switches to the end-of-run balloons and 15 s later the lobby comes back.
        host.Advance(10.2 + 15.2);
        Assert.Equal(AppScenes.LOBBY, SceneController.Instance!.CurrentScene!.sceneID);
        host.Step();
        AssertNothingOfTheKindsOnScreen(host, kinds, "after the run");
    }

    private static void AssertNothingOfTheKindsOnScreen(HeadlessHost host, List<PuzzleBase> kinds, string when)
    {
        var main = CrossPlatformInput.mainCamera!;
        var roots = kinds.Select(k => k.transform).ToList();
        foreach (var draw in host.Frame.draws.Where(d => d.camera == main && d.target == null))
        {
            if (draw.source is not Component c)
            {
                continue;
            }

            for (var t = c.transform; t != null; t = t.parent)
            {
                Assert.False(roots.Contains(t), $"{when}: {c.gameObject.name} of {t.name} is on screen");
            }

            // The silhouette and the shape and cut-out boards live outside their kinds' objects.
            var silhouettes = kinds.OfType<Puzzle_DragElement>().Select(d => d.SilhouetteQuad);
            Assert.False(silhouettes.Contains(c.gameObject), $"{when}: the drag element's silhouette is on screen");
            if (kinds.Any(k => k is Puzzle_ShapePieces or CutOutSliceSystem) && ScenePuzzle.Instance?.currentPuzzle is Puzzle_ShapePieces or CutOutSliceSystem or Puzzle_DragElement)
            {
                Assert.False(c == ElementRenderer.GrayQuadRenderer || c == ElementRenderer.PlaneQuadRenderer, $"{when}: {c.gameObject.name} is on screen");
            }
        }
    }

    /// <summary>How many draws on screen come from under the kind's object (its pieces, candidates, hands).</summary>
    private static int OnScreenOf(HeadlessHost host, PuzzleBase kind)
    {
        host.Step();
        var main = CrossPlatformInput.mainCamera!;
        return host.Frame.draws.Count(d => d.camera == main && d.target == null && d.source is Component c && IsUnder(c.transform, kind.transform));
    }

    /// <summary>Live objects outside the piece pools, live subjects and live candidate holders.</summary>
    private static (int Objects, int ItemObjects, int Holders) LiveCounts(World world)
    {
        var objects = world.FindObjectsOfType<Transform>(true).Count(t => !t.gameObject.destroyed && !Pooled(t));
        var items = world.FindObjectsOfType<ItemObject>(true).Count(o => !o.gameObject.destroyed);
        var holders = world.FindObjectsOfType<ItemDragElement>(true).Count(h => !h.gameObject.destroyed && h.transform.parent?.name != "Templates");
        return (objects, items, holders);
    }

    /// <summary>Part of a pooled piece or place (which a pool keeps for later puzzles), of a subject, or of the sound service.</summary>
    private static bool Pooled(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
        {
            // Objects differ in their number of layers; they are counted on their own. The silhouette rides on the
            // object while it moves in. The sound service keeps as many sources as sounds ever overlapped.
            if ((p.GetComponent<SliceItem>() != null && p.parent?.name != "Templates") || (p.GetComponent<ItemObject>() != null && t.name != "gray paint renderer")
                || p.GetComponent<ManagerSounds>() != null)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent)
        {
            if (p == root)
            {
                return true;
            }
        }

        return false;
    }

    private static int PooledItems(World world) => world.FindObjectsOfType<SliceItem>(true).Count(s => !s.gameObject.destroyed);

    /// <summary>For a kind behind the bush: waits for the bush to come to rest and taps it open.</summary>
    private static void OpenBushIfAny(HeadlessHost host, PuzzleBase kind)
    {
        if (!kind.useSliceExtraItem)
        {
            return;
        }

        var bush = MapController.Instance!.SC_SliceExtraItem!;
        Assert.True(host.AdvanceUntil(() => bush.IsShown && !bush.IsParalexActive && bush.CO_Collider!.enabled, 1800), "the bush never arrived");
        host.Advance(0.1);
        var c = bush.CO_Collider!.bounds.center;
        host.TapWorld(0, new Vector3(c.X, c.Y, 0));
    }

    private static CoverageGrid GridOf(PuzzleBase kind) => kind switch
    {
        Puzzle_ClearFullGray g => g.Detection!.grid,
        Puzzle_ClearGrey c => c.Goal!.grid,
        Puzzle_ColorPainting p => p.Goal!.grid,
        _ => throw new InvalidOperationException(),
    };

    private static bool TakesStrokes(PuzzleBase kind) => kind switch
    {
        Puzzle_ClearFullGray g => g.GrayReplace!.isPainting && g.Detection!.enabled,
        _ => kind.enabled,
    };

    /// <summary>Rubs a raster over every row of the object's cells (two lines a row) as one stroke.</summary>
    private static void SolveRubbing(HeadlessHost host, PuzzleBase kind, Func<bool> solved)
    {
        OpenBushIfAny(host, kind);
        Assert.True(host.AdvanceUntil(() => TakesStrokes(kind), 1800), $"{kind.puzzleID} never took strokes");
        var rows = GridOf(kind).cells.GroupBy(c => c.Y).OrderBy(g => g.Key).ToList();
        var path = new List<Vector2>();
        var leftToRight = true;
        foreach (var row in rows)
        {
            foreach (var dy in new[] { 0.25f, 0.75f })
            {
                var a = new Vector2(row.Min(c => c.X) + 0.05f, row.Key + dy);
                var b = new Vector2(row.Max(c => c.X) + 0.95f, row.Key + dy);
                path.Add(leftToRight ? a : b);
                path.Add(leftToRight ? b : a);
                leftToRight = !leftToRight;
            }
        }

        Stroke(host, path, 0.3f);
        host.Advance(0.5);
        Assert.True(solved(), $"{kind.puzzleID} was not solved by rubbing");
    }

    /// <summary>Scribbles a little on a part in every cell still unpainted, until the goal is reached.</summary>
    private static void SolvePainting(HeadlessHost host, PuzzleBase kind, Func<bool> solved)
    {
        OpenBushIfAny(host, kind);
        Assert.True(host.AdvanceUntil(() => TakesStrokes(kind), 1800), $"{kind.puzzleID} never took strokes");
        var grid = GridOf(kind);
        var colliders = kind.CurrentObject!.arrayLayers.Select(l => l.collider).Where(c => c != null && c.isActiveAndEnabled).ToList();
        foreach (var cell in grid.cells.OrderBy(c => c.Y).ThenBy(c => c.X).ToList())
        {
            if (solved())
            {
                break;
            }

            if (grid.covered.Contains(cell))
            {
                continue;
            }

            var spot = SpotOnObject(cell, colliders);
            if (spot is { } p)
            {
                Stroke(host, new[] { p, p + new Vector2(0.1f, 0), p + new Vector2(0.1f, 0.1f) }, 0.1f);
            }
        }

        host.Advance(0.5);
        Assert.True(solved(), $"{kind.puzzleID} was not solved by painting");
    }

    private static Vector2? SpotOnObject((int X, int Y) cell, List<Collider2D?> colliders)
    {
        for (var i = 1; i < 10; i++)
        {
            for (var j = 1; j < 10; j++)
            {
                var p = new Vector2(cell.X + (((i * 7) % 10) / 10f), cell.Y + (((j * 3) % 10) / 10f));
                if (p.X - cell.X < 0.85f && p.Y - cell.Y < 0.85f && colliders.Any(c => c!.OverlapPoint(p)))
                {
                    return p;
                }
            }
        }

        return null;
    }

    private static void Stroke(HeadlessHost host, IReadOnlyList<Vector2> path, float step)
    {
        host.TouchWorld(0, new Vector3(path[0], 0));
        for (var i = 1; i < path.Count; i++)
        {
            var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(path[i - 1], path[i]) / step));
            for (var k = 1; k <= n; k++)
            {
                host.MoveWorld(0, new Vector3(Vector2.Lerp(path[i - 1], path[i], k / (float)n), 0));
            }
        }

        host.Release(0);
    }

    private static void SolveColorFillSimple(HeadlessHost host, PuzzleBase kind, Func<bool> solved)
    {
        var puzzle = (Puzzle_ColorFillSimple)kind;
        var bush = MapController.Instance!.SC_SliceExtraItem!;
        Assert.True(host.AdvanceUntil(() => bush.IsShown && !bush.IsParalexActive && bush.CO_Collider!.enabled, 1800), "the bush never arrived");
        host.Advance(0.1);
        var c = bush.CO_Collider!.bounds.center;
        host.TapWorld(0, new Vector3(c.X, c.Y, 0));
        var system = puzzle.System!;
        Assert.True(host.AdvanceUntil(() => system.IsActive, 120), "the bush did not open");
        var obj = puzzle.CurrentObject!;
        for (var taps = 0; !solved() && taps < 40; taps++)
        {
            var k = system.NotFilledLayers[0];
            var point = obj.arrayLayers.Where(l => Puzzle_ColorFillSimple.IsColourable(l) && l.index == k)
                .Select(l => ColorFill.ColourGame<Puzzle_ColorFillSimple>.TapPoint(obj, l, Puzzle_ColorFillSimple.IsColourable)).FirstOrDefault(p => p != null);
            Assert.True(point != null, $"{obj.name}: no region of index {k} can be tapped");
            host.TapWorld(0, new Vector3(point.Value, 0));
        }

        Assert.True(solved(), "the simple colour fill was not solved");
    }

    private static void SolveColorFill(HeadlessHost host, PuzzleBase kind, Func<bool> solved)
    {
        var puzzle = (Puzzle_ColorFill)kind;
        var obj = puzzle.CurrentObject!;
        Assert.True(host.AdvanceUntil(() => puzzle.System!.IsTakingTaps && puzzle.Picker!.ShownPots.Count > 0 && obj.arrayLayers.Any(l => l.collider is { enabled: true }), 1800), "the colour fill never took taps");
        host.Advance(0.1);
        var system = puzzle.System!;
        var picker = puzzle.Picker!;
        var needed = obj.arrayLayers.Where(l => !l.isHidden && l.collider != null).Select(l => ColorFillSystem.TagOf(l.collider!.gameObject.name)).ToHashSet();
        var taps = 0;
        foreach (var k in needed)
        {
            var pot = picker.ShownPots[taps++ % picker.ShownPots.Count];
            host.TapWorld(0, pot.transform.position);
            var layer = obj.arrayLayers.FirstOrDefault(l => l.collider != null && ColorFillSystem.TagOf(l.collider.gameObject.name) == k
                && ColorFill.ColourGame<Puzzle_ColorFill>.TapPoint(obj, l) != null);
            Assert.True(layer != null, $"{obj.name}: no part of index {k} can be tapped");
            host.TapWorld(0, new Vector3(ColorFill.ColourGame<Puzzle_ColorFill>.TapPoint(obj, layer)!.Value, 0));
        }

        Assert.True(solved(), "the colour fill was not solved");
    }

    private static void SolveShapePieces(HeadlessHost host, PuzzleBase kind, Func<bool> solved)
    {
        var puzzle = (Puzzle_ShapePieces)kind;
        Assert.True(host.AdvanceUntil(() => puzzle.arraySliceItemDrags.Count > 0, 1800), "the shape pieces never came");
        Assert.True(host.AdvanceUntil(() => puzzle.arraySliceItemDrags.All(p => p.IsInputOn), 300), "the pieces did not land");
        Assert.True(OnScreenOf(host, kind) > 0, "the pieces are not seen");
        foreach (var piece in puzzle.arraySliceItemDrags.ToList())
        {
            var place = puzzle.arraySlicetItemPlaces.Single(p => p.objectID == piece.objectID);
            host.DragWorld(0, piece.position, place.position, 0.3f);
            host.Advance(0.3);
        }

        Assert.True(solved(), "the shape pieces were not solved");
    }

    private static void SolveCutOut(HeadlessHost host, PuzzleBase kind, Func<bool> solved)
    {
        var puzzle = (CutOutSliceSystem)kind;
        Assert.True(host.AdvanceUntil(() => puzzle.activeItemDrag != null, 1800), "the cut-out never came");
        var right = puzzle.activeItemDrag!;
        var hole = puzzle.activeItemPlace!;
        Assert.True(host.AdvanceUntil(() => Vector2.Distance(new Vector2(right.position.X, right.position.Y), right.defaultPosition) < 0.35f, 600), "the right part did not land");
        host.Advance(0.1);
        Assert.True(OnScreenOf(host, kind) > 0, "the cut-out is not seen");
        host.DragWorld(0, right.position, hole.position, 0.3f);
        host.Advance(0.4);
        Assert.True(solved(), "the cut-out was not solved");
    }

    private static void SolveDragElement(HeadlessHost host, PuzzleBase kind, Func<bool> solved)
    {
        var puzzle = (Puzzle_DragElement)kind;
        Assert.True(host.AdvanceUntil(() => puzzle.Holders.Count == Puzzle_DragElement.Candidates && puzzle.Holders.All(h => h.IsWaiting), 1800), "the candidates never came");
        Assert.True(OnScreenOf(host, kind) > 0, "the candidates are not seen");
        var right = puzzle.RightCandidate!;
        var grip = RunGame.PointOn(right.itemObject!);
        var target = RunGame.PointOn(puzzle.CurrentObject!);
        host.DragWorld(0, grip, target - (right.transform.position - grip), 0.3f);
        Assert.True(solved(), "the drag element was not solved");
    }
}
