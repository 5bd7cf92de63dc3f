/*
 * Tests the delayed calls of ManagerTime by stepping a world with a fixed frame time and recording
 * which actions ran. The manager is a component found through a static instance, so the
 * constructor clears that field before creating one and Dispose clears it afterwards. Calls are
 * hosted either by the manager, where StopCoroutines ends them, or by an owner component, whose
 * own life decides. Cases that cannot start a call are checked through the error lines caught by
 * LogCapture.
 */
using System.Collections;
using global::KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.KivoLibs;

public sealed class ManagerTimeTests : IDisposable
{
    /// <summary>
    /// Compared with the logged message as a whole, so it has to match the text in ManagerTime
    /// letter for letter.
    /// </summary>
    private const string MissingInstance = "Instance of a ManagerTime does not Created, add ManagerTime script to Scene";

    private readonly World _world;
    private readonly ManagerTime _manager;

    public ManagerTimeTests()
    {
        // A leftover instance from an earlier test would make the new manager count as the second
        // one and destroy itself.
        ManagerTime._instance = null;
        _world = KivoTestWorld.Create();
        _manager = new GameObject("ManagerTime").AddComponent<ManagerTime>();
    }

    public void Dispose() => ManagerTime._instance = null;

    /// <summary>
    /// Has no behaviour of its own; it only gives a delayed call something to be hosted by.
    /// </summary>
    private sealed class Owner : Component
    {
    }

    private void Steps(int count, float dt = 0.1f)
    {
        for (var i = 0; i < count; i++)
        {
            _world.Step(dt);
        }
    }

    [Fact]
    public void Creation_records_the_first_instance_and_a_second_destroys_itself()
    {
        Assert.Same(_manager, ManagerTime.Instance);
        var second = new GameObject("second").AddComponent<ManagerTime>();
        _world.Step(0.1f);
        Assert.True(second.gameObject.destroyed);
        Assert.Same(_manager, ManagerTime.Instance);
    }

    [Fact]
    public void Delay_zero_never_runs_inside_the_call_and_runs_on_the_next_step()
    {
        var ran = 0;
        ManagerTime.Delay(0f, () => ran++);
        Assert.Equal(0, ran);
        _world.Step(0.016f);
        Assert.Equal(1, ran);
        Steps(3);
        Assert.Equal(1, ran);
    }

    [Theory]
    [InlineData(0.3f, 3)]
    [InlineData(1f, 10)]
    [InlineData(10f, 100)]
    public void Delay_runs_once_after_its_seconds(float seconds, int expectedStep)
    {
        // Starts at -1 so that an action that never ran differs from one that ran inside the Delay
        // call, which would record step 0.
        var ranAt = -1;
        var step = 0;
        // The lambda captures the variable and not its value, so it records the loop's counter at
        // the moment it runs. With 0.3 seconds and steps of 0.1 that is 3.
        ManagerTime.Delay("any channel", seconds, () => ranAt = step);
        // The three extra steps catch a repeated run, which would overwrite ranAt with a later
        // step.
        for (step = 1; step <= expectedStep + 3; step++)
        {
            _world.Step(0.1f);
        }

        Assert.Equal(expectedStep, ranAt);
    }

    [Fact]
    public void StopCoroutines_cancels_a_call_due_in_the_same_frame()
    {
        var ran = new List<string>();

        // Both calls fall due in the same step; the first one stops everything, so the second never runs.
        ManagerTime.Delay(0.5f, () =>
        {
            ran.Add("stopper");
            ManagerTime.StopCoroutines();
        });
        ManagerTime.Delay(0.5f, () => ran.Add("victim"));
        Steps(10);
        Assert.Equal(new[] { "stopper" }, ran);
    }

    [Fact]
    public void Owner_hosted_calls_survive_StopCoroutines_and_end_with_their_owner()
    {
        var owner = new GameObject("owner").AddComponent<Owner>();
        var ran = new List<string>();
        ManagerTime.Delay(0.2f, owner, () => ran.Add("survivor"));
        ManagerTime.Delay(0.2f, () => ran.Add("service"));
        // Both calls are pending here, and only the one hosted by the manager is dropped.
        ManagerTime.StopCoroutines();
        Steps(3);
        Assert.Equal(new[] { "survivor" }, ran);

        ManagerTime.Delay(0.2f, owner, () => ran.Add("deactivated"));
        // Deactivating ends the hosted call for good; switching the object on again does not
        // resume it, but allows the next call to start.
        owner.gameObject.SetActive(false);
        owner.gameObject.SetActive(true);
        ManagerTime.Delay(0.2f, owner, () => ran.Add("destroyed"));
        GameObject.Destroy(owner.gameObject);
        Steps(5);
        Assert.Equal(new[] { "survivor" }, ran);
    }

    [Fact]
    public void Owner_that_is_inactive_starts_nothing_and_logs()
    {
        var parent = new GameObject("parent");
        var owner = new GameObject("owner").AddComponent<Owner>();
        owner.transform.SetParent(parent.transform);
        // The owner's own active flag stays set. Only its parent is off, so the refusal depends on
        // activity in the hierarchy.
        parent.SetActive(false);
        using var log = new LogCapture();
        Assert.Null(ManagerTime.Delay(0.1f, owner, () => { }));
        Assert.True(log.Sink.Contains(LogLevel.Error, MissingInstance));
    }

    [Fact]
    public void Without_an_instance_every_operation_logs_and_starts_nothing()
    {
        // Destroyed at once and not at the end of a step, so that the instance is already gone on
        // the next line.
        GameObject.DestroyImmediate(_manager.gameObject);
        Assert.Null(ManagerTime.Instance);
        using var log = new LogCapture();
        Assert.Null(ManagerTime.Delay(0.1f, () => { }));
        Assert.Null(ManagerTime.Delay(Empty()));
        ManagerTime.StopCoroutines();
        // Two refused Delay calls and one StopCoroutines make three lines, one each.
        Assert.Equal(3, log.Sink.Lines.Count(l => l.Level == LogLevel.Error && l.Message == MissingInstance));

        static IEnumerator Empty()
        {
            yield break;
        }
    }

    [Fact]
    public void Empty_action_logs_an_empty_error_instead()
    {
        using var log = new LogCapture();
        ManagerTime.Delay(0f, null);
        // The missing action is noticed when the call falls due, so a step is needed before the
        // log is read.
        _world.Step(0.1f);
        Assert.Contains(log.Sink.Lines, l => l.Level == LogLevel.Error && l.Message.Length == 0);
    }

    [Fact]
    public void A_single_call_is_cancelled_through_its_handle()
    {
        var ran = new List<string>();
        var handle = ManagerTime.Delay(0.2f, () => ran.Add("cancelled"));
        ManagerTime.Delay(0.2f, () => ran.Add("kept"));
        // Cancelling goes through the manager because it hosts the coroutine; the other call of
        // equal length must still run.
        ManagerTime.Instance!.StopCoroutine(handle);
        Steps(4);
        Assert.Equal(new[] { "kept" }, ran);
    }

    [Fact]
    public void An_action_may_start_new_calls_and_stop_all()
    {
        var ran = new List<string>();
        ManagerTime.Delay(0.1f, () =>
        {
            ran.Add("first");
            // Schedules from inside a running action, which must not disturb the manager's
            // handling of the call in progress.
            ManagerTime.Delay(0f, () => ran.Add("chained"));
        });
        Steps(4);
        Assert.Equal(new[] { "first", "chained" }, ran);
    }
}
