/*
 * Builds a fixed scene on a headless host, steps it through a warm-up, then times each measured
 * frame in two parts and counts the allocations of the whole measured loop. Build fills the world
 * and hands back a function that counts the tweens still active, which Run calls only when it
 * prints. Update and drawing are called separately in the measured loop so that one frame yields
 * both an update time and a total. The counters are read right around that loop, before any report
 * text is formatted.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Benchmarks;

/// <summary>
/// The scene the engine is held to: 500 sprites and 200 running tweens (endless yoyo moves, scale pulses,
/// fades and looping sequences) on a headless host. After a warm-up it measures the engine update per frame
/// (world step: tweens, components, animators) and the whole frame with drawing, and the bytes allocated per frame.
/// </summary>
internal static class TweenBenchmark
{
    public const int SpriteCount = 500;
    /// <summary>
    /// Must not exceed SpriteCount, since each tween sits on its own sprite, starting from the
    /// first.
    /// </summary>
    public const int TweenCount = 200;
    /// <summary>
    /// Keeps first-time work such as JIT compilation out of the measured frames.
    /// </summary>
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 3000;

    public static void Run()
    {
        var host = new HeadlessHost();
        var running = Build(host.world);
        var clock = new SystemClock();
        for (var i = 0; i < WarmUpFrames; i++)
        {
            host.Step();
        }

        // Sized in advance so that Add never grows the lists inside the loop, which would count as
        // allocations of the engine.
        var update = new List<double>(MeasuredFrames);
        var whole = new List<double>(MeasuredFrames);
        // Counts only bytes allocated on this thread, whereas the collection count below covers
        // the whole process.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var gcBefore = GC.CollectionCount(0);
        const float dt = 1f / 60;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            // Three readings split the frame: t1 - t0 is the update, and t2 - t0 is update plus
            // drawing, so the second figure contains the first.
            var t0 = clock.Seconds;
            host.clock.Advance(dt);
            host.world.Step(dt);
            var t1 = clock.Seconds;
            host.world.Rendering.RenderFrame();
            var t2 = clock.Seconds;
            update.Add((t1 - t0) * 1000);
            whole.Add((t2 - t0) * 1000);
        }

        // Read before the report is written, because string formatting and the percentile calls
        // may allocate too.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var gcs = GC.CollectionCount(0) - gcBefore;
        Console.WriteLine($"scene: {SpriteCount} sprites, {running()} running tweens, {MeasuredFrames} frames after {WarmUpFrames} warm-up (headless)");
        Console.WriteLine($"  allocated per frame        {allocated / (double)MeasuredFrames:0.##} bytes ({allocated} bytes in all, {gcs} gen-0 collections)");
        Console.WriteLine($"  engine update median       {Figures.Percentile(update, 50):0.000} ms   (goal: under 1 ms)");
        Console.WriteLine($"  engine update 95th         {Figures.Percentile(update, 95):0.000} ms");
        Console.WriteLine($"  update + drawing median    {Figures.Percentile(whole, 50):0.000} ms");
        Console.WriteLine($"  update + drawing 95th      {Figures.Percentile(whole, 95):0.000} ms");
    }

    private static Func<int> Build(World world)
    {
        world.MakeCurrent();
        var cam = new GameObject(world, "Main Camera").AddComponent<Camera>();
        cam.isMain = true;
        cam.transform.position = new Vector3(0, 0, -10);
        var texture = new Texture2D(32, 32) { name = "bench" };
        var sprite = Sprite.Create(texture, 32);
        var tweens = new List<Tween>();
        for (var i = 0; i < SpriteCount; i++)
        {
            var go = new GameObject(world, "s" + i);
            // Lays the sprites out in 25 columns and 20 rows: x runs from -12 to 12 and y from -10
            // to 9. Sprite 130 lands at x = 5 - 12 = -7 and y = 5 - 10 = -5.
            go.transform.localPosition = new Vector3((i % 25) - 12, (i / 25) - 10, 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
            sr.sortingOrder = i % 7;
            if (i >= TweenCount)
            {
                continue;
            }

            // The remainder by 4 gives 50 tweens of each kind. Move times vary from 0.8 to 1.2 s
            // so the moves don't turn in step: i = 8 takes 0.8 + 3 * 0.1 = 1.1 s. Loops of -1
            // never end, which keeps the load constant over the run.
            Tween t = (i % 4) switch
            {
                0 => go.transform.DOMoveY(go.transform.position.Y + 0.5f, 0.8f + (i % 5 * 0.1f)).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo),
                1 => go.transform.DOScale(1.2f, 0.4f).SetLoops(-1, LoopType.Yoyo),
                2 => sr.DOFade(0.3f, 0.6f).SetLoops(-1, LoopType.Yoyo),
                _ => DOTween.Sequence()
                    .Append(go.transform.DOLocalRotate(new Vector3(0, 0, 10), 0.5f).SetEase(Ease.Linear))
                    .AppendInterval(0.1f)
                    .Append(go.transform.DOLocalRotate(new Vector3(0, 0, -10), 0.5f).SetEase(Ease.Linear))
                    .SetLoops(-1),
            };
            tweens.Add(t);
        }

        // Counts when called, not when built, so the report shows the tweens that are active after
        // the measured frames.
        return () => tweens.Count(t => t.IsActive());
    }
}
