using System.Numerics;
using System.Runtime.CompilerServices;

namespace PuzzleIsland.Engine;

/// <summary>
/// Chained settings of a tween. Set them right after making the tween (before it starts on the next step);
/// each returns the tween so calls chain. Callbacks accept a <see cref="TweenCallback"/> or an <see cref="Action"/>.
/// </summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T t, Ease ease)
        where T : Tween
    {
        t.ease = ease == Ease.Unset ? t.manager.defaultEaseType : ease;
        t.easeCurve = null;
        return t;
    }

    /// <summary>An ease with an overshoot (Back) or amplitude (Elastic).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot)
        where T : Tween
    {
        t.SetEase(ease);
        t.easeOvershoot = overshoot;
        return t;
    }

    /// <summary>An Elastic ease with an amplitude and a period.</summary>
    public static T SetEase<T>(this T t, Ease ease, float amplitude, float period)
        where T : Tween
    {
        t.SetEase(ease);
        t.easeOvershoot = amplitude;
        t.easePeriod = period;
        return t;
    }

    /// <summary>Eases by a curve evaluated from 0 to 1.</summary>
    public static T SetEase<T>(this T t, AnimationCurve curve)
        where T : Tween
    {
        t.ease = Ease.INTERNAL_Custom;
        t.easeCurve = curve;
        return t;
    }

    /// <summary>Waits <paramref name="delay"/> seconds before the first loop (only once, not between loops).</summary>
    public static T SetDelay<T>(this T t, float delay)
        where T : Tween
    {
        t.delay = Math.Max(0, delay);
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: endlessly), restarting, going back and forth or adding up.</summary>
    public static T SetLoops<T>(this T t, int loops)
        where T : Tween
    {
        t.loops = loops < 0 ? -1 : Math.Max(1, loops);
        return t;
    }

    /// <inheritdoc cref="SetLoops{T}(T, int)"/>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType)
        where T : Tween
    {
        t.SetLoops(loops);
        t.loopType = loopType;
        return t;
    }

    /// <summary>When true (the default) the tween is killed once complete; when false it can be restarted.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKillOnCompletion = true)
        where T : Tween
    {
        t.autoKill = autoKillOnCompletion;
        return t;
    }

    /// <summary>The end value is added to the start value read when the tween starts.</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true)
        where T : Tween
    {
        if (t is Tweener w && w.isFrom)
        {
            return t;
        }

        t.isRelative = isRelative;
        return t;
    }

    public static T SetTarget<T>(this T t, object? target)
        where T : Tween
    {
        t.target = target;
        return t;
    }

    /// <summary>Ties the tween to <paramref name="gameObject"/>: it stops quietly once that object is destroyed.</summary>
    public static T SetLink<T>(this T t, GameObject gameObject)
        where T : Tween
    {
        t.linkedObject = gameObject;
        return t;
    }

    public static T SetId<T>(this T t, object? id)
        where T : Tween
    {
        t.id = id;
        return t;
    }

    /// <summary>
    /// Whether the tween goes back to the pool once killed (off by default). Only for tweens nobody keeps a reference
    /// to: a reused tween is the same object, so a kept reference would control its next owner.
    /// </summary>
    public static T SetRecyclable<T>(this T t, bool recyclable = true)
        where T : Tween
    {
        t.recyclable = recyclable;
        return t;
    }

    /// <summary>Accepted for compatibility: there is one update, in unscaled game time.</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate)
        where T : Tween => t;

    /// <inheritdoc cref="SetUpdate{T}(T, bool)"/>
    public static T SetUpdate<T>(this T t, UpdateType updateType, bool isIndependentUpdate = false)
        where T : Tween => t;

    /// <summary>Rounds x, y and z of the value to whole numbers.</summary>
    public static T SetOptions<T>(this T t, bool snapping)
        where T : Tween
    {
        if (t is Tweener w)
        {
            w.snapping = snapping;
        }

        return t;
    }

    /// <summary>Plays from the given end value to the target's current value; the target jumps to it at once.</summary>
    public static Tweener From(this Tweener t, bool isRelative = false)
    {
        t.MakeFrom(null, isRelative);
        return t;
    }

    /// <summary>Plays from <paramref name="fromValue"/> to the target's current value; the target jumps to it at once.</summary>
    public static Tweener From(this Tweener t, float fromValue, bool setImmediately = true, bool isRelative = false)
    {
        t.MakeFrom(new Vector4(fromValue, fromValue, fromValue, fromValue), isRelative);
        return t;
    }

    /// <inheritdoc cref="From(Tweener, float, bool, bool)"/>
    public static Tweener From(this Tweener t, Vector3 fromValue, bool setImmediately = true, bool isRelative = false)
    {
        t.MakeFrom(new Vector4(fromValue, 0), isRelative);
        return t;
    }

    /// <inheritdoc cref="From(Tweener, float, bool, bool)"/>
    public static Tweener From(this Tweener t, Color fromValue, bool setImmediately = true, bool isRelative = false)
    {
        t.MakeFrom(Tweener.ToVector(fromValue), isRelative);
        return t;
    }

    /// <summary>Runs once, when the delay is over and the start values were read.</summary>
    [OverloadResolutionPriority(1)]
    public static T OnStart<T>(this T t, TweenCallback? action)
        where T : Tween
    {
        t.onStart = action;
        return t;
    }

    public static T OnStart<T>(this T t, Action? action)
        where T : Tween => t.OnStart(Wrap(action));

    /// <summary>Runs on every update, after the value was applied.</summary>
    [OverloadResolutionPriority(1)]
    public static T OnUpdate<T>(this T t, TweenCallback? action)
        where T : Tween
    {
        t.onUpdate = action;
        return t;
    }

    public static T OnUpdate<T>(this T t, Action? action)
        where T : Tween => t.OnUpdate(Wrap(action));

    /// <summary>Runs at the end of each loop, the last one included.</summary>
    [OverloadResolutionPriority(1)]
    public static T OnStepComplete<T>(this T t, TweenCallback? action)
        where T : Tween
    {
        t.onStepComplete = action;
        return t;
    }

    public static T OnStepComplete<T>(this T t, Action? action)
        where T : Tween => t.OnStepComplete(Wrap(action));

    /// <summary>Runs once when the last loop ends (or on <see cref="Tween.Complete"/>), before an auto-kill.</summary>
    [OverloadResolutionPriority(1)]
    public static T OnComplete<T>(this T t, TweenCallback? action)
        where T : Tween
    {
        t.onComplete = action;
        return t;
    }

    public static T OnComplete<T>(this T t, Action? action)
        where T : Tween => t.OnComplete(Wrap(action));

    /// <summary>Runs once when the tween is killed for any reason (also after completion with auto-kill).</summary>
    [OverloadResolutionPriority(1)]
    public static T OnKill<T>(this T t, TweenCallback? action)
        where T : Tween
    {
        t.onKill = action;
        return t;
    }

    public static T OnKill<T>(this T t, Action? action)
        where T : Tween => t.OnKill(Wrap(action));

    [OverloadResolutionPriority(1)]
    public static T OnPlay<T>(this T t, TweenCallback? action)
        where T : Tween
    {
        t.onPlay = action;
        return t;
    }

    public static T OnPlay<T>(this T t, Action? action)
        where T : Tween => t.OnPlay(Wrap(action));

    [OverloadResolutionPriority(1)]
    public static T OnPause<T>(this T t, TweenCallback? action)
        where T : Tween
    {
        t.onPause = action;
        return t;
    }

    public static T OnPause<T>(this T t, Action? action)
        where T : Tween => t.OnPause(Wrap(action));

    private static TweenCallback? Wrap(Action? action) => action == null ? null : new TweenCallback(action);
}
