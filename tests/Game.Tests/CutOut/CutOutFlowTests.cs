/*
 * Follows a cut-out puzzle from the random choice of the hole to its completion. Most tests first
 * replace the pig's pattern through FourShapes, which gives a known board with three candidates,
 * and then move parts with the host's simulated finger. What happened is read from piece
 * positions, the hole's material and the ordered list of played sounds, where a count taken
 * beforehand marks the start of the step under test. As the hole is chosen at random, some tests
 * start new games until the case they need turns up.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.CutOut;

/// <summary>The cut-out puzzle in the real game: the board and its hole, the landing candidates, drops and completion.</summary>
public class CutOutFlowTests
{
    /// <summary>Gives the object a second pattern of the outline and three boxes inside it.</summary>
    internal static void FourShapes(ItemObject template)
    {
        // The prefab's own pattern is changed in place, so this has to run before the puzzle is
        // built from it. The tests do so through the callback of StartOn.
        var pattern = template.elementData.arrayPatterns[1];
        var outline = pattern.arrayShapes[0];
        var all = outline.arrayPoints;
        var min = new Vector2(all.Min(p => p.X), all.Min(p => p.Y));
        var max = new Vector2(all.Max(p => p.X), all.Max(p => p.Y));
        // The corners were measured above, from the old outline, so the list may be emptied only
        // now.
        pattern.arrayShapes.Clear();
        var square = new Shape();
        // The bounding box takes the place of the outline, its corners running counter-clockwise
        // from the lowest one.
        square.arrayPoints.AddRange(new[] { min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y) });
        pattern.arrayShapes.Add(square);
        var size = (max - min) / 5;
        for (var i = 0; i < 3; i++)
        {
            // In fifths of the outline, the boxes start at X 0.5, 2 and 3.5 and at Y 1, 2 and 3.
            // With sides of 0.8, 0.9 and 1 they end at X 1.3, 2.9 and 4.5, so they neither touch
            // one another nor reach the edge. The different sizes keep the parts distinct.
            var lo = min + new Vector2(size.X * ((i * 1.5f) + 0.5f), size.Y * (1 + i));
            var hi = lo + (size * (0.8f + (0.1f * i)));
            var box = new Shape();
            box.arrayPoints.AddRange(new[] { lo, new Vector2(hi.X, lo.Y), hi, new Vector2(lo.X, hi.Y) });
            pattern.arrayShapes.Add(box);
        }
    }

    [Fact]
    public void Four_shapes_give_a_board_three_candidates_on_slots_1_to_3_landing_0_45_s_apart()
    {
        var holes = new HashSet<int>();
        // New games are started until each of the three candidates has been the hole, with 12
        // games as the limit. All checks inside are repeated for every game.
        for (var attempt = 0; attempt < 12 && holes.Count < 3; attempt++)
        {
            using var g = new CutOutGame();
            g.StartOn("Farm", "pig", map => FourShapes(map.arrayObjectPrefabs.First(o => o.name == "pig")));
            var drawnAt = g.Host.world.Time.time;
            // Places and pieces share their numbering: index 0 is the board, and piece k fits
            // place k. The checks on the hole and the right part rest on this.
            Assert.Equal(new[] { "ID0", "ID1", "ID2", "ID3" }, g.Places.Select(p => p.objectID));
            Assert.Equal(new[] { "ID0", "ID1", "ID2", "ID3" }, g.Pieces.Select(p => p.objectID));
            var k = g.Puzzle.cutOutSlice!.randomIndex;
            Assert.InRange(k, 1, 3);
            holes.Add(k);
            Assert.Same(g.Places[k], g.Hole);
            Assert.Equal("ID" + k, g.Right.objectID);
            // A single correct drop completes the puzzle, however many candidates there are.
            Assert.Equal(1, g.Puzzle.maxScore);

            // Only the hole takes part in touch tests; the board takes no input and draws below the candidates.
            Assert.All(g.Places, p => Assert.Equal(p == g.Hole, p.IsInputOn));
            Assert.False(g.Board.IsInputOn);
            // The board is one step lower in draw order than the candidates, 35 against 36, so a
            // dragged part is never hidden behind it.
            Assert.Equal(35, g.Board.meshRendererSlice!.sortingOrder);
            Assert.All(g.Candidates, c => Assert.Equal(36, c.meshRendererSlice!.sortingOrder));
            Assert.Same(g.Board.transformSlice, g.Hole.transform.parent);

            var view = SpriteBoundUtility.GetCameraBounds(CrossPlatformInput.mainCamera!);
            var top = view.center.Y + view.extents.Y;
            // Holds the landing time of each candidate, null until it lands. Entry 0 belongs to
            // the board and stays unused.
            var landed = new double?[4];
            // 120 frames of 1/60 s make two seconds, enough for the last landing, expected at 1.5
            // s.
            for (var frame = 0; frame < 120; frame++)
            {
                g.Host.Step(1f / 60);
                for (var i = 1; i < 4; i++)
                {
                    // Candidate i counts as landed in the first frame in which at least i jump
                    // sounds were heard and it is within 0.31 of its resting place.
                    if (landed[i] == null && g.Played.Count(n => n == "fx_cartoonjump1") >= i && Vector2.Distance(new Vector2(g.Pieces[i].position.X, g.Pieces[i].position.Y), g.Pieces[i].defaultPosition) < 0.31f)
                    {
                        landed[i] = g.Host.world.Time.time - drawnAt;
                    }
                }

                // By now 11 frames, about 0.18 s, have passed, well before the second candidate is
                // due, so all but the first must still be above the view.
                if (frame == 10)
                {
                    Assert.All(g.Candidates.Skip(1), c => Assert.True(c.position.Y > top, "a later candidate is already in view"));
                }
            }

            var cameraBounds = SpriteBoundUtility.GetCameraBounds(CrossPlatformInput.mainCamera!);
            for (var i = 1; i < 4; i++)
            {
                Assert.NotNull(landed[i]);
                // Landings are due at 0.45 * i + 0.15, that is 0.6, 1.05 and 1.5 s. The small
                // margins allow for time being read in whole frames.
                Assert.InRange(landed[i]!.Value, (0.45 * i) + 0.15 - 0.02, (0.45 * i) + 0.15 + 0.04);
                var slot = ElementPositionerCutOut.Table(4)[i];
                // The table for four shapes is read from index 1 on, as index 0 is the board. The
                // candidates go to the upper left, the upper right and the top middle.
                Assert.Equal(new[] { new Vector2(-1, 1), new Vector2(1, 1), new Vector2(0, 1) }[i - 1], slot);
            }

            // Landed candidates give the hole its pale part.
            Assert.True(g.Hole.meshRendererSlice!.enabled);
            Assert.Same(g.Puzzle.sliceWhiteAlpha, g.Hole.sharedmaterial);
        }

        // Fails if the draws left out a candidate, so a choice stuck on one index is noticed.
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, holes);
    }

    [Fact]
    public void A_decoy_on_the_hole_shakes_back_a_drop_elsewhere_flies_back_silently_and_the_right_one_off_the_hole_too()
    {
        using var g = new CutOutGame();
        g.StartOn("Farm", "pig", map => FourShapes(map.arrayObjectPrefabs.First(o => o.name == "pig")));
        g.Receiver.halpingHandtime = 100;
        g.WaitUntilLanded();
        var decoy = g.Candidates.First(c => c != g.Right);
        var hole = g.Hole.position;

        var before = g.Played.Count;
        g.Drag(decoy, hole);
        // A decoy on the hole plays the wrong-answer sound. Neither the drop sound nor the pop of
        // a lit hole may be heard, as both belong to the right part.
        Assert.Contains("fx_wrong7", g.Played.Skip(before));
        Assert.DoesNotContain("fx_drop2", g.Played.Skip(before));
        Assert.DoesNotContain("fx_pop1", g.Played.Skip(before));
        // The flight back takes time, so position and input are read a second later. Input must be
        // on again, or the child could not pick up the decoy once more.
        g.Host.Advance(1);
        Assert.True(Vector2.Distance(new Vector2(decoy.position.X, decoy.position.Y), decoy.defaultPosition) < 0.35f, "the decoy did not go back");
        Assert.True(decoy.IsInputOn);

        // Off the hole: back to its spot with no sound but the sparkle's fade.
        var view = SpriteBoundUtility.GetCameraBounds(CrossPlatformInput.mainCamera!);
        // Away from the hole the right part is treated just like a decoy, so both go through the
        // same steps.
        foreach (var piece in new[] { decoy, g.Right })
        {
            before = g.Played.Count;
            // The target is the upper corner on the piece's own side, one unit in from the side
            // and half a unit from the top, which keeps the path away from the hole.
            var corner = new Vector3(piece.position.X < 0 ? -view.extents.X + 1 : view.extents.X - 1, view.center.Y + view.extents.Y - 0.5f, 0);
            g.Drag(piece, corner);
            g.Host.Advance(1);
            // Distinct must give exactly this one name: the sparkle has to be heard, and nothing
            // else may be.
            Assert.Equal(new[] { "fx_sparklesdrag" }, g.Played.Skip(before).Distinct());
            Assert.True(Vector2.Distance(new Vector2(piece.position.X, piece.position.Y), piece.defaultPosition) < 0.35f, $"{piece.objectID} did not go back");
        }

        Assert.False(g.Kind.Done);
        Assert.Equal(0, g.Puzzle.currentScore);
    }

    [Fact]
    public void The_right_part_over_the_hole_lights_it_grey_once_per_entry_and_dropped_there_completes_the_puzzle()
    {
        using var g = new CutOutGame();
        g.StartOn("Farm", "pig", map => FourShapes(map.arrayObjectPrefabs.First(o => o.name == "pig")));
        g.WaitUntilLanded();
        var right = g.Right;
        var hole = g.Hole.position;
        // The part's waiting place is remembered as the point to return to, since the part's own
        // position changes during the drag.
        var away = new Vector3(right.position.X, right.position.Y, 0);
        var before = g.Played.Count;
        g.Host.TouchWorld(0, right.position);
        g.Host.Step();
        // Two full trips show that the hole lights up again on a second entry, and not just on the
        // first.
        for (var pass = 0; pass < 2; pass++)
        {
            // Twelve small moves with a frame after each let the puzzle notice the part arriving,
            // as with a real finger. At f = 12 the fraction is 1, so the path ends exactly on the
            // target.
            for (var f = 1; f <= 12; f++)
            {
                g.Host.MoveWorld(0, Vector3.Lerp(away, hole, f / 12f));
                g.Host.Step();
            }

            g.Host.Advance(0.1);
            Assert.Same(g.Puzzle.grayMaterial, g.Hole.sharedmaterial);
            // The pop sounds once for each entry and not for each frame spent over the hole: one
            // after the first trip, two after the second.
            Assert.Equal(pass + 1, g.Played.Skip(before).Count(n => n == "fx_pop1"));
            for (var f = 1; f <= 12; f++)
            {
                g.Host.MoveWorld(0, Vector3.Lerp(hole, away, f / 12f));
                g.Host.Step();
            }

            // Left again, the hole shows its pale part.
            Assert.Same(g.Puzzle.sliceWhiteAlpha, g.Hole.sharedmaterial);
            Assert.True(g.Hole.meshRendererSlice!.enabled);
        }

        for (var f = 1; f <= 12; f++)
        {
            g.Host.MoveWorld(0, Vector3.Lerp(away, hole, f / 12f));
            g.Host.Step();
        }

        // The mark is moved here, after the third entry, so that the pop of that entry is not
        // counted among the sounds of the drop.
        before = g.Played.Count;
        g.Host.Release(0);
        g.Host.Advance(0.5);
        var after = g.Played.Skip(before).ToList();
        // The sparkle sound may come in between, so it is passed over. The first other sound must
        // be the drop, and the tune follows later.
        Assert.Equal("fx_drop2", after.First(n => n != "fx_sparklesdrag"));
        Assert.Contains("fx_colortune1", after);
        Assert.True(after.IndexOf("fx_drop2") < after.IndexOf("fx_colortune1"));
        // The list of names says nothing about volume, so the host's audio record is used. A
        // fade-in shows as a start volume near zero.
        var tune = g.Host.audio.plays.Last(p => p.clipName == "fx_colortune1");
        Assert.True(tune.startVolume < 0.05f, "the tune did not fade in");
        Assert.Equal(1, g.Kind.DoneCount);
        Assert.True(g.Puzzle.particle_star1!.gameObject.activeSelf);
    }

    /// <summary>
    /// Aspects of 1.778, 1.333, 1 and 2 give 0.814, 0.710, 0.7 and 0.843. Each is checked twice,
    /// once in the function alone and once on the object in a game with that screen.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.814f)]
    [InlineData(1024, 768, 0.710f)]
    [InlineData(720, 720, 0.7f)]
    [InlineData(1440, 720, 0.843f)]
    public void The_object_is_scaled_to_the_screen(int width, int height, float scale)
    {
        Assert.Equal(scale, CutOutSliceSystem.ScaleForAspect(width / (float)height), 3);
        using var g = new CutOutGame(width, height);
        g.StartOn("Farm", "pig");
        Assert.Equal(scale, g.Puzzle.CurrentObject!.transform.localScale.X, 3);
    }

    [Fact]
    public void Solved_before_every_candidate_landed_no_late_landing_moves_a_piece_or_lights_the_hole()
    {
        for (var attempt = 0; attempt < 20; attempt++)
        {
            using var g = new CutOutGame();
            g.StartOn("Farm", "pig", map => FourShapes(map.arrayObjectPrefabs.First(o => o.name == "pig")));
            // Candidate 3 lands last. If it is the right part, no other landing is still to come
            // and the case cannot be tested, so another game is started.
            if (g.Puzzle.cutOutSlice!.randomIndex == 3)
            {
                continue;
            }

            // The right part is dropped in as soon as it has landed, while a later one is still above the view.
            var right = g.Right;
            var hole = g.Hole;
            // Waits for the right part alone and not for all candidates, so that the puzzle is
            // solved with at least one landing outstanding.
            Assert.True(g.Host.AdvanceUntil(() => Vector2.Distance(new Vector2(right.position.X, right.position.Y), right.defaultPosition) < 0.05f, 120));
            g.Host.Step();
            g.Drag(right, hole.position, 0.1f);
            g.Host.Advance(0.3);
            Assert.Equal(1, g.Kind.DoneCount);
            var pieces = g.Puzzle.drawCutOut!.outlinedSlicesPool!;
            // An empty pool after completion means no piece is left for a pending landing to act
            // on.
            Assert.Equal(0, pieces.Length);
            var jumps = g.Played.Count(n => n == "fx_cartoonjump1");
            var all = new List<SliceItemDrag>();
            // The argument true includes inactive children, so pieces hidden on completion are
            // watched as well.
            g.Puzzle.drawCutOut.gameObject.GetComponentsInChildren(true, all);
            var positions = all.ToDictionary(p => p, p => p.position);
            // Two seconds reach past the last landing, which would fall 1.5 s after the start. No
            // further jump sound may be heard and positions must be exactly equal, without
            // tolerance.
            g.Host.Advance(2);
            Assert.Equal(jumps, g.Played.Count(n => n == "fx_cartoonjump1"));
            Assert.All(positions, kv => Assert.Equal(kv.Value, kv.Key.position));
            Assert.False(hole.gameObject.activeSelf);
            // One game with a suitable hole is enough, so the test ends here.
            return;
        }

        // Reached only when all 20 games chose candidate 3, so that the test cannot pass without
        // having checked anything.
        Assert.Fail("the hole was always the last candidate");
    }
}
