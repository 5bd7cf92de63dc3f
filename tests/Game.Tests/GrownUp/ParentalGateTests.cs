/*
 * Opens the parental gate in a simulated game, taps digits or the area outside the bubble, and
 * checks what the gate's handler receives. OpenGate returns the list that collects each result
 * with its game time, so a test can tell which result came, when, and that it came once. The
 * gate's arrayValues holds the code in typing order and arrayAnswers the four buttons, and the
 * Distractor is the digit used for a wrong tap. A result can be due some time after the tap that
 * decides it, so several tests act inside that gap.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.GrownUp;

/// <summary>The parental gate in the running game: its code, its results and their timing, and where its bubble points.</summary>
public class ParentalGateTests
{
    /// <summary>
    /// Time advances in frames, so a due moment rarely falls exactly on one; the timing ranges
    /// allow one frame early and three late.
    /// </summary>
    private const double Frame = 1 / 60.0;

    [Fact]
    public void Tapping_the_three_digits_in_order_passes_about_0_65_s_after_the_last_with_a_flash_and_a_burst()
    {
        using var g = new GrownUpGame();
        var results = g.OpenGate();
        Assert.True(g.Gate.IsOpen);
        // The digits are joined without separators, so a code of 4, 7 and 2 is shown as 472.
        Assert.Equal("TYPE  <color=#c1ff3d>" + string.Concat(g.Gate.arrayValues) + "\n <color=#FFFFFF>to Continue", g.Gate.Text_Question!.text);

        g.TapDigit(g.Gate.arrayValues[0]);
        g.TapDigit(g.Gate.arrayValues[1]);
        Assert.Equal(2, g.Game.Played.Count(n => n == "fx_page17"));
        g.TapDigit(g.Gate.arrayValues[2]);
        var last = g.Now;
        Assert.Equal("fx_successhigh5", g.Game.Played[^1]);
        // The buttons go dead with the last digit, so no further digit can be entered while the
        // close is pending.
        Assert.All(g.Gate.arrayAnswers, a => Assert.False(a.buttonEnabled));
        Assert.True(g.Gate.PS!.isOn);
        // 0.15 s lies inside the 0.65 s before the close, while the flash still tints the
        // background.
        g.Host.Advance(0.15);
        Assert.NotEqual(Color.white, g.Gate.Image_Back!.color);

        // This makes 0.8 s since the last digit, past the latest accepted close at 0.65 s plus
        // three frames, or 0.7 s.
        g.Host.Advance(0.65);
        var (time, result) = Assert.Single(results);
        Assert.Equal(PopUpAction.PASSED, result);
        Assert.InRange(time - last, 0.65 - Frame, 0.65 + (3 * Frame));
        Assert.False(g.Gate.IsOpen);
    }

    /// <summary>
    /// Each row holds the taps separated by commas, the expected result, the seconds from the last
    /// tap (or from the opening if there is none) to the result, and the last sound played.
    /// </summary>
    public static TheoryData<string, PopUpAction, double, string> Closings => new()
    {
        // Tapping the first digit and then the third fails 0.5 s after the wrong one.
        { "first,third", PopUpAction.FAILED, 0.5, "fx_parentalfail" },
        { "distractor", PopUpAction.FAILED, 0.5, "fx_parentalfail" },
        { "", PopUpAction.TIME_OUT, 8, "fx_parentalfail" },
    };

    [Theory]
    [MemberData(nameof(Closings))]
    public void A_wrong_digit_or_eight_seconds_of_nothing_closes_the_gate_without_passing(string taps, PopUpAction expected, double after, string sound)
    {
        using var g = new GrownUpGame();
        var results = g.OpenGate();
        var code = g.Gate.arrayValues.ToArray();
        // With no taps the delay counts from the opening; each tap moves the start, so the delay
        // is measured from the last one.
        var start = g.OpenedAt;
        // Splitting an empty string gives one empty entry, which the switch below would turn into
        // a distractor tap; removing empty entries makes that row tap nothing.
        foreach (var tap in taps.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            g.TapDigit(tap switch { "first" => code[0], "third" => code[2], _ => g.Distractor });
            start = g.Now;
        }

        // Stops 0.1 s before the result is due, taking off the time already spent since start. For
        // a failure that is 0.4 s after the wrong digit, for the time-out 7.9 s after opening; the
        // next 0.15 s then crosses the due moment.
        g.Host.Advance(after - 0.1 - (g.Now - start));
        Assert.Empty(results);
        Assert.True(g.Gate.IsOpen);
        g.Host.Advance(0.15);
        var (time, result) = Assert.Single(results);
        Assert.Equal(expected, result);
        Assert.InRange(time - start, after - Frame, after + (3 * Frame));
        Assert.Equal(sound, g.Game.Played[^1]);
        // Ten seconds outlast the 8 s limit, so a timer left running after a failure would show up
        // as a second result.
        g.Host.Advance(10);
        Assert.Single(results);
    }

    [Fact]
    public void A_tap_outside_the_bubble_before_any_digit_reports_a_time_out_at_once()
    {
        using var g = new GrownUpGame();
        var results = g.OpenGate();
        g.TapOutside();
        // The recorded time equals the current one, so the result comes with the tap and not after
        // a delay as with a wrong digit.
        Assert.Equal((g.Now, PopUpAction.TIME_OUT), Assert.Single(results));
        Assert.Equal("fx_page14", g.Game.Played[^1]);
        Assert.False(g.Gate.IsOpen);
        // Runs past the 8 s limit to show that the tap also ended the timer, which would otherwise
        // report again and play the fail sound.
        g.Host.Advance(9);
        Assert.Single(results);
        Assert.DoesNotContain("fx_parentalfail", g.Game.Played);
    }

    [Fact]
    public void After_a_correct_first_digit_there_is_no_time_limit_and_a_tap_outside_still_reports_once()
    {
        using var g = new GrownUpGame();
        var results = g.OpenGate();
        g.TapDigit(g.Gate.arrayValues[0]);
        g.Host.Advance(30);
        Assert.True(g.Gate.IsOpen);
        Assert.Empty(results);
        g.TapOutside();
        Assert.Equal(PopUpAction.TIME_OUT, Assert.Single(results).Result);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_outside_racing_the_pending_close_reports_the_result_once(bool pass)
    {
        using var g = new GrownUpGame();
        var results = g.OpenGate();
        if (pass)
        {
            foreach (var d in g.Gate.arrayValues.ToArray())
            {
                g.TapDigit(d);
            }
        }
        else
        {
            g.TapDigit(g.Distractor);
        }

        // 0.2 s is before both pending closes, 0.5 s after a wrong digit and 0.65 s after a full
        // code, so the outside taps land while the result is waiting.
        g.Host.Advance(0.2);
        g.TapOutside();
        g.TapOutside();
        g.Host.Advance(2);

        // A close that reaches the gate once more (another caller, a late event) reports nothing again.
        g.Gate.Hide();
        g.Gate.Trigger_TouchBack();
        // The digits decide the result: an outside tap during the wait must not turn it into
        // TIME_OUT.
        Assert.Equal(pass ? PopUpAction.PASSED : PopUpAction.FAILED, Assert.Single(results).Result);
    }

    [Fact]
    public void Opening_again_starts_over_with_a_new_handler_and_the_old_one_hears_once()
    {
        using var g = new GrownUpGame();
        var first = g.OpenGate();
        g.TapDigit(g.Gate.arrayValues[0]);
        var second = g.OpenGate("button_share");
        // Opening the gate while it is open ends the first round, and its handler is told NONE so
        // that it is not left without an answer.
        Assert.Equal(PopUpAction.NONE, Assert.Single(first).Result);
        Assert.All(g.Gate.arrayAnswers, a => Assert.Same(g.Gate.SP_Idle, a.Image_Back!.sprite));
        // The correct digit in the first round had lifted the time limit, so a time-out here shows
        // that the second opening started a new one.
        g.Host.Advance(8.1);
        Assert.Equal(PopUpAction.TIME_OUT, Assert.Single(second).Result);
        Assert.Single(first);
    }

    [Fact]
    public void The_code_has_three_different_digits_and_the_four_buttons_four_different_digits_from_1_to_9()
    {
        using var g = new GrownUpGame();
        var seenAtPosition = new HashSet<(int, int)>();
        for (var i = 0; i < 200; i++)
        {
            g.OpenGate();
            var shown = g.Gate.arrayAnswers.Select(a => a.answerValue).ToArray();
            Assert.Equal(4, shown.Distinct().Count());
            Assert.All(shown, d => Assert.InRange(d, 1, 9));
            Assert.Equal(3, g.Gate.arrayValues.Distinct().Count());
            // The three code digits are all among the four shown, which leaves exactly one wrong
            // button.
            Assert.Subset(shown.ToHashSet(), g.Gate.arrayValues.ToHashSet());
            Assert.All(g.Gate.arrayAnswers, a => Assert.Equal(a.answerValue.ToString(System.Globalization.CultureInfo.InvariantCulture), a.Text_Answer!.text));

            // Which screen slot holds the first code digit moves around between openings.
            var slot = g.Gate.arrayAnswers.Single(a => a.answerValue == g.Gate.arrayValues[0]).transform.localPosition.X;
            seenAtPosition.Add(((int)MathF.Round(slot), 0));
            g.Gate.Trigger_TouchBack();
        }

        // If the four slots are equally likely, the chance that one is missed in 200 openings is
        // about 4 × 0.75^200, far too small to make this check flaky.
        Assert.Equal(4, seenAtPosition.Count);
    }

    /// <summary>
    /// At the sides the first number in the arrow's name rises with height: 0 at y -0.9, 1 at -0.4,
    /// 2 at 0 and 4 at 0.95. Near the middle it does not: y 0.1 gives Back_Arrow_4_2 and y 0.4
    /// gives Back_Arrow_3_4.
    /// </summary>
    public static TheoryData<string, float, float, string> Placements => new()
    {
        // Fractions of the half-view from the centre (x of the half-width, y of the half-height).
        { "centre", 0.05f, 0.1f, "Back_Arrow_4_2" },
        { "left edge halfway up", -0.95f, 0f, "Back_Arrow_2_0" },
        { "top right corner", 0.95f, 0.95f, "Back_Arrow_4_4" },
        { "bottom left", -0.9f, -0.9f, "Back_Arrow_0_0" },
        { "right, low", 0.7f, -0.4f, "Back_Arrow_1_4" },
        { "middle column, high", 0.1f, 0.4f, "Back_Arrow_3_4" },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_bubble_points_its_arrow_tip_at_the_tapped_point(string where, float fx, float fy, string arrow)
    {
        // The label only names the case in the test output; the discard counts as a use of the
        // parameter.
        _ = where;
        foreach (var (w, h) in new[] { (1280, 720), (1024, 768) })
        {
            using var g = new GrownUpGame(w, h);
            var halfH = PopUp_Parental.ViewHalfHeight;
            // The product runs left to right in floating point; grouping w / h would divide
            // integers and turn 1280 / 720 into 1. For fx -0.95 the x is about -1.69 half-heights
            // at 1280 × 720 and -1.27 at 1024 × 768.
            var p = new Vector2(fx * halfH * w / h, fy * halfH);
            PopUp_Parental.Activate(p, _ => { });
            g.Host.Step();
            Assert.Equal(arrow, g.Gate.ShownArrow);
            var shown = g.Gate.arrayArrows.Where(a => a.activeSelf).ToList();
            Assert.Equal(arrow, Assert.Single(shown).name);
            Assert.Same(shown[0].GetComponent<Image>(), g.Gate.Image_Arrow);
            g.Host.Advance(0.3);
            // The tip is a child object of the arrow, and its world position is what must meet the
            // tapped point, not the arrow's own centre.
            var tip = shown[0].transform.Find(PopUp_Parental.PointName)!.position;
            Assert.InRange(Vector2.Distance(new Vector2(tip.X, tip.Y), p), 0, 0.01f);
        }
    }

    [Fact]
    public void An_answer_button_held_down_when_the_gate_disables_its_buttons_returns_to_its_size()
    {
        using var g = new GrownUpGame();
        g.OpenGate();
        var held = g.Answer(g.Distractor);
        var rest = held.transform.localScale.Y;

        // One finger rests on the distractor while another types the code.
        g.Host.TouchWorld(1, held.transform.position);
        g.Host.Advance(0.2);
        Assert.Equal(rest + held.scaleTotal, held.transform.localScale.Y, 3);
        foreach (var d in g.Gate.arrayValues.ToArray())
        {
            g.TapDigit(d);
        }

        Assert.False(held.buttonEnabled);
        // The gate is still open 0.15 s after the code, so the button has to shrink by itself
        // while the finger is still down, not by being hidden.
        g.Host.Advance(0.15);
        Assert.True(g.Gate.IsOpen);
        Assert.Equal(rest, held.transform.localScale.Y, 3);
        g.Host.Release(1);
    }
}
