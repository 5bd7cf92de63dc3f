using System.Numerics;
using System.Runtime.CompilerServices;

namespace PuzzleIsland.Engine;

/// <summary>
/// The tween service of the current world (<see cref="World.Current"/>): making sequences and getter/setter tweens,
/// defaults, and control of tweens by target or id. Durations are in seconds.
/// </summary>
public static class DOTween
{
    private static TweenManager Manager => World.Current.Tweens;

    public static Ease defaultEaseType
    {
        get => Manager.defaultEaseType;
        set => Manager.defaultEaseType = value;
    }

    public static LoopType defaultLoopType
    {
        get => Manager.defaultLoopType;
        set => Manager.defaultLoopType = value;
    }

    public static bool defaultAutoKill
    {
        get => Manager.defaultAutoKill;
        set => Manager.defaultAutoKill = value;
    }

    public static bool defaultRecyclable
    {
        get => Manager.defaultRecyclable;
        set => Manager.defaultRecyclable = value;
    }

    public static bool useSafeMode
    {
        get => Manager.useSafeMode;
        set => Manager.useSafeMode = value;
    }

    public static LogBehaviour logBehaviour
    {
        get => Manager.logBehaviour;
        set => Manager.logBehaviour = value;
    }

    /// <summary>Sets the service up: reuse of killed tweens, safe mode (always on here) and logging.</summary>
    public static IDOTweenInit Init(bool? recycleAllByDefault = null, bool? useSafeMode = null, LogBehaviour? logBehaviour = null)
    {
        var m = Manager;
        if (recycleAllByDefault.HasValue)
        {
            m.defaultRecyclable = recycleAllByDefault.Value;
        }

        if (useSafeMode.HasValue)
        {
            m.useSafeMode = useSafeMode.Value;
        }

        if (logBehaviour.HasValue)
        {
            m.logBehaviour = logBehaviour.Value;
        }

        return new Initializer(m);
    }

    /// <summary>Fills the pools with this many tweens and sequences.</summary>
    public static void SetTweensCapacity(int tweenersCapacity, int sequencesCapacity) =>
        Manager.SetCapacity(tweenersCapacity, sequencesCapacity);

    /// <summary>A new empty sequence; it starts on the next step.</summary>
    public static Sequence Sequence() => Manager.NewSequence();

    /// <summary>A new empty sequence grouped under <paramref name="target"/>.</summary>
    public static Sequence Sequence(object? target) => Manager.NewSequence().SetTarget(target);

    /// <summary>Tweens a float reached through a getter and setter from its value at the start to <paramref name="endValue"/>.</summary>
    public static Tweener To(DOGetter<float> getter, DOSetter<float> setter, float endValue, float duration)
    {
        var w = New(TweenBinding.Float, new Vector4(endValue, 0, 0, 0), duration);
        w.getFloat = getter;
        w.setFloat = setter;
        return w;
    }

    public static Tweener To(DOGetter<Vector2> getter, DOSetter<Vector2> setter, Vector2 endValue, float duration)
    {
        var w = New(TweenBinding.Vector2, new Vector4(endValue, 0, 0), duration);
        w.getVector2 = getter;
        w.setVector2 = setter;
        return w;
    }

    public static Tweener To(DOGetter<Vector3> getter, DOSetter<Vector3> setter, Vector3 endValue, float duration)
    {
        var w = New(TweenBinding.Vector3, new Vector4(endValue, 0), duration);
        w.getVector3 = getter;
        w.setVector3 = setter;
        return w;
    }

    public static Tweener To(DOGetter<Color> getter, DOSetter<Color> setter, Color endValue, float duration)
    {
        var w = New(TweenBinding.ColorGetSet, Tweener.ToVector(endValue), duration);
        w.getColor = getter;
        w.setColor = setter;
        return w;
    }

    /// <summary>Tweens only the alpha of a colour reached through a getter and setter.</summary>
    public static Tweener ToAlpha(DOGetter<Color> getter, DOSetter<Color> setter, float endValue, float duration)
    {
        var w = To(getter, setter, new Color(0, 0, 0, endValue), duration);
        w.mask = Tweener.AxisW;
        return w;
    }

    /// <summary>Kills the tweens with this target or id; with <paramref name="complete"/> they first complete. Returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => Manager.Kill(targetOrId, complete);

    /// <summary>Kills every tween of the world.</summary>
    public static int KillAll(bool complete = false) => Manager.KillAll(complete);

    public static int Complete(object targetOrId, bool withCallbacks = false) => Manager.Complete(targetOrId, withCallbacks);

    public static int CompleteAll() => Manager.CompleteAll();

    public static int Pause(object targetOrId) => Manager.Pause(targetOrId);

    public static int Play(object targetOrId) => Manager.Play(targetOrId);

    public static int Restart(object targetOrId) => Manager.Restart(targetOrId);

    public static int PauseAll() => Manager.PauseAll();

    public static int PlayAll() => Manager.PlayAll();

    public static bool IsTweening(object targetOrId, bool alsoCheckIfIsPlaying = false) => Manager.IsTweening(targetOrId, alsoCheckIfIsPlaying);

    public static int TotalPlayingTweens() => Manager.TotalPlayingTweens();

    internal static Tweener New(TweenBinding binding, Vector4 end, float duration)
    {
        var w = Manager.NewTweener();
        w.binding = binding;
        w.endValue = end;
        w.duration = Math.Max(0, duration);
        return w;
    }

    private sealed class Initializer : IDOTweenInit
    {
        private readonly TweenManager _manager;

        public Initializer(TweenManager manager) => _manager = manager;

        public IDOTweenInit SetCapacity(int tweenersCapacity, int sequencesCapacity)
        {
            _manager.SetCapacity(tweenersCapacity, sequencesCapacity);
            return this;
        }
    }
}

/// <summary>Tweens with no target: delayed calls and plain values handed to a callback.</summary>
public static class DOVirtual
{
    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds; kill the returned tween to cancel.</summary>
    [OverloadResolutionPriority(1)]
    public static Tween DelayedCall(float delay, TweenCallback callback, bool ignoreTimeScale = true) =>
        DOTween.Sequence().AppendInterval(delay).OnStepComplete(callback);

    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true) =>
        DelayedCall(delay, new TweenCallback(callback), ignoreTimeScale);

    /// <summary>Hands a value going from <paramref name="from"/> to <paramref name="to"/> to <paramref name="onVirtualUpdate"/> on every update.</summary>
    [OverloadResolutionPriority(1)]
    public static Tweener Float(float from, float to, float duration, TweenCallback<float> onVirtualUpdate)
    {
        var w = DOTween.New(TweenBinding.Virtual, new Vector4(to, 0, 0, 0), duration);
        w.startValue = new Vector4(from, 0, 0, 0);
        w.onVirtualUpdate = onVirtualUpdate;
        return w;
    }

    public static Tweener Float(float from, float to, float duration, Action<float> onVirtualUpdate) =>
        Float(from, to, duration, new TweenCallback<float>(onVirtualUpdate));

    /// <summary>The value between <paramref name="from"/> and <paramref name="to"/> at a fraction (0..1) of the way, eased.</summary>
    public static float EasedValue(float from, float to, float lifetimePercentage, Ease easeType) =>
        from + ((to - from) * EaseFunctions.Evaluate(easeType, Math.Clamp(lifetimePercentage, 0, 1)));
}
