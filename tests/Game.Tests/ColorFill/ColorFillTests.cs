/*
 * Covers the paint pot version of the colour fill, where the player picks a colour and any colour
 * will do. Each test starts through Playing, picks pots by tapping their world positions and
 * paints through TapPart, then compares the picker and the system with the object's own palette
 * and layers. Parts are found by object name, whose trailing number is the index that parts
 * painted together share. Completion is read from DoneCount, which rises once each such index with
 * a tappable part has been painted.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.ColorFill;

/// <summary>The colour fill with paint pots in the real game: the pots, painting and repainting, what completes an object, and part names.</summary>
public class ColorFillTests
{
    /// <summary>
    /// The edit is applied to the map's prefab before the run starts, so the object in play is
    /// created with it. It needs an objectId, because the prefab is looked up by that name.
    /// </summary>
    private static ColourGame<Puzzle_ColorFill> Playing(string category, string objectId, Action<ItemObject>? editTemplate = null, int width = 1280, int height = 720)
    {
        var g = new ColourGame<Puzzle_ColorFill>(width, height);
        g.StartOn(category, objectId, editTemplate);
        g.WaitForArrival();
        Assert.NotEmpty(g.Puzzle.Picker!.ShownPots);
        return g;
    }

    /// <summary>
    /// Single throws if the name is missing or used twice, so a renamed part fails at once. It
    /// works on the prefab as well as on the object in play.
    /// </summary>
    private static Layer Part(ItemObject obj, string name) => obj.arrayLayers.Single(l => l.renderer!.gameObject.name == name);

    /// <summary>
    /// No filter is passed, so any part with a hit area can cover this one; a part covered
    /// everywhere throws.
    /// </summary>
    private static void TapPart(ColourGame<Puzzle_ColorFill> g, Layer part) =>
        g.Tap(ColourGame<Puzzle_ColorFill>.TapPoint(g.Object, part) ?? throw new InvalidOperationException($"{part.renderer!.gameObject.name} cannot be tapped"));

    /// <summary>
    /// White is the first palette entry and gets no pot, so parity is that of the count less one: 4
    /// colours give 3 pots from the odd row, and 5 give 4 from the even row.
    /// </summary>
    [Theory]
    [InlineData("Animals", "bear", 4, false)]
    [InlineData("Animals", "lion", 5, true)]
    [InlineData("Farm", "tractor", 6, false)]
    public void The_pots_are_the_palette_after_white_from_the_row_of_its_parity_and_the_first_is_the_paint(string category, string objectId, int colours, bool evenRow)
    {
        using var g = Playing(category, objectId);
        var obj = g.Object;
        var picker = g.Puzzle.Picker!;
        Assert.Equal(colours, obj.elementData.arrayColors.Count);
        var row = evenRow ? picker.arrayPickersEven : picker.arrayPickersOdd;
        var other = evenRow ? picker.arrayPickersOdd : picker.arrayPickersEven;
        Assert.Equal(row.Take(colours - 1), picker.ShownPots);
        // The unused pots of the chosen row and the whole of the other row must be switched off.
        Assert.All(row.Skip(colours - 1).Concat(other), p => Assert.False(p.gameObject.activeSelf));
        Assert.Equal(obj.elementData.arrayColors.Skip(1), picker.ShownPots.Select(p => p.color));
        Assert.Equal(obj.elementData.arrayColors[1], g.Puzzle.System!.selectedColor);
        Assert.Same(picker.ShownPots[0], picker.SelectedPot);
        Assert.All(obj.arrayLayers, l => Assert.Equal(Color.white, l.renderer!.color));
    }

    [Fact]
    public void A_part_painted_red_then_blue_ends_blue_with_every_part_of_its_index_and_counts_once()
    {
        using var g = Playing("Animals", "lion");
        var obj = g.Object;
        var system = g.Puzzle.System!;
        var pots = g.Puzzle.Picker!.ShownPots;
        var face = Part(obj, "face_1");
        var family = obj.arrayLayers.Where(l => l.index == 1).ToList();
        Assert.True(family.Count > 2);

        // The second pot is used because the first is already selected at the start, so the paint
        // has to change for this to pass.
        g.Host.TapWorld(0, pots[1].transform.position);
        var first = pots[1].color;
        Assert.Equal(first, system.selectedColor);
        Assert.Same(pots[1], g.Puzzle.Picker.SelectedPot);
        TapPart(g, face);
        Assert.All(family, l => Assert.Equal(first, l.renderer!.color));
        Assert.Equal(new[] { 1 }, system.FilledLayers);

        g.Host.TapWorld(0, pots[3].transform.position);
        var second = pots[3].color;
        // The repaint goes through another part of the same index, and the whole family still
        // changes while the index stays listed once.
        TapPart(g, Part(obj, "body_1"));
        Assert.All(family, l => Assert.Equal(second, l.renderer!.color));
        Assert.Equal(new[] { 1 }, system.FilledLayers);
        Assert.Equal(0, g.DoneCount);
        Assert.All(obj.arrayLayers.Where(l => l.index != 1), l => Assert.Equal(Color.white, l.renderer!.color));
    }

    [Fact]
    public void Only_parts_a_child_can_tap_count_so_a_hidden_part_and_parts_without_hit_areas_never_hold_the_object_back()
    {
        using var g = Playing("Animals", "lion", template => Part(template, "nose_4").isHidden = true);
        var obj = g.Object;
        var system = g.Puzzle.System!;

        // Eyes and mouth (index 0) have no hit area, and the nose (the only index 4) is hidden.
        Assert.False(Part(obj, "nose_4").renderer!.gameObject.activeSelf);
        // Sorted first, so the test does not depend on the order in which the indices were
        // collected.
        Assert.Equal(new[] { 1, 2, 3 }, g.Puzzle.layers.Order());
        Assert.Equal(3, system.maxLayerCount);
        // One tap per index is enough: tail, mane and muzzle stand for 1, 2 and 3. No pot is
        // picked, so all three get the same starting paint and the object still completes.
        TapPart(g, Part(obj, "tail_1"));
        TapPart(g, Part(obj, "mane_2"));
        Assert.Equal(0, g.DoneCount);
        TapPart(g, Part(obj, "muzzle_3"));
        Assert.Equal(1, g.DoneCount);
    }

    /// <summary>
    /// A result of -1 means the name carries no index. Only plain digits after the last underscore
    /// count, so "mane_-2" gives -1 and not -2.
    /// </summary>
    [Theory]
    [InlineData("body_3", 3)]
    [InlineData("body_3(Clone)", 3)]
    [InlineData("wheel_front_12", 12)]
    [InlineData("legs_back_1(Clone)", 1)]
    [InlineData("eyes", -1)]
    [InlineData("mane_", -1)]
    [InlineData("mane_x(Clone)", -1)]
    [InlineData("mane_-2", -1)]
    public void A_parts_index_is_the_number_after_its_last_underscore_without_a_trailing_clone_mark(string objectName, int index) =>
        Assert.Equal(index, ColorFillSystem.TagOf(objectName));

    [Fact]
    public void The_pots_stand_beside_the_object_and_follow_the_window_when_it_changes_size()
    {
        using var g = Playing("Farm", "tractor");
        var picker = g.Puzzle.Picker!;

        // Reads the screen size and the bounds afresh on each call, so the same checks hold before
        // and after the resize.
        void AssertBesideTheObject()
        {
            var screen = new Rect(0, 0, g.Host.world.Screen.width, g.Host.world.Screen.height);
            // The left edge of the hit areas; each pot has to end before it.
            var objectLeft = g.Object.arrayLayers.Where(l => l.collider != null).Min(l => l.collider!.bounds.min.X);
            foreach (var pot in picker.ShownPots)
            {
                var box = pot.GetComponent<Collider2D>()!.bounds;
                Assert.True(screen.Contains(g.Host.ToScreen(box.min)) && screen.Contains(g.Host.ToScreen(box.max)), $"a pot stands off screen at {box.center}");
                Assert.True(box.max.X < objectLeft, $"a pot at {box.center} covers the object");
            }

            var glow = picker.SR_Selection!.transform.position;
            Assert.Equal(picker.SelectedPot!.transform.position.X, glow.X, 3);
        }

        AssertBesideTheObject();
        g.Host.world.Screen.width = 1024;
        g.Host.world.Screen.height = 768;
        // One frame has to run before the pots are checked against the new size.
        g.Host.Step();
        AssertBesideTheObject();

        // A pot still answers where it now stands.
        g.Host.TapWorld(0, picker.ShownPots[2].transform.position);
        // The third pot was not the selected one, so this passes only if the tap reached it at its
        // new place.
        Assert.Same(picker.ShownPots[2], picker.SelectedPot);
    }
}
