/*
 * Checks where a tween sequence places its parts on the timeline and what it runs as time moves
 * along it. A test builds a sequence by chained calls, advances the world by hand, then compares
 * positions and the log that the callbacks wrote. Times on the timeline decide order and values,
 * not the size of the steps, so one long step can stand for many short ones. Build and Expected go
 * together: a change to the timeline in one needs a matching change in the other.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Tweens;

public class SequenceTests
{
    /// <summary>
    /// A timeline: move x to 10 over [0, 1], callback A at 1, interval to 1.5, callback B inserted at 0.25,
    /// scale to 2 over [1.5, 2.5] joined by a y move, callback C at the end. Each callback notes the x seen.
    /// </summary>
    private static (Sequence S, List<string> Log) Build(Transform t)
    {
        var log = new List<string>();
        var s = DOTween.Sequence()
            .Append(t.DOMoveX(10, 1).SetEase(Ease.Linear).OnComplete(() => log.Add("move done")))
            .AppendCallback(() => log.Add($"A x={t.position.X:0.##}"))
            .AppendInterval(0.5f)
            .InsertCallback(0.25f, () => log.Add($"B x={t.position.X:0.##}"))
            .Append(t.DOScale(2, 1).SetEase(Ease.Linear).OnComplete(() => log.Add("scale done")))
            .Join(t.DOMoveY(3, 1).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"C s={t.localScale.X:0.##} y={t.position.Y:0.##}"));
        s.OnComplete(() => log.Add("sequence done"));
        return (s, log);
    }

    /// <summary>
    /// At 1 s the move's own completion comes before A, and at 2.5 s the scale's comes before C. B
    /// reads 2.5 because at 0.25 s x has covered a quarter of the way to 10.
    /// </summary>
    private static readonly string[] Expected =
    {
        "B x=2.5", "move done", "A x=10", "scale done", "C s=2 y=3", "sequence done",
    };

    /// <summary>
    /// A step of 100 s crosses the whole timeline at once, 0.25 s lands on B, and 0.7 s hits no
    /// callback time. The logged values match only if the sequence brings its tweens to a
    /// callback's time before running it.
    /// </summary>
    [Theory]
    [InlineData(100f)]
    [InlineData(0.05f)]
    [InlineData(0.25f)]
    [InlineData(0.7f)]
    public void Callbacks_run_at_their_exact_times_whatever_the_step_size(float dt)
    {
        var world = TestWorlds.Create();
        var t = new GameObject("t").transform;
        var (s, log) = Build(t);
        Assert.Equal(2.5f, s.Duration(), 4);
        world.Step(0);
        for (var time = 0f; time < 3f; time += dt)
        {
            world.Step(dt);
        }

        Assert.Equal(Expected, log);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Nested_tweens_read_their_start_when_the_sequence_reaches_them()
    {
        var world = TestWorlds.Create();
        var t = new GameObject("t").transform;
        // The relative move must read its start at 1 s, when x is 4: at 1.5 s it is half done, 4 +
        // 2 * 0.5 = 5. A start read while building would be 0 and give 1.
        DOTween.Sequence().Append(t.DOMoveX(4, 1).SetEase(Ease.Linear)).Append(t.DOMoveX(2, 1).SetRelative().SetEase(Ease.Linear));
        world.Step(0);
        world.Step(1.5f);
        Assert.Equal(5, t.position.X, 4);
        world.Step(1f);
        Assert.Equal(6, t.position.X, 4);
    }

    [Fact]
    public void Prepend_interval_and_callbacks_shift_the_timeline()
    {
        var world = TestWorlds.Create();
        var log = new List<string>();
        // Each prepend goes in front of what is already there: the interval moves the first
        // callback to 0.5 s, and the new callback then takes time 0 without adding length.
        var s = DOTween.Sequence().AppendCallback(() => log.Add("was at 0")).AppendInterval(1)
            .PrependInterval(0.5f).PrependCallback(() => log.Add("at 0"));
        Assert.Equal(1.5f, s.Duration(), 4);
        world.Step(0.25f);
        Assert.Equal(new[] { "at 0" }, log);
        world.Step(0.5f);
        Assert.Equal(new[] { "at 0", "was at 0" }, log);
    }

    [Fact]
    public void Restart_loops_replay_nested_tweens_and_callbacks_each_loop()
    {
        var world = TestWorlds.Create();
        var t = new GameObject("t").transform;
        var log = new List<string>();
        DOTween.Sequence()
            .AppendCallback(() => log.Add($"start x={t.position.X:0.##}"))
            .Append(t.DOMoveX(10, 1).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"end x={t.position.X:0.##}"))
            .SetLoops(3)
            .OnStepComplete(() => log.Add("loop"));
        world.Step(0);
        // Ends halfway through the third loop, so x is 5 and only two loops have been reported.
        // Each restart puts x back to 0 before the first callback reads it.
        world.Step(2.5f);
        Assert.Equal(5, t.position.X, 4);
        Assert.Equal(
            new[] { "start x=0", "end x=10", "loop", "start x=0", "end x=10", "loop", "start x=0" },
            log);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_with_callbacks_in_reverse_order()
    {
        var world = TestWorlds.Create();
        var t = new GameObject("t").transform;
        var log = new List<string>();
        DOTween.Sequence()
            .Append(t.DOMoveX(10, 1).SetEase(Ease.Linear))
            .InsertCallback(0.2f, () => log.Add("a"))
            .InsertCallback(0.8f, () => log.Add("b"))
            .SetLoops(2, LoopType.Yoyo);
        world.Step(0);
        // At 1.5 s the second loop is halfway back. Going backwards it has met b at 1.2 s but
        // reaches a only at 1.8 s, so the second a appears after the next step.
        world.Step(1.5f);
        Assert.Equal(5, t.position.X, 4);
        Assert.Equal(new[] { "a", "b", "b" }, log);
        world.Step(1f);
        Assert.Equal(0, t.position.X, 4);
        Assert.Equal(new[] { "a", "b", "b", "a" }, log);
    }

    [Fact]
    public void Ease_of_a_sequence_shapes_its_whole_timeline()
    {
        var world = TestWorlds.Create();
        var t = new GameObject("t").transform;
        DOTween.Sequence().Append(t.DOMoveX(1, 1).SetEase(Ease.Linear)).Append(t.DOMoveX(2, 1).SetEase(Ease.Linear)).SetEase(Ease.InQuad);
        // Halfway through the 2 s sequence InQuad gives 0.5 * 0.5 = 0.25, which is 0.5 s on the
        // timeline: the first move is half done and x is 0.5.
        world.Step(1f);
        Assert.Equal(0.5f, t.position.X, 4);
    }

    [Fact]
    public void A_callback_killing_the_sequence_stops_the_rest_of_the_timeline()
    {
        var world = TestWorlds.Create();
        var log = new List<string>();
        Sequence? s = null;
        s = DOTween.Sequence()
            .AppendCallback(() => log.Add("first"))
            .AppendInterval(0.5f)
            .AppendCallback(() =>
            {
                log.Add("killer");
                s!.Kill();
            })
            .AppendCallback(() => log.Add("after"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        world.Step(0);
        world.Step(5f);
        // The "after" callback shares the 0.5 s mark with the killer and is still skipped; a kill
        // from inside reports OnKill but not OnComplete.
        Assert.Equal(new[] { "first", "killer", "kill" }, log);
    }

    [Fact]
    public void Finish_and_kill_runs_the_completion_and_kill_steps_once()
    {
        var world = TestWorlds.Create();
        var t = new GameObject("t").transform;
        var log = new List<string>();
        var s = DOTween.Sequence()
            .Append(t.DOMoveX(10, 1))
            .AppendCallback(() => log.Add("inner callback"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        world.Step(0.2f);
        // Kill(true) jumps to the end, so x is 10, but the inner callback is passed over. The
        // second call must not repeat either log line.
        s.Kill(true);
        s.Kill(true);
        world.Step(1f);
        Assert.Equal(10, t.position.X, 4);
        Assert.Equal(new[] { "complete", "kill" }, log);
    }

    [Fact]
    public void Nested_tweens_are_driven_by_their_sequence_only()
    {
        var world = TestWorlds.Create();
        var t = new GameObject("t").transform;
        var inner = t.DOMoveX(10, 1).SetEase(Ease.Linear);
        var s = DOTween.Sequence().Append(inner);
        // Once appended, the tween belongs to its sequence: Kill on it has no effect, and DOKill
        // finds nothing to count for the target.
        inner.Kill();
        Assert.Equal(0, t.DOKill());
        world.Step(0.5f);
        Assert.Equal(5, t.position.X, 4);
        Assert.True(s.IsActive());
    }

    [Fact]
    public void Delayed_call_runs_once_after_its_delay_and_can_be_cancelled()
    {
        var world = TestWorlds.Create();
        var calls = 0;
        DOVirtual.DelayedCall(0.5f, () => calls++);
        // Adds 100 so that a run of the cancelled call cannot be taken for a second run of the
        // first.
        var cancelled = DOVirtual.DelayedCall(0.5f, () => calls += 100);
        world.Step(0.3f);
        cancelled.Kill();
        world.Step(0.3f);
        world.Step(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Jump_arcs_over_its_hops_and_lands_on_the_end()
    {
        var world = TestWorlds.Create();
        var t = new GameObject("t").transform;
        // Two hops in 1 s: each lasts 0.5 s and peaks after 0.25 s. At 0.625 s the second hop is
        // halfway through its rise, where OutQuad gives 0.75 and y is 1.5.
        var s = t.DOJump(new Vector3(4, 0, 0), 2, 2, 1).SetEase(Ease.Linear);
        Assert.IsType<Sequence>(s);
        world.Step(0.25f);
        Assert.Equal(1, t.position.X, 4);
        Assert.Equal(2, t.position.Y, 4);
        world.Step(0.25f);
        Assert.Equal(0, t.position.Y, 4);
        world.Step(0.125f);
        Assert.Equal(2 * EaseFunctions.Evaluate(Ease.OutQuad, 0.5f), t.position.Y, 4);
        world.Step(0.5f);
        Assert.Equal(new Vector3(4, 0, 0), t.position);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void Sequences_nest_and_a_jump_inside_a_sequence_lands_before_the_next_callback()
    {
        var world = TestWorlds.Create();
        var t = new GameObject("t").transform;
        var log = new List<string>();
        DOTween.Sequence()
            .AppendInterval(0.5f)
            .Append(t.DOJump(new Vector3(3, 0, 0), 1, 1, 1).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"landed x={t.position.X:0.##} y={t.position.Y:0.##}"))
            .Append(DOTween.Sequence().AppendCallback(() => log.Add("inner")).Append(t.DOMoveY(2, 1).SetEase(Ease.Linear)))
            .OnComplete(() => log.Add("done"));
        // The jump covers 0.5 s to 1.5 s, so at 1 s it is at its top: half of x=3 and the full
        // height 1. The inner sequence starts only at 1.5 s, after the landing callback has read
        // y=0.
        world.Step(1f);
        Assert.Equal(1.5f, t.position.X, 4);
        Assert.Equal(1f, t.position.Y, 4);
        world.Step(5f);
        Assert.Equal(new[] { "landed x=3 y=0", "inner", "done" }, log);
        Assert.Equal(new Vector3(3, 2, 0), t.position);
    }
}
