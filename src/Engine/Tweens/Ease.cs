/*
 * Turns the share of a tween's time that has passed into the share of its value change, one
 * formula per curve. Evaluate picks the formula from the enum and works from its arguments alone,
 * so calls can come in any order. The elastic and bounce families each rest on one Out helper: the
 * In form is that curve turned round, 1 - Out(1 - t), and the InOut form joins a half-size In to a
 * half-size Out at t = 0.5. Progress is not clamped on entry, so callers keep it within 0..1.
 */
namespace PuzzleIsland.Engine;

/// <summary>Easing curves: how a tween's progress (0..1 of its time) maps to the progress of its value.</summary>
public enum Ease
{
    /// <summary>The manager's default (<see cref="TweenManager.defaultEaseType"/>, OutQuad unless changed).</summary>
    Unset,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InElastic,
    OutElastic,
    InOutElastic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
    Flash,

    /// <summary>Eased by an <see cref="AnimationCurve"/> given with SetEase.</summary>
    INTERNAL_Custom,
}

/// <summary>The easing formulas. Each maps 0 to 0 and 1 to 1; Back and Elastic overshoot in between.</summary>
public static class EaseFunctions
{
    private const float HalfPi = MathF.PI / 2;

    /// <summary>Default overshoot of the Back eases.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>
    /// The eased progress at <paramref name="t"/> (0..1). <paramref name="overshoot"/> is the Back overshoot or the
    /// Elastic amplitude; <paramref name="period"/> the Elastic period (0 means the standard 0.3).
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = 0f)
    {
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1 - MathF.Cos(t * HalfPi);
            case Ease.OutSine:
                return MathF.Sin(t * HalfPi);
            case Ease.InOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * t) - 1);
            case Ease.InQuad:
                return t * t;
            // Unset is OutQuad here whatever the manager's default is, so a caller that wants that
            // default resolves it first.
            case Ease.Unset:
            case Ease.OutQuad:
                return -t * (t - 2);
            case Ease.InOutQuad:
                return t < 0.5f ? 2 * t * t : -1 + ((4 - (2 * t)) * t);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                // t - 1 runs from -1 to 0 and an odd power keeps the sign, hence the + 1: t = 0.5
                // gives -0.125 + 1 = 0.875. Even powers lose the sign, so OutQuart subtracts from
                // 1.
                return Pow(t - 1, 3) + 1;
            case Ease.InOutCubic:
                return t < 0.5f ? 4 * t * t * t : (Pow((2 * t) - 2, 3) / 2) + 1;
            case Ease.InQuart:
                return Pow(t, 4);
            case Ease.OutQuart:
                return 1 - Pow(t - 1, 4);
            case Ease.InOutQuart:
                return t < 0.5f ? 8 * Pow(t, 4) : 1 - (Pow((2 * t) - 2, 4) / 2);
            case Ease.InQuint:
                return Pow(t, 5);
            case Ease.OutQuint:
                return Pow(t - 1, 5) + 1;
            case Ease.InOutQuint:
                return t < 0.5f ? 16 * Pow(t, 5) : (Pow((2 * t) - 2, 5) / 2) + 1;
            case Ease.InExpo:
                // At t = 0 the power is 2^-10, about 0.001, so the start is pinned to an exact 0;
                // OutExpo pins its end likewise.
                return t <= 0 ? 0 : MathF.Pow(2, 10 * (t - 1));
            case Ease.OutExpo:
                return t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo:
                if (t <= 0 || t >= 1)
                {
                    return t <= 0 ? 0 : 1;
                }

                return t < 0.5f ? MathF.Pow(2, (20 * t) - 10) / 2 : (2 - MathF.Pow(2, (-20 * t) + 10)) / 2;
            case Ease.InCirc:
                // The floor at 0 keeps the root from giving NaN if t lies slightly past 1.
                return 1 - MathF.Sqrt(Math.Max(0, 1 - (t * t)));
            case Ease.OutCirc:
                return MathF.Sqrt(Math.Max(0, 1 - Pow(t - 1, 2)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1 - MathF.Sqrt(Math.Max(0, 1 - Pow(2 * t, 2)))) / 2
                    : (MathF.Sqrt(Math.Max(0, 1 - Pow((-2 * t) + 2, 2))) + 1) / 2;
            case Ease.InElastic:
                return 1 - OutElastic(1 - t, overshoot, period);
            case Ease.OutElastic:
                return OutElastic(t, overshoot, period);
            case Ease.InOutElastic:
                return t < 0.5f
                    ? (1 - OutElastic(1 - (2 * t), overshoot, period)) / 2
                    : (OutElastic((2 * t) - 1, overshoot, period) / 2) + 0.5f;
            case Ease.InBack:
                // Negative while t is below overshoot / (overshoot + 1), about 0.63 by default: t
                // = 0.5 gives about -0.088. An overshoot of 0 leaves t cubed.
                return t * t * (((overshoot + 1) * t) - overshoot);
            case Ease.OutBack:
                {
                    var u = t - 1;
                    return (u * u * (((overshoot + 1) * u) + overshoot)) + 1;
                }

            case Ease.InOutBack:
                {
                    // Each half is drawn at half size, which shrinks its overshoot too. By default
                    // s is about 2.595, whose dip of 0.2 halves to 0.1, the depth InBack has.
                    var s = overshoot * 1.525f;
                    var u = t * 2;
                    if (u < 1)
                    {
                        return 0.5f * (u * u * (((s + 1) * u) - s));
                    }

                    u -= 2;
                    return 0.5f * ((u * u * (((s + 1) * u) + s)) + 2);
                }

            case Ease.InBounce:
                return 1 - OutBounce(1 - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1 - OutBounce(1 - (2 * t))) / 2 : (OutBounce((2 * t) - 1) / 2) + 0.5f;
            case Ease.Flash:
                // Even rounded steps give t and odd ones 1 - t: 0.25 stays 0.25, but 0.375 (step
                // 3) gives 0.625. Ties round to the even step.
                return t >= 1 ? 1 : t <= 0 ? 0 : MathF.Round(t * 8) % 2 == 0 ? t : 1 - t;
            // INTERNAL_Custom lands here and comes back linear; its curve is not consulted.
            default:
                return t;
        }
    }

    private static float Pow(float x, int n)
    {
        var r = 1f;
        for (var i = 0; i < n; i++)
        {
            r *= x;
        }

        return r;
    }

    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0 || t >= 1)
        {
            return t <= 0 ? 0 : 1;
        }

        var p = period > 0 ? period : 0.3f;
        var a = amplitude;
        float s;
        // Asin(1 / a) is NaN for a below 1, so the amplitude is raised to 1, where the shift is a
        // quarter period.
        if (a < 1)
        {
            a = 1;
            s = p / 4;
        }
        else
        {
            // This shift makes the sine term exactly -1 / a at t = 0, so the curve starts from 0
            // for larger amplitudes too.
            s = p / (2 * MathF.PI) * MathF.Asin(1 / a);
        }

        return (a * MathF.Pow(2, -10 * t) * MathF.Sin((t - s) * (2 * MathF.PI) / p)) + 1;
    }

    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        // Four arcs of one parabola. As n1 is d1 squared, neighbouring arcs meet at 1, and the
        // added constants are their low points: t = 0.5 lies in the second arc and gives about
        // 0.766.
        if (t < 1 / d1)
        {
            return n1 * t * t;
        }

        if (t < 2 / d1)
        {
            t -= 1.5f / d1;
            return (n1 * t * t) + 0.75f;
        }

        if (t < 2.5 / d1)
        {
            t -= 2.25f / d1;
            return (n1 * t * t) + 0.9375f;
        }

        t -= 2.625f / d1;
        return (n1 * t * t) + 0.984375f;
    }
}
