/*
 * Checks the arithmetic behind the puzzle's layout against values worked out by hand: tray slots
 * for each piece count, the picture's size limit, the packing of cells into an atlas, texture
 * coordinates and centroids. Most of it calls static methods directly; the packing tests need a
 * SliceItemDragBehaviour, which NewDragBehaviour makes on a headless host. On that component Pack
 * must run before LimitSize, since LimitSize scales the rectangles and totals that Pack has left
 * in arrayRect, maxWidth and maxHeight.
 */
using System.Globalization;
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.ShapePieces;

/// <summary>Tray spots, picture sizes and the atlas packing, with small hand-worked fixtures.</summary>
public class TrayAndAtlasTests
{
    // View 24 × 12 around the origin (H / 3 = 4); object box from x −3 to 5 (left midpoint −7.5, right 8.5).
    private static readonly Bounds View = new(Vector3.Zero, new Vector3(12, 6, 0));
    /// <summary>
    /// Bounds takes a centre and half sizes, so this box is 8 wide and 6 high and runs from y −4 to
    /// 2.
    /// </summary>
    private static readonly Bounds Element = new(new Vector3(1, -1, 0), new Vector3(4, 3, 0));

    // The tables alone: no leave control from an earlier test's scene moves a slot.
    public TrayAndAtlasTests() => ElementPositioner.KeepClearOf = null;

    /// <summary>
    /// Each row lists x,y pairs in slot order. For example −7.5 lies midway between the view's left
    /// edge at −12 and the object's at −3, and 4 is a third of the view's height. A count of 11 has
    /// a table of one slot, at (1, 0).
    /// </summary>
    [Theory]
    [InlineData(2, "-7.5,0 8.5,0")]
    [InlineData(3, "-7.5,-4 8.5,-4 1,4")]
    [InlineData(4, "-7.5,-4 8.5,-4 -5.8,3.2 6.8,3.2")]
    [InlineData(5, "-7.5,-4 8.5,-4 -5.8,3.2 6.8,3.2 1,4")]
    [InlineData(6, "-7.5,-4 8.5,-4 -5.8,3.2 6.8,3.2 -7.5,0 8.5,0")]
    [InlineData(7, "-7.5,-4 8.5,-4 -5.8,3.2 6.8,3.2 -7.5,0 8.5,0 1,4")]
    [InlineData(8, "-7.5,-4 8.5,-4 -5.8,3.2 6.8,3.2 -7.5,0 8.5,0 -1.5,4 2.5,4")]
    [InlineData(9, "-7.5,-4 8.5,-4 -5.8,3.2 6.8,3.2 -7.5,0 8.5,0 -1.5,4 2.5,4 1,-4")]
    [InlineData(10, "-7.5,-4 8.5,-4 -5.8,3.2 6.8,3.2 -7.5,0 8.5,0 -1.5,4 2.5,4 -1.5,-4 2.5,-4")]
    [InlineData(11, "1,0")]
    public void Shape_piece_tray_spots(int count, string expected) =>
        AssertSpots(expected, id => ElementPositioner.PositionElement(View, Element, count, id), ElementPositioner.Table(count).Length);

    /// <summary>
    /// Cut-outs have tables of their own: with three pieces the side slots are up at 3.2 instead of
    /// down at −4, and the middle one is at 4.8 instead of 4.
    /// </summary>
    [Theory]
    [InlineData(3, "-5.8,3.2 6.8,3.2 1,4.8")]
    [InlineData(4, "-7.5,-2 -5.8,3.2 6.8,3.2 1,4.8")]
    [InlineData(9, "-7.5,-2 8.5,-2 -5.8,3.2 6.8,3.2 -7.5,0 8.5,0 -1.5,4.8 2.5,4.8 1,-4.8")]
    public void Cut_out_tray_spots(int count, string expected) =>
        AssertSpots(expected, id => ElementPositionerCutOut.PositionElement(View, Element, count, id), ElementPositionerCutOut.Table(count).Length);

    /// <summary>
    /// Both sides shrink by the same factor until the longer is 2048, so 4096 by 1024 is halved.
    /// Smaller sizes are kept and fractions cut off: 800.9 becomes 800, not 801.
    /// </summary>
    [Theory]
    [InlineData(4096, 1024, 2048, 512)]
    [InlineData(1024, 4096, 512, 2048)]
    [InlineData(2048, 2048, 2048, 2048)]
    [InlineData(800.9f, 600.5f, 800, 600)]
    public void The_picture_is_at_most_2048_a_side(float w, float h, int expectedW, int expectedH) =>
        Assert.Equal((expectedW, expectedH), ElementRenderer.TextureSize(new Vector2(w, h)));

    [Fact]
    public void Seven_places_pack_into_rows_of_three_three_and_one()
    {
        var drag = NewDragBehaviour();
        // Three cells go in a row, each starting where the one before ends. The next row starts
        // below the tallest cell, so the heights 5, 8 and 6 put the second row at y = 8, and 8 + 9
        // puts the third at 17.
        drag.Pack(Sizes("10x5 20x8 30x6 5x4 5x9 5x1 40x3"));
        Assert.Equal(
            new[] { new Rect(0, 0, 10, 5), new Rect(10, 0, 20, 8), new Rect(30, 0, 30, 6), new Rect(0, 8, 5, 4), new Rect(5, 8, 5, 9), new Rect(10, 8, 5, 1), new Rect(0, 17, 40, 3) },
            drag.arrayRect);
        // The widest row sets the width: 10 + 20 + 30 = 60, against 15 and 40.
        Assert.Equal(60, drag.maxWidth);
        Assert.Equal(8 + 9 + 3, drag.maxHeight);
    }

    [Fact]
    public void An_atlas_too_wide_is_scaled_down_with_all_its_cells()
    {
        var drag = NewDragBehaviour();
        // The row is 2000 + 2000 + 96 = 4096 wide, twice the limit, so positions and sizes are all
        // halved, heights included.
        drag.Pack(Sizes("2000x1000 2000x600 96x1000"));
        drag.LimitSize();
        Assert.Equal((2048, 500), (drag.maxWidth, drag.maxHeight));
        Assert.Equal(new Rect(1000, 0, 1000, 300), drag.arrayRect[1]);
        Assert.Equal(new Rect(2000, 0, 48, 500), drag.arrayRect[2]);
    }

    /// <summary>
    /// The limit itself is allowed, in width and in height alike; only a larger atlas is scaled.
    /// </summary>
    [Theory]
    [InlineData("2048x100")]
    [InlineData("1000x2048")]
    public void An_atlas_of_exactly_2048_is_not_scaled(string sizes)
    {
        var drag = NewDragBehaviour();
        drag.Pack(Sizes(sizes));
        var before = drag.arrayRect.ToList();
        drag.LimitSize();
        Assert.Equal(before, drag.arrayRect);
    }

    [Fact]
    public void A_tall_atlas_is_scaled_to_2048_high()
    {
        var drag = NewDragBehaviour();
        // The fourth cell starts a new row at y = 1000, making the atlas 1000 + 3096 = 4096 high;
        // halving gives 2048 and takes the width from 300 to 150.
        drag.Pack(Sizes("100x1000 100x1000 100x1000 300x3096"));
        drag.LimitSize();
        Assert.Equal((150, 2048), (drag.maxWidth, drag.maxHeight));
        Assert.Equal(new Rect(0, 500, 150, 1548), drag.arrayRect[3]);
    }

    [Fact]
    public void Cell_texture_coordinates_follow_the_quad_vertex_order()
    {
        // Pixels are divided by the atlas size: x runs from 10/100 to 40/100 and y from 20/200 to
        // 60/200. The order is low y first, and low x before high x within each pair.
        var uv = NewDragBehaviour().GetUV(new Rect(10, 20, 30, 40), 100, 200);
        Assert.Equal(new[] { new Vector2(0.1f, 0.1f), new Vector2(0.4f, 0.1f), new Vector2(0.1f, 0.3f), new Vector2(0.4f, 0.3f) }, uv);
    }

    [Fact]
    public void The_centroid_is_the_plain_mean_so_a_repeated_point_pulls_it()
    {
        var square = new[] { new Vector2(0, 0), new Vector2(4, 0), new Vector2(4, 4), new Vector2(0, 4) };
        Assert.Equal(new Vector2(2, 2), SliceItemPlaceSpawnerBehaviour.Centroid(square));
        // With (0, 0) counted twice the sum of 8 is divided by 5, not 4, giving 1.6.
        Assert.Equal(new Vector2(1.6f, 1.6f), SliceItemPlaceSpawnerBehaviour.Centroid(square.Append(new Vector2(0, 0)).ToArray()));
    }

    private static SliceItemDragBehaviour NewDragBehaviour()
    {
        var host = new HeadlessHost();
        // The GameObject constructor is given no world, so one is made current before the object
        // is created.
        host.world.MakeCurrent();
        return new GameObject("drag").AddComponent<SliceItemDragBehaviour>();
    }

    private static List<Vector2> Sizes(string text) =>
        text.Split(' ').Select(s => s.Split('x')).Select(p => new Vector2(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture))).ToList();

    /// <summary>
    /// Compares the slot count first, so a table with extra slots fails too, then each slot within
    /// 1e-4 to absorb float rounding.
    /// </summary>
    private static void AssertSpots(string expected, Func<int, Vector2> spot, int slots)
    {
        var points = expected.Split(' ').Select(p => p.Split(',')).Select(p => new Vector2(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture))).ToList();
        Assert.Equal(points.Count, slots);
        for (var id = 0; id < points.Count; id++)
        {
            var actual = spot(id);
            Assert.True(Vector2.Distance(points[id], actual) < 1e-4f, $"slot {id}: expected {points[id]}, got {actual}");
        }
    }
}
