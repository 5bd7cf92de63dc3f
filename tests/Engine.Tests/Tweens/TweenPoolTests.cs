/*
 * Checks that running tweens allocate no memory, that finished ones can be reused, and that many
 * short steps agree with one long one. Memory is measured as the difference between two readings
 * of the bytes allocated by the current thread, with a warm-up or a first round before the result
 * counts. Make200 sets up the load that two of the tests share, and Snapshot reads back the values
 * it drives.
 */
using System.Numerics;
using PuzzleIsland.Engine;
using Xunit.Abstractions;

namespace PuzzleIsland.Engine.Tests.Tweens;

public class TweenPoolTests
{
    private readonly ITestOutputHelper _output;

    public TweenPoolTests(ITestOutputHelper output) => _output = output;

    /// <summary>200 endless tweens of the kinds the game runs most: bobbing moves, pulsing scales, fades, sequences.</summary>
    private static void Make200(World world)
    {
        DOTween.SetTweensCapacity(200, 40);
        // Four tweens on each of 50 objects; the rotation inside the sequence is not counted on
        // its own, so ActiveCount is 200.
        for (var i = 0; i < 50; i++)
        {
            var t = new GameObject($"o{i}").transform;
            var tint = t.gameObject.AddComponent<ShortcutTests.Tinted>();
            t.DOLocalMoveY(1, 0.7f + (i * 0.01f)).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            t.DOScale(1.2f, 0.5f).SetEase(Ease.OutSine).SetLoops(-1, LoopType.Yoyo);
            tint.DOFade(0.2f, 0.9f).SetLoops(-1, LoopType.Yoyo);
            DOTween.Sequence().Append(t.DOLocalRotate(new Vector3(0, 0, 10), 0.3f)).AppendInterval(0.2f)
                .AppendCallback(static () => { }).SetLoops(-1, LoopType.Yoyo);
        }
    }

    [Fact]
    public void Per_step_update_of_running_tweens_allocates_nothing()
    {
        var world = TestWorlds.Create();
        Make200(world);
        // Two seconds of warm-up let each kind of tween finish at least one loop, the slowest
        // taking 1.19 s, before counting starts.
        for (var i = 0; i < 120; i++)
        {
            world.Step(1 / 60f);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3000; i++)
        {
            world.Step(1 / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(200, world.Tweens.ActiveCount);
    }

    [Fact]
    public void Killed_tweens_come_back_from_the_pool_without_allocating()
    {
        var world = TestWorlds.Create();
        var t = new GameObject("t").transform;
        DOTween.defaultRecyclable = true;
        DOTween.SetTweensCapacity(8, 8);
        // Round 0 may allocate as the pool fills; later rounds must be served from tweens that
        // finished in the round before, hence the check that none is active at the end of a round.
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 8; i++)
            {
                t.DOMoveX(i, 0.1f);
            }

            DOTween.Sequence().AppendInterval(0.1f);
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round > 0)
            {
                Assert.Equal(0, made);
            }

            world.Step(0.5f);
            world.Step(0.01f);
            Assert.Equal(0, world.Tweens.ActiveCount);
        }
    }

    [Fact]
    public void A_recycled_tween_does_not_end_an_old_wait_late_or_revive_an_old_handle()
    {
        var world = TestWorlds.Create();
        var t = new GameObject("t").transform;
        var first = DOTween.Sequence().Append(t.DOMoveX(1, 0.1f));
        var wait = (CustomYieldInstruction)first.WaitForCompletion();
        world.Step(0.5f);
        world.Step(0.01f);
        Assert.False(first.IsActive());
        Assert.False(wait.keepWaiting);

        var second = DOTween.Sequence().Append(t.DOMoveX(2, 1f));
        var third = t.DOMoveY(2, 1f);
        Assert.NotSame(first, second);
        Assert.False(first.IsActive());
        // Calls on the finished handle must not reach the new tweens. x runs from 1 to 2 over 1 s:
        // a stray Complete would put it at 2 and a stray Kill would leave it at 1, both outside
        // the range below.
        first.Kill();
        first.Complete();
        world.Step(0.1f);

        Assert.True(second.IsPlaying());
        Assert.True(third.IsPlaying());
        Assert.False(wait.keepWaiting);
        Assert.InRange(t.position.X, 1.05f, 1.2f);
    }

    [Fact]
    public void Measure_per_step_cost_and_allocations_of_200_tweens()
    {
        // Many short steps and one long one must land on the same values: no drift, no lost loop end.
        var stepped = TestWorlds.Create();
        Make200(stepped);
        for (var i = 0; i < 300; i++)
        {
            stepped.Step(1 / 60f);
        }

        const int steps = 5000;
        var clock = new SystemClock();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = clock.Seconds;
        for (var i = 0; i < steps; i++)
        {
            stepped.Step(1 / 60f);
        }

        var seconds = clock.Seconds - start;
        // Taken before WriteLine and Snapshot, which allocate. Until here bytes held the starting
        // count, and from now on it holds the difference; the time is only printed, not checked.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        _output.WriteLine($"200 running tweens: {seconds * 1e6 / steps:0.0} us per step (whole world step), {bytes} bytes allocated over {steps} steps");
        var expected = Snapshot(stepped);

        var jumped = TestWorlds.Create();
        Make200(jumped);
        // Covers the same 5300 steps of 1/60 s in one step of about 88.3 s.
        jumped.Step((300 + steps) / 60f);

        Assert.Equal(0, bytes);
        Assert.Equal(200, stepped.Tweens.ActiveCount);
        var actual = Snapshot(jumped);
        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.True(Math.Abs(expected[i] - actual[i]) < 2e-3f, $"value {i}: stepped {expected[i]}, jumped {actual[i]}");
        }
    }

    /// <summary>
    /// Four values per root object, one for each kind of tween in Make200. The lists are compared
    /// by index, so both worlds must create their objects in the same order, and each root needs a
    /// Tinted.
    /// </summary>
    private static List<float> Snapshot(World world)
    {
        var values = new List<float>();
        foreach (var root in world.Scenes.mainScene.rootObjects)
        {
            var tr = root.transform;
            values.Add(tr.localPosition.Y);
            values.Add(tr.localScale.X);
            values.Add(tr.localRotation);
            values.Add(root.GetComponent<ShortcutTests.Tinted>()!.color.a);
        }

        return values;
    }
}
