namespace PuzzleIsland.Engine;

public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,

    /// <summary>A bool that stays set until a transition uses it (or it is reset).</summary>
    Trigger = 9,
}

public enum AnimatorConditionMode
{
    /// <summary>The trigger or bool is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>A named parameter of a controller and the value an animator starts with.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type, int index)
    {
        this.name = name;
        this.type = type;
        this.index = index;
        nameHash = Animator.StringToHash(name);
    }

    public string name { get; }

    public int nameHash { get; }

    public AnimatorControllerParameterType type { get; }

    public float defaultFloat { get; set; }

    public int defaultInt { get; set; }

    public bool defaultBool { get; set; }

    internal int index { get; }
}

/// <summary>One test of a transition on a parameter.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold)
{
    public int parameterHash { get; } = Animator.StringToHash(parameter);
}

/// <summary>
/// A way out of a state: at its exit time (normalised time of the state, 1 = the end of the clip; below 1 on a
/// looping state it fires on every loop) and/or when its conditions hold. Transitions are immediate (no blend).
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorStateTransition(string destination) => destinationStateName = destination;

    public string destinationStateName { get; }

    public bool hasExitTime { get; set; }

    public float exitTime { get; set; } = 1f;

    /// <summary>Normalised time the destination state starts at.</summary>
    public float offset { get; set; }

    /// <summary>For transitions from any state: whether it may restart the state that is playing.</summary>
    public bool canTransitionToSelf { get; set; } = true;

    public IReadOnlyList<AnimatorCondition> conditions => _conditions;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Fires when the trigger (or bool) <paramref name="parameter"/> is set.</summary>
    public AnimatorStateTransition When(string parameter) => AddCondition(AnimatorConditionMode.If, 0, parameter);

    /// <summary>Fires when the state reaches <paramref name="normalizedExitTime"/>.</summary>
    public AnimatorStateTransition AtExitTime(float normalizedExitTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedExitTime;
        return this;
    }
}

/// <summary>A named state playing one clip, with its speed, cycle offset and transitions.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();
    private string? _speedParameter;
    private string? _cycleOffsetParameter;

    internal AnimatorState(string name, AnimationClip? clip)
    {
        this.name = name;
        this.clip = clip;
        nameHash = Animator.StringToHash(name);
    }

    public string name { get; }

    public int nameHash { get; }

    public AnimationClip? clip { get; set; }

    public float speed { get; set; } = 1f;

    /// <summary>A float parameter multiplying <see cref="speed"/>; null for none.</summary>
    public string? speedParameter
    {
        get => _speedParameter;
        set
        {
            _speedParameter = value;
            speedParameterHash = value == null ? 0 : Animator.StringToHash(value);
        }
    }

    /// <summary>Normalised offset of the clip's cycle (0..1), so copies of one animation need not move in step.</summary>
    public float cycleOffset { get; set; }

    /// <summary>A float parameter read as the cycle offset instead of <see cref="cycleOffset"/>; null for none.</summary>
    public string? cycleOffsetParameter
    {
        get => _cycleOffsetParameter;
        set
        {
            _cycleOffsetParameter = value;
            cycleOffsetParameterHash = value == null ? 0 : Animator.StringToHash(value);
        }
    }

    internal int speedParameterHash { get; private set; }

    internal int cycleOffsetParameterHash { get; private set; }

    public IReadOnlyList<AnimatorStateTransition> transitions => _transitions;

    public AnimatorStateTransition AddTransition(string destinationStateName)
    {
        var t = new AnimatorStateTransition(destinationStateName);
        _transitions.Add(t);
        return t;
    }

    /// <summary>Seconds of one play of the state at speed 1 (1 when it has no clip, like an empty state).</summary>
    internal float Length => clip is { length: > 0 } c ? c.length : 1f;
}

/// <summary>
/// States built from clips, parameters and transitions: the shared description of an animation set. Animators keep
/// their own state, time and parameter values, so one controller serves every copy of an object.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly List<AnimatorStateTransition> _anyState = new();
    private readonly Dictionary<int, AnimatorState> _byHash = new();
    private readonly Dictionary<int, AnimatorControllerParameter> _paramByHash = new();

    public AnimatorController(string name = "")
    {
        this.name = name;
    }

    public string name { get; set; }

    public AnimatorState? defaultState { get; set; }

    public IReadOnlyList<AnimatorState> states => _states;

    public IReadOnlyList<AnimatorControllerParameter> parameters => _parameters;

    /// <summary>Transitions checked from whatever state plays, before the state's own.</summary>
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => _anyState;

    /// <summary>The distinct clips of the states, in the order the states were added.</summary>
    public AnimationClip[] animationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var s in _states)
            {
                if (s.clip != null && !list.Contains(s.clip))
                {
                    list.Add(s.clip);
                }
            }

            return list.ToArray();
        }
    }

    /// <summary>Adds a state; the first one added is the default unless another is marked.</summary>
    public AnimatorState AddState(string stateName, AnimationClip? clip, bool isDefault = false)
    {
        var s = new AnimatorState(stateName, clip);
        _states.Add(s);
        _byHash[s.nameHash] = s;
        if (isDefault || defaultState == null)
        {
            defaultState = s;
        }

        return s;
    }

    public AnimatorControllerParameter AddParameter(string parameterName, AnimatorControllerParameterType type)
    {
        var hash = Animator.StringToHash(parameterName);
        if (_paramByHash.TryGetValue(hash, out var existing))
        {
            return existing;
        }

        var p = new AnimatorControllerParameter(parameterName, type, _parameters.Count);
        _parameters.Add(p);
        _paramByHash[hash] = p;
        return p;
    }

    public AnimatorStateTransition AddAnyStateTransition(string destinationStateName)
    {
        var t = new AnimatorStateTransition(destinationStateName);
        _anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(string stateName) => FindState(Animator.StringToHash(stateName));

    public AnimatorState? FindState(int nameHash) => _byHash.GetValueOrDefault(nameHash);

    internal AnimatorControllerParameter? FindParameter(int nameHash) => _paramByHash.GetValueOrDefault(nameHash);
}
