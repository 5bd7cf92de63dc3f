/*
 * Exercises ItemObject on small hand-made subjects, away from a full run. The hit-test and
 * automatic-part cases assemble their layers through Part, while the animation cases take a ready
 * animated object and step the host by single frames. Frame steps matter there, because switching
 * the animation off takes effect at a different moment on an active object than on an inactive
 * one.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Run;

/// <summary>The puzzle subject's edge cases: hit tests, sounds, freezing the animation, automatic parts.</summary>
public class ItemObjectTests
{
    /// <summary>
    /// Appends the part to arrayLayers as well as to the hierarchy, so parts are indexed in the
    /// order they are created. The collider is optional and measures 2 by 1 around the part.
    /// </summary>
    private static Layer Part(ItemObject obj, string name, Vector3 at, bool collider, bool isHidden = false, bool isAuto = false)
    {
        var sr = SmallWorld.Picture(name, obj.transform, at);
        var layer = new Layer { renderer = sr, isHidden = isHidden, isAuto = isAuto };
        if (collider)
        {
            var box = sr.gameObject.AddComponent<BoxCollider2D>();
            box.size = new Vector2(2, 1);
            layer.collider = box;
        }

        obj.arrayLayers.Add(layer);
        return layer;
    }

    [Fact]
    public void OverlapPoint_counts_only_parts_with_colliders()
    {
        using var small = new SmallWorld();
        var obj = new GameObject("obj").AddComponent<ItemObject>();
        Part(obj, "body", Vector3.Zero, collider: false);
        Part(obj, "tail", new Vector3(5, 0, 0), collider: false);
        // Both points lie at the centre of a picture, so a hit test that fell back on renderers
        // would wrongly answer true.
        Assert.False(obj.OverlapPoint(Vector2.Zero));
        Assert.False(obj.OverlapPoint(new Vector2(5, 0)));

        Part(obj, "head", new Vector3(5, 0, 0), collider: true);
        // The head's box reaches from 4 to 6 in x and from -0.5 to 0.5 in y, so this point is
        // inside, though off centre.
        Assert.True(obj.OverlapPoint(new Vector2(5.5f, 0.2f)));
        Assert.False(obj.OverlapPoint(Vector2.Zero));
        obj.SetColliderActive(false);
        Assert.False(obj.OverlapPoint(new Vector2(5.5f, 0.2f)));
        obj.SetColliderActive(true);
        // Index 2 is the head, the one part with a collider. Switching colliders back on leaves it
        // a trigger, and the parts without one must not break the call.
        Assert.True(obj.arrayLayers[2].collider!.isTrigger);
        Assert.True(obj.OverlapPoint(new Vector2(5.5f, 0.2f)));
    }

    [Fact]
    public void GetSoundName_without_sounds_is_empty_and_draws_nothing()
    {
        using var small = new SmallWorld();
        var obj = new GameObject("obj").AddComponent<ItemObject>();
        // The draw counter is static and may already have moved, so the test compares against a
        // starting value instead of zero.
        var draws = Rand.DrawCount;
        Assert.Equal("", obj.GetSoundName());
        Assert.Equal(draws, Rand.DrawCount);

        obj.arraySounds.Add("fx_cow_sound");
        Assert.Equal("fx_cow_sound", obj.GetSoundName());
        // A single sound still costs one draw, although there is nothing to choose; skipping it
        // would shift the random numbers that follow.
        Assert.Equal(draws + 1, Rand.DrawCount);
    }

    [Fact]
    public void SetAnimationActive_false_on_an_inactive_object_switches_the_animator_off_at_once_without_replaying()
    {
        using var small = new SmallWorld();
        var obj = SmallWorld.AnimatedObject("obj");
        small.Host.Step();
        obj.AN_Main!.Play(ItemObject.ActionState, 0, 0.5f);
        small.Host.Step();
        obj.gameObject.SetActive(false);
        // State and time are read after the deactivation but before the call, so any difference
        // later comes from SetAnimationActive itself.
        var state = obj.AN_Main.currentStateName;
        var time = obj.AN_Main.currentNormalizedTime;

        obj.SetAnimationActive(false);
        Assert.False(obj.AN_Main.enabled);
        Assert.Equal(ItemObject.ActionState, state);
        Assert.Equal(state, obj.AN_Main.currentStateName);
        Assert.Equal(time, obj.AN_Main.currentNormalizedTime);
    }

    [Fact]
    public void SetAnimationActive_false_on_an_active_object_stands_it_in_the_first_idle_frame_and_stops_at_the_end_of_the_frame()
    {
        using var small = new SmallWorld();
        var obj = SmallWorld.AnimatedObject("obj");
        small.Host.Step();
        obj.AN_Main!.Play(ItemObject.ActionState, 0, 0.5f);
        small.Host.Step();

        obj.SetAnimationActive(false);
        // The animator has to stay enabled for the rest of this frame while already standing at
        // idle, time 0; the next step completes the switch-off.
        Assert.True(obj.AN_Main.enabled);
        Assert.Equal(ItemObject.IdleState, obj.AN_Main.currentStateName);
        Assert.Equal(0, obj.AN_Main.currentNormalizedTime);
        small.Host.Step();
        Assert.False(obj.AN_Main.enabled);
    }

    [Fact]
    public void SetAuto_changes_only_automatic_parts_even_when_a_part_is_hidden()
    {
        using var small = new SmallWorld();
        var obj = new GameObject("obj").AddComponent<ItemObject>();
        var plainHidden = Part(obj, "plain hidden", Vector3.Zero, collider: false, isHidden: true);
        var plainShown = Part(obj, "plain shown", Vector3.Zero, collider: false);
        var auto = Part(obj, "auto", Vector3.Zero, collider: false, isAuto: true);
        // SetAuto must leave this object off even when called with true, so the part is switched
        // off by hand before the loop.
        plainHidden.renderer!.gameObject.SetActive(false);

        // Going on, off and on again covers both directions of the switch, not just the change
        // from the initial state.
        foreach (var value in new[] { true, false, true })
        {
            foreach (var layer in obj.arrayLayers)
            {
                layer.SetAuto(value);
            }

            Assert.False(plainHidden.renderer.gameObject.activeSelf);
            Assert.True(plainShown.renderer!.gameObject.activeSelf);
            Assert.Equal(value, auto.renderer!.gameObject.activeSelf);
        }

        // A part without a renderer has no object to switch; the call must simply return, and an
        // exception would fail the test.
        new Layer { isAuto = true }.SetAuto(false);
    }
}
