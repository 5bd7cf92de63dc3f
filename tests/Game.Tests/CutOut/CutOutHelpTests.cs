/*
 * Leaves a Farm pig cut-out untouched until the showing hand appears, then samples the hand's
 * visibility and the hole's material after each step. Changes from off to on in these two states
 * count the trips, and a touch during a later hint checks how it is cut short. The report callback
 * is static and is set before the run starts, so the list can catch the hint's report.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.CutOut;

/// <summary>The cut-out's showing hand, driven through the real game.</summary>
public class CutOutHelpTests
{
    private const string ShowingLine = "fx_tx_canyousolvethis";

    [Fact]
    public void Five_seconds_idle_the_hand_moves_from_the_right_part_to_the_hole_three_times_and_a_drag_stops_it()
    {
        using var g = new CutOutGame();
        var reports = new List<(string Hook, object?[] Args)>();
        global::KivoLibs.ManagerAnalytics.CallBack_Report = (hook, args) => reports.Add((hook, args));
        g.StartOn("Farm", "pig");
        var hand = g.Receiver.handShowing!;
        g.Host.Advance(5.2);
        Assert.DoesNotContain(ShowingLine, g.Played);
        // Together the two checks place the sound between 5.2 and 5.35 s after StartOn returned.
        g.Host.Advance(0.15);
        Assert.Contains(ShowingLine, g.Played);
        Assert.Contains(reports, r => r.Hook == "Analytics_SimpleEvent" && r.Args.SequenceEqual(new object?[] { "Help", "PuzzleID", "CutOut" }));

        // Three trips, each from the right part to the hole, which lights grey when the hand arrives.
        var arrivals = 0;
        var starts = 0;
        var wasShown = false;
        var wasGrey = false;
        // The cap of 720 steps ends the loop even if the hint keeps running.
        for (var frame = 0; frame < 60 * 12 && g.Receiver.IsHintRunning; frame++)
        {
            g.Host.Step();
            var shown = hand.gameObject.activeSelf;
            // Only the step where the hand turns visible counts, so a hand shown for many steps is
            // one start.
            if (shown && !wasShown)
            {
                starts++;
                Assert.True(Vector2.Distance(new Vector2(hand.position.X, hand.position.Y), new Vector2(g.Right.position.X, g.Right.position.Y)) < 0.5f, "the hand did not start at the right part");
            }

            var grey = g.Hole.sharedmaterial == g.Puzzle.grayMaterial;
            if (grey && !wasGrey)
            {
                arrivals++;
                Assert.True(Vector3.Distance(hand.position, g.Hole.position) < 0.01f, "the hole lit before the hand arrived");
            }

            wasShown = shown;
            wasGrey = grey;
        }

        Assert.Equal(3, starts);
        Assert.Equal(3, arrivals);
        Assert.False(hand.gameObject.activeSelf);
        Assert.Same(g.Puzzle.sliceWhiteAlpha, g.Hole.sharedmaterial);

        // The next hint comes; a drag stops it at once and the hole shows its pale part again.
        Assert.True(g.Host.AdvanceUntil(() => hand.gameObject.activeSelf, 60 * 6));
        // A wrong candidate is touched on purpose: stopping the hint must not depend on taking the
        // right one.
        g.Host.TouchWorld(0, g.Candidates.First(c => c != g.Right).position);
        g.Host.Step();
        Assert.False(hand.gameObject.activeSelf);
        Assert.False(g.Receiver.IsHintRunning);
        Assert.Same(g.Puzzle.sliceWhiteAlpha, g.Hole.sharedmaterial);
        g.Host.Release(0);
    }
}
