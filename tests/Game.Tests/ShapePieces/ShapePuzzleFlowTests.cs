/*
 * Follows a shape-pieces puzzle from cutting to completion, with touches, sounds and times taken
 * from the real game. ShapeGame starts the run, can cut the object into a grid of a chosen number
 * of rectangles, and finds the place that shares a piece's objectID. Tests that hold a piece use
 * DragWorld with release: false, look at what it touches, and only then let go. Touching a piece
 * too early does nothing, so tests that drag normally call WaitUntilGrabbable first. The remaining
 * tests cover timing, reuse of pieces and scaling.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.ShapePieces;

/// <summary>The shape-pieces puzzle in the real game: cutting, launching, dropping, tunes and completion.</summary>
public class ShapePuzzleFlowTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(10)]
    public void A_pattern_of_n_shapes_gives_n_hidden_places_and_n_pieces(int n)
    {
        using var g = new ShapeGame();
        g.StartOn("Farm", "pig", n);
        // IDs count from ID0 in shape order, and places and pieces must both follow that order;
        // the loop below relies on it to pair shape i with place i.
        var ids = Enumerable.Range(0, n).Select(i => "ID" + i).ToList();
        Assert.Equal(ids, g.Places.Select(p => p.objectID));
        Assert.Equal(ids, g.Pieces.Select(p => p.objectID));
        Assert.Equal(n, g.Puzzle.maxScore);
        Assert.Equal(0, g.Puzzle.currentScore);
        Assert.All(g.Places, p => Assert.False(p.meshRendererSlice!.enabled));
        Assert.All(g.Pieces, p => Assert.True(p.meshRendererSlice!.enabled));

        // A place lies where its part of the picture is, and reads that part inside the picture's window.
        var obj = g.Puzzle.CurrentObject!;
        var pattern = obj.elementData.arrayPatterns[0];
        for (var i = 0; i < n; i++)
        {
            var points = pattern.arrayShapes[i].arrayPoints;
            var mean = points.Aggregate(Vector2.Zero, (a, b) => a + b) / points.Count;
            var scale = obj.transform.localScale;
            // The shape's mean is taken relative to the pattern's createPosition, scaled with the
            // object and moved to where the object stands.
            var expected = new Vector2(obj.transform.position.X, obj.transform.position.Y) + ((mean - pattern.createPosition) * new Vector2(scale.X, scale.Y));
            Assert.True(Vector2.Distance(expected, new Vector2(g.Places[i].position.X, g.Places[i].position.Y)) < 1e-3f, $"place {i} at {g.Places[i].position}, expected {expected}");
            Assert.All(g.Places[i].mesh!.uv, uv => Assert.InRange(uv.X, 0, 1));
            Assert.All(g.Places[i].mesh!.uv, uv => Assert.InRange(uv.Y, 0, 1));
            Assert.All(g.Pieces[i].mesh!.uv, uv => Assert.InRange(uv.X, 0, 1));
        }

        // The picture, atlas and outline are made once, on the graphics side, not every frame.
        Assert.NotNull(ElementRenderer.ElementTexture);
        Assert.NotNull(g.Puzzle.sliceItemDragBehaviour!.outlineTexture);
        Assert.False(g.Puzzle.elementCamera!.enabled);
        Assert.False(g.Puzzle.sliceItemDragBehaviour.sliceCamera!.enabled);
        Assert.False(g.Puzzle.CurrentObject!.gameObject.activeSelf);
    }

    /// <summary>
    /// Steps 120 frames of 1/60 s, two seconds in all, and notes the first time each piece takes
    /// input; the last of the ten is due at 0.7 + 0.9 = 1.6 s.
    /// </summary>
    [Fact]
    public void Piece_i_takes_input_from_0_7_plus_i_tenths_of_a_second_after_the_launch()
    {
        using var g = new ShapeGame();
        g.StartOn("Farm", "pig", 10);
        var launch = g.Host.world.Time.time;
        var first = new double?[10];
        for (var frame = 0; frame < 120; frame++)
        {
            g.Host.Step(1f / 60);
            for (var i = 0; i < 10; i++)
            {
                if (first[i] == null && g.Pieces[i].IsInputOn)
                {
                    first[i] = g.Host.world.Time.time - launch;
                }
            }
        }

        for (var i = 0; i < 10; i++)
        {
            Assert.NotNull(first[i]);
            // The lower bound allows only rounding error, while the upper one leaves 0.05 s, three
            // frames, because input can be seen only at a frame's end.
            Assert.InRange(first[i]!.Value, 0.7 + (0.1 * i) - 1e-3, 0.7 + (0.1 * i) + 0.05);
        }
    }

    [Fact]
    public void A_piece_that_is_still_flying_cannot_be_picked_up()
    {
        using var g = new ShapeGame();
        g.StartOn("Farm", "pig", 10);
        // Piece 9 takes input at 1.6 s, so a drag of 0.1 s begun at 0.8 s is over well before
        // that.
        g.Host.Advance(0.8);
        var late = g.Pieces[9];
        Assert.False(late.IsInputOn);
        var before = late.position;
        g.Host.DragWorld(0, late.position, late.position + new Vector3(2, 0, 0), 0.1f);
        // This sound marks a pick-up, so its absence shows that the touch did not take hold.
        Assert.DoesNotContain("fx_sparklesdrag", g.Game.Played);
    }

    [Fact]
    public void A_drop_touching_a_wrong_place_and_its_own_snaps_into_its_own()
    {
        using var g = new ShapeGame();
        g.StartOn("Farm", "pig", 4);
        g.WaitUntilGrabbable();
        // Its own place comes after the wrong one in place order, so the first touching place is the wrong one.
        var piece = g.Pieces[1];
        var own = g.PlaceOf(piece);
        var other = g.Places[0];
        // Halfway between two neighbouring grid cells the held piece overlaps both places.
        var between = (own.position + other.position) / 2;
        g.Host.DragWorld(0, piece.position, between, 0.3f, release: false);
        Assert.Contains(own, g.Touching(piece));
        Assert.Contains(other, g.Touching(piece));
        g.Host.Release(0);
        g.Host.Advance(0.3);
        Assert.True(piece.isCompleted);
        Assert.True(own.isCompleted);
        Assert.Equal(1, g.Puzzle.currentScore);
        Assert.Contains("fx_drop2", g.Game.Played);
        Assert.DoesNotContain("fx_wrong7", g.Game.Played);
        // On landing the picture passes from the piece to its place: the place is drawn and the
        // piece is hidden.
        Assert.True(own.meshRendererSlice!.enabled);
        Assert.False(piece.meshRendererSlice!.enabled);
    }

    [Fact]
    public void Over_its_own_place_the_place_lights_grey_with_a_pop_once_per_entry()
    {
        using var g = new ShapeGame();
        g.StartOn("Farm", "pig", 4);
        g.WaitUntilGrabbable();
        var piece = g.Pieces[0];
        var own = g.PlaceOf(piece);
        // High above the board, clear of the piece's own place, so moving here counts as leaving
        // it.
        var away = new Vector3(0, 6, 0);
        var pops = g.Game.Played.Count(n => n == "fx_pop1");
        g.Host.DragWorld(0, piece.position, own.position, 0.3f, release: false);
        Assert.True(own.meshRendererSlice!.enabled);
        Assert.Same(g.Puzzle.itemDragBehaviour!.grayMaterial, own.meshRendererSlice.sharedMaterial);
        // A nudge of 0.05 stays inside the place, so it must not count as a new entry and the pop
        // count rises by one only.
        g.Host.MoveWorld(0, own.position + new Vector3(0.05f, 0, 0));
        Assert.Equal(pops + 1, g.Game.Played.Count(n => n == "fx_pop1"));
        g.Host.MoveWorld(0, away);
        Assert.False(own.meshRendererSlice.enabled);
        g.Host.MoveWorld(0, own.position);
        Assert.Equal(pops + 2, g.Game.Played.Count(n => n == "fx_pop1"));
        g.Host.MoveWorld(0, away);
        g.Host.Release(0);
    }

    [Fact]
    public void A_wrong_drop_flashes_red_shakes_and_flies_back_grabbable_after_a_tenth()
    {
        using var g = new ShapeGame();
        g.StartOn("Farm", "pig", 4);
        g.WaitUntilGrabbable();
        var piece = g.Pieces[0];
        var own = g.PlaceOf(piece);
        // The place farthest from the piece's own is chosen because it leaves the least overlap to
        // get rid of.
        var wrong = g.Places.Where(p => p != own).OrderByDescending(p => Vector3.Distance(p.position, own.position)).First();
        g.Host.DragWorld(0, piece.position, wrong.position, 0.3f, release: false);

        // On along the line from its own place through the wrong one, until only the wrong one is touched.
        var away = Vector3.Normalize(wrong.position - own.position);
        // Moves on by 0.1 units a step, at most 3.9 past the wrong place, and stops as soon as the
        // piece's own place is no longer touched; otherwise the drop would count as right.
        for (var step = 0; step < 40 && g.Touching(piece).Contains(own); step++)
        {
            g.Host.MoveWorld(0, wrong.position + (away * 0.1f * step));
        }

        Assert.Contains(wrong, g.Touching(piece));
        Assert.DoesNotContain(own, g.Touching(piece));
        g.Host.Release(0);
        Assert.Contains("fx_wrong7", g.Game.Played);
        Assert.False(piece.IsInputOn);
        // The tint is read after one frame, once the shake has had a chance to set the colour.
        g.Host.Step();
        Assert.Equal(new Color(1, 0, 0, 1), piece.meshRendererSlice!.sharedMaterial!.color);
        g.Host.Advance(0.1);
        Assert.True(piece.IsInputOn);
        Assert.Equal(Color.white, piece.meshRendererSlice.sharedMaterial.color);
        // Input comes back before the flight ends: the piece can be grabbed while it is still more
        // than 0.5 from its tray spot.
        Assert.True(Vector2.Distance(Flat(piece.position), piece.defaultPosition) > 0.5f, "already back before the jump ended");
        // About 0.4 s after the release the jump must be over and the piece home.
        g.Host.Advance(0.3);
        Assert.True(Vector2.Distance(Flat(piece.position), piece.defaultPosition) < 0.1f);
        Assert.False(piece.isCompleted);
        Assert.Equal(0, g.Puzzle.currentScore);
    }

    /// <summary>
    /// Shakes the pieces in one puzzle, finishes it, and shakes those that come back from the pool
    /// in the next, to show that a tint stays on one piece and does not reach the shared material.
    /// </summary>
    [Fact]
    public void A_wrong_drop_on_a_piece_used_again_by_the_next_puzzle_tints_only_that_piece()
    {
        using var g = new ShapeGame();
        g.StartOn("Farm", "pig", 4);
        g.WaitUntilGrabbable();
        // The piece objects are remembered here so they can be recognised after they have been
        // through the pool.
        var shaken = g.Pieces.ToList();
        foreach (var piece in shaken)
        {
            piece.ShakeAndBack();
        }

        g.Host.Advance(0.5);
        foreach (var piece in g.Pieces.ToList())
        {
            g.Place(piece);
        }

        Assert.True(g.Done);
        g.WaitForNextPuzzle();
        g.WaitUntilGrabbable();
        var shared = g.Puzzle.sliceItemDragBehaviour!.defaultMaterial!;
        var reused = g.Pieces.Where(shaken.Contains).ToList();
        // Without a reused piece the loop below would check nothing and still pass.
        Assert.NotEmpty(reused);
        foreach (var piece in reused)
        {
            // A piece from the pool must start on the shared material again, not on one left over
            // from its earlier shake.
            Assert.Same(shared, piece.meshRendererSlice!.sharedMaterial);
            piece.ShakeAndBack();
            g.Host.Step();
            Assert.Equal(new Color(1, 0, 0, 1), piece.meshRendererSlice.sharedMaterial!.color);
            // The red piece has to use a material of its own; colouring the shared one would turn
            // the other pieces red as well.
            Assert.Equal(Color.white, shared.color);
            Assert.All(g.Pieces.Where(p => p != piece), p => Assert.Equal(Color.white, p.meshRendererSlice!.sharedMaterial!.color));
            g.Host.Advance(0.5);
        }
    }

    [Fact]
    public void A_drop_on_nothing_flies_back_in_half_a_second_without_input_on_the_way()
    {
        using var g = new ShapeGame();
        g.StartOn("Farm", "pig", 4);
        g.WaitUntilGrabbable();
        var piece = g.Pieces[0];
        g.Host.DragWorld(0, piece.position, new Vector3(0, 6.5f, 0), 0.3f, release: false);
        Assert.Empty(g.Touching(piece));
        g.Host.Release(0);
        // The flight lasts 0.5 s, so 0.45 s finds the piece still on its way without input and
        // 0.55 s finds it home and grabbable.
        g.Host.Advance(0.45);
        Assert.False(piece.IsInputOn);
        Assert.True(Vector2.Distance(Flat(piece.position), piece.defaultPosition) > 0.01f);
        g.Host.Advance(0.1);
        Assert.True(piece.IsInputOn);
        Assert.True(Vector2.Distance(Flat(piece.position), piece.defaultPosition) < 0.05f);
        Assert.DoesNotContain("fx_wrong7", g.Game.Played);
    }

    [Fact]
    public void Ten_pieces_play_the_tune_up_and_back_and_the_last_completes_the_puzzle_once()
    {
        using var g = new ShapeGame();
        g.StartOn("Farm", "pig", 10);
        g.WaitUntilGrabbable();
        var doneCalls = 0;
        // Has to come after StartOn, which installs its own callback; calling that one from the
        // new callback keeps Done working.
        var wrapped = g.Puzzle.CallBack_PuzzleDone;
        g.Puzzle.CallBack_PuzzleDone = v =>
        {
            Assert.Equal(0, v);
            doneCalls++;
            wrapped?.Invoke(v);
        };
        foreach (var piece in g.Pieces.ToList())
        {
            // Checked before each placement, so only the last piece can have raised the count.
            Assert.Equal(0, doneCalls);
            g.Place(piece);
        }

        Assert.Equal(1, doneCalls);
        // Completion resets the score, so it reads 0 here and not 10.
        Assert.Equal(0, g.Puzzle.currentScore);
        var tunes = g.Game.Played.Where(n => n.StartsWith("fx_colortune", StringComparison.Ordinal));
        // Eight tunes serve ten pieces: the first eight go up from 1 to 8, the ninth repeats 8 and
        // the tenth goes back to 7.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 8, 7 }.Select(i => "fx_colortune" + i), tunes);
    }

    [Fact]
    public void Pieces_picked_up_grow_to_full_size_with_a_sparkle_trail_and_sound()
    {
        using var g = new ShapeGame();
        g.StartOn("Farm", "pig");
        g.WaitUntilGrabbable();
        var piece = g.Pieces[1];
        // Waiting pieces are drawn at 0.7 of their size; the drag must bring them to 1 and the
        // flight home back to 0.7.
        Assert.Equal(0.7f, piece.contentLocalScale.X, 3);
        g.Host.DragWorld(0, piece.position, new Vector3(0, 6, 0), 0.3f, release: false);
        Assert.Equal(1f, piece.contentLocalScale.X, 3);
        Assert.True(piece.Particle_Trail!.activeSelf);
        g.Host.Advance(0.2);
        Assert.True(piece.Particle_Trail.GetComponent<ParticleSystem>()!.particleCount > 0, "the trail shows no sparkles");
        Assert.Contains("fx_sparklesdrag", g.Game.Played);
        g.Host.Release(0);
        Assert.False(piece.Particle_Trail.activeSelf);
        // Longer than the half-second flight home, so the size is read at rest.
        g.Host.Advance(0.6);
        Assert.Equal(0.7f, piece.contentLocalScale.X, 3);
    }

    /// <summary>
    /// Of these aspects only 1.9 gives full size; wider 20:9 gives 0.9595, and narrower 4:3 and 1:1
    /// give 0.8103 and 0.7. Values are compared to three decimals.
    /// </summary>
    [Theory]
    [InlineData(16f / 9, 0.9995f)]
    [InlineData(4f / 3, 0.8103f)]
    [InlineData(20f / 9, 0.9595f)]
    [InlineData(1f, 0.7f)]
    [InlineData(1.9f, 1f)]
    public void The_object_is_scaled_for_the_screen_aspect(float aspect, float expected) =>
        Assert.Equal(expected, Puzzle_ShapePieces.ScaleForAspect(aspect), 3);

    [Fact]
    public void On_a_4_3_screen_the_object_is_cut_at_its_smaller_size()
    {
        // 1024 by 768 is 4:3, so the live object must have the 0.8103 listed for that aspect
        // above, and its pieces must still fit their places.
        using var g = new ShapeGame(1024, 768);
        g.StartOn("Farm", "pig");
        Assert.Equal(0.8103f, g.Puzzle.CurrentObject!.transform.localScale.X, 3);
        g.WaitUntilGrabbable();
        foreach (var piece in g.Pieces.ToList())
        {
            g.Place(piece);
        }

        Assert.True(g.Done);
    }

    /// <summary>
    /// Drops Z, because defaultPosition is a two-dimensional tray spot.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
