/*
 * Checks the parallax manager and its layers on exact quarter-second frames. Layers are registered
 * in arrayParalexes, then Init, then Activate; from there the manager passes each layer a start, a
 * growing offset per frame and, unless endless, an end. Rig supplies the manager with a recording
 * layer, and the later tests add the item and background layers beside it to see how they turn the
 * same offsets into positions.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Run;

/// <summary>The parallax clock and its layers, with the settings a new asset has.</summary>
public class ParalexTests
{
    /// <summary>A layer that writes down what the manager tells it.</summary>
    private sealed class LogLayer : Paralex
    {
        public List<string> log = new();
        public List<float> offsets = new();

        public override void StartParalex() => log.Add("start");

        public override void UpdateTime(float positionDelta) => offsets.Add(positionDelta);

        public override void EndParalex() => log.Add("end");
    }

    /// <summary>
    /// Owns the small world and a manager with one recording layer. Disposing it ends the world, so
    /// a test holds it for its whole length.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            // Property initializers run before the constructor body, so the small world already
            // exists when this object is created.
            Manager = new GameObject("World").AddComponent<ParalexManager>();
            Layer = Manager.gameObject.AddComponent<LogLayer>();
            Manager.arrayParalexes.Add(Layer);
            // The callback writes into the layer's own log, so one list shows its order relative
            // to start and end.
            Manager.CallBack_EndParalex = () => Layer.log.Add("callback");
        }

        public SmallWorld Small { get; } = new();

        public ParalexManager Manager { get; }

        public LogLayer Layer { get; }

        /// <summary>Frames of a quarter second: times and offsets stay exact.</summary>
        public void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                Small.Host.Step(0.25f);
            }
        }

        public void Dispose() => Small.Dispose();
    }

    [Fact]
    public void A_transition_takes_20_s_passes_15_625_at_a_quarter_and_calls_back_once_before_the_end_steps()
    {
        using var rig = new Rig();
        rig.Manager.Init();
        rig.Manager.Activate(false);
        Assert.Equal(20, rig.Manager.AnimationTime);

        rig.Frames(80);
        Assert.Equal(80, rig.Layer.offsets.Count);
        Assert.Equal(0, rig.Layer.offsets[0]);
        // Frame 20 is at 5 of 20 s, t = 0.25. The value fits 100 · (3t² - 2t³) = 100 · (0.1875 -
        // 0.03125) = 15.625, and the same curve gives 50 at the half.
        Assert.Equal(15.625f, rig.Layer.offsets[20], 4);
        Assert.Equal(50f, rig.Layer.offsets[40], 4);
        Assert.Equal(new[] { "start" }, rig.Layer.log);

        // Eighty frames cover the 20 s, with the first at offset 0. Frame 81 finishes the ride and
        // delivers no further offset, so the count stays at 80.
        rig.Frames(1);
        Assert.Equal(new[] { "start", "callback", "end" }, rig.Layer.log);
        rig.Frames(40);
        Assert.Equal(new[] { "start", "callback", "end" }, rig.Layer.log);
        Assert.Equal(80, rig.Layer.offsets.Count);
        Assert.True(rig.Layer.offsets.Zip(rig.Layer.offsets.Skip(1)).All(p => p.Second >= p.First));
    }

    [Fact]
    public void Endless_mode_never_ends_and_scrolls_at_4_5_units_a_second()
    {
        using var rig = new Rig();
        rig.Manager.Init();
        rig.Manager.Activate(true);
        rig.Frames(4 * 300);
        Assert.DoesNotContain("callback", rig.Layer.log);
        Assert.DoesNotContain("end", rig.Layer.log);
        Assert.True(rig.Manager.enabled);
        var last = rig.Layer.offsets[^1];
        // Five from the end is four frames before the last, which is one second. Over 300 s, 4.5
        // units a second make 1350, so the bound of 1300 below leaves some margin.
        var previous = rig.Layer.offsets[^5];
        Assert.Equal(4.5f, last - previous, 2);
        Assert.True(last > 1300);
    }

    [Fact]
    public void The_item_layer_brings_the_next_object_from_100_to_0_and_takes_the_previous_from_0_to_minus_100()
    {
        using var rig = new Rig();
        var items = rig.Manager.gameObject.AddComponent<ItemParalex>();
        rig.Manager.arrayParalexes.Add(items);
        var previous = new GameObject("previous").transform;
        var next = new GameObject("next").transform;
        previous.position = new Vector3(0, -5.6f, 0);
        next.position = new Vector3(3, -5.6f, 0);
        rig.Manager.Init();
        // The second call turns the first object into the previous one and moves the new one to x
        // = 100 at once, before the clock starts.
        items.SetCurrentObject(previous);
        items.SetCurrentObject(next);
        Assert.Equal(100, next.position.X);

        var atCallback = (Previous: 0f, Next: 0f);
        rig.Manager.CallBack_EndParalex = () => atCallback = (previous.position.X, next.position.X);
        rig.Manager.Activate(false);
        rig.Frames(1);
        Assert.Equal((0f, 100f), (previous.position.X, next.position.X));
        rig.Frames(40);
        Assert.Equal(-50f, previous.position.X, 3);
        Assert.Equal(50f, next.position.X, 3);
        Assert.Equal(-5.6f, next.position.Y, 4);

        // Frame 81 ends the ride. The callback comes before the end step, so it sees the offset of
        // frame 80: about 0.05 short of the goal. The end step then sets the next object to
        // exactly 0.
        rig.Frames(40);
        Assert.InRange(atCallback.Previous, -100f, -99.9f);
        Assert.InRange(atCallback.Next, 0f, 0.1f);
        Assert.Equal(0, next.position.X);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.35f)]
    [InlineData(-1f)]
    public void Background_tiles_wrap_exactly_behind_the_last_tile_and_never_leave_a_gap(float weight)
    {
        using var rig = new Rig();
        var background = new GameObject("Background").AddComponent<BackGroundParalex>();
        var tiles = new GameObject("Tiles").transform;
        background.elements = tiles;
        background.weight = weight;
        for (var i = 0; i < 4; i++)
        {
            // The tiles are laid 7 apart although they are 4 wide; Init must close them up from
            // the first tile, giving -3, 1, 5, 9.
            SmallWorld.Picture("Tile " + i, tiles, new Vector3((i * 7) - 3, 0, 0), width: 4);
        }

        rig.Manager.arrayParalexes.Add(background);
        rig.Manager.Init();
        var row = tiles.children.ToArray();
        Assert.Equal(new[] { -3f, 1f, 5f, 9f }, row.Select(t => t.position.X).ToArray());

        rig.Manager.Activate(false);
        var wraps = 0;
        for (var f = 0; f < 80; f++)
        {
            var before = row.Select(t => t.position.X).ToArray();
            rig.Frames(1);
            var now = row.Select(t => t.position.X).ToArray();
            // A wrap changes which tile comes first, so positions are sorted before neighbours are
            // compared; each gap must equal the tile width.
            var sorted = now.OrderBy(x => x).ToArray();
            for (var i = 1; i < sorted.Length; i++)
            {
                Assert.Equal(4f, sorted[i] - sorted[i - 1], 3);
            }

            for (var i = 0; i < row.Length; i++)
            {
                // Positive weights move tiles left, so a move right by more than 1 can only be a
                // wrap; negative weights mirror this.
                var jumped = weight > 0 ? now[i] > before[i] + 1 : now[i] < before[i] - 1;
                if (jumped)
                {
                    wraps++;
                    var others = now.Where((_, j) => j != i).ToArray();
                    // The wrapped tile must sit one width beyond the outermost of the others,
                    // measured after this frame's movement.
                    Assert.Equal(weight > 0 ? others.Max() + 4 : others.Min() - 4, now[i], 3);
                }
            }
        }

        // Without a wrap the checks inside the branch would never run and the test would pass
        // emptily.
        Assert.True(wraps > 0);
    }
}
