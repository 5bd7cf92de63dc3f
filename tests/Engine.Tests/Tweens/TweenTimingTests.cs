/*
 * Checks when tweens start, advance, loop, complete and die by stepping a world by hand, then
 * reading transforms and callback logs. Setup supplies a fresh world and one object; a test
 * attaches tweens to its transform, and time passes only through World.Step. Many tests call
 * Step(0) first, which gives the tween its first update without spending time, so that the next
 * step is the measured one. Expected positions are worked out from elapsed time, mostly with
 * linear ease. A tween that completes is also killed, so IsActive turns false, unless
 * SetAutoKill(false) was set.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Tweens;

public class TweenTimingTests
{
    /// <summary>
    /// The GameObject constructor takes no world, so the world is created before the object that is
    /// meant to live in it.
    /// </summary>
    private static (World World, Transform T) Setup()
    {
        var world = TestWorlds.Create();
        return (world, new GameObject("mover").transform);
    }

    /// <summary>
    /// Rounds the step count because a float quotient such as 2.1 / 0.3 can land just under 7, and
    /// a plain cast would then lose a step. Pass a time that is a multiple of dt, or the run ends
    /// up to half a step early or late.
    /// </summary>
    private static void Run(World world, float seconds, float dt)
    {
        var steps = (int)Math.Round(seconds / dt);
        for (var i = 0; i < steps; i++)
        {
            world.Step(dt);
        }
    }

    [Fact]
    public void A_tween_starts_on_the_step_after_it_was_made()
    {
        var (world, t) = Setup();
        var tween = t.DOMoveX(10, 1).SetEase(Ease.Linear);
        Assert.Equal(0, t.position.X);
        Assert.Equal(0, tween.Elapsed());
        // The first step counts in full: a quarter of the one-second move from 0 to 10 gives 2.5.
        world.Step(0.25f);
        Assert.Equal(2.5f, t.position.X, 4);
    }

    /// <summary>
    /// Makes its tween from inside a world step. The ??= keeps later updates from making a second
    /// one, which would disturb the measured position.
    /// </summary>
    private sealed class MakesATween : Component
    {
        public Tweener? Made { get; private set; }

        protected internal override void Update() => Made ??= transform.DOMoveX(10, 1).SetEase(Ease.Linear);
    }

    [Fact]
    public void A_tween_made_in_an_update_first_moves_on_the_next_step_with_that_steps_whole_time()
    {
        var (world, t) = Setup();
        var maker = t.gameObject.AddComponent<MakesATween>();
        // This step runs Update, which makes the tween, but its 0.1 s is not credited to it. The
        // next step adds 0.3 s, so X is 3; counting both would give 4.
        world.Step(0.1f);
        Assert.NotNull(maker.Made);
        Assert.Equal(0, t.position.X);
        world.Step(0.3f);
        Assert.Equal(3, t.position.X, 4);
    }

    [Fact]
    public void Zero_duration_completes_on_its_first_update_with_the_end_value()
    {
        var (world, t) = Setup();
        var log = new List<string>();
        t.DOMoveX(7, 0).OnStart(() => log.Add("start")).OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add("step")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        // Even with no duration the end value is not written by the call that makes the tween, and
        // no callback fires until a step runs.
        Assert.Equal(0, t.position.X);
        Assert.Empty(log);
        world.Step(0.016f);
        Assert.Equal(7, t.position.X);
        Assert.Equal(new[] { "start", "update", "step", "complete", "kill" }, log);
        // Completion killed the tween, so a further step must leave the log at its five entries.
        world.Step(0.016f);
        Assert.Equal(5, log.Count);
    }

    [Fact]
    public void Zero_duration_with_loops_passes_every_loop_at_once()
    {
        var (world, t) = Setup();
        var steps = 0;
        t.DOMoveX(2, 0).SetLoops(3, LoopType.Incremental).OnStepComplete(() => steps++);
        world.Step(0.016f);
        // Each incremental loop starts where the last one ended, so three loops of +2 reach 6,
        // with one step callback per loop.
        Assert.Equal(6, t.position.X, 4);
        Assert.Equal(3, steps);
    }

    /// <summary>
    /// Loops last 1 s and odd ones run backwards. Time 1.5 is halfway back in loop 1, giving 5;
    /// 2.25 is a quarter into loop 2, giving 2.5. Time 9 is past the 4 s total, so the value rests
    /// where the fourth loop ends, at 0.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.5, 5.0)]
    [InlineData(1.0, 10.0)]
    [InlineData(1.5, 5.0)]
    [InlineData(2.0, 0.0)]
    [InlineData(2.25, 2.5)]
    [InlineData(3.0, 10.0)]
    [InlineData(4.0, 0.0)]
    [InlineData(9.0, 0.0)]
    public void Yoyo_values_at_and_between_the_loop_ends(double time, double expected)
    {
        var (world, t) = Setup();
        var tween = t.DOMoveX(10, 1).SetEase(Ease.Linear).SetLoops(4, LoopType.Yoyo);
        world.Step(0);
        if (time > 0)
        {
            world.Step((float)time);
        }

        Assert.Equal((float)expected, t.position.X, 4);
        // The tween dies exactly when its four loops are used up, so the 4.0 and 9.0 rows expect
        // it to be inactive.
        Assert.Equal(time >= 4, !tween.IsActive());
    }

    /// <summary>
    /// Three loops of 1 s each. A step of 2.5 passes two loop ends and stops halfway through the
    /// third: 5 for Restart and Yoyo, 2 * 10 + 5 = 25 for Incremental. Yoyo at 1.25 is a quarter of
    /// the way back, 7.5. A step of 30 is cut off at the third loop end.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2.5, 5.0, 2)]
    [InlineData(LoopType.Yoyo, 2.5, 5.0, 2)]
    [InlineData(LoopType.Yoyo, 1.25, 7.5, 1)]
    [InlineData(LoopType.Incremental, 2.5, 25.0, 2)]
    [InlineData(LoopType.Restart, 30, 10.0, 3)]
    [InlineData(LoopType.Yoyo, 30, 10.0, 3)]
    [InlineData(LoopType.Incremental, 30, 30.0, 3)]
    public void One_big_step_carries_the_overshoot_across_loop_ends(LoopType type, double step, double expected, int loopEnds)
    {
        var (world, t) = Setup();
        var ends = new List<float>();
        // Reads the position inside the callback, so the list holds what a listener sees at each
        // loop end and not the value after the whole step.
        t.DOMoveX(10, 1).SetEase(Ease.Linear).SetLoops(3, type).OnStepComplete(() => ends.Add(t.position.X));
        world.Step(0);
        world.Step((float)step);
        Assert.Equal((float)expected, t.position.X, 4);
        Assert.Equal(loopEnds, ends.Count);

        // Each loop end is seen with the value of that loop's end.
        for (var i = 0; i < ends.Count; i++)
        {
            // The index i is the loop that just ended: Yoyo alternates between 10 and 0,
            // Incremental gives 10, 20, 30, and Restart ends at 10 each time.
            var atEnd = type switch
            {
                LoopType.Yoyo => i % 2 == 0 ? 10f : 0f,
                LoopType.Incremental => 10f * (i + 1),
                _ => 10f,
            };
            Assert.Equal(atEnd, ends[i], 4);
        }
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.7f)]
    public void The_value_depends_only_on_elapsed_time_not_on_step_sizes(float dt)
    {
        var (world, t) = Setup();
        t.DOLocalMoveY(4, 0.8f).SetEase(Ease.InOutSine).SetDelay(0.3f).SetLoops(-1, LoopType.Yoyo);
        world.Step(0);
        Run(world, 2.1f, dt);
        // Rebuilds the expected value without the engine's loop code. 2.1 s less the 0.3 s delay
        // is 1.8 s, which is loop 2 at fraction 0.25. An odd loop needs the fraction mirrored: 1.0
        // s elapsed would be loop 1 at 0.25, read as 0.75.
        var elapsed = 2.1f - 0.3f;
        var loop = (int)(elapsed / 0.8f);
        var f = (elapsed - (loop * 0.8f)) / 0.8f;
        if (loop % 2 == 1)
        {
            f = 1 - f;
        }

        Assert.Equal(4 * EaseFunctions.Evaluate(Ease.InOutSine, f), t.localPosition.Y, 3);
    }

    [Fact]
    public void Delay_runs_once_before_the_first_loop_and_start_fires_after_it()
    {
        var (world, t) = Setup();
        var started = 0;
        t.DOMoveX(10, 1).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(2).OnStart(() => started++);
        world.Step(0);
        world.Step(0.4f);
        Assert.Equal(0, started);
        Assert.Equal(0, t.position.X);
        // Total time is now 1.0 s: 0.5 s of delay and half of the first loop, hence 5.
        world.Step(0.6f);
        Assert.Equal(1, started);
        Assert.Equal(5, t.position.X, 4);
        // Now 1.5 s past the delay, which is halfway through the second loop. A delay repeated for
        // each loop would not give 5 here.
        world.Step(1f);
        Assert.Equal(5, t.position.X, 4);
        world.Step(0.5f);
        Assert.Equal(10, t.position.X, 4);
        Assert.Equal(1, started);
    }

    [Fact]
    public void Start_value_is_read_when_the_tween_starts_not_when_it_is_made()
    {
        var (world, t) = Setup();
        t.DOMoveX(10, 1).SetEase(Ease.Linear).SetDelay(1);
        // Moves the object after the tween is made but before its delay has run out. The tween
        // then goes from 4 to 10, and half a second past the delay it is at 7; a start value read
        // at creation would give 5.
        t.position = new Vector3(4, 0, 0);
        world.Step(0);
        world.Step(1.5f);
        Assert.Equal(7, t.position.X, 4);
    }

    [Fact]
    public void Callbacks_run_in_order_over_a_step_that_finishes_several_loops()
    {
        var (world, t) = Setup();
        var log = new List<string>();
        t.DOMoveX(1, 0.5f).SetLoops(3).OnStart(() => log.Add("start")).OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add("step")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        world.Step(0);
        // Five seconds covers the whole 1.5 s. The two inner loop ends report before the update,
        // and the last one reports after it, followed by complete and kill.
        world.Step(5f);
        // The zero-length first step already starts the tween and updates it once.
        Assert.Equal(new[] { "start", "update", "step", "step", "update", "step", "complete", "kill" }, log);
    }

    [Fact]
    public void Killing_itself_inside_a_callback_stops_the_rest_of_the_update()
    {
        var (world, t) = Setup();
        var log = new List<string>();
        // Declared before the chain so that the callback can capture it; it is assigned by the
        // time a step runs the callback.
        Tweener? tween = null;
        tween = t.DOMoveX(10, 1).SetEase(Ease.Linear).SetLoops(5)
            .OnStepComplete(() =>
            {
                log.Add("step");
                tween!.Kill();
            })
            .OnUpdate(() => log.Add("update")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        world.Step(0);
        // A step of 3.5 would pass three loop ends. The kill at the first one drops the other two
        // and this step's update, and leaves X at that loop's end value, 10. The logged update
        // comes from Step(0).
        world.Step(3.5f);
        Assert.Equal(new[] { "update", "step", "kill" }, log);
        Assert.Equal(10, t.position.X, 4);
        Assert.False(tween.IsActive());
        world.Step(1f);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Killing_the_whole_target_inside_a_callback_is_safe()
    {
        var (world, t) = Setup();
        var log = new List<string>();
        t.DOMoveX(10, 1).OnUpdate(() =>
        {
            log.Add("first");
            t.DOKill();
        }).OnKill(() => log.Add("first killed"));
        t.DOScale(3, 1).OnUpdate(() => log.Add("second must not update")).OnKill(() => log.Add("second killed"));
        // SetTarget ties the sequence to the transform; it holds just an interval, so nothing else
        // would let DOKill find it by target.
        DOTween.Sequence().SetTarget(t).AppendInterval(1).OnKill(() => log.Add("sequence killed"));
        world.Step(0.1f);
        world.Step(0.1f);
        Assert.Equal(new[] { "first", "first killed", "second killed", "sequence killed" }, log);
        // The scale tween was killed before its turn in the same step, so the scale is untouched.
        Assert.Equal(Vector3.One, t.localScale);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_all_from_a_callback_and_new_tweens_made_there_start_next_step()
    {
        var (world, t) = Setup();
        var other = new GameObject("other").transform;
        var log = new List<string>();
        t.DOMoveX(1, 1).OnUpdate(() =>
        {
            // Kills the running tween and the one still waiting for its turn in this step, then
            // makes a new one. The new tween has zero duration, so any update in this step would
            // have completed it and filled the log.
            DOTween.KillAll();
            other.DOMoveX(5, 0).OnComplete(() => log.Add("fresh complete"));
        });
        other.DOMoveY(1, 1).OnUpdate(() => log.Add("killed one must not update"));
        world.Step(0.1f);
        Assert.Empty(log);
        world.Step(0.1f);
        Assert.Equal(new[] { "fresh complete" }, log);
        Assert.Equal(5, other.position.X);
    }

    [Fact]
    public void Complete_and_kill_runs_completion_then_the_kill_step_once()
    {
        var (world, t) = Setup();
        var log = new List<string>();
        var tween = t.DOMoveX(10, 1).SetLoops(2, LoopType.Yoyo).OnComplete(() => log.Add($"complete@{t.position.X}"))
            .OnKill(() => log.Add("kill"));
        world.Step(0.3f);
        // Jumps to the end of the second yoyo loop, which is back at 0, hence complete@0. The
        // repeated Kill and the Complete after it meet a dead tween and must add nothing to the
        // log.
        tween.Kill(complete: true);
        tween.Kill(complete: true);
        tween.Complete();
        world.Step(0.3f);
        Assert.Equal(new[] { "complete@0", "kill" }, log);
    }

    [Fact]
    public void Complete_by_target_without_auto_kill_keeps_the_tween_for_a_restart()
    {
        var (world, t) = Setup();
        var completes = 0;
        var tween = t.DOMoveX(10, 1).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completes++);
        world.Step(0.2f);
        // DOComplete returns how many tweens it completed. Without auto kill the tween stays
        // active but no longer plays.
        Assert.Equal(1, t.DOComplete());
        Assert.Equal(10, t.position.X);
        Assert.True(tween.IsActive());
        Assert.True(tween.IsComplete());
        Assert.False(tween.IsPlaying());
        // Restart puts the start value back at once, before a step runs. The next full second then
        // completes the tween a second time.
        tween.Restart();
        Assert.Equal(0, t.position.X, 4);
        world.Step(0.5f);
        Assert.Equal(5, t.position.X, 4);
        world.Step(0.5f);
        Assert.Equal(2, completes);
    }

    [Fact]
    public void Endless_tweens_ignore_complete_and_kill_with_complete_only_kills()
    {
        var (world, t) = Setup();
        var log = new List<string>();
        var tween = t.DOMoveX(10, 1).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        world.Step(0.5f);
        // An endless tween has no last loop to jump to, so Complete leaves it playing, and
        // Kill(true) ends it at its current value of 5 without a completion callback.
        tween.Complete();
        Assert.True(tween.IsPlaying());
        tween.Kill(true);
        Assert.Equal(new[] { "kill" }, log);
        Assert.Equal(5, t.position.X, 4);
    }

    [Fact]
    public void Pause_play_goto_and_the_time_queries()
    {
        var (world, t) = Setup();
        var tween = t.DOMoveX(10, 2).SetEase(Ease.Linear).SetLoops(2);
        // Duration counts both loops by default, 2 * 2 = 4; passing false gives one loop. Elapsed
        // follows the same switch further down.
        Assert.Equal(4, tween.Duration());
        Assert.Equal(2, tween.Duration(false));
        world.Step(0.5f);
        tween.Pause();
        Assert.False(tween.IsPlaying());
        world.Step(1f);
        Assert.Equal(2.5f, t.position.X, 4);
        tween.Play();
        // The second spent in pause is not counted: 0.5 + 2 = 2.5 s, which is one finished loop
        // and 0.5 s of the next.
        world.Step(2f);
        Assert.Equal(2.5f, tween.Elapsed(), 4);
        Assert.Equal(0.5f, tween.Elapsed(false), 4);
        Assert.Equal(1, tween.CompletedLoops());
        tween.Goto(1f);
        Assert.Equal(5, t.position.X, 4);
        Assert.False(tween.IsPlaying());
        world.Step(1f);
        Assert.Equal(5, t.position.X, 4);
        // 3.5 s is 1.5 s into the second loop, three quarters of the way, so 7.5. The next step
        // passes the 4 s total and the tween is killed.
        tween.Goto(3.5f, andPlay: true);
        Assert.Equal(7.5f, t.position.X, 4);
        world.Step(1f);
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void A_tween_whose_target_was_destroyed_stops_quietly()
    {
        var (world, t) = Setup();
        var log = new List<string>();
        var tween = t.DOMoveX(10, 1).OnComplete(() => log.Add("complete"));
        var seq = DOTween.Sequence().Append(t.DOScale(2, 1)).AppendCallback(() => log.Add("callback")).SetTarget(t);
        world.Step(0.1f);
        GameObject.Destroy(t.gameObject);
        world.Step(0.1f);
        // By now more than the one-second length of both has passed, so an empty log means that
        // they were stopped and did not complete.
        world.Step(2f);
        Assert.Empty(log);
        Assert.False(tween.IsActive());
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void A_linked_tween_stops_with_its_object()
    {
        var (world, _) = Setup();
        var owner = new GameObject("owner");
        var value = 0f;
        // This tween works through a getter and setter and has no object of its own; SetLink is
        // what ties its life to the owner.
        var tween = DOTween.To(() => value, v => value = v, 10, 1).SetLink(owner);
        world.Step(0.5f);
        GameObject.Destroy(owner);
        world.Step(0.1f);
        // Sampled one step after the destruction, so the test does not settle whether the value
        // still moves during that step, only that it stands still from then on.
        var seen = value;
        world.Step(1f);
        Assert.Equal(seen, value);
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void From_jumps_to_the_given_value_at_once_and_plays_back_to_the_current_one()
    {
        var (world, t) = Setup();
        t.localScale = new Vector3(2, 2, 2);
        // From swaps the ends: the given 0 is written immediately and the current scale of 2
        // becomes the goal, so halfway is 1.
        t.DOScale(0, 1).SetEase(Ease.Linear).From();
        Assert.Equal(Vector3.Zero, t.localScale);
        world.Step(0.5f);
        Assert.Equal(1, t.localScale.X, 4);
        world.Step(0.5f);
        Assert.Equal(2, t.localScale.X, 4);
    }

    [Fact]
    public void Relative_moves_add_to_the_start_and_single_axis_moves_leave_other_axes_alone()
    {
        var (world, t) = Setup();
        t.position = new Vector3(1, 2, 3);
        // Relative X ends at 1 + 5 = 6, while Y goes to -2 as an absolute value. Both tweens write
        // to the same position in one step, so each must leave the other's axis alone.
        t.DOMoveX(5, 1).SetRelative().SetEase(Ease.Linear);
        t.DOMoveY(-2, 1).SetEase(Ease.Linear);
        world.Step(1f);
        Assert.Equal(new Vector3(6, -2, 3), t.position);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var (world, t) = Setup();
        t.DOMoveX(1, 1);
        world.Step(0.5f);
        // Out quad at half time is 1 - (1 - 0.5)^2 = 0.75; linear would give 0.5.
        Assert.Equal(0.75f, t.position.X, 4);
    }

    [Fact]
    public void Restarting_a_sequence_inside_its_own_callback_is_safe()
    {
        var (world, _) = Setup();
        var count = 0;
        Sequence? s = null;
        s = DOTween.Sequence().AppendInterval(1).AppendCallback(() =>
        {
            count++;
            if (count < 3)
            {
                s!.Restart();
            }
        });
        world.Step(0);
        // Ten seconds would be enough for many rounds of the one-second sequence, but a restart
        // drops what is left of the step, so the count rises by one per step. The third call does
        // not restart, and the sequence then completes and is killed.
        world.Step(10f);
        Assert.Equal(1, count);
        world.Step(10f);
        world.Step(10f);
        Assert.Equal(3, count);
        Assert.False(s.IsActive());
    }
}
