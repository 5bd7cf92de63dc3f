namespace PuzzleIsland.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with its incoming and outgoing slopes.</summary>
public struct Keyframe
{
    public Keyframe(float time, float value)
        : this(time, value, 0, 0)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public float time;
    public float value;
    public float inTangent;
    public float outTangent;
}

/// <summary>What a curve does before its first key and after its last.</summary>
public enum CurveWrapMode
{
    Clamp,
    Loop,
    PingPong,
}

/// <summary>
/// A curve through keys, evaluated with cubic Hermite segments from each key's tangents (slopes per unit of time).
/// Outside its keys it holds the end values unless a wrap mode says otherwise.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            _keys = (Keyframe[])value.Clone();
            Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
        }
    }

    public int length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    public CurveWrapMode preWrapMode { get; set; }

    public CurveWrapMode postWrapMode { get; set; }

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd == timeStart ? 0 : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, slope), new Keyframe(timeEnd, valueEnd, slope, 0));
    }

    /// <summary>An S-shaped curve, flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key; returns its index.</summary>
    public int AddKey(float time, float value)
    {
        var list = new List<Keyframe>(_keys) { new(time, value) };
        keys = list.ToArray();
        return Array.FindIndex(_keys, k => k.time == time);
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var n = _keys.Length;
        if (n == 0)
        {
            return 0;
        }

        if (n == 1)
        {
            return _keys[0].value;
        }

        var first = _keys[0].time;
        var last = _keys[n - 1].time;
        time = Wrap(time, first, last);
        if (time <= first)
        {
            return _keys[0].value;
        }

        if (time >= last)
        {
            return _keys[n - 1].value;
        }

        var i = 0;
        while (i < n - 2 && time >= _keys[i + 1].time)
        {
            i++;
        }

        var a = _keys[i];
        var b = _keys[i + 1];
        var dt = b.time - a.time;
        if (dt <= 0)
        {
            return b.value;
        }

        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent))
        {
            return a.value;
        }

        var t = (time - a.time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = (2 * t3) - (3 * t2) + 1;
        var h10 = t3 - (2 * t2) + t;
        var h01 = (-2 * t3) + (3 * t2);
        var h11 = t3 - t2;
        return (h00 * a.value) + (h10 * dt * a.outTangent) + (h01 * b.value) + (h11 * dt * b.inTangent);
    }

    private float Wrap(float time, float first, float last)
    {
        var span = last - first;
        if (span <= 0)
        {
            return time;
        }

        var mode = time < first ? preWrapMode : time > last ? postWrapMode : CurveWrapMode.Clamp;
        switch (mode)
        {
            case CurveWrapMode.Loop:
                {
                    var u = (time - first) % span;
                    return first + (u < 0 ? u + span : u);
                }

            case CurveWrapMode.PingPong:
                {
                    var u = (time - first) % (2 * span);
                    if (u < 0)
                    {
                        u += 2 * span;
                    }

                    return first + (u <= span ? u : (2 * span) - u);
                }

            default:
                return time;
        }
    }
}
