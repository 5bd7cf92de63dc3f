/*
 * Pins down when the coroutine scheduler resumes a routine and what ends it, by stepping a world
 * with chosen time steps and comparing a list of log lines. Setup gives a test its own world, a
 * host component that owns the routines, and the log. Within one step, work posted to the main
 * thread comes before the routine pass, and the routine pass comes before Update; the expected
 * orders rest on that.
 */
using System.Collections;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Time;

public class SchedulerTests
{
    /// <summary>
    /// Lets a test run code in the Update phase through OnUpdate; while that is null, Update does
    /// nothing.
    /// </summary>
    private sealed class Host : Component
    {
        public Action? OnUpdate { get; set; }

        protected internal override void Update() => OnUpdate?.Invoke();
    }

    private static (World World, Host Host, List<string> Log) Setup()
    {
        var world = TestWorlds.Create();
        var host = new GameObject("host").AddComponent<Host>();
        return (world, host, new List<string>());
    }

    private static IEnumerator Delayed(float seconds, List<string> log, string text)
    {
        yield return new WaitForSeconds(seconds);
        log.Add(text);
    }

    [Fact]
    public void Routine_never_runs_inside_the_start_call()
    {
        var (world, host, log) = Setup();
        world.Scheduler.Start(host, Body());
        Assert.Empty(log);
        world.Step(0.016f);
        Assert.Equal(new[] { "first" }, log);

        IEnumerator Body()
        {
            log.Add("first");
            yield break;
        }
    }

    /// <summary>
    /// The wait counts from the Start call, although the body first runs in step 1: 0.5 s with
    /// steps of 0.5 s ends in step 1. With 1 s and steps of 0.3 s the clock reads 0.9 after three
    /// steps and 1.2 after four, so step 4 resumes it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, 1)]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(0.5f, 0.5f, 1)]
    [InlineData(1f, 0.3f, 4)]
    [InlineData(1f, 1f / 60, 60)]
    public void Wait_of_seconds_resumes_on_the_first_step_at_or_after_its_end(float seconds, float dt, int expectedStep)
    {
        var (world, host, log) = Setup();
        world.Scheduler.Start(host, Delayed(seconds, log, "done"));
        for (var step = 1; step <= expectedStep + 2; step++)
        {
            world.Step(dt);
            if (log.Count > 0)
            {
                Assert.Equal(expectedStep, step);
                return;
            }
        }

        Assert.Fail("never resumed");
    }

    [Fact]
    public void Zero_wait_started_in_an_update_runs_on_the_next_step_not_the_same_one()
    {
        var (world, host, log) = Setup();
        world.Step(0.1f);
        var started = false;
        host.OnUpdate = () =>
        {
            if (!started)
            {
                started = true;
                // Update comes after this step's routine pass, so even a zero wait has to sit
                // until the pass of the next step.
                world.Scheduler.Start(host, Delayed(0, log, "ran"));
                log.Add("started");
            }
        };
        world.Step(0.1f);
        Assert.Equal(new[] { "started" }, log);
        world.Step(0.1f);
        Assert.Equal(new[] { "started", "ran" }, log);
    }

    [Fact]
    public void Routine_started_by_a_main_thread_completion_runs_in_that_steps_pass_and_waits_from_there()
    {
        var (world, host, log) = Setup();
        // The post runs in step 1 ahead of the routine pass, so Body logs at frame 1. Its zero
        // wait begins there, inside the pass, and therefore ends in step 2.
        world.MainThread.Post(() => world.Scheduler.Start(host, Body()));
        world.Step(0.1f);
        world.Step(0.1f);
        Assert.Equal(new[] { "first@1", "zero-wait@2" }, log);

        IEnumerator Body()
        {
            log.Add($"first@{world.Time.frameCount}");
            yield return Wait.Seconds(0);
            log.Add($"zero-wait@{world.Time.frameCount}");
        }
    }

    [Fact]
    public void Yield_null_waits_one_step_counted_from_the_last_yield_or_the_start()
    {
        var (world, host, log) = Setup();
        world.Scheduler.Start(host, Body());
        for (var i = 0; i < 4; i++)
        {
            world.Step(0.01f);
        }

        // Started before step 1, so the first "next step" is step 1 itself: the timing of a routine that ran its
        // first part inside the start call, without running it there.
        Assert.Equal(new[] { "a@1", "b@1", "c@2" }, log);

        IEnumerator Body()
        {
            log.Add($"a@{world.Time.frameCount}");
            yield return null;
            log.Add($"b@{world.Time.frameCount}");
            yield return null;
            log.Add($"c@{world.Time.frameCount}");
        }
    }

    [Fact]
    public void Stop_all_in_the_same_step_cancels_a_due_routine()
    {
        var (world, host, log) = Setup();
        var other = new GameObject("other").AddComponent<Host>();

        // The stopper starts first, so it runs first in the pass where both are due.
        world.Scheduler.Start(other, Stopper());
        // Both waits count from time 0, so both are due in the first step. StopAll removes this
        // routine before the pass reaches it, and the stopper survives because another host owns
        // it.
        world.Scheduler.Start(host, Delayed(0.5f, log, "must not run"));
        world.Step(0.5f);
        world.Step(0.5f);
        Assert.Equal(new[] { "stopped" }, log);
        Assert.Equal(0, world.Scheduler.CountHosted(host));

        IEnumerator Stopper()
        {
            yield return new WaitForSeconds(0.5f);
            world.Scheduler.StopAll(host);
            log.Add("stopped");
        }
    }

    [Fact]
    public void Stop_all_from_an_update_cancels_a_routine_due_on_the_next_step()
    {
        var (world, host, log) = Setup();
        world.Scheduler.Start(host, Delayed(0.2f, log, "must not run"));
        world.Step(0.1f);
        // The next Update runs at 0.15 s, before the wait ends at 0.2 s; the 1 s step after it
        // would resume the routine if it were still held.
        host.OnUpdate = () => world.Scheduler.StopAll(host);
        world.Step(0.05f);
        world.Step(1f);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Deactivating_or_destroying_the_host_ends_its_routines(bool destroy)
    {
        var (world, host, log) = Setup();
        world.Scheduler.Start(host, Delayed(1f, log, "must not run"));
        world.Step(0.5f);
        if (destroy)
        {
            GameObject.Destroy(host.gameObject);
        }
        else
        {
            host.gameObject.SetActive(false);
        }

        world.Step(0.1f);
        if (!destroy)
        {
            // Waking the host again must not revive the routine: the last step takes the clock to
            // 2.6 s, well past the 1 s wait.
            host.gameObject.SetActive(true);
        }

        world.Step(2f);
        Assert.Empty(log);
        Assert.Equal(0, world.Scheduler.RunningCount);
    }

    [Fact]
    public void Starting_on_an_inactive_host_logs_and_returns_a_stopped_handle()
    {
        var (world, host, log) = Setup();
        // The world is created strict, and this test needs the error to be logged and the run to
        // go on.
        world.StrictErrors = false;
        host.gameObject.SetActive(false);
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var c = world.Scheduler.Start(host, Delayed(0, log, "x"));
            Assert.False(c.isRunning);
            Assert.True(sink.Contains(LogLevel.Error, "inactive"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Nested_enumerator_and_waiting_on_another_coroutine()
    {
        var (world, host, log) = Setup();
        var child = world.Scheduler.Start(host, Delayed(1f, log, "child"));
        // Parent runs Nested to its end at 0.3 s and only then waits on child, which is still
        // running until 1 s, so after-child comes last.
        world.Scheduler.Start(host, Parent());
        for (var i = 0; i < 30; i++)
        {
            world.Step(0.1f);
        }

        Assert.Equal(new[] { "nested-start", "nested-end", "child", "after-child" }, log);

        IEnumerator Parent()
        {
            yield return Nested();
            yield return child;
            log.Add("after-child");
        }

        IEnumerator Nested()
        {
            log.Add("nested-start");
            yield return new WaitForSeconds(0.3f);
            log.Add("nested-end");
        }
    }

    [Fact]
    public void Wait_until_and_end_of_frame()
    {
        var (world, host, log) = Setup();
        var flag = false;
        host.OnUpdate = () => log.Add("update");
        world.Scheduler.Start(host, Body());
        world.Step(0.1f);
        // Set between steps: the predicate was false in step 1, so Body passes it in the routine
        // pass of step 2, before that step's Update. The end-of-frame wait then resumes after that
        // Update.
        flag = true;
        world.Step(0.1f);
        world.Step(0.1f);
        Assert.Equal(new[] { "update", "until", "update", "end-of-frame", "update" }, log);

        IEnumerator Body()
        {
            yield return Wait.Until(() => flag);
            log.Add("until");
            yield return Wait.EndOfFrame;
            log.Add("end-of-frame");
        }
    }

    [Fact]
    public void Waits_are_pooled_and_a_running_routine_allocates_nothing_per_step()
    {
        var (world, host, _) = Setup();
        var done = false;
        world.Scheduler.Start(host, Loop());
        // Warm-up: the first steps may allocate while pools fill and code is compiled, so counting
        // starts after them.
        for (var i = 0; i < 200; i++)
        {
            world.Step(0.01f);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 2000; i++)
        {
            world.Step(0.01f);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.False(done);

        IEnumerator Loop()
        {
            while (!done)
            {
                yield return Wait.Seconds(0.05f);
                yield return null;
                // The lambda captures nothing, so C# reuses one delegate and this line adds no
                // allocation of its own.
                yield return Wait.Until(() => true);
            }
        }
    }

    [Fact]
    public void Failing_routine_is_logged_and_stopped_without_disturbing_others()
    {
        var (world, host, log) = Setup();
        world.StrictErrors = false;
        world.Scheduler.Start(host, Failing());
        // Shares its host with the failing routine, which shows that a throw ends that one routine
        // and not the host's others: this one still logs at 0.2 s, in step 2.
        world.Scheduler.Start(host, Delayed(0.2f, log, "other"));
        world.Step(0.1f);
        world.Step(0.1f);
        world.Step(0.1f);
        Assert.Equal(new[] { "other" }, log);

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }
}
