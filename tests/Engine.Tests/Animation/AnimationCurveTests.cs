/*
 * Tests how AnimationCurve evaluates between its keys, outside them, and after a key is added.
 * Most curves run from (0, 0) to (1, 1), so results read as plain fractions, compared to 4
 * decimals.
 */
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void Linear_curve_holds_its_ends(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(t), 4);

    /// <summary>
    /// The values follow 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void Ease_in_out_is_flat_at_both_ends(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 4);

    /// <summary>
    /// At 1.25 Loop starts again at 0.25, PingPong runs back to 0.75 and Clamp holds the last key;
    /// Loop at -0.25 counts back from the end.
    /// </summary>
    [Theory]
    [InlineData(CurveWrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(CurveWrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(CurveWrapMode.Clamp, 1.25f, 1f)]
    [InlineData(CurveWrapMode.Loop, -0.25f, 0.75f)]
    public void Wrap_modes_outside_the_keys(CurveWrapMode mode, float t, float expected)
    {
        var curve = AnimationCurve.Linear(0, 0, 1, 1);
        curve.preWrapMode = mode;
        curve.postWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Keys_are_kept_in_time_order()
    {
        // The keys are given out of order on purpose, and the added one belongs between them.
        var curve = new AnimationCurve(new Keyframe(1, 10), new Keyframe(0, 0));
        curve.AddKey(0.5f, 20);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, curve.keys.Select(k => k.time));
        Assert.Equal(20, curve.Evaluate(0.5f), 4);
    }
}
