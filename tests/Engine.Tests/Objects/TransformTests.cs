/*
 * Checks how local and world transforms relate through a parent, both when a child is reparented
 * and when the parent moves after the child's position was read. Positions are compared through
 * AssertNear, because rotation leaves small floating-point errors.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Objects;

public class TransformTests
{
    [Fact]
    public void World_position_follows_parent_rotation_and_scale_and_reparenting_keeps_it()
    {
        TestWorlds.Create();
        var parent = new GameObject("p").transform;
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localRotation = 90;
        parent.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(1, 0, 0);

        // Local (1, 0) is doubled to (2, 0), turned 90 degrees to (0, 2) and moved by the parent
        // to (10, 2).
        AssertNear(new Vector3(10, 2, 0), child.position);

        // Without the false argument the world placement is kept, so rotation 90 and scale 2 pass
        // into the child's own values.
        child.SetParent(null);
        AssertNear(new Vector3(10, 2, 0), child.position);
        Assert.Equal(90, child.rotation, 3);
        Assert.Equal(2, child.localScale.X, 3);

        child.SetParent(parent);
        AssertNear(new Vector3(10, 2, 0), child.position);
        AssertNear(new Vector3(1, 0, 0), child.localPosition);
    }

    [Fact]
    public void Moving_a_parent_moves_cached_children()
    {
        TestWorlds.Create();
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.SetParent(parent);
        child.localPosition = new Vector3(1, 1, 0);
        // Read so that a cached value exists, which the parent's move must then replace.
        _ = child.position;
        parent.position = new Vector3(5, 5, 0);
        AssertNear(new Vector3(6, 6, 0), child.position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
