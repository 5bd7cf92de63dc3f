/*
 * Times a synthetic scene without a window to show what the engine itself costs per frame. Run has
 * Build fill a headless world with a camera and a grid of sprites, steps it until start-up work is
 * over, then times further steps and prints the figures. The Wobble on each sprite keeps its
 * transform changing, so no frame can profit from an unchanged scene.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Benchmarks;

/// <summary>
/// A scene of 500 sprites that move every frame, on a headless host with the recording device. After a warm-up,
/// measures each frame's world step plus drawing (collect, sort, hand to the device) and the bytes allocated on
/// the main thread per frame.
/// </summary>
internal static class FrameBenchmark
{
    public const int SpriteCount = 500;
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 2000;

    public static void Run()
    {
        var host = new HeadlessHost();
        Build(host.world);
        var clock = new SystemClock();
        for (var i = 0; i < WarmUpFrames; i++)
        {
            host.Step();
        }

        // Sized in advance and created before the allocation counter is read, so neither the list
        // nor its growth is charged to the frames.
        var samples = new List<double>(MeasuredFrames);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var gcBefore = GC.CollectionCount(0);
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var t0 = clock.Seconds;
            host.Step();
            samples.Add((clock.Seconds - t0) * 1000);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var gcs = GC.CollectionCount(0) - gcBefore;
        Console.WriteLine($"frame: {SpriteCount} moving sprites, {MeasuredFrames} frames after {WarmUpFrames} warm-up (headless, recording device)");
        // The draw count is that of the last frame stepped, not an average.
        Console.WriteLine($"  draws per frame            {host.Frame.draws.Count}");
        Console.WriteLine($"  allocated per frame        {allocated / (double)MeasuredFrames:0.##} bytes ({allocated} bytes in all, {gcs} gen-0 collections)");
        Console.WriteLine($"  update+collect median      {Figures.Percentile(samples, 50):0.000} ms");
        Console.WriteLine($"  update+collect 95th        {Figures.Percentile(samples, 95):0.000} ms");
        Console.WriteLine($"  update+collect max         {Figures.Percentile(samples, 100):0.000} ms");
    }

    private static void Build(World world)
    {
        world.MakeCurrent();
        var cam = new GameObject(world, "Main Camera").AddComponent<Camera>();
        cam.isMain = true;
        cam.transform.position = new Vector3(0, 0, -10);
        var texture = new Texture2D(32, 32) { name = "bench" };
        var sprite = Sprite.Create(texture, 32);
        var parent = new GameObject(world, "sprites");
        for (var i = 0; i < SpriteCount; i++)
        {
            var go = new GameObject(world, "s" + i);
            go.transform.SetParent(parent.transform, false);
            // Fills 20 rows of 25: sprite 27 goes to x = 27 % 25 - 12 = -10 and y = 27 / 25 - 10 =
            // -9, with integer division giving the row.
            go.transform.localPosition = new Vector3((i % 25) - 12, (i / 25) - 10, 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
            // Neighbours get different orders from 0 to 6, so creation order is not drawing order
            // and the sort has work to do.
            sr.sortingOrder = i % 7;
            var wobble = go.AddComponent<Wobble>();
            wobble.phase = i * 0.1f;
        }
    }

    /// <summary>Moves and turns its object a little every frame, so every transform is dirty each frame.</summary>
    private sealed class Wobble : Component
    {
        public float phase;
        private Vector3 _home;

        /// <summary>
        /// Build sets the grid position before adding this component, so the home read here is the
        /// sprite's cell.
        /// </summary>
        protected override void Start() => _home = transform.localPosition;

        protected override void Update()
        {
            var t = (float)world.Time.time + phase;
            // Offsets are taken from the home, not from the last position, so the sprite stays
            // within 0.2 units of it on each axis and does not drift.
            transform.localPosition = _home + new Vector3(MathF.Sin(t) * 0.2f, MathF.Cos(t) * 0.2f, 0);
            transform.localRotation = MathF.Sin(t * 2) * 10;
        }
    }
}
