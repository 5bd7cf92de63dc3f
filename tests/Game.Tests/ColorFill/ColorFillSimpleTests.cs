/*
 * Checks the rules of the simple colour fill on one object, the lion, by tapping computed points
 * and reading the system's counters, its filled indices, the renderer colours and the sounds
 * played. Playing brings a game to the moment taps are accepted, and the test of the opening tap
 * does those steps itself because it needs the state before the bush opens. Points are searched
 * for on the live object with ColourGame's HitsAt, TopmostAt and TapPoint, so they follow the
 * drawing and are not fixed coordinates. Analytics reports are caught through
 * ManagerAnalytics.CallBack_Report, which is set only once play has begun.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.ColorFill;

/// <summary>The simple colour fill in the real game: the tap allowance, which region a tap colours, taps behind the bush, and the hints.</summary>
public class ColorFillSimpleTests
{
    private const string Category = "Animals";
    private const string ObjectId = "lion";

    /// <summary>
    /// The order matters: the bush can be tapped only after it has come to rest, and the system is
    /// inactive until it opens. The caller owns the returned game and disposes it.
    /// </summary>
    private static ColourGame<Puzzle_ColorFillSimple> Playing(string objectId = ObjectId)
    {
        var g = new ColourGame<Puzzle_ColorFillSimple>();
        g.StartOn(Category, objectId);
        g.WaitForArrival();
        g.OpenBush();
        Assert.True(g.Puzzle.System!.IsActive);
        return g;
    }

    /// <summary>A point where exactly <paramref name="hits"/> of the object's hit areas lie and a colourable region is the one tapped.</summary>
    private static Vector2 PointWithHits(ItemObject obj, int hits)
    {
        foreach (var layer in obj.arrayLayers.Where(Puzzle_ColorFillSimple.IsColourable))
        {
            // Tries a 29 by 29 grid strictly inside the layer's bounds, leaving out the edges,
            // where an overlap test could go either way.
            var b = layer.collider!.bounds;
            for (var y = 1; y < 30; y++)
            {
                for (var x = 1; x < 30; x++)
                {
                    var p = new Vector2(b.min.X + (b.size.X * x / 30), b.min.Y + (b.size.Y * y / 30));
                    // The hit count includes parts that cannot be coloured, but the topmost test
                    // looks at colourable ones only. A point can therefore have 3 hits with just
                    // one colourable region among them.
                    if (ColourGame<Puzzle_ColorFillSimple>.HitsAt(obj, p) == hits
                        && ColourGame<Puzzle_ColorFillSimple>.TopmostAt(obj, p, Puzzle_ColorFillSimple.IsColourable) == layer)
                    {
                        return p;
                    }
                }
            }
        }

        throw new InvalidOperationException($"No point with {hits} hits on {obj}.");
    }

    /// <summary>
    /// The allowance counts hit areas under the finger, not taps, so the ending tap is 14 divided
    /// by the hits per tap, rounded up. With 3 hits the count is 12 after four taps, and the fifth
    /// passes 14.
    /// </summary>
    [Theory]
    [InlineData(1, 14)]
    [InlineData(2, 7)]
    [InlineData(3, 5)]
    public void The_tap_holding_the_14th_counted_hit_ends_the_puzzle_once_by_allowance(int hitsPerTap, int endingTap)
    {
        using var g = Playing();
        var limits = new List<object?>();
        ManagerAnalytics.CallBack_Report = (hook, args) =>
        {
            if (args.Length == 3 && Equals(args[0], "ColoringLimit"))
            {
                limits.Add(args[2]);
            }
        };
        var point = PointWithHits(g.Object, hitsPerTap);
        // Remembers how many sounds were played before the first tap, so the tune is read from the
        // taps alone.
        var notes = g.Host.audio.plays.Count;
        for (var tap = 1; tap < endingTap; tap++)
        {
            g.Tap(point);
            // The same spot is tapped each time, so hits on a region that is already coloured
            // still use up the allowance.
            Assert.Equal(tap * hitsPerTap, g.Puzzle.System!.CurrentClickCount);
        }

        Assert.Equal(0, g.DoneCount);
        g.Tap(point);
        Assert.Equal(1, g.DoneCount);
        // The reported value is 13 in all three cases, even where the ending tap carries the count
        // past 14.
        Assert.Equal(new object?[] { 13 }, limits);

        // The tune rises and falls, each end note twice: 1 … 8, 8, 7 …
        var tune = g.Host.audio.plays.Skip(notes).Select(p => p.clipName).Where(n => n.StartsWith("fx_colortune", StringComparison.Ordinal)).ToList();
        // The ending tap plays no note of the tune, so 14 taps give 13 notes, 7 give 6 and 5 give
        // 4.
        var expected = new[] { 1, 2, 3, 4, 5, 6, 7, 8, 8, 7, 6, 5, 4 }.Take(endingTap - 1).Select(i => "fx_colortune" + i);
        Assert.Equal(expected, tune);

        // A tap after the end must neither report the limit again nor finish the puzzle a second
        // time.
        g.Tap(point);
        g.Host.Advance(1);
        Assert.Equal(1, g.DoneCount);
        Assert.Single(limits);
    }

    /// <summary>
    /// How the drawing order of the two overlapping regions is set before the tap: left alone,
    /// swapped, or made equal.
    /// </summary>
    public enum Stacking
    {
        AsDrawn,
        LowerRaisedAbove,
        EqualOrder,
    }

    [Theory]
    [InlineData(Stacking.AsDrawn, true)]
    [InlineData(Stacking.LowerRaisedAbove, false)]
    [InlineData(Stacking.EqualOrder, true)]
    public void Of_two_regions_under_the_finger_the_one_drawn_on_top_is_coloured_and_on_equal_order_the_later(Stacking stacking, bool upperColoured)
    {
        using var g = Playing();
        var obj = g.Object;
        var colourable = obj.arrayLayers.Where(Puzzle_ColorFillSimple.IsColourable).ToList();
        (Layer Lower, Layer Upper, Vector2 Point)? pair = null;
        foreach (var upper in colourable)
        {
            // The indices must differ, since FilledLayers holds indices and could not otherwise
            // tell which of the two regions was coloured.
            foreach (var lower in colourable.Where(l => l.index != upper.index && l.renderer!.sortingOrder < upper.renderer!.sortingOrder))
            {
                var b = upper.collider!.bounds;
                // A single counter walks a 30 by 30 grid: the remainder is the column and the
                // whole quotient the row, so 65 means column 5, row 2. Once a pair is found the
                // outer loops still run, but this condition keeps them from searching.
                for (var i = 1; i < 900 && pair == null; i++)
                {
                    var p = new Vector2(b.min.X + (b.size.X * (i % 30) / 30), b.min.Y + (b.size.Y * (i / 30) / 30));
                    // Exactly two hits means no third part lies under the finger to affect the
                    // result.
                    if (ColourGame<Puzzle_ColorFillSimple>.HitsAt(obj, p) == 2 && upper.collider.OverlapPoint(p) && lower.collider!.OverlapPoint(p))
                    {
                        pair = (lower, upper, p);
                    }
                }
            }
        }

        Assert.True(pair != null, "no two regions of different colours overlap on the lion");
        var (low, up, point) = pair.Value;
        // Only the sorting order changes here. The hit areas stay where they are, so the point
        // found above still lies on both regions.
        if (stacking == Stacking.LowerRaisedAbove)
        {
            low.renderer!.sortingOrder = up.renderer!.sortingOrder + 1;
        }
        else if (stacking == Stacking.EqualOrder)
        {
            low.renderer!.sortingOrder = up.renderer!.sortingOrder;
        }

        g.Tap(point);
        var filled = g.Puzzle.System!.FilledLayers;
        var chosen = upperColoured ? up : low;
        var other = upperColoured ? low : up;
        Assert.Contains(chosen.index, filled);
        Assert.DoesNotContain(other.index, filled);
        Assert.Equal(obj.elementData.arrayColors[chosen.index], chosen.renderer!.color);
        Assert.Equal(Puzzle_ColorFillSimple.Grey, other.renderer!.color);
    }

    [Fact]
    public void The_tap_that_opens_the_bush_neither_colours_nor_counts()
    {
        using var g = new ColourGame<Puzzle_ColorFillSimple>();
        g.StartOn(Category, ObjectId);
        g.WaitForArrival();
        var obj = g.Object;
        var system = g.Puzzle.System!;
        // The hit areas are already on behind the bush, so a missing collider cannot be the reason
        // the first tap colours nothing.
        Assert.All(obj.arrayLayers.Where(l => l.collider != null), l => Assert.True(l.collider!.enabled));

        // A spot on the bush with a colourable region of the object behind it.
        var bush = g.Bush.CO_Collider!;
        // TapPoint gives one point per region, and the first that also lies on the bush is used.
        // First throws if there is none.
        var behind = obj.arrayLayers.Where(Puzzle_ColorFillSimple.IsColourable)
            .Select(l => ColourGame<Puzzle_ColorFillSimple>.TapPoint(obj, l, Puzzle_ColorFillSimple.IsColourable))
            .First(p => p != null && bush.OverlapPoint(p.Value))!.Value;
        g.Tap(behind);
        // The bush is gone 1.2 s after its burst, so by now nothing covers the region for the
        // second tap.
        g.Host.Advance(1.3);
        Assert.True(system.IsActive);
        Assert.Equal(0, system.CurrentClickCount);
        Assert.Empty(system.FilledLayers);
        Assert.All(obj.arrayLayers.Where(Puzzle_ColorFillSimple.IsColourable), l => Assert.Equal(Puzzle_ColorFillSimple.Grey, l.renderer!.color));
        Assert.DoesNotContain(g.Host.audio.plays, p => p.clipName.StartsWith("fx_colortune", StringComparison.Ordinal));

        // The same spot now colours one region, which proves that the first tap was ignored
        // because of the bush and not because it missed.
        g.Tap(behind);
        Assert.True(system.CurrentClickCount > 0);
        Assert.Single(system.FilledLayers);
    }

    [Fact]
    public void The_hand_shows_the_first_grey_region_after_5_s_a_colouring_skips_one_hint_and_later_hints_point_with_other_lines()
    {
        using var g = Playing();
        var system = g.Puzzle.System!;
        var obj = g.Object;
        var help = new List<object?>();
        ManagerAnalytics.CallBack_Report = (hook, args) =>
        {
            if (args.Length == 3 && Equals(args[0], "Help"))
            {
                help.Add(args[2]);
            }
        };
        var t0 = g.Host.world.Time.time;
        // Moves to a time measured from the start of play, not by a step: going from 4.9 to 5.1
        // advances 0.2 s. Rounding to whole frames therefore does not add up between calls.
        void AdvanceTo(double t) => g.Host.Advance(t - (g.Host.world.Time.time - t0));

        var showing = system.handShowing!.gameObject;
        var pointing = system.handPointing!.gameObject;
        AdvanceTo(4.9);
        Assert.False(showing.activeSelf);
        AdvanceTo(5.1);
        Assert.True(showing.activeSelf);
        Assert.Contains("fx_tx_canyousolvethis", g.Game.Played);
        Assert.Equal(new object?[] { ColorFillSimpleBuilder.PuzzleID }, help);
        var first = system.NotFilledLayers[0];
        var region = obj.arrayLayers.First(l => Puzzle_ColorFillSimple.IsColourable(l) && l.index == first);
        // The hand stands 0.3 units below the region's point, so its position is compared with
        // that offset and not with the point itself.
        var expected = ColorFillSimpleSystem.RegionPoint(region) + new Vector2(0, -0.3f);
        Assert.Equal(expected.X, system.handShowing.position.X, 3);
        Assert.Equal(expected.Y, system.handShowing.position.Y, 3);
        Assert.True(region.collider!.OverlapPoint(ColorFillSimpleSystem.RegionPoint(region)));

        // The pulse lasts 2.4 s; the next hint is due 5 s later, but a colouring in between skips it.
        AdvanceTo(7.6);
        Assert.False(showing.activeSelf);
        g.Tap(ColourGame<Puzzle_ColorFillSimple>.TapPoint(obj, region, Puzzle_ColorFillSimple.IsColourable)!.Value);
        Assert.Single(system.FilledLayers);
        // The second hint falls due at 5 + 2.4 + 5 = 12.4 s. Just after that no hand shows and no
        // further help is reported, because of the colouring at 7.6 s.
        AdvanceTo(12.6);
        Assert.False(pointing.activeSelf);
        Assert.Single(help);

        // The skip costs one full interval, so the next hint comes at 12.4 + 5 = 17.4 s, this time
        // with the pointing hand.
        AdvanceTo(17.6);
        Assert.True(pointing.activeSelf);
        Assert.False(showing.activeSelf);
        Assert.Equal(2, help.Count);
        var lines = g.Game.Played.Where(n => system.arrayHandPointingSound.Contains(n)).ToList();
        Assert.Single(lines);
        // The opening line must have been played exactly once in the whole run, so the second hint
        // did not repeat it.
        Assert.Single(g.Game.Played, "fx_tx_canyousolvethis");
        // The first unfilled index is read again because the tap has since coloured the region of
        // the first hint.
        var next = obj.arrayLayers.First(l => Puzzle_ColorFillSimple.IsColourable(l) && l.index == system.NotFilledLayers[0]);
        var at = ColorFillSimpleSystem.RegionPoint(next) + new Vector2(0.5f, 0);
        Assert.Equal(at.X, system.handPointing.position.X, 3);
    }
}
