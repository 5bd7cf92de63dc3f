/*
 * Checks how objects are copied and how scenes are built and taken down. The copy test makes a
 * small tree whose Holder refers both into the tree and out of it, then compares the copy field by
 * field. The scene tests register a builder, request a load and call world.Step by hand, because a
 * background load or an unload takes effect only during a step. TestWorlds.Create comes first in
 * each test, before a GameObject is made without naming a world.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Objects;

public class CloneAndSceneTests
{
    [Serializable]
    public sealed class Part
    {
        public GameObject? target;
        public int index;
    }

    /// <summary>
    /// The fields cover what a copy must treat differently: references inside the copied tree, one
    /// outside it, a list of serializable objects and a list of strings.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? child;
        public GameObject? outside;
        public List<Part> parts = new();
        public List<string> names = new();
        public int awakeCount;

        protected internal override void Awake() => awakeCount++;
    }

    [Fact]
    public void Instantiate_points_references_into_the_copy_and_keeps_outside_ones()
    {
        TestWorlds.Create();
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        child.transform.localPosition = new Vector3(1, 2, 0);
        var holder = root.AddComponent<Holder>();
        holder.child = child;
        holder.outside = outside;
        holder.parts.Add(new Part { target = child, index = 3 });
        holder.names.Add("x");

        // Passing a component copies its whole object with the children and returns the matching
        // component of the copy.
        var copy = GameObject.Instantiate(holder);

        Assert.NotSame(holder, copy);
        Assert.NotSame(child, copy.child);
        // The field must name the copy's own child, not just some new object, so it is compared
        // with the child found through the copied transform.
        Assert.Same(copy.transform.GetChild(0).gameObject, copy.child);
        Assert.Same(outside, copy.outside);
        Assert.NotSame(holder.parts, copy.parts);
        Assert.NotSame(holder.parts[0], copy.parts[0]);
        Assert.Same(copy.child, copy.parts[0].target);
        Assert.Equal(3, copy.parts[0].index);
        Assert.Equal(new Vector3(1, 2, 0), copy.child!.transform.localPosition);
        // The count is copied with the other fields and the copy then runs its own Awake: the
        // holder has 1, so the copy ends with 2.
        Assert.Equal(holder.awakeCount + 1, copy.awakeCount);
    }

    [Fact]
    public void Background_load_builds_later_and_unload_destroys_the_scene_objects()
    {
        var world = TestWorlds.Create();
        GameObject? built = null;
        world.Scenes.Register("Map_Test", scene => built = new GameObject("map root"));
        var loaded = new List<string>();
        world.Scenes.sceneLoaded += s => loaded.Add(s.name);

        var op = world.Scenes.LoadSceneAsync("Map_Test");
        Assert.NotNull(op);
        Assert.Null(built);
        world.Step(0.016f);
        Assert.True(op!.isDone);
        Assert.Equal(new[] { "Map_Test" }, loaded);
        Assert.Equal("Map_Test", built!.scene.name);
        Assert.Same(built, world.Find("map root"));

        world.Scenes.UnloadSceneAsync("Map_Test");
        // The unload is only queued here; the objects live on until the next step.
        Assert.True(world.Scenes.IsPending("Map_Test"));
        world.Step(0.016f);
        Assert.True(built.destroyed);
        Assert.False(world.Scenes.IsLoaded("Map_Test"));
        Assert.Null(world.Scenes.LoadSceneAsync("Missing"));
    }

    [Fact]
    public void A_stepwise_scene_builds_a_part_per_step_in_a_background_load_and_all_at_once_when_loaded_now()
    {
        var world = TestWorlds.Create();
        var parts = new List<GameObject>();
        // Each yield ends one step's share of the work. After the third part the builder still
        // stands at a yield, so a fourth step is needed to finish the scene.
        IEnumerator<object?> Build(Scene scene)
        {
            for (var i = 0; i < 3; i++)
            {
                parts.Add(new GameObject("part " + i));
                yield return null;
            }
        }

        world.Scenes.RegisterStepwise("Map_Parts", Build);
        world.Scenes.Register("After", _ => parts.Add(new GameObject("after")));
        var loaded = new List<string>();
        world.Scenes.sceneLoaded += s => loaded.Add(s.name);

        var op = world.Scenes.LoadSceneAsync("Map_Parts")!;
        var after = world.Scenes.LoadSceneAsync("After")!;
        // Made while the load is pending, so it must land in Main and not in the scene under
        // construction.
        var outside = new GameObject("made between parts");
        world.Step(0.016f);
        Assert.Single(parts);
        Assert.True(world.Scenes.IsPending("Map_Parts"));
        world.Step(0.016f);
        world.Step(0.016f);
        Assert.Equal(3, parts.Count);
        Assert.False(op.isDone);
        world.Step(0.016f);
        Assert.True(op.isDone);
        // The queued scene waits for the one before it, then is built in the same step that
        // finishes that one.
        Assert.True(after.isDone);
        Assert.Equal(new[] { "Map_Parts", "After" }, loaded);
        Assert.All(parts.Take(3), p => Assert.Equal("Map_Parts", p.scene.name));
        Assert.Equal("Main", outside.scene.name);

        world.Scenes.UnloadSceneAsync("Map_Parts");
        world.Step(0.016f);
        // Emptied so that the count below covers only the direct load, which runs the builder to
        // its end without a step.
        parts.Clear();
        Assert.NotNull(world.Scenes.LoadScene("Map_Parts"));
        Assert.Equal(3, parts.Count);
    }
}
