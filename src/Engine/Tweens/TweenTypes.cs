namespace PuzzleIsland.Engine;

/// <summary>What a tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value.</summary>
    Restart,

    /// <summary>Plays backwards on every second loop.</summary>
    Yoyo,

    /// <summary>Carries on from the end value, adding the change again each loop.</summary>
    Incremental,
}

/// <summary>How a rotation tween reads its end angle (degrees about z).</summary>
public enum RotateMode
{
    /// <summary>The end angle is reached the short way round (never more than 180 degrees).</summary>
    Fast,

    /// <summary>The end angle is taken literally, so 720 spins twice.</summary>
    FastBeyond360,

    /// <summary>The value is added to the current world angle.</summary>
    WorldAxisAdd,

    /// <summary>The value is added to the current local angle.</summary>
    LocalAxisAdd,
}

/// <summary>Which update a tween runs in; the engine has one, so every value behaves the same.</summary>
public enum UpdateType
{
    Normal,
    Late,
    Fixed,
    Manual,
}

/// <summary>How much the tween service writes to the log.</summary>
public enum LogBehaviour
{
    Default,
    Verbose,
    ErrorsOnly,
}

/// <summary>A callback of a tween: start, update, loop end, completion or kill.</summary>
public delegate void TweenCallback();

/// <summary>A callback of a tween that receives a value (the virtual float tween's current value).</summary>
public delegate void TweenCallback<in T>(T value);

/// <summary>Reads the value a getter/setter tween animates.</summary>
public delegate T DOGetter<out T>();

/// <summary>Writes the value a getter/setter tween animates.</summary>
public delegate void DOSetter<in T>(T pNewValue);

/// <summary>Returned by DOTween.Init: sets the pool sizes.</summary>
public interface IDOTweenInit
{
    /// <summary>Makes room for this many tweens and sequences up front, so creating them later allocates nothing.</summary>
    IDOTweenInit SetCapacity(int tweenersCapacity, int sequencesCapacity);
}
