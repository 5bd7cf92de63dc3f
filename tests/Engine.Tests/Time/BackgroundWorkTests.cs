/*
 * Checks how World.IsFinished treats a task under waitForBackgroundWork: with the flag on it waits
 * for the task, with it off it answers at once, and a faulted task counts as finished.
 */
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Time;

public class BackgroundWorkTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_host_on_a_manual_clock_waits_for_background_work_and_the_window_never_blocks(bool waits, bool finished)
    {
        var world = TestWorlds.Create();
        world.waitForBackgroundWork = waits;
        using var gate = new ManualResetEventSlim();
        // The timeout frees the worker after two seconds even if nothing opens the gate.
        var work = Task.Run(() => gate.Wait(TimeSpan.FromSeconds(2)));
        if (waits)
        {
            // Released from here so the wait below has something to wait for.
            _ = Task.Run(() =>
            {
                Thread.Sleep(20);
                gate.Set();
            });
        }

        Assert.Equal(finished, world.IsFinished(work));
        // With waits false nothing else opens the gate, so this lets the worker go early.
        gate.Set();
    }

    [Fact]
    public void A_failed_task_counts_as_finished_without_throwing_at_the_poller()
    {
        var world = TestWorlds.Create();
        world.waitForBackgroundWork = true;
        var failing = Task.Run(() => throw new InvalidOperationException("broken picture"));
        Assert.True(world.IsFinished(failing));
        Assert.True(failing.IsFaulted);
    }
}
