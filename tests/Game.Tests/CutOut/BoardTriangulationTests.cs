/*
 * Proves that the triangles built for a cut-out board fill the outline and leave the hole open.
 * One test runs over the pattern files of every category, the other over a small square ring whose
 * triangle count is known. Both pass their result to AssertBoard, which checks the turning
 * direction and position of each triangle and then the total area. The position check catches
 * misplaced triangles, while the area check catches gaps and overlaps.
 */
using System.Numerics;
using PuzzleIsland.Art;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.CutOut;

/// <summary>The cut-out board of every object, with each of its candidates as the hole, covers exactly the outline minus the hole.</summary>
public class BoardTriangulationTests
{
    public static TheoryData<string> Categories => new(GameContent.Maps);

    [Theory]
    [MemberData(nameof(Categories))]
    public void Every_board_of_the_category_covers_the_outline_and_leaves_the_hole_open(string category)
    {
        var data = CategoryLoader.LoadCategory(ContentPaths.Root!, category);
        foreach (var obj in data.Objects)
        {
            // In pattern 1, shape 0 is the outline and every later shape is a candidate part. Any
            // of them can become the hole in play, so each is tried in turn.
            var shapes = PatternFile.Load(data.PathOf(obj.PatternsFile)).ArrayPatterns[1].ArrayShapes;
            var outline = shapes[0].ArrayPoints.ToArray();
            for (var k = 1; k < shapes.Count; k++)
            {
                var hole = shapes[k].ArrayPoints.ToArray();
                var (points, triangles) = HoleTriangulation.Triangulate(outline, hole);
                AssertBoard(points, triangles, outline, hole, $"{category}/{obj.Id} hole {k}");
            }
        }
    }

    [Fact]
    public void A_square_with_a_square_hole_is_eight_triangles_of_the_ring_whatever_the_windings()
    {
        var outer = new[] { new Vector2(0, 0), new Vector2(4, 0), new Vector2(4, 4), new Vector2(0, 4) };
        var inner = new[] { new Vector2(1, 1), new Vector2(3, 1), new Vector2(3, 3), new Vector2(1, 3) };
        // The rings are tried as given, then with the outer and then with the inner one reversed,
        // so the result must not depend on which way the points run.
        foreach (var (o, h) in new[] { (outer, inner), (outer.Reverse().ToArray(), inner), (outer, inner.Reverse().ToArray()) })
        {
            var (points, triangles) = HoleTriangulation.Triangulate(o, h);
            // A ring with n outer and m inner corners splits into n + m triangles, here 4 + 4 = 8.
            Assert.Equal(8, triangles.Length / 3);
            AssertBoard(points, triangles, o, h, "square");
        }

        // The keyhole of the same rings in one list, both turning the same way, would cover the hole.
        var (_, whole) = HoleTriangulation.Triangulate(outer, Array.Empty<Vector2>());
        Assert.Equal(2, whole.Length / 3);
    }

    /// <summary>Every triangle turns counter-clockwise and lies in the outline outside the hole, and together they have the ring's area.</summary>
    internal static void AssertBoard(Vector2[] points, int[] triangles, Vector2[] outline, Vector2[] hole, string what)
    {
        var outlinePolygon = new PolygonF(outline);
        var holePolygon = new PolygonF(hole);
        var sum = 0.0;
        for (var t = 0; t < triangles.Length; t += 3)
        {
            var a = points[triangles[t]];
            var b = points[triangles[t + 1]];
            var c = points[triangles[t + 2]];
            // The cross product of two edges is twice the signed area, positive for a
            // counter-clockwise turn. For (0,0), (4,0), (1,1) it is 4 * 1 - 0 * 1 = 4, an area of
            // 2.
            var area2 = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
            Assert.True(area2 >= -1e-6f, $"{what}: triangle {t / 3} turns clockwise");
            sum += area2 / 2;
            var centre = (a + b + c) / 3;
            // For a sliver of nearly no area the centre may fall on an edge, where rounding
            // decides the containment test, so slivers count only towards the sum.
            if (area2 > 1e-5f)
            {
                Assert.False(holePolygon.Contains(centre), $"{what}: triangle {t / 3} covers the hole at {centre}");
                Assert.True(outlinePolygon.Contains(centre), $"{what}: triangle {t / 3} lies outside the outline at {centre}");
            }
        }

        var expected = outlinePolygon.Area - holePolygon.Area;
        // The allowed error is a thousandth of the ring's area. For the square test the ring is 16
        // - 4 = 12, so the sum may be off by 0.012.
        Assert.True(Math.Abs(sum - expected) <= expected * 1e-3, $"{what}: the triangles cover {sum:0.####}, the ring is {expected:0.####}");
    }
}
