/*
 * Checks how an Animator plays clips, follows transitions, fires clip events and writes poses to
 * child objects. Most tests call Build for a small rig with an idle and an action state, move game
 * time with world.Step, and then read the transforms, the animator's state or the calls noted by
 * Receiver. The expected numbers follow from the keys and event times set in Build, so a change
 * there shifts results in many tests. The two interpolation tests need no world and evaluate a
 * track directly.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The handlers are private and no code here calls them: clip events reach them by method name.
    /// Renaming one means renaming the string given to AddEvent as well.
    /// </summary>
    internal sealed class Receiver : Component
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Runs inside the event call, which lets a test change the animator while its events are
        /// still being delivered.
        /// </summary>
        public Action<string>? OnCall { get; set; }

        /// <summary>When set, calls are only counted, so the receiver itself allocates nothing.</summary>
        public bool CountOnly { get; set; }

        /// <summary>
        /// Goes up only in the sound handler and only while CountOnly is set; the other handlers go
        /// on recording text.
        /// </summary>
        public int Received { get; private set; }

        private void Trigger_Animation_PlayEffect(string sound)
        {
            // Returns before the interpolated string is built, since that string and the list
            // entry would show up in the allocation test.
            if (CountOnly)
            {
                Received++;
                return;
            }

            Record($"sound:{sound}");
        }

        private void Hop(float height) => Record($"hop:{height}");

        private void Count(int n) => Record($"count:{n}");

        private void Trigger_Animation_Finish() => Record("finish");

        private void Record(string s)
        {
            // The call is noted before OnCall runs, so anything the callback sets off is listed
            // after the event that caused it.
            Calls.Add(s);
            OnCall?.Invoke(s);
        }
    }

    /// <summary>
    /// Gives the Color track of "bear_action" a component on the tail to write to. It starts white,
    /// so a red value proves the track ran.
    /// </summary>
    private sealed class Tint : Component, IHasColor
    {
        public Color color { get; set; } = Color.white;
    }

    /// <summary>
    /// An object with a child "Body/Tail". States: "bear_idle" (loops, 1 s: tail y 0 -> 1 -> 0, event at 0.5),
    /// "bear_action" (0.5 s, no loop: body scale 1 -> 2, events at 0.25 and at the end), trigger "Action" from any
    /// state to action, action back to idle at its end. A float "Offset" shifts the idle cycle.
    /// </summary>
    private static (World World, Animator Animator, Transform Tail, Transform Body, Receiver Receiver) Build()
    {
        // The world comes first because the objects below are created without naming one.
        var world = TestWorlds.Create();
        var root = new GameObject("bear");
        var body = new GameObject("Body").transform;
        body.SetParent(root.transform);
        var tail = new GameObject("Tail").transform;
        tail.SetParent(body);
        tail.gameObject.AddComponent<Tint>();

        var idle = new AnimationClip("bear_idle", 1f, loop: true);
        // With axes: 2 the track drives Y and leaves X as it was;
        // Default_state_loops_and_poses_the_named_child relies on this.
        idle.AddTrack("Body/Tail", AnimatedProperty.LocalPosition, axes: 2).Key(0, Vector3.Zero).Key(0.5f, new Vector3(0, 1, 0)).Key(1, Vector3.Zero);
        idle.AddEvent(0.5f, "Trigger_Animation_PlayEffect", "fx_breath");
        var action = new AnimationClip("bear_action", 0.5f);
        action.AddTrack("Body", AnimatedProperty.LocalScale).Key(0, Vector3.One).Key(0.5f, new Vector3(2, 2, 2));
        action.AddTrack("Body/Tail", AnimatedProperty.Color).Key(0, Color.white).Key(0.5f, Color.red);
        action.AddEvent(0.25f, "Hop", 1.5f);
        // Sits exactly at the clip's end, the same moment as the exit transition, so it must still
        // fire before the state is left.
        action.AddEvent(0.5f, "Trigger_Animation_Finish");

        var controller = new AnimatorController("bear");
        controller.AddParameter("Action", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Offset", AnimatorControllerParameterType.Float);
        controller.AddParameter("Mood", AnimatorControllerParameterType.Int);
        var idleState = controller.AddState("bear_idle", idle);
        // The offset is read from the parameter as a share of the cycle: 0.5 starts the 1 s idle
        // clip half a second in.
        idleState.cycleOffsetParameter = "Offset";
        var actionState = controller.AddState("bear_action", action);
        controller.AddAnyStateTransition("bear_action").When("Action");
        // Exit time is in clip lengths, so 1 means after the full 0.5 s.
        actionState.AddTransition("bear_idle").AtExitTime(1f);

        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        var receiver = root.AddComponent<Receiver>();
        return (world, animator, tail, body, receiver);
    }

    /// <summary>
    /// Times past 1 s wrap: 1.25 lands on 0.25, halfway up to the key at 0.5, giving 0.5; 3.5 lands
    /// on 0.5, the peak, giving 1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1.25f, 0.5f)]
    [InlineData(3.5f, 1f)]
    public void Default_state_loops_and_poses_the_named_child(float time, float tailY)
    {
        var (world, _, tail, _, _) = Build();
        // An X that no key contains shows whether the Y-only track overwrites the other axes.
        tail.localPosition = new Vector3(3, 0, 0);
        world.Step(time);
        Assert.Equal(tailY, tail.localPosition.Y, 4);
        Assert.Equal(3, tail.localPosition.X);
    }

    /// <summary>
    /// The trigger is used at the start of the 0.2 s step, so all of it goes to the action: 0.2 /
    /// 0.5 = 0.4, scale 1.4. Of the next 0.5 s, 0.3 finishes the action and the remaining 0.2 plays
    /// idle from its start, where the tail has climbed to 0.2 / 0.5 = 0.4.
    /// </summary>
    [Fact]
    public void Trigger_plays_the_action_and_its_end_returns_to_idle_with_the_rest_of_the_step()
    {
        var (world, animator, tail, body, receiver) = Build();
        world.Step(0.1f);
        animator.SetTrigger("Action");
        world.Step(0.2f);
        Assert.Equal("bear_action", animator.currentStateName);
        Assert.Equal(1.4f, body.localScale.X, 4);
        // The transition used up the trigger; if it stayed set, the any-state transition could
        // fire again.
        Assert.False(animator.GetBool("Action"));
        world.Step(0.5f);
        Assert.Equal("bear_idle", animator.currentStateName);
        Assert.Equal(0.2f, animator.currentNormalizedTime, 4);
        Assert.Equal(0.4f, tail.localPosition.Y, 4);
        Assert.Equal(new[] { "hop:1.5", "finish" }, receiver.Calls);
        // Idle has no colour track, so the last colour written by the action remains.
        Assert.Equal(Color.red, tail.GetComponent<Tint>()!.color);
    }

    /// <summary>
    /// No transition asks for "Unused", so a step has nothing to clear it with. GetBool reads a
    /// trigger without consuming it.
    /// </summary>
    [Fact]
    public void A_trigger_stays_set_until_a_transition_uses_it_or_it_is_reset()
    {
        var (world, animator, _, _, _) = Build();
        var controller = animator.runtimeAnimatorController!;
        controller.AddParameter("Unused", AnimatorControllerParameterType.Trigger);
        animator.SetTrigger("Unused");
        world.Step(0.1f);
        Assert.True(animator.GetBool("Unused"));
        animator.ResetTrigger("Unused");
        Assert.False(animator.GetBool("Unused"));
    }

    /// <summary>
    /// In 2.6 s the idle event at 0.5 is passed at 0.5, 1.5 and 2.5, giving three sounds from one
    /// step. The 0.6 s step then covers the whole action and 0.1 s of idle, too short to reach
    /// another sound.
    /// </summary>
    [Fact]
    public void Events_fire_at_their_times_in_order_over_one_long_step()
    {
        var (world, animator, _, _, receiver) = Build();
        world.Step(2.6f);
        Assert.Equal(new[] { "sound:fx_breath", "sound:fx_breath", "sound:fx_breath" }, receiver.Calls);
        animator.SetTrigger("Action");
        world.Step(0.6f);
        Assert.Equal(new[] { "sound:fx_breath", "sound:fx_breath", "sound:fx_breath", "hop:1.5", "finish" }, receiver.Calls);
    }

    [Fact]
    public void Play_from_the_start_and_update_zero_apply_the_pose_at_once()
    {
        var (world, animator, tail, body, _) = Build();
        world.Step(0.3f);
        // The last argument is normalized time: 0.5 of a 0.5 s clip is 0.25 s, where the scale is
        // 1.5. Taken as seconds it would give 2.
        animator.Play("bear_action", 0, 0.5f);
        // Play picks the state and time; a zero-length update then writes the pose without moving
        // the clock.
        animator.Update(0);
        Assert.Equal(1.5f, body.localScale.X, 4);
        animator.Play("bear_action", 0, 0f);
        // Two Play calls with no update between them: the later one decides the state and pose.
        animator.Play("bear_idle", 0, 0f);
        animator.Update(0);
        Assert.Equal("bear_idle", animator.currentStateName);
        Assert.Equal(0, tail.localPosition.Y, 4);
        Assert.Equal(0, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    /// <summary>
    /// Without a time argument, playing the current state again does not rewind it, and an unknown
    /// state name leaves the current state in place.
    /// </summary>
    [Fact]
    public void Play_without_a_time_keeps_a_playing_state_going()
    {
        var (world, animator, _, _, _) = Build();
        world.Step(0.3f);
        animator.Play("bear_idle");
        Assert.Equal(0.3f, animator.currentNormalizedTime, 4);
        animator.Play("no such state");
        Assert.Equal("bear_idle", animator.currentStateName);
    }

    /// <summary>
    /// The clock stops at 0.25 s while disabled. Afterwards 0.125 s at speed 2 adds 0.25, reaching
    /// the peak at 0.5 s. Had time run on during the pause, the last check would find the tail at 0
    /// instead of 1.
    /// </summary>
    [Fact]
    public void Disabled_animators_freeze_and_speed_scales_time()
    {
        var (world, animator, tail, _, _) = Build();
        world.Step(0.25f);
        animator.enabled = false;
        world.Step(0.5f);
        Assert.Equal(0.5f, tail.localPosition.Y, 4);
        animator.enabled = true;
        animator.speed = 2;
        world.Step(0.125f);
        Assert.Equal(1f, tail.localPosition.Y, 4);
    }

    /// <summary>
    /// The state is read right after reactivation, with no step between, so the reset must happen
    /// within the SetActive calls.
    /// </summary>
    [Fact]
    public void Deactivating_the_object_starts_it_over_from_the_default_state()
    {
        var (world, animator, _, _, _) = Build();
        animator.SetTrigger("Action");
        world.Step(0.1f);
        Assert.Equal("bear_action", animator.currentStateName);
        animator.gameObject.SetActive(false);
        animator.gameObject.SetActive(true);
        Assert.Equal("bear_idle", animator.currentStateName);
        Assert.Equal(0, animator.currentNormalizedTime);
    }

    /// <summary>
    /// The copy shares the clip but keeps its own parameter values. After 0.25 s the original is at
    /// 0.25 and the copy at 0.75, which both give 0.5 because the curve is symmetric. The second
    /// step separates them: 0.5 gives the peak, 1.0 wraps to 0.
    /// </summary>
    [Fact]
    public void A_cycle_offset_parameter_desynchronises_copies()
    {
        var (world, animator, tail, _, _) = Build();
        var copy = GameObject.Instantiate(animator.gameObject);
        var copyTail = copy.transform.Find("Body/Tail")!;
        // Set before the first step, so the copy's idle cycle is shifted from its first pose.
        copy.GetComponent<Animator>()!.SetFloat("Offset", 0.5f);
        world.Step(0.25f);
        Assert.Equal(0.5f, tail.localPosition.Y, 4);
        Assert.Equal(0.5f, copyTail.localPosition.Y, 4);
        world.Step(0.25f);
        Assert.Equal(1f, tail.localPosition.Y, 4);
        Assert.Equal(0f, copyTail.localPosition.Y, 4);
        Assert.Equal(0f, animator.GetFloat("Offset"));
    }

    [Fact]
    public void State_info_and_the_clip_list()
    {
        var (world, animator, _, _, _) = Build();
        world.Step(0.25f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("bear_idle"));
        Assert.Equal(1f, info.length);
        Assert.Equal(1f, info.speed);
        Assert.Equal(0.25f, info.normalizedTime, 4);
        var clips = animator.runtimeAnimatorController!.animationClips;
        // The clips come in the order their states were added to the controller.
        Assert.Equal(new[] { ("bear_idle", 1f), ("bear_action", 0.5f) }, clips.Select(c => (c.name, c.length)));
    }

    /// <summary>
    /// Declared parameters return what was set. Writing an undeclared one logs a warning that names
    /// it, and reading it gives 0, with no exception in either case.
    /// </summary>
    [Fact]
    public void Parameters_and_missing_ones()
    {
        var (_, animator, _, _, _) = Build();
        animator.SetInteger("Mood", 3);
        animator.SetFloat("Offset", 0.25f);
        Assert.Equal(3, animator.GetInteger("Mood"));
        Assert.Equal(0.25f, animator.GetFloat("Offset"));
        var sink = new MemoryLogSink();
        // Log is shared by the whole process, so the sink is removed in the finally block even
        // when an assertion fails.
        Log.AddSink(sink);
        try
        {
            animator.SetFloat("Nope", 1);
            Assert.Equal(0, animator.GetFloat("Nope"));
            Assert.True(sink.Contains(LogLevel.Warning, "'Nope' does not exist"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    /// <summary>
    /// The first sound, at 0.5 s, switches to the action from inside the handler. The idle clip
    /// alone would also have fired at 1.5 and 2.5 in this 3 s step; no further sound may arrive.
    /// </summary>
    [Fact]
    public void An_event_handler_that_switches_state_stops_the_events_of_the_old_one()
    {
        var (world, animator, _, _, receiver) = Build();
        receiver.OnCall = s =>
        {
            if (s.StartsWith("sound", StringComparison.Ordinal))
            {
                animator.Play("bear_action", 0, 0);
            }
        };
        world.Step(3f);
        Assert.Equal("sound:fx_breath", receiver.Calls[0]);
        Assert.DoesNotContain("sound:fx_breath", receiver.Calls.Skip(1));
    }

    /// <summary>
    /// The keys are 0 at 0 s, 1 at 0.5 s and 0 at 2 s. Linear is halfway up at 0.25; Constant still
    /// holds the value 1 of the key at 0.5 when asked at 0.75; Smooth must pass exactly through its
    /// keys.
    /// </summary>
    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.25f, 0.5f)]
    [InlineData(KeyInterpolation.Constant, 0.75f, 1f)]
    [InlineData(KeyInterpolation.Smooth, 0.5f, 1f)]
    [InlineData(KeyInterpolation.Smooth, 0f, 0f)]
    public void Track_interpolation(KeyInterpolation kind, float time, float expected)
    {
        var clip = new AnimationClip("c", 2);
        var track = clip.AddTrack("", AnimatedProperty.LocalRotation, kind).Key(0, 0f).Key(0.5f, 1f).Key(2f, 0f);
        Assert.Equal(expected, track.Evaluate(time).X, 4);
    }

    /// <summary>
    /// Compares the slope just before and just after the middle key. The straight segments have
    /// slopes 1 and 2, so linear keys would fail; the smooth curve must give both sides the same
    /// slope to one decimal.
    /// </summary>
    [Fact]
    public void Smooth_keys_have_no_kink_at_an_inner_key()
    {
        var clip = new AnimationClip("c", 2);
        var track = clip.AddTrack("", AnimatedProperty.LocalRotation, KeyInterpolation.Smooth).Key(0, 0f).Key(1f, 1f).Key(2f, 3f);
        const float h = 0.001f;
        var left = (track.Evaluate(1f).X - track.Evaluate(1f - h).X) / h;
        var right = (track.Evaluate(1f + h).X - track.Evaluate(1f).X) / h;
        Assert.Equal(left, right, 1);
    }

    [Fact]
    public void Stepping_animators_with_events_allocates_nothing()
    {
        var (world, _, _, _, receiver) = Build();
        receiver.CountOnly = true;
        // A warm-up of 100 steps, 5 s with five sounds, gets one-time costs such as compilation
        // and first lookups out of the way before measuring.
        for (var i = 0; i < 100; i++)
        {
            world.Step(0.05f);
        }

        // Counts this thread's allocations alone, so tests running in parallel do not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            world.Step(0.05f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 5 s of warm-up plus 50 s measured, with one sound per second, gives 55. This proves
        // events were really delivered during the measured steps.
        Assert.Equal(55, receiver.Received);
    }

    [Fact]
    public void Events_pass_int_arguments_and_reach_every_component_that_has_the_method()
    {
        var (world, animator, _, _, receiver) = Build();
        var second = animator.gameObject.AddComponent<Receiver>();
        // Added to the clip while the animator already holds the controller. At 0.1 s it falls
        // inside the 0.2 s step, well before the sound at 0.5.
        animator.runtimeAnimatorController!.FindState("bear_idle")!.clip!.AddEvent(0.1f, "Count", 3);
        world.Step(0.2f);
        Assert.Equal(new[] { "count:3" }, receiver.Calls);
        Assert.Equal(new[] { "count:3" }, second.Calls);
    }
}
