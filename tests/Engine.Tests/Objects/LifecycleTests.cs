using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Objects;

public class LifecycleTests
{
    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = new();

        public Action<Probe>? OnUpdate { get; set; }

        protected internal override void Awake() => Calls.Add("Awake");

        protected internal override void OnEnable() => Calls.Add("OnEnable");

        protected internal override void Start() => Calls.Add("Start");

        protected internal override void Update()
        {
            Calls.Add("Update");
            OnUpdate?.Invoke(this);
        }

        protected internal override void OnDisable() => Calls.Add("OnDisable");

        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Steps_run_in_order_with_start_on_the_next_step()
    {
        var world = TestWorlds.Create();
        var probe = new GameObject("a").AddComponent<Probe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.Calls);

        world.Step(0.016f);
        world.Step(0.016f);
        probe.gameObject.SetActive(false);
        GameObject.Destroy(probe.gameObject);
        world.Step(0.016f);

        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Update", "OnDisable", "OnDestroy" }, probe.Calls);
        Assert.True(probe.gameObject.destroyed);
    }

    [Fact]
    public void Inactive_parent_delays_creation_until_activated()
    {
        var world = TestWorlds.Create();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var probe = child.AddComponent<Probe>();
        world.Step(0.016f);
        Assert.Empty(probe.Calls);

        parent.SetActive(true);
        world.Step(0.016f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, probe.Calls);
    }

    [Fact]
    public void A_step_may_add_and_destroy_components_while_the_world_walks_them()
    {
        var world = TestWorlds.Create();
        var a = new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b").AddComponent<Probe>();
        Probe? added = null;
        a.OnUpdate = _ =>
        {
            GameObject.Destroy(b.gameObject);
            added ??= new GameObject("c").AddComponent<Probe>();
        };

        world.Step(0.016f);
        world.Step(0.016f);

        Assert.NotNull(added);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, added!.Calls);
        Assert.Contains("OnDestroy", b.Calls);
        Assert.Equal(1, b.Calls.Count(c => c == "Update"));
    }
}

public class LifecycleActivationDuringStepTests
{
    private sealed class Counter : Component
    {
        public int updates;

        public Action? OnUpdate { get; set; }

        protected internal override void Update()
        {
            updates++;
            OnUpdate?.Invoke();
        }
    }

    [Fact]
    public void A_step_that_switches_an_object_on_and_off_leaves_the_other_components_steps_of_the_frame_alone()
    {
        var world = TestWorlds.Create();
        var sleeper = new GameObject("sleeper");
        sleeper.AddComponent<Counter>();
        sleeper.SetActive(false);
        var first = new GameObject("first").AddComponent<Counter>();
        var later = new[] { new GameObject("b").AddComponent<Counter>(), new GameObject("c").AddComponent<Counter>() };
        first.OnUpdate = () =>
        {
            sleeper.SetActive(!sleeper.activeSelf);
        };
        world.Step(0.016f);
        for (var frame = 0; frame < 4; frame++)
        {
            world.Step(0.016f);
        }

        Assert.Equal(5, first.updates);
        Assert.All(later, c => Assert.Equal(5, c.updates));
    }
}
