/*
 * Checks the tween shortcuts for transforms, coloured components, materials and plain getter and
 * setter pairs, the easing functions, and the wait that links a tween to a routine. Tests start
 * tweens on fresh objects, step the world part of the way or to the end, and read the value back.
 * A linear ease makes an expected midpoint a plain fraction of the distance; tests that look only
 * at the end can leave the ease alone.
 */
using System.Collections;
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Tweens;

public class ShortcutTests
{
    /// <summary>
    /// A minimal component for colour tweens to drive; it starts white with full alpha, and the
    /// pool tests use it too.
    /// </summary>
    internal sealed class Tinted : Component, IHasColor
    {
        public Color color { get; set; } = Color.white;
    }

    /// <summary>
    /// Fast takes the short way round and does not wrap the result: 350 to 10 is +20, giving 370,
    /// and 10 to 350 is -20, giving -10. An exact half turn goes up here. FastBeyond360 takes the
    /// end as written, and LocalAxisAdd adds it to the start, 30 + 90 = 120.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, RotateMode.Fast, 370f)]
    [InlineData(10f, 350f, RotateMode.Fast, -10f)]
    [InlineData(0f, 720f, RotateMode.FastBeyond360, 720f)]
    [InlineData(30f, 90f, RotateMode.LocalAxisAdd, 120f)]
    [InlineData(0f, 180f, RotateMode.Fast, 180f)]
    public void Rotation_takes_the_path_its_mode_asks_for(float start, float end, RotateMode mode, float expected)
    {
        var world = TestWorlds.Create();
        var t = new GameObject("r").transform;
        t.localRotation = start;
        t.DOLocalRotate(new Vector3(0, 0, end), 1, mode).SetEase(Ease.Linear);
        world.Step(1);
        Assert.Equal(expected, t.localRotation, 3);
    }

    [Fact]
    public void World_rotation_and_world_moves_work_under_a_turned_parent()
    {
        var world = TestWorlds.Create();
        var parent = new GameObject("p").transform;
        parent.localRotation = 90;
        parent.localPosition = new Vector3(5, 0, 0);
        var t = new GameObject("c").transform;
        t.SetParent(parent, false);
        // With the parent at 90 degrees the child's local rotation has to become -45 to read 45 in
        // the world; writing 45 locally would read 135.
        t.DORotate(new Vector3(0, 0, 45), 1);
        t.DOMove(new Vector3(1, 1, 0), 1);
        world.Step(1);
        Assert.Equal(45, t.rotation, 3);
        Assert.Equal(1, t.position.X, 3);
        Assert.Equal(1, t.position.Y, 3);
    }

    [Fact]
    public void Colour_and_fade_work_on_anything_with_a_colour()
    {
        var world = TestWorlds.Create();
        var tint = new GameObject("s").AddComponent<Tinted>();
        tint.DOColor(new Color(0, 0, 0, 1), 1).SetEase(Ease.Linear);
        world.Step(0.5f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), tint.color);
        // Killing leaves the grey in place, so the fade starts from it and changes alpha only: a
        // quarter of the way from 1 to 0 is 0.75.
        tint.DOKill();
        tint.DOFade(0, 1).SetEase(Ease.Linear);
        world.Step(0.25f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.75f), tint.color);
    }

    [Fact]
    public void Material_float_and_colour_properties()
    {
        var world = TestWorlds.Create();
        var m = new Material(Shader.Find("test"));
        m.SetFloat("_Amount", 2);
        m.DOFloat(4, "_Amount", 1).SetEase(Ease.Linear);
        m.DOFade(0, 1).SetEase(Ease.Linear);
        world.Step(0.5f);
        Assert.Equal(3, m.GetFloat("_Amount"), 4);
        Assert.Equal(0.5f, m.color.a, 4);
        // DOKill returns how many tweens it ended: both have the material as their target.
        Assert.Equal(2, m.DOKill());
    }

    [Fact]
    public void Getter_setter_and_virtual_tweens()
    {
        var world = TestWorlds.Create();
        var f = 1f;
        var v2 = Vector2.Zero;
        var c = Color.black;
        var seen = new List<float>();
        DOTween.To(() => f, x => f = x, 3, 1).SetEase(Ease.Linear);
        DOTween.To(() => v2, x => v2 = x, new Vector2(2, 4), 1).SetEase(Ease.Linear);
        DOTween.To(() => c, x => c = x, Color.white, 1).SetEase(Ease.Linear);
        DOVirtual.Float(10, 20, 1, seen.Add).SetEase(Ease.Linear);
        world.Step(0.5f);
        world.Step(0.5f);
        Assert.Equal(3, f, 4);
        Assert.Equal(new Vector2(2, 4), v2);
        Assert.Equal(Color.white, c);
        // The callback gets one value per step and none when the tween is made.
        Assert.Equal(new[] { 15f, 20f }, seen);
    }

    [Fact]
    public void Shakes_stay_within_their_strength_and_end_where_they_started()
    {
        var world = TestWorlds.Create();
        var t = new GameObject("s").transform;
        t.localPosition = new Vector3(1, 1, 0);
        t.DOShakePosition(1, 0.5f, 20);
        var r = new GameObject("r").transform;
        r.DOShakeRotation(1, 30);
        var moved = false;
        // Fifty steps of 0.02 s fill the 1 s duration, so the checks after the loop see the
        // finished state.
        for (var i = 0; i < 50; i++)
        {
            world.Step(0.02f);
            var offset = t.localPosition - new Vector3(1, 1, 0);
            Assert.True(Math.Abs(offset.X) <= 0.5001f && Math.Abs(offset.Y) <= 0.5001f);
            Assert.True(Math.Abs(r.localRotation) <= 30.001f);
            // Without this, a shake that never moved would pass the bounds above.
            moved |= offset.Length() > 0.01f;
        }

        Assert.True(moved);
        Assert.Equal(new Vector3(1, 1, 0), t.localPosition);
        Assert.Equal(0, r.localRotation, 4);
    }

    [Fact]
    public void Punch_kicks_out_and_springs_back()
    {
        var world = TestWorlds.Create();
        var t = new GameObject("p").transform;
        t.DOPunchScale(new Vector3(0.5f, 0.5f, 0), 1, 4, 0.5f).SetEase(Ease.Linear);
        world.Step(0.1f);
        Assert.True(t.localScale.X > 1.1f);
        world.Step(0.9f);
        Assert.Equal(Vector3.One, t.localScale);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0, EaseFunctions.Evaluate(ease, 0), 4);
        Assert.Equal(1, EaseFunctions.Evaluate(ease, 1), 4);
    }

    /// <summary>
    /// Reads the enum itself, so an ease added there is tested too; INTERNAL_Custom is left out.
    /// </summary>
    public static IEnumerable<object[]> AllEases() =>
        Enum.GetValues<Ease>().Where(e => e != Ease.INTERNAL_Custom).Select(e => new object[] { e });

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.InOutSine, false)]
    [InlineData(Ease.OutBounce, false)]
    public void Back_and_elastic_overshoot_the_others_do_not(Ease ease, bool overshoots)
    {
        // Samples the ease at 101 points; the 0.001 margin keeps rounding near 1 from counting as
        // overshoot.
        var max = Enumerable.Range(0, 101).Max(i => EaseFunctions.Evaluate(ease, i / 100f));
        Assert.Equal(overshoots, max > 1.001f);
    }

    [Fact]
    public void A_curve_can_ease_a_tween()
    {
        var world = TestWorlds.Create();
        var t = new GameObject("c").transform;
        // The straight curve returns the time itself, so 0.3 s gives 0.3 * 10 = 3.
        t.DOMoveX(10, 1).SetEase(AnimationCurve.Linear(0, 0, 1, 1));
        world.Step(0.3f);
        Assert.Equal(3, t.position.X, 3);
    }

    private sealed class Host : Component
    {
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween_to_complete()
    {
        var world = TestWorlds.Create();
        var host = new GameObject("h").AddComponent<Host>();
        var t = new GameObject("t").transform;
        var log = new List<string>();
        world.Scheduler.Start(host, Routine());
        for (var i = 0; i < 20; i++)
        {
            world.Step(0.1f);
        }

        Assert.Equal(new[] { "x=10", "killed" }, log);

        IEnumerator Routine()
        {
            yield return t.DOMoveX(10, 1).WaitForCompletion();
            log.Add($"x={t.position.X}");
            // With endless loops the wait can end only through the kill 0.3 s later, so a kill has
            // to release the waiting routine as completion does.
            var endless = t.DOScale(2, 1).SetLoops(-1);
            DOVirtual.DelayedCall(0.3f, () => endless.Kill());
            yield return endless.WaitForCompletion();
            log.Add("killed");
        }
    }
}
