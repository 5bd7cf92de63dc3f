/*
 * Pins down the results of small geometry and list helpers with hand-computed numbers. Most cases
 * build a few objects in a SmallWorld, call one static helper and compare exact values, so vertex
 * order, flattened depth and inclusive corners are part of what is checked. The shuffle test needs
 * no world; it passes in a counting generator to see how much randomness is consumed.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Run;

/// <summary>Render layers, collider corners, picture bounds, quads and shuffles.</summary>
public class GeometryUtilityTests
{
    /// <summary>A generator that counts its draws.</summary>
    private sealed class CountingRandom : Random
    {
        public int Draws { get; private set; }

        /// <summary>
        /// Each overridden overload counts one draw and leaves the value to the base class. Draws
        /// made through other members, such as NextDouble, are not counted.
        /// </summary>
        public override int Next(int maxValue)
        {
            Draws++;
            return base.Next(maxValue);
        }

        public override int Next(int minValue, int maxValue)
        {
            Draws++;
            return base.Next(minValue, maxValue);
        }

        public override int Next()
        {
            Draws++;
            return base.Next();
        }
    }

    [Theory]
    [InlineData(256, 8)]
    [InlineData(9, 3)]
    [InlineData(1, 0)]
    [InlineData(512, 9)]
    [InlineData(3, 1)]
    [InlineData(1 << 30, 30)]
    public void SetLayer_puts_the_object_on_the_layer_of_the_highest_bit_of_the_mask(int mask, int layer)
    {
        using var small = new SmallWorld();
        // Layer 5 is not among the expected results, so a parent left untouched fails, and the
        // child still on 5 proves that the change does not spread down. For mask 9, binary 1001,
        // the highest set bit is 3.
        var parent = new GameObject("parent") { layer = 5 };
        var child = new GameObject("child") { layer = 5 };
        child.transform.SetParent(parent.transform, false);
        GameUtility.SetLayer(parent, mask);
        Assert.Equal(layer, parent.layer);
        Assert.Equal(5, child.layer);
    }

    [Theory]
    [InlineData(1f, -3f, 1f, 5f, 3f)]
    [InlineData(0.5f, -1f, 1.5f, 3f, 2.5f)]
    [InlineData(0f, 1f, 2f, 1f, 2f)]
    public void PointForCollider_scales_the_box_about_its_centre_counter_clockwise_from_bottom_left(float size, float left, float bottom, float right, float top)
    {
        // A box from (−3, 1) to (5, 3): centre (1, 2), extents (4, 1).
        var box = new Bounds(new Vector3(1, 2, 0), new Vector3(4, 1, 0));
        // The second argument of Bounds is the half size here. At size 0.5 the extents shrink to
        // (2, 0.5), giving x from 1 - 2 = -1 to 3 and y from 1.5 to 2.5; at size 0 all four
        // corners fall on the centre.
        var points = GameUtility.PointForCollider(box, size);
        Assert.Equal(new[] { new Vector2(left, bottom), new Vector2(right, bottom), new Vector2(right, top), new Vector2(left, top) }, points);
    }

    [Fact]
    public void Sprite_bounds_of_one_picture_are_its_renderer_bounds_and_two_measurements_stay_independent()
    {
        using var small = new SmallWorld();
        // The depth of 4 is there to be dropped: the measured centre must have z = 0. Width 4 and
        // height 2 become extents (2, 1).
        var wide = SmallWorld.Picture("wide", null, new Vector3(10, 10, 4), width: 4, height: 2);
        var far = SmallWorld.Picture("far", null, new Vector3(-20, -20, 0), width: 2, height: 2);

        var first = SpriteBoundUtility.GetSpriteBounds(wide.gameObject, false);
        // Both measurements are taken before either is checked, so bounds accumulated or shared
        // between calls would spoil the first result.
        var second = SpriteBoundUtility.GetSpriteBounds(far.gameObject, false);

        Assert.Equal(new Vector3(10, 10, 0), first.center);
        Assert.Equal(new Vector3(2, 1, 0), first.extents);
        Assert.Equal(new Vector3(wide.bounds.center.X, wide.bounds.center.Y, 0), first.center);
        Assert.Equal(new Vector3(-20, -20, 0), second.center);
        Assert.Equal(new Vector3(1, 1, 0), second.extents);
    }

    [Fact]
    public void Sprite_bounds_walk_the_children_and_may_skip_inactive_ones()
    {
        using var small = new SmallWorld();
        var root = SmallWorld.Picture("root", null, Vector3.Zero, width: 2, height: 2);
        SmallWorld.Picture("right", root.transform, new Vector3(5, 0, 0), width: 2, height: 2);
        var hiddenParent = new GameObject("hidden");
        hiddenParent.transform.SetParent(root.transform, false);
        SmallWorld.Picture("left", hiddenParent.transform, new Vector3(-5, 0, 0), width: 2, height: 2);
        // The parent is switched off, not the picture itself, so skipping "left" depends on the
        // state of its ancestors.
        hiddenParent.SetActive(false);

        var all = SpriteBoundUtility.GetSpriteBounds(root.gameObject, false);
        // The pictures are 2 wide and centred at -5, 0 and 5, so together they span -6 to 6.
        // Without the left one the span starts at the root's edge, -1.
        Assert.Equal(Bounds.FromMinMax(new Vector3(-6, -1, 0), new Vector3(6, 1, 0)), all);
        var active = SpriteBoundUtility.GetSpriteBounds(root.gameObject, true);
        Assert.Equal(Bounds.FromMinMax(new Vector3(-1, -1, 0), new Vector3(6, 1, 0)), active);
    }

    [Fact]
    public void Shuffling_fewer_than_two_elements_draws_nothing_and_more_draws_once_per_swap()
    {
        var rng = new CountingRandom();
        var one = new List<string> { "only" };
        GameUtility.Shuffle(rng, one);
        GameUtility.Shuffle(rng, new[] { 7 });
        GameUtility.Shuffle(rng, new List<int>());
        Assert.Equal(new[] { "only" }, one);
        Assert.Equal(0, rng.Draws);

        var five = new List<int> { 1, 2, 3, 4, 5 };
        GameUtility.Shuffle(rng, five);
        // Five elements take four draws, one fewer than the length. The sorted comparison then
        // shows that nothing was lost or doubled, without fixing the order.
        Assert.Equal(4, rng.Draws);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, five.OrderBy(x => x));
    }

    [Fact]
    public void Quads_are_built_bottom_left_bottom_right_top_left_top_right()
    {
        // No mesh is passed in, yet one comes back. The size is a half extent: 2 gives corners at
        // -2 and 2, a quad 4 wide.
        var mesh = GameUtility.InitializeMesh(null, 2);
        Assert.Equal(new[] { new Vector3(-2, -2, 0), new Vector3(2, -2, 0), new Vector3(-2, 2, 0), new Vector3(2, 2, 0) }, mesh.vertices);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) }, mesh.uv);
        // Both triangles run clockwise seen with x to the right and y up, and share the edge
        // between vertices 1 and 2. Reordering the vertices without these indices would break the
        // quad.
        Assert.Equal(new[] { 0, 2, 1, 2, 3, 1 }, mesh.triangles);
    }
}
