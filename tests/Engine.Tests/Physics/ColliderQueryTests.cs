/*
 * Checks point, circle, ray and collider-to-collider queries against boxes, circles and polygons
 * whose exact geometry can be worked out by hand. Each test creates a fresh world, places
 * colliders with Make and asks either the collider itself or Physics2D, which searches the
 * colliders in that world. Unscaled boxes are 1 wide and circles have radius 0.5, and the expected
 * distances rest on those sizes. Other tests cover result order and array limits, filtering by
 * layer, trigger and enabled state, and polygon triangulation, holes and copies.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Physics;

public class ColliderQueryTests
{
    /// <summary>
    /// Places the object before adding the collider, so the collider starts with its final
    /// transform. A missing scale means (1, 1), and z is 0 unless a test moves the object
    /// afterwards.
    /// </summary>
    private static T Make<T>(string name, Vector2 position, float rotation = 0, Vector2? scale = null, int layer = 0)
        where T : Collider2D, new()
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(position, 0);
        go.transform.rotation = rotation;
        var s = scale ?? Vector2.One;
        go.transform.localScale = new Vector3(s, 1);
        return go.AddComponent<T>();
    }

    [Theory]
    [InlineData(0.9f, 0.0f, true)]
    [InlineData(-0.9f, 0.2f, true)]
    [InlineData(0.0f, 0.4f, false)]
    [InlineData(1.1f, 0.0f, false)]
    public void Point_in_a_rotated_stretched_box(float alongX, float alongY, bool inside)
    {
        TestWorlds.Create();

        // A unit box scaled (2, 0.5) and turned 45° at (3, 1): half-extents 1 and 0.25 along its turned axes.
        var box = Make<BoxCollider2D>("box", new Vector2(3, 1), 45, new Vector2(2, 0.5f));
        // The inputs are distances along the box's own axes, turned here into world space. So
        // (-0.9, 0.2) is inside, as 0.9 < 1 and 0.2 < 0.25, while (0, 0.4) fails on the short axis
        // and (1.1, 0) on the long one.
        var p = new Vector2(3, 1) + Mathf.Rotate(new Vector2(alongX, alongY), 45);
        Assert.Equal(inside, box.OverlapPoint(p));
        // The box is the only collider, so outside it the world query must return null, which
        // makes the comparison false.
        Assert.Equal(inside, Physics2D.OverlapPoint(p) == box);
    }

    [Fact]
    public void Box_follows_parent_negative_scale_and_offset()
    {
        TestWorlds.Create();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.localScale = new Vector3(-2, 1, 1);
        var box = Make<BoxCollider2D>("box", Vector2.Zero);
        // Passing false keeps the local position of zero, so the parent alone places the box: its
        // centre is 10 + 1 * -2 = 8.
        box.transform.SetParent(parent, false);
        box.offset = new Vector2(1, 0);

        // Offset 1 to the right, mirrored and doubled: the box covers x in [7, 9].
        Assert.True(box.OverlapPoint(new Vector2(8, 0)));
        // This is where the centre would be if the scale were applied without its sign.
        Assert.False(box.OverlapPoint(new Vector2(12, 0)));
        Assert.Equal(8, box.bounds.center.X, 3);
        // The size stays positive under a negative scale.
        Assert.Equal(2, box.bounds.size.X, 3);
    }

    [Fact]
    public void Zero_scale_box_contains_nothing()
    {
        TestWorlds.Create();
        var box = Make<BoxCollider2D>("box", Vector2.Zero, 0, Vector2.Zero);
        // The point lies within a box of normal size, so only the zero scale can rule it out.
        Assert.False(box.OverlapPoint(Vector2.Zero + new Vector2(0.1f, 0.1f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.1f, 0.1f)));
    }

    [Fact]
    public void Concave_polygon_contains_its_arms_but_not_its_notch_and_triangulates()
    {
        TestWorlds.Create();

        // A "U": the notch between the arms is outside.
        var poly = Make<PolygonCollider2D>("u", Vector2.Zero);
        poly.points = new[]
        {
            new Vector2(0, 0), new Vector2(3, 0), new Vector2(3, 3), new Vector2(2, 3),
            new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 3), new Vector2(0, 3),
        };

        Assert.True(poly.OverlapPoint(new Vector2(0.5f, 2.5f)));
        Assert.True(poly.OverlapPoint(new Vector2(2.5f, 2.5f)));
        Assert.True(poly.OverlapPoint(new Vector2(1.5f, 0.5f)));
        Assert.False(poly.OverlapPoint(new Vector2(1.5f, 2)));
        // A simple outline of n points splits into n - 2 triangles, here 8 - 2.
        Assert.Equal(6, poly.triangleCount);

        // The triangles cover exactly the U's area (7 units).
        var tris = new List<int>();
        poly.GetTriangles(tris);
        var pts = new List<Vector2>();
        poly.GetAllPoints(pts);
        var area = 0f;
        for (var i = 0; i < tris.Count; i += 3)
        {
            // Half the cross product of two edges is a signed area, so a triangle wound clockwise
            // would subtract. The sum is right only if all are counter-clockwise and none overlap:
            // 9 for the full square less 2 for the notch.
            area += ShapeMath.Cross(pts[tris[i + 1]] - pts[tris[i]], pts[tris[i + 2]] - pts[tris[i]]) / 2;
        }

        Assert.Equal(7, area, 3);

        // Clockwise input gives the same coverage; changing points rebuilds the triangulation.
        poly.points = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0) };
        Assert.Equal(1, poly.triangleCount);
        Assert.True(poly.OverlapPoint(new Vector2(0.2f, 0.2f)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Degenerate_polygons_have_no_triangles_and_contain_nothing(int kind)
    {
        TestWorlds.Create();
        var poly = Make<PolygonCollider2D>("flat", Vector2.Zero);
        // No points, too few points, points on one line and points that coincide: none of them
        // encloses an area.
        poly.points = kind switch
        {
            0 => Array.Empty<Vector2>(),
            1 => new[] { new Vector2(0, 0), new Vector2(1, 1) },
            2 => new[] { new Vector2(0, 0), new Vector2(1, 1), new Vector2(2, 2), new Vector2(3, 3) },
            _ => new[] { new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1) },
        };

        Assert.Equal(0, poly.triangleCount);
        // (1, 1) is a corner of each outline that has points, so touching a flat outline must not
        // count as being inside.
        Assert.False(poly.OverlapPoint(new Vector2(1, 1)));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(5, 5), 0.1f));
        Assert.Empty(poly.CreateMesh().triangles);
    }

    [Fact]
    public void Polygon_paths_and_mesh_follow_the_transform()
    {
        TestWorlds.Create();
        var poly = Make<PolygonCollider2D>("p", new Vector2(5, 0));
        poly.pathCount = 2;
        // Paths are local to an object at x = 5: the outer one covers x from 3 to 7 and the inner
        // one from 4 to 6, which puts 6.5 in the solid ring.
        poly.SetPath(0, new[] { new Vector2(-2, -2), new Vector2(2, -2), new Vector2(2, 2), new Vector2(-2, 2) });
        poly.SetPath(1, new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) });

        // The inner outline is a hole.
        Assert.False(poly.OverlapPoint(new Vector2(5, 0)));
        Assert.True(poly.OverlapPoint(new Vector2(6.5f, 0)));
        Assert.Equal(4, poly.GetPath(1).Length);

        var mesh = poly.CreateMesh();
        // The mesh holds the four points of both paths in world space, so the first is (-2 + 5,
        // -2).
        Assert.Equal(8, mesh.vertices.Length);
        Assert.Equal(new Vector3(3, -2, 0), mesh.vertices[0]);
    }

    [Fact]
    public void Circle_overlap_against_every_shape_and_circle_scaling()
    {
        TestWorlds.Create();
        var box = Make<BoxCollider2D>("box", new Vector2(0, 0));
        var circle = Make<CircleCollider2D>("circle", new Vector2(5, 0), 0, new Vector2(1, 3));
        var tri = Make<PolygonCollider2D>("tri", new Vector2(10, 0));
        tri.points = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1) };

        // The box ends at x = 0.5, a gap of 0.4, which is less than the radius of 0.45.
        Assert.Same(box, Physics2D.OverlapCircle(new Vector2(0.9f, 0), 0.45f));
        // The nearest point is the corner (0.5, 0.5), about 0.71 away. Testing each axis alone
        // would see a gap of 0.5 and report a hit.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(1.0f, 1.0f), 0.6f));

        // The circle's radius 0.5 grows with the larger scale factor (3): it reaches 1.5 to the side.
        Assert.True(circle.OverlapPoint(new Vector2(6.4f, 0)));
        // The centres are 2 apart; less the scaled radius of 1.5 that leaves 0.5, within the 0.6
        // asked for.
        Assert.Same(circle, Physics2D.OverlapCircle(new Vector2(7.0f, 0), 0.6f));
        // 0.14 from the slanted edge.
        Assert.Same(tri, Physics2D.OverlapCircle(new Vector2(10.6f, 0.6f), 0.2f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(10.6f, 0.6f), 0.1f));
    }

    [Fact]
    public void NonAlloc_queries_fill_at_most_the_array_and_order_by_z()
    {
        TestWorlds.Create();
        var made = new List<BoxCollider2D>();
        for (var i = 0; i < 5; i++)
        {
            var b = Make<BoxCollider2D>("b" + i, Vector2.Zero);
            // Later boxes get a smaller z, from 5 down to 1, so creation order and z order are
            // opposite and can't be confused.
            b.transform.position = new Vector3(0, 0, 5 - i);
            made.Add(b);
        }

        var small = new Collider2D[3];
        Assert.Equal(3, Physics2D.OverlapPointNonAlloc(Vector2.Zero, small));
        // Smallest z first, and the short array keeps the front of that order: z of 1, 2 and 3.
        Assert.Equal(new Collider2D[] { made[4], made[3], made[2] }, small);

        var big = new Collider2D[10];
        Assert.Equal(5, Physics2D.OverlapPointNonAlloc(Vector2.Zero, big));
        // Slots past the returned count aren't filled.
        Assert.Null(big[5]);
        Assert.Same(made[4], Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Equal(5, Physics2D.OverlapPointAll(Vector2.Zero).Length);

        var hits = new RaycastHit2D[2];
        Assert.Equal(2, Physics2D.RaycastNonAlloc(Vector2.Zero, Vector2.Zero, hits));
        // The circle reaches back to x = 0.4 and so touches all five boxes, but two slots limit
        // the count. The range makes a new array, so small isn't written to.
        Assert.Equal(2, Physics2D.OverlapCircleNonAlloc(new Vector2(0.6f, 0), 0.2f, small[..2].ToArray()));
        // An empty array is accepted and gives 0.
        Assert.Equal(0, Physics2D.OverlapPointNonAlloc(Vector2.Zero, Array.Empty<Collider2D>()));
    }

    [Fact]
    public void Disabled_inactive_masked_and_trigger_colliders()
    {
        var world = TestWorlds.Create();
        var onLayer8 = Make<BoxCollider2D>("l8", Vector2.Zero, layer: 8);
        var disabled = Make<BoxCollider2D>("off", Vector2.Zero);
        disabled.enabled = false;
        var inactive = Make<BoxCollider2D>("inactive", Vector2.Zero);
        inactive.gameObject.SetActive(false);
        var trigger = Make<CircleCollider2D>("trigger", Vector2.Zero, layer: 3);
        trigger.isTrigger = true;

        Assert.False(disabled.OverlapPoint(Vector2.Zero));
        Assert.False(inactive.OverlapPoint(Vector2.Zero));
        // The box on layer 8 and the trigger remain; a query without a mask takes in both layers
        // and, by default, triggers.
        Assert.Equal(2, Physics2D.OverlapPointAll(Vector2.Zero).Length);
        Assert.Same(onLayer8, Physics2D.OverlapPoint(Vector2.Zero, 1 << 8));
        LayerMask.SetLayerName(8, "QueryTestLayer8");
        // A name that isn't known adds nothing to the mask and doesn't spoil the known one.
        Assert.Same(onLayer8, Physics2D.OverlapPoint(Vector2.Zero, LayerMask.GetMask("QueryTestLayer8", "no such layer")));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero, 1 << 5));

        world.Physics.hitTriggers = false;
        Assert.Single(Physics2D.OverlapPointAll(Vector2.Zero));
        world.Physics.hitTriggers = true;

        disabled.enabled = true;
        inactive.gameObject.SetActive(true);
        // All four count again, so switching a collider or its object back on returns it to the
        // queries.
        Assert.Equal(4, Physics2D.OverlapPointAll(Vector2.Zero).Length);
        GameObject.Destroy(onLayer8.gameObject);
        // Destruction takes effect in the step, which is when the world must drop the collider
        // from its count.
        world.Step(0.016f);
        Assert.Equal(3, world.Physics.colliderCount);
    }

    [Fact]
    public void Raycast_hits_nearest_entry_and_zero_direction_returns_collider_under_point()
    {
        TestWorlds.Create();
        var near = Make<BoxCollider2D>("near", new Vector2(3, 0));
        var far = Make<CircleCollider2D>("far", new Vector2(6, 0));

        // The direction has length 2, yet the distance below is in world units: the box's left
        // side is at 3 - 0.5 = 2.5.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(2, 0));
        Assert.True(hit);
        Assert.Same(near, hit.collider);
        Assert.Equal(2.5f, hit.distance, 3);
        Assert.Equal(new Vector2(-1, 0), hit.normal);

        // The length limit of 2 ends short of that side.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 2f));
        Assert.Equal(2, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX).Length);

        // A zero direction asks what lies under the start point, which is about 0.22 from the
        // circle's centre and so inside it; the distance is 0.
        var under = Physics2D.Raycast(new Vector2(6.2f, 0.1f), Vector2.Zero, 0.1f);
        Assert.Same(far, under.collider);
        Assert.Equal(0, under.distance);
        // 4.5 lies in the gap between the box, ending at 3.5, and the circle, starting at 5.5.
        Assert.False(Physics2D.Raycast(new Vector2(4.5f, 0), Vector2.Zero, 0.1f));

        // A swept circle touches the box sooner than the thin ray would.
        var cast = Physics2D.CircleCast(new Vector2(0, 0.7f), 0.5f, Vector2.UnitX);
        Assert.Same(near, cast.collider);
        Assert.True(cast.distance < 2.5f);
    }

    [Fact]
    public void Touching_and_distance_between_colliders()
    {
        TestWorlds.Create();
        var a = Make<BoxCollider2D>("a", Vector2.Zero);
        // Turned 45 degrees, b shows a flat side to a's corner (0.5, 0.5). Its centre is 0.3 * √2
        // = 0.42 from that corner, under its half width of 0.5, so they touch.
        var b = Make<BoxCollider2D>("b", new Vector2(0.8f, 0.8f), 45);
        var c = Make<CircleCollider2D>("c", new Vector2(3, 0));
        var u = Make<PolygonCollider2D>("u", new Vector2(10, 0));
        u.points = new[]
        {
            new Vector2(0, 0), new Vector2(3, 0), new Vector2(3, 3), new Vector2(2, 3),
            new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 3), new Vector2(0, 3),
        };
        var inNotch = Make<CircleCollider2D>("notch", new Vector2(11.5f, 2));
        inNotch.radius = 0.4f;

        Assert.True(Physics2D.IsTouching(a, b));
        // Here the distance is 0.4 * √2 = 0.57, just over 0.5. The upright bounds still overlap,
        // so this needs a test of the turned shape.
        var apart = Make<BoxCollider2D>("apart", new Vector2(0.9f, 0.9f), 45);
        Assert.False(a.IsTouching(apart));
        apart.enabled = false;
        Assert.False(a.IsTouching(c));
        // The notch is 1 wide and the circle sits in its middle, so 0.4 leaves 0.1 on each side,
        // while 0.6 reaches into both arms. A test of the outer hull would report a touch in both
        // cases.
        Assert.False(u.IsTouching(inNotch));
        inNotch.radius = 0.6f;
        Assert.True(u.IsTouching(inNotch));

        Assert.True(Vector2.Distance(new Vector2(0.5f, 0.2f), a.ClosestPoint(new Vector2(3, 0.2f))) < 1e-4f);
        // A point already inside is returned unchanged, not moved to the edge.
        Assert.Equal(new Vector2(0.1f, 0.2f), a.ClosestPoint(new Vector2(0.1f, 0.2f)));

        var d = a.Distance(c);
        Assert.True(d.isValid);
        Assert.False(d.isOverlapped);
        // From a's right side at 0.5 to the circle's left end at 2.5; pointA is the end that lies
        // on a.
        Assert.Equal(2, d.distance, 3);
        Assert.Equal(new Vector2(0.5f, 0), d.pointA);

        var farBox = Make<BoxCollider2D>("far", new Vector2(0, 4), 90);
        Assert.Equal(3, a.Distance(farBox).distance, 3);
        // The normal points from a towards the other collider.
        Assert.Equal(new Vector2(0, 1), a.Distance(farBox).normal);
        farBox.enabled = false;

        var results = new Collider2D[4];
        // Only b overlaps: c and u are too far off, the other boxes are disabled, and a isn't
        // reported as touching itself.
        Assert.Equal(1, a.OverlapCollider(results));
        Assert.Same(b, results[0]);

        b.enabled = false;
        Assert.False(a.IsTouching(b));
        // The shapes still overlap, but a disabled collider gives no valid distance.
        Assert.False(a.Distance(b).isValid);
    }

    [Fact]
    public void Cloned_polygon_keeps_its_own_points()
    {
        TestWorlds.Create();
        var poly = Make<PolygonCollider2D>("p", Vector2.Zero);
        poly.points = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1) };
        var copy = GameObject.Instantiate(poly);
        copy.SetPath(0, new[] { new Vector2(0, 0), new Vector2(4, 0), new Vector2(0, 4) });

        Assert.Equal(new Vector2(1, 0), poly.points[1]);
        // x + y is 3 here, inside the copy's slanted edge at 4 and outside the source's at 1, so
        // one point tells the two outlines apart.
        Assert.True(copy.OverlapPoint(new Vector2(2, 1)));
        Assert.False(poly.OverlapPoint(new Vector2(2, 1)));
        Assert.True(copy.creationIndex > poly.creationIndex);
    }
}
