/*
 * Checks when components receive their lifecycle calls, and that changing the set of live objects
 * in the middle of a step costs no other component its turn. Probe records call names and the
 * tests mostly compare the whole list, so an extra, missing or misplaced call fails. The theory
 * and the second class count updates instead: components that stay active, even if reparented,
 * must get exactly one per step. Time moves only when a test calls world.Step, after
 * TestWorlds.Create has made the world.
 */
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Objects;

public class LifecycleTests
{
    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Hook run inside Update, after the call is recorded, so a test can change the world while
        /// it walks its components.
        /// </summary>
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
        // Awake and OnEnable run within AddComponent on an active object; Start waits for the
        // first step, which also runs the first Update.
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.Calls);

        world.Step(0.016f);
        world.Step(0.016f);
        probe.gameObject.SetActive(false);
        // Deactivating has already produced OnDisable, so destroying must add only OnDestroy.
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
        // The child itself is active but its parent isn't, so even Awake is held back, and a step
        // doesn't change that.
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
        // Runs in both steps: Destroy is called on b again in the second, while ??= keeps the new
        // component to one.
        a.OnUpdate = _ =>
        {
            GameObject.Destroy(b.gameObject);
            added ??= new GameObject("c").AddComponent<Probe>();
        };

        world.Step(0.016f);
        world.Step(0.016f);

        Assert.NotNull(added);
        // A single Update after two steps shows that a component made during the first walk isn't
        // visited until the second.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, added!.Calls);
        Assert.Contains("OnDestroy", b.Calls);
        // Exactly one: b keeps its Update in the step where a asks for its destruction and gets
        // none in the next.
        Assert.Equal(1, b.Calls.Count(c => c == "Update"));
    }

    private sealed class Counter : Component
    {
        public int Updates { get; private set; }

        public int LateUpdates { get; private set; }

        protected internal override void Update() => Updates++;

        protected internal override void LateUpdate() => LateUpdates++;
    }

    private sealed class Changer : Component
    {
        public Action? InUpdate { get; set; }

        public Action? InLateUpdate { get; set; }

        protected internal override void Update() => InUpdate?.Invoke();

        protected internal override void LateUpdate() => InLateUpdate?.Invoke();
    }

    /// <summary>
    /// Yields once before acting, so the change is made when the coroutine is resumed and not
    /// inside StartCoroutine.
    /// </summary>
    private static System.Collections.IEnumerator RunAtOnce(Action change)
    {
        yield return null;
        change();
        yield break;
    }

    [Theory]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("coroutine")]
    [InlineData("tween callback")]
    public void Activating_instantiating_and_reparenting_inside_a_step_skips_no_other_component(string from)
    {
        var world = TestWorlds.Create();
        var changer = new GameObject("changer").AddComponent<Changer>();
        // Made after the changer, so a walk in creation order still has all four ahead of it when
        // the change happens.
        var later = Enumerable.Range(0, 4).Select(i => new GameObject($"later{i}").AddComponent<Counter>()).ToArray();
        var sleeper = new GameObject("sleeper");
        sleeper.AddComponent<Counter>();
        sleeper.SetActive(false);
        var template = new GameObject("template");
        template.AddComponent<Counter>();
        template.SetActive(false);
        world.Step(0.016f);

        var changed = false;
        // Combines three changes: activating an object, instantiating one and moving later[3]
        // under the copy. The flag limits it to one run, since a hook can fire again in later
        // steps.
        void Change()
        {
            if (changed)
            {
                return;
            }

            changed = true;
            sleeper.SetActive(true);
            var copy = GameObject.Instantiate(template);
            copy.SetActive(true);
            later[3].transform.SetParent(copy.transform);
        }

        Tween? tween = null;
        switch (from)
        {
            case "Update":
                changer.InUpdate = Change;
                break;
            case "LateUpdate":
                changer.InLateUpdate = Change;
                break;
            case "coroutine":
                changer.InUpdate = () => changer.StartCoroutine(RunAtOnce(Change));
                // LateUpdate removes the hook after its first use, so only one coroutine is
                // started.
                changer.InLateUpdate = () => changer.InUpdate = null;
                break;
            case "tween callback":
                // The delay of 100 is far longer than the few steps of 0.016 run here, so the
                // callback fires only through Complete, inside the changer's Update.
                tween = DOVirtual.DelayedCall(100, Change);
                changer.InUpdate = () => tween.Complete(withCallbacks: true);
                break;
        }

        // Starts at 1 for the step already run. The loop goes on until the change has happened,
        // for at most three steps, because a coroutine may need longer than a direct hook.
        var steps = 1;
        for (; !changed && steps < 4; steps++)
        {
            world.Step(0.016f);
        }

        // One step after the change shows whether the walk is still intact. If the first loop step
        // made the change, steps is 2 and the total is 1 + 1 + 1 = 3, which is steps + 1.
        world.Step(0.016f);

        Assert.True(changed);
        Assert.All(later, c => Assert.Equal(steps + 1, c.Updates));
        Assert.All(later, c => Assert.Equal(steps + 1, c.LateUpdates));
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
        // Toggles in each step, on in the first, off in the second and so on, so the walk meets
        // both a component that joins and one that leaves.
        first.OnUpdate = () =>
        {
            sleeper.SetActive(!sleeper.activeSelf);
        };
        world.Step(0.016f);
        for (var frame = 0; frame < 4; frame++)
        {
            world.Step(0.016f);
        }

        // One step before the loop and four in it; a skipped or doubled visit would give another
        // number.
        Assert.Equal(5, first.updates);
        Assert.All(later, c => Assert.Equal(5, c.updates));
    }
}
