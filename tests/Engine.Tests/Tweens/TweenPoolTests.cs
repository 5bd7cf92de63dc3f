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
        DOTween.SetTweensCapacity(8, 8);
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
        var first = t.DOMoveX(1, 0.1f);
        var wait = (CustomYieldInstruction)first.WaitForCompletion();
        world.Step(0.5f);
        Assert.False(first.IsActive());
        Assert.False(wait.keepWaiting);
        var second = t.DOMoveX(2, 1f);
        Assert.Same(first, second);
        Assert.False(wait.keepWaiting);
    }

    [Fact]
    public void Measure_per_step_cost_and_allocations_of_200_tweens()
    {
        var world = TestWorlds.Create();
        Make200(world);
        for (var i = 0; i < 300; i++)
        {
            world.Step(1 / 60f);
        }

        const int steps = 5000;
        var clock = new SystemClock();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = clock.Seconds;
        for (var i = 0; i < steps; i++)
        {
            world.Step(1 / 60f);
        }

        var seconds = clock.Seconds - start;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var perStep = seconds * 1e6 / steps;
        _output.WriteLine($"200 running tweens: {perStep:0.0} us per step (whole world step), {bytes} bytes allocated over {steps} steps");
    }
}
