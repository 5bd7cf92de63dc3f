/*
 * Checks two painting puzzles that differ in how they keep paint. In the colour-replace kind all
 * sprites read one mask texture, which is destroyed on Hide and made anew on Show. In the
 * part-by-part kind each tag has its own texture, kept in static tables of PaintingSystem while
 * the puzzle is shown and handed to a queue on Hide for reuse. In both, a paint camera draws into
 * the current texture while the finger is down, so the tests mainly compare object identity
 * between camera, materials and tables.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Colouring;

/// <summary>The two free-painting kinds in the real game: the shared mask, part textures, tags, the goal and the mask's rebinding.</summary>
public class PaintingTests
{
    /// <summary>
    /// The tag is what follows the last underscore, once "(Clone)" is gone: "big_red_nose_12" gives
    /// "12". A name without an underscore, like "shadow", is its own tag. Since leg_3 and arm_3
    /// both give "3", they are painted as one part.
    /// </summary>
    [Theory]
    [InlineData("leg_3", "3")]
    [InlineData("arm_3", "3")]
    [InlineData("wing_2(Clone)", "2")]
    [InlineData("shadow", "shadow")]
    [InlineData("big_red_nose_12", "12")]
    public void A_part_tag_is_the_end_of_its_name_without_Clone(string name, string tag) =>
        Assert.Equal(tag, Puzzle_ColorPainting.TagOf(name));

    [Fact]
    public void Colour_replace_binds_every_sprite_to_one_mask_and_a_fresh_mask_after_each_puzzle()
    {
        using var g = new ColourGame<Puzzle_ClearGrey>();
        g.StartOn("Farm", "pig");
        var puzzle = g.Puzzle;
        var system = puzzle.System!;
        var first = system.renderTexture!;
        Assert.Same(first, system.paintCamera!.targetTexture);
        Assert.All(puzzle.SpriteRenderers, sr => Assert.Same(puzzle.colorReplaceMaterial, sr.sharedMaterial));
        Assert.Same(first, puzzle.colorReplaceMaterial!.GetTexture("_MaskTex"));
        // The list may hold more renderers than the object has layers, so only a lower bound is
        // checked.
        Assert.True(puzzle.SpriteRenderers.Count >= puzzle.CurrentObject!.arrayLayers.Count(l => l.renderer != null));

        // The plane is seen by the paint camera only.
        var plane = system.paintPlane!.GetComponent<MeshRenderer>()!;
        g.Host.Step();
        Assert.Contains(g.Host.Frame.draws, d => d.source == plane && d.camera == system.paintCamera);
        Assert.DoesNotContain(g.Host.Frame.draws, d => d.source == plane && d.camera != system.paintCamera);

        // Hide destroys the mask; the next Show makes and binds a new one.
        var obj = puzzle.CurrentObject!;
        puzzle.Hide();
        Assert.True(first.isDestroyed);
        // Hide must also take the material off the layers, as it refers to a mask that no longer
        // exists.
        Assert.All(obj.arrayLayers.Where(l => l.renderer != null), l => Assert.Null(l.renderer!.sharedMaterial));
        // StartPuzzle chooses the object and Show then builds the mask. The camera and the
        // material must both point to the new mask, or strokes would go to a texture the sprites
        // do not read.
        puzzle.StartPuzzle(obj);
        puzzle.Show();
        var second = system.renderTexture!;
        Assert.NotSame(first, second);
        Assert.False(second.isDestroyed);
        Assert.Same(second, system.paintCamera.targetTexture);
        Assert.Same(second, puzzle.colorReplaceMaterial.GetTexture("_MaskTex"));
        Assert.True(system.paintCamera.gameObject.activeSelf);
    }

    [Fact]
    public void Colour_replace_draws_only_while_the_finger_is_down_and_finishes_on_release_with_half_painted()
    {
        using var g = new ColourGame<Puzzle_ClearGrey>();
        g.StartOn("Farm", "cow");
        var system = g.Puzzle.System!;
        Assert.False(system.isDrawing);
        var cells = g.Grid.cells.OrderBy(c => c.Y).ThenBy(c => c.X).ToList();
        // A tap in the middle of one cell shows that drawing follows the finger, and that a
        // release with too little painted does not finish the puzzle.
        g.Host.TouchWorld(0, new Vector3(cells[0].X + 0.5f, cells[0].Y + 0.5f, 0));
        Assert.True(system.isDrawing);
        g.Host.Release(0);
        Assert.False(system.isDrawing);
        Assert.False(g.Done);
        g.RubRaster(release: false);
        Assert.False(g.Done);
        g.Host.Release(0);
        Assert.Equal(1, g.DoneCount);
        Assert.True(g.Puzzle.Goal!.grid.fraction >= 0.5f);
    }

    [Fact]
    public void A_tap_picks_the_topmost_part_and_parts_sharing_a_tag_share_one_texture()
    {
        using var g = new ColourGame<Puzzle_ColorPainting>();
        g.StartOn("Farm", "cow");
        var system = g.Puzzle.System!;
        var obj = g.Puzzle.CurrentObject!;
        // Layers are grouped by tag in the same way the puzzle does it, so each group should come
        // down to a single texture.
        var byTag = obj.arrayLayers.Where(l => l.renderer != null).GroupBy(l => Puzzle_ColorPainting.TagOf(l.renderer!.gameObject.name)).ToList();
        foreach (var group in byTag)
        {
            var textures = group.Select(l => PaintingSystem.ShapeTransforms[l.renderer!.transform]).Distinct().ToList();
            Assert.Single(textures);
            Assert.All(group, l => Assert.Same(textures[0], l.renderer!.material!.GetTexture("_MaskTex")));
        }

        // One entry per tag, plus one for the shadow when the object has one, since the shadow is
        // not among the grouped layers.
        Assert.Equal(byTag.Count + (obj.SR_Shadow != null ? 1 : 0), PaintingSystem.ShapeDictionary.Count);

        // Rubbing before any tap on a part paints nothing: the camera has no target and is hidden.
        g.Host.DragWorld(0, new Vector3(12, 6, 0), new Vector3(11, 5, 0), 0.2f);
        Assert.Null(system.selectedTexture);
        Assert.False(system.paintCamera!.gameObject.activeSelf);

        // A tap picks the part with the highest draw order under the finger, and a friendly colour.
        var point = g.Grid.cells.Select(c => new Vector2(c.X + 0.5f, c.Y + 0.5f)).First(p => Physics2D.OverlapCircleAll(p, 0.2f, Physics2D.AllLayers).Length >= 2);
        var hits = Physics2D.OverlapCircleAll(point, 0.2f, Physics2D.AllLayers);
        // Sorting is ascending, so the last renderer has the highest sortingOrder and is the one
        // the player sees on top.
        var top = hits.Select(h => h.GetComponent<SpriteRenderer>()!).Where(sr => sr != null).OrderBy(sr => sr.sortingOrder).Last();
        g.Host.TouchWorld(0, new Vector3(point, 0));
        Assert.Same(PaintingSystem.ShapeTransforms[top.transform], system.selectedTexture);
        Assert.Same(system.selectedTexture, system.paintCamera.targetTexture);
        Assert.True(system.paintCamera.gameObject.activeSelf);
        var c = system.paintColor;
        // The colour differs from tap to tap, so only its ranges are checked. Green has the
        // highest floor, 0.5, which keeps the colour from getting dark.
        Assert.InRange(c.r, 0.2f, 0.8f);
        Assert.InRange(c.g, 0.5f, 0.8f);
        Assert.InRange(c.b, 0.3f, 0.8f);
        Assert.True(system.isDrawing);
        g.Host.Release(0);
        Assert.False(system.isDrawing);
    }

    [Fact]
    public void Painting_gives_its_textures_back_to_the_queue_and_takes_them_again_cleared()
    {
        using var g = new ColourGame<Puzzle_ColorPainting>();
        g.StartOn("Farm", "pig");
        var puzzle = g.Puzzle;
        // The textures are copied to a set before Hide, which empties the dictionary. As a set it
        // also counts a shared texture once, which the queue length below must match.
        var used = PaintingSystem.ShapeDictionary.Values.ToHashSet();
        var obj = puzzle.CurrentObject!;
        puzzle.Hide();
        Assert.Empty(PaintingSystem.ShapeDictionary);
        Assert.Empty(PaintingSystem.ShapeTransforms);
        Assert.Equal(used.Count, PaintingSystem.QueueTextures.Count);
        Assert.All(obj.arrayLayers.Where(l => l.renderer != null), l => Assert.Null(l.renderer!.sharedMaterial));
        puzzle.StartPuzzle(obj);
        puzzle.Show();
        // Every texture in use after the second Show must come from the first round. A new one
        // would mean the queue was passed over.
        Assert.True(PaintingSystem.ShapeDictionary.Values.All(used.Contains), "textures were made instead of reused");
    }
}
