using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>What an animation track drives on its object.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position in world units (x, y, z).</summary>
    LocalPosition,

    /// <summary>Local rotation about z in degrees (x of the key value).</summary>
    LocalRotation,

    /// <summary>Local scale (x, y, z).</summary>
    LocalScale,

    /// <summary>The colour (r, g, b, a as x, y, z, w) of the object's first component with a colour.</summary>
    Color,

    /// <summary>Whether the object is active (x above 0.5); for children, never the animator's own object.</summary>
    Active,
}

/// <summary>How a track moves between its keys.</summary>
public enum KeyInterpolation
{
    Linear,

    /// <summary>A smooth curve through the keys (slopes from the neighbouring keys, flat at the ends).</summary>
    Smooth,

    /// <summary>Holds each key's value until the next key.</summary>
    Constant,
}

/// <summary>The argument an animation event hands to its method.</summary>
public enum AnimationEventParameter
{
    None,
    String,
    Float,
    Int,
}

/// <summary>
/// A call made when a clip's playback passes <see cref="time"/> (seconds): every component of the animator's
/// object that has a method named <see cref="functionName"/> (no argument, or one string, float, int or
/// <see cref="AnimationEvent"/> argument) is called.
/// </summary>
public sealed class AnimationEvent
{
    public float time { get; set; }

    public string functionName { get; set; } = "";

    public AnimationEventParameter parameter { get; set; }

    public string stringParameter { get; set; } = "";

    public float floatParameter { get; set; }

    public int intParameter { get; set; }
}

/// <summary>
/// The keys of one property of one object, found by a path of child names relative to the animator's object
/// ("" is the object itself, "Body/Tail" a grandchild). Key times are seconds from the start of the clip.
/// </summary>
public sealed class AnimationTrack
{
    private readonly List<float> _times = new();
    private readonly List<Vector4> _values = new();

    internal AnimationTrack(string path, AnimatedProperty property, KeyInterpolation interpolation, int axes)
    {
        this.path = path;
        this.property = property;
        this.interpolation = interpolation;
        this.axes = axes;
    }

    public string path { get; }

    public AnimatedProperty property { get; }

    public KeyInterpolation interpolation { get; }

    /// <summary>Which components the track writes: bit 0 x (or r), bit 1 y, bit 2 z, bit 3 w (or alpha).</summary>
    public int axes { get; }

    public int keyCount => _times.Count;

    public float KeyTime(int index) => _times[index];

    public Vector4 KeyValue(int index) => _values[index];

    /// <summary>Adds a key; keys may be added in any order.</summary>
    public AnimationTrack Key(float time, Vector4 value)
    {
        var i = _times.Count;
        while (i > 0 && _times[i - 1] > time)
        {
            i--;
        }

        _times.Insert(i, time);
        _values.Insert(i, value);
        return this;
    }

    public AnimationTrack Key(float time, Vector3 value) => Key(time, new Vector4(value, 0));

    public AnimationTrack Key(float time, float value) => Key(time, new Vector4(value, value, value, value));

    public AnimationTrack Key(float time, Color value) => Key(time, new Vector4(value.r, value.g, value.b, value.a));

    /// <summary>The track's value at <paramref name="time"/> seconds; before the first key and after the last it holds them.</summary>
    public Vector4 Evaluate(float time)
    {
        var n = _times.Count;
        if (n == 0)
        {
            return Vector4.Zero;
        }

        if (time <= _times[0] || n == 1)
        {
            return _values[0];
        }

        if (time >= _times[n - 1])
        {
            return _values[n - 1];
        }

        var i = 0;
        while (i < n - 2 && time >= _times[i + 1])
        {
            i++;
        }

        var t0 = _times[i];
        var t1 = _times[i + 1];
        var span = t1 - t0;
        var u = span <= 0 ? 1 : (time - t0) / span;
        switch (interpolation)
        {
            case KeyInterpolation.Constant:
                return _values[i];
            case KeyInterpolation.Smooth:
                {
                    var m0 = Slope(i) * span;
                    var m1 = Slope(i + 1) * span;
                    var u2 = u * u;
                    var u3 = u2 * u;
                    return (((2 * u3) - (3 * u2) + 1) * _values[i]) + ((u3 - (2 * u2) + u) * m0)
                        + (((-2 * u3) + (3 * u2)) * _values[i + 1]) + ((u3 - u2) * m1);
                }

            default:
                return Vector4.Lerp(_values[i], _values[i + 1], u);
        }
    }

    private Vector4 Slope(int i)
    {
        if (i <= 0 || i >= _times.Count - 1)
        {
            return Vector4.Zero;
        }

        var dt = _times[i + 1] - _times[i - 1];
        return dt <= 0 ? Vector4.Zero : (_values[i + 1] - _values[i - 1]) / dt;
    }
}

/// <summary>
/// A keyframe clip: a name, a length in seconds, whether it loops, tracks on named children and events. Clips are
/// shared data: animators that play them keep their own time and bindings.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name;
        this.length = Math.Max(0, length);
        isLooping = loop;
    }

    public string name { get; set; }

    /// <summary>Seconds of one play of the clip.</summary>
    public float length { get; set; }

    public bool isLooping { get; set; }

    public IReadOnlyList<AnimationTrack> tracks => _tracks;

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    /// <summary>Adds a track on the child at <paramref name="path"/>; fill it with <see cref="AnimationTrack.Key(float, Vector4)"/>.</summary>
    public AnimationTrack AddTrack(string path, AnimatedProperty property, KeyInterpolation interpolation = KeyInterpolation.Linear, int axes = 0xF)
    {
        var track = new AnimationTrack(path, property, interpolation, axes);
        _tracks.Add(track);
        return track;
    }

    public AnimationClip AddEvent(float time, string functionName) =>
        AddEvent(new AnimationEvent { time = time, functionName = functionName });

    public AnimationClip AddEvent(float time, string functionName, string argument) =>
        AddEvent(new AnimationEvent { time = time, functionName = functionName, parameter = AnimationEventParameter.String, stringParameter = argument });

    public AnimationClip AddEvent(float time, string functionName, float argument) =>
        AddEvent(new AnimationEvent { time = time, functionName = functionName, parameter = AnimationEventParameter.Float, floatParameter = argument });

    public AnimationClip AddEvent(float time, string functionName, int argument) =>
        AddEvent(new AnimationEvent { time = time, functionName = functionName, parameter = AnimationEventParameter.Int, intParameter = argument });

    public AnimationClip AddEvent(AnimationEvent e)
    {
        var i = _events.Count;
        while (i > 0 && _events[i - 1].time > e.time)
        {
            i--;
        }

        _events.Insert(i, e);
        return this;
    }

    public override string ToString() => name;
}
