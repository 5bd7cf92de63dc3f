using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>What an animator is playing: <see cref="length"/> in seconds, <see cref="normalizedTime"/> in plays (1 = one play).</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float speed)
    {
        name = state?.name ?? "";
        shortNameHash = state?.nameHash ?? 0;
        var clipLength = state?.Length ?? 0;
        length = speed == 0 ? clipLength : clipLength / Math.Abs(speed);
        this.normalizedTime = normalizedTime;
        this.speed = state?.speed ?? 1;
        speedMultiplier = speed / (state?.speed is float s && s != 0 ? s : 1);
        loop = state?.clip?.isLooping ?? false;
    }

    public string name { get; }

    public int shortNameHash { get; }

    public int fullPathHash => shortNameHash;

    /// <summary>Seconds of one play at the state's speed.</summary>
    public float length { get; }

    public float normalizedTime { get; }

    /// <summary>The state's own speed.</summary>
    public float speed { get; }

    public float speedMultiplier { get; }

    public bool loop { get; }

    public bool IsName(string stateName) => string.Equals(name, stateName, StringComparison.Ordinal);
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object and the children its clips name. Each
/// step, after the tweens: transitions whose conditions hold (from any state first, then from the current one), then
/// time moves on by the step times <see cref="speed"/> times the state's speed (exit-time transitions split the
/// step, the rest carries into the next state), events passed on the way are called in time order, and finally the
/// pose at the new time is applied. Transitions are immediate. An animator on an object that is deactivated starts
/// again from its default state when the object comes back; switching only <see cref="Component.enabled"/> off
/// freezes it where it is.
/// </summary>
public sealed class Animator : Component
{
    private const int MaxTransitionsPerStep = 8;

    private AnimatorController? _controller;
    private AnimatorState? _state;
    private double _time;
    private bool _entering;
    private bool _resetOnEnable;
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private bool[] _bools = Array.Empty<bool>();
    private Dictionary<AnimationClip, Binding[]>? _bindings;
    private HashSet<AnimationEvent>? _warnedEvents;

    private struct Binding
    {
        public Transform? transform;
        public IHasColor? color;
    }

    /// <summary>The controller; setting one starts its default state from the beginning.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            _bindings = null;
            ResetParameters();
            ResetState();
        }
    }

    /// <summary>Multiplies the time the animator receives (1 = normal speed).</summary>
    public float speed { get; set; } = 1f;

    /// <summary>When true, deactivating the object keeps the state and time instead of starting over.</summary>
    public bool keepAnimatorStateOnDisable { get; set; }

    public bool isInitialized => _controller != null;

    public int layerCount => 1;

    public bool hasBoundPlayables => _controller != null;

    /// <summary>The name of the state playing, or "" when there is none.</summary>
    public string currentStateName => _state?.name ?? "";

    /// <summary>Plays of the current state so far (1 = one whole play), without the cycle offset.</summary>
    public float currentNormalizedTime => (float)(_state == null ? 0 : _time / _state.Length);

    /// <summary>A stable number for a state or parameter name.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var ch in name)
            {
                hash = (hash ^ ch) * 16777619;
            }

            return hash;
        }
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) =>
        new(_state, currentNormalizedTime, _state == null ? 1 : EffectiveStateSpeed());

    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);

    public void SetTrigger(int id) => SetTrigger(id, null);

    public void ResetTrigger(string name) => SetBool(StringToHash(name), false, name);

    public void ResetTrigger(int id) => SetBool(id, false, null);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);

    public void SetBool(int id, bool value) => SetBool(id, value, null);

    public bool GetBool(string name) => Parameter(StringToHash(name), name) is { } p && _bools[p.index];

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);

    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);

    public float GetFloat(int id) => GetFloat(id, null);

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);

    public void SetInteger(int id, int value) => SetInteger(id, value, null);

    public int GetInteger(string name) => Parameter(StringToHash(name), name) is { } p ? _ints[p.index] : 0;

    /// <summary>
    /// Plays <paramref name="stateName"/> from <paramref name="normalizedTime"/> (0 = its start). Without a time, a
    /// state that is already playing carries on and another one starts from its beginning. The pose is applied on
    /// the next step, or at once with <see cref="Update(float)"/> of 0.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var state = _controller?.FindState(stateName);
        if (state == null)
        {
            Log.Warning($"Animator on '{gameObject.name}': state '{stateName}' could not be found.");
            return;
        }

        Enter(state, normalizedTime);
    }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var state = _controller?.FindState(stateNameHash);
        if (state == null)
        {
            Log.Warning($"Animator on '{gameObject.name}': state {stateNameHash} could not be found.");
            return;
        }

        Enter(state, normalizedTime);
    }

    /// <summary>Immediate here: transitions do not blend.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Play(stateName, layer, normalizedTimeOffset);

    /// <summary>Moves the animator on by <paramref name="deltaTime"/> seconds now and applies the pose; 0 applies the current pose.</summary>
    public void Update(float deltaTime) => Evaluate(deltaTime);

    /// <summary>Back to the default state at its start and the parameters' default values; child paths are looked up again.</summary>
    public void Rebind()
    {
        _bindings = null;
        ResetParameters();
        ResetState();
    }

    protected internal override void OnEnable()
    {
        if (_resetOnEnable)
        {
            _resetOnEnable = false;
            ResetState();
        }

        world.Animators.Register(this);
    }

    protected internal override void OnDisable()
    {
        world.Animators.Unregister(this);

        // Still enabled means the object went inactive: like a fresh object it starts over when it comes back.
        if (enabled && !keepAnimatorStateOnDisable)
        {
            _resetOnEnable = true;
        }
    }

    protected internal override void OnCloned()
    {
        _bindings = null;
        _warnedEvents = null;
        _floats = (float[])_floats.Clone();
        _ints = (int[])_ints.Clone();
        _bools = (bool[])_bools.Clone();
    }

    /// <summary>One step: transitions, time, events, pose.</summary>
    internal void Evaluate(float deltaTime)
    {
        if (_controller == null)
        {
            return;
        }

        _state ??= _controller.defaultState;
        if (_state == null)
        {
            return;
        }

        TakeConditionTransition();
        var remaining = (double)deltaTime * speed * EffectiveStateSpeed();
        for (var i = 0; i < MaxTransitionsPerStep && _state != null; i++)
        {
            var length = _state.Length;
            var from = _time;
            var to = _time + Math.Max(0, remaining);
            if (TryExitTransition(from, to, length, out var exitAt, out var transition))
            {
                if (FireEvents(from, exitAt))
                {
                    break;
                }

                // The state ends on its last pose, so what the next state leaves alone does not depend on step sizes.
                _time = exitAt;
                ApplyPose();
                remaining = to - exitAt;
                ConsumeTriggers(transition!);
                EnterByTransition(transition!);
                continue;
            }

            if (!FireEvents(from, to))
            {
                _time = to;
            }

            break;
        }

        if (!destroyed)
        {
            ApplyPose();
        }
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (state == _state)
            {
                return;
            }

            normalizedTime = 0;
        }

        _state = state;
        _time = normalizedTime * state.Length;
        _entering = true;
    }

    private void EnterByTransition(AnimatorStateTransition transition)
    {
        var next = _controller!.FindState(transition.destinationStateName);
        if (next == null)
        {
            Log.Warning($"Animator on '{gameObject.name}': transition to missing state '{transition.destinationStateName}'.");
            return;
        }

        _state = next;
        _time = transition.offset * next.Length;
        _entering = true;
    }

    private void ResetState()
    {
        _state = _controller?.defaultState;
        _time = 0;
        _entering = true;
    }

    private void ResetParameters()
    {
        var ps = _controller?.parameters;
        var n = ps?.Count ?? 0;
        _floats = new float[n];
        _ints = new int[n];
        _bools = new bool[n];
        for (var i = 0; i < n; i++)
        {
            _floats[i] = ps![i].defaultFloat;
            _ints[i] = ps[i].defaultInt;
            _bools[i] = ps[i].defaultBool;
        }
    }

    private float EffectiveStateSpeed()
    {
        if (_state == null)
        {
            return 1;
        }

        var s = _state.speed;
        if (_state.speedParameter != null && _controller!.FindParameter(_state.speedParameterHash) is { } p)
        {
            s *= Value(p);
        }

        return s;
    }

    private double CycleOffsetSeconds()
    {
        if (_state == null)
        {
            return 0;
        }

        var offset = _state.cycleOffset;
        if (_state.cycleOffsetParameter != null && _controller!.FindParameter(_state.cycleOffsetParameterHash) is { } p)
        {
            offset = Value(p);
        }

        return offset * _state.Length;
    }

    private void TakeConditionTransition()
    {
        var any = _controller!.anyStateTransitions;
        for (var ti = 0; ti < any.Count; ti++)
        {
            var t = any[ti];
            if (!t.hasExitTime && t.conditions.Count > 0 && (t.canTransitionToSelf || t.destinationStateName != _state!.name) && ConditionsHold(t))
            {
                ConsumeTriggers(t);
                EnterByTransition(t);
                return;
            }
        }

        var own = _state!.transitions;
        for (var ti = 0; ti < own.Count; ti++)
        {
            var t = own[ti];
            if (!t.hasExitTime && t.conditions.Count > 0 && ConditionsHold(t))
            {
                ConsumeTriggers(t);
                EnterByTransition(t);
                return;
            }
        }
    }

    /// <summary>The earliest exit-time transition whose time falls in (from, to] and whose conditions hold.</summary>
    private bool TryExitTransition(double from, double to, float length, out double at, out AnimatorStateTransition? chosen)
    {
        at = double.MaxValue;
        chosen = null;
        var loops = _state!.clip?.isLooping ?? false;
        var transitions = _state.transitions;
        for (var ti = 0; ti < transitions.Count; ti++)
        {
            var t = transitions[ti];
            if (!t.hasExitTime)
            {
                continue;
            }

            var exit = t.exitTime * (double)length;
            double crossing;
            if (loops && t.exitTime < 1)
            {
                // Every loop passes the exit time once.
                var k = Math.Floor((from - exit) / length) + 1;
                crossing = exit + (Math.Max(0, k) * length);
                if (crossing <= from)
                {
                    crossing += length;
                }
            }
            else
            {
                crossing = exit;
            }

            if (crossing > from && crossing <= to && crossing < at && ConditionsHold(t))
            {
                at = crossing;
                chosen = t;
            }
        }

        return chosen != null;
    }

    private bool ConditionsHold(AnimatorStateTransition t)
    {
        var conditions = t.conditions;
        for (var ci = 0; ci < conditions.Count; ci++)
        {
            var c = conditions[ci];
            var p = _controller!.FindParameter(c.parameterHash);
            if (p == null)
            {
                return false;
            }

            var ok = c.mode switch
            {
                AnimatorConditionMode.If => _bools[p.index],
                AnimatorConditionMode.IfNot => !_bools[p.index],
                AnimatorConditionMode.Greater => Value(p) > c.threshold,
                AnimatorConditionMode.Less => Value(p) < c.threshold,
                AnimatorConditionMode.Equals => Value(p) == c.threshold,
                AnimatorConditionMode.NotEqual => Value(p) != c.threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private float Value(AnimatorControllerParameter p) =>
        p.type == AnimatorControllerParameterType.Int ? _ints[p.index] : _floats[p.index];

    private void ConsumeTriggers(AnimatorStateTransition t)
    {
        var conditions = t.conditions;
        for (var ci = 0; ci < conditions.Count; ci++)
        {
            var c = conditions[ci];
            var p = _controller!.FindParameter(c.parameterHash);
            if (p is { type: AnimatorControllerParameterType.Trigger })
            {
                _bools[p.index] = false;
            }
        }
    }

    /// <summary>
    /// Calls the events of the current clip passed between two state times, in time order; true when a handler
    /// switched the state (or destroyed the animator), which ends the step's advance.
    /// </summary>
    private bool FireEvents(double from, double to)
    {
        var clip = _state?.clip;
        var entering = _entering;
        _entering = false;
        if (clip == null || clip.events.Count == 0 || clip.length <= 0)
        {
            return false;
        }

        var offset = CycleOffsetSeconds();
        var a = from + offset;
        var b = to + offset;
        if (b < a || (b == a && !entering))
        {
            return false;
        }

        var length = (double)clip.length;
        var state = _state;
        if (!clip.isLooping)
        {
            var events = clip.events;
            for (var ei = 0; ei < events.Count; ei++)
            {
                var e = events[ei];
                if ((e.time > a || (entering && e.time >= a)) && e.time <= b && !Fire(e, state))
                {
                    return true;
                }
            }

            return false;
        }

        var firstCycle = Math.Floor(a / length);
        var lastCycle = Math.Floor(b / length);
        for (var cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            var baseTime = cycle * length;
            var events = clip.events;
            for (var ei = 0; ei < events.Count; ei++)
            {
                var e = events[ei];
                var at = baseTime + e.time;
                if ((at > a || (entering && at >= a)) && at <= b && !Fire(e, state))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Calls one event; false when the handler changed the animator's state or destroyed it.</summary>
    private bool Fire(AnimationEvent e, AnimatorState? playing)
    {
        if (!AnimationEventDispatcher.Dispatch(gameObject, e, world.StrictErrors))
        {
            _warnedEvents ??= new HashSet<AnimationEvent>();
            if (_warnedEvents.Add(e))
            {
                Log.Warning($"Animation event '{e.functionName}' on '{gameObject.name}' has no receiver.");
            }
        }

        return !destroyed && _state == playing;
    }

    private void ApplyPose()
    {
        var clip = _state?.clip;
        if (clip == null || clip.tracks.Count == 0)
        {
            return;
        }

        var bindings = BindingsOf(clip);
        var t = _time + CycleOffsetSeconds();
        var length = clip.length;
        float sample;
        if (length <= 0)
        {
            sample = 0;
        }
        else if (clip.isLooping)
        {
            var u = t % length;
            sample = (float)(u < 0 ? u + length : u);
        }
        else
        {
            sample = (float)Math.Clamp(t, 0, length);
        }

        var tracks = clip.tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var b = bindings[i];
            if (b.transform == null || b.transform.destroyed)
            {
                continue;
            }

            var track = tracks[i];
            var v = track.Evaluate(sample);
            switch (track.property)
            {
                case AnimatedProperty.LocalPosition:
                    b.transform.localPosition = Merge(b.transform.localPosition, v, track.axes);
                    break;
                case AnimatedProperty.LocalRotation:
                    b.transform.localRotation = v.X;
                    break;
                case AnimatedProperty.LocalScale:
                    b.transform.localScale = Merge(b.transform.localScale, v, track.axes);
                    break;
                case AnimatedProperty.Color:
                    if (b.color != null)
                    {
                        var c = b.color.color;
                        var m = track.axes;
                        b.color.color = new Color(
                            (m & 1) != 0 ? v.X : c.r,
                            (m & 2) != 0 ? v.Y : c.g,
                            (m & 4) != 0 ? v.Z : c.b,
                            (m & 8) != 0 ? v.W : c.a);
                    }

                    break;
                case AnimatedProperty.Active:
                    if (b.transform != transform)
                    {
                        b.transform.gameObject.SetActive(v.X > 0.5f);
                    }

                    break;
            }
        }
    }

    private static Vector3 Merge(Vector3 current, Vector4 v, int axes) => new(
        (axes & 1) != 0 ? v.X : current.X,
        (axes & 2) != 0 ? v.Y : current.Y,
        (axes & 4) != 0 ? v.Z : current.Z);

    private Binding[] BindingsOf(AnimationClip clip)
    {
        _bindings ??= new Dictionary<AnimationClip, Binding[]>();
        if (_bindings.TryGetValue(clip, out var found) && found.Length == clip.tracks.Count)
        {
            return found;
        }

        var result = new Binding[clip.tracks.Count];
        for (var i = 0; i < result.Length; i++)
        {
            var track = clip.tracks[i];
            var target = string.IsNullOrEmpty(track.path) ? transform : transform.Find(track.path);
            if (target == null)
            {
                Log.Warning($"Animation '{clip.name}' on '{gameObject.name}': no child '{track.path}'.");
                continue;
            }

            result[i].transform = target;
            if (track.property == AnimatedProperty.Color)
            {
                result[i].color = target.gameObject.GetComponent<IHasColor>();
            }
        }

        _bindings[clip] = result;
        return result;
    }

    private AnimatorControllerParameter? Parameter(int hash, string? name)
    {
        var p = _controller?.FindParameter(hash);
        if (p == null)
        {
            Log.Warning($"Animator on '{gameObject.name}': parameter '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist.");
            return null;
        }

        if (_floats.Length < _controller!.parameters.Count)
        {
            var keepF = _floats;
            var keepI = _ints;
            var keepB = _bools;
            ResetParameters();
            Array.Copy(keepF, _floats, keepF.Length);
            Array.Copy(keepI, _ints, keepI.Length);
            Array.Copy(keepB, _bools, keepB.Length);
        }

        return p;
    }

    private void SetTrigger(int hash, string? name)
    {
        if (Parameter(hash, name) is { } p)
        {
            _bools[p.index] = true;
        }
    }

    private void SetBool(int hash, bool value, string? name)
    {
        if (Parameter(hash, name) is { } p)
        {
            _bools[p.index] = value;
        }
    }

    private void SetFloat(int hash, float value, string? name)
    {
        if (Parameter(hash, name) is { } p)
        {
            _floats[p.index] = value;
            _ints[p.index] = (int)value;
        }
    }

    private float GetFloat(int hash, string? name) => Parameter(hash, name) is { } p ? Value(p) : 0;

    private void SetInteger(int hash, int value, string? name)
    {
        if (Parameter(hash, name) is { } p)
        {
            _ints[p.index] = value;
            _floats[p.index] = value;
        }
    }
}
