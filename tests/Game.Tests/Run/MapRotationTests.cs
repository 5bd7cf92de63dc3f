/*
 * Builds a five-stand map by hand and checks that the rotation needs both Init and activation, in
 * either order. It then records slot changes frame by frame and compares them with the expected
 * sequence and timing.
 */
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Run;

/// <summary>The map's idle animation: three objects at a time, handing over in the stands' order.</summary>
public class MapRotationTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Idle_rotation_starts_after_init_and_start_and_replaces_the_slots_in_turn(bool initFirst)
    {
        using var small = new SmallWorld();
        var root = new GameObject("Map");
        // Inactive from the outset, so that adding components does not start the map and the test
        // decides which half comes first.
        root.SetActive(false);
        var map = root.AddComponent<PuzzleMap>();
        foreach (var id in new[] { "s0", "s1", "s2", "s3", "s4" })
        {
            var standGo = new GameObject("Stand " + id);
            standGo.transform.SetParent(root.transform, false);
            var stand = standGo.AddComponent<ItemStand>();
            stand.itemObject = SmallWorld.AnimatedObject(id, root.transform, clipLength: 0.5f);
            map.arrayStands.Add(stand);
        }

        if (initFirst)
        {
            map.Init();
        }
        else
        {
            root.SetActive(true);
        }

        // Five seconds would hold several hand-overs, so empty slots prove that one half alone
        // does not start the rotation.
        small.Host.Advance(5);
        Assert.All(map.ActiveAnimators, Assert.Null);

        if (initFirst)
        {
            root.SetActive(true);
        }
        else
        {
            map.Init();
        }

        small.Host.Step();
        var order = map.arrayStands.Select(s => s.itemObject!).ToArray();
        var (a, b, c, d, e) = (order[0], order[1], order[2], order[3], order[4]);
        Assert.Equal(new[] { a, b, c }, map.ActiveAnimators);
        Assert.All(new[] { a, b, c }, o => Assert.True(o.AN_Main!.enabled));

        // Each hand-over waits three lengths of the state playing in the slot (0.5 s clips: 1.5 s).
        var changes = new List<(double Time, int Slot, ItemObject Obj)>();
        // ToArray takes a snapshot; without the copy, a list updated in place would be compared
        // with itself and no change would be seen.
        var last = map.ActiveAnimators.ToArray();
        var start = small.World.Time.time;
        for (var f = 0; f < 60 * 10; f++)
        {
            small.Host.Step();
            for (var slot = 0; slot < 3; slot++)
            {
                if (map.ActiveAnimators[slot] != last[slot])
                {
                    changes.Add((small.World.Time.time - start, slot, map.ActiveAnimators[slot]!));
                }
            }

            last = map.ActiveAnimators.ToArray();
        }

        // Change k, counted from 0, goes to slot k % 3 and takes object (k + 3) % 5. For k = 2
        // that is slot 2 and object 0, so a returns in another slot than the one it left.
        var expected = new[] { (0, d), (1, e), (2, a), (0, b), (1, c), (2, d) };
        Assert.Equal(expected, changes.Take(6).Select(x => (x.Slot, x.Obj)).ToArray());
        Assert.InRange(changes[0].Time, 1.45, 1.6);
        // The interval is between consecutive changes across slots: one slot changes about each
        // 1.5 s, so a given object stays for roughly three of them.
        Assert.InRange(changes[1].Time - changes[0].Time, 1.45, 1.6);
        // The two objects outside the slots must have their animators off, which shows that a
        // hand-over also stops the one it replaces.
        Assert.All(order.Except(map.ActiveAnimators), o => Assert.False(o!.AN_Main!.enabled));
        Assert.All(map.ActiveAnimators, o => Assert.True(o!.AN_Main!.enabled));
    }
}
