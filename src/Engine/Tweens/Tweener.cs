/*
 * Computes one animated value and writes it to the bound target or delegate. OnStartup takes the
 * start through Read and derives the change or the shake points; Apply then turns eased progress
 * into a value according to the motion and passes it to Write. Read and Write switch on the same
 * binding, so both must pack a value into the four floats the same way. MakeFrom does the startup
 * work early, with the given value as the start and the current one as the end. Binding, target or
 * delegates, mask and motion must therefore be set before either runs.
 */
using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>What a <see cref="Tweener"/> writes to.</summary>
internal enum TweenBinding
{
    Position,
    LocalPosition,
    LocalScale,
    /// <summary>
    /// Rotations are a single angle held in X; the shake and punch code relies on this and moves
    /// its Z strength there.
    /// </summary>
    Rotation,
    LocalRotation,
    Color,
    MaterialFloat,
    MaterialColor,
    Float,
    Vector2,
    Vector3,
    ColorGetSet,
    /// <summary>
    /// Has no target to read: Read hands back the stored start value, so that must be set before
    /// startup, and Write passes X to the callback.
    /// </summary>
    Virtual,
}

/// <summary>How a <see cref="Tweener"/> turns progress into a value.</summary>
internal enum TweenMotion
{
    Linear,
    Jump,
    Shake,
    Punch,
}

/// <summary>
/// A tween of one value: a position, scale, angle (degrees), colour, material property or a value reached through a
/// getter and setter. Values are kept as four floats (x, y, z, w = r, g, b, a); an axis mask picks the components
/// written, the others are read from the target at each update so other code (or other tweens) may change them.
/// </summary>
public sealed class Tweener : Tween
{
    /// <summary>
    /// One bit per component, so masks combine with OR; Merge tests each bit separately.
    /// </summary>
    internal const int AxisX = 1;
    internal const int AxisY = 2;
    internal const int AxisZ = 4;
    internal const int AxisW = 8;
    internal const int AxisXyz = AxisX | AxisY | AxisZ;
    internal const int AxisAll = AxisXyz | AxisW;

    internal TweenBinding binding;
    internal TweenMotion motion;
    /// <summary>
    /// Read and Write cast this by binding: Transform, IHasColor or ShaderProperties. The delegate
    /// and virtual bindings don't use it there.
    /// </summary>
    internal object? bound;
    internal int propertyId;
    internal int mask = AxisAll;
    internal Vector4 startValue;
    /// <summary>
    /// Until startup this is the end as given, which may be an offset; a linear or jump startup
    /// turns a relative one into an absolute end.
    /// </summary>
    internal Vector4 endValue;
    /// <summary>
    /// End minus start, meaningful for linear and jump motion once startup is done; shake and punch
    /// work from the start value and strength alone.
    /// </summary>
    internal Vector4 changeValue;
    internal bool isFrom;
    internal bool snapping;
    internal RotateMode rotateMode;

    internal DOGetter<float>? getFloat;
    internal DOSetter<float>? setFloat;
    internal DOGetter<Vector2>? getVector2;
    internal DOSetter<Vector2>? setVector2;
    internal DOGetter<Vector3>? getVector3;
    internal DOSetter<Vector3>? setVector3;
    internal DOGetter<Color>? getColor;
    internal DOSetter<Color>? setColor;
    internal TweenCallback<float>? onVirtualUpdate;

    // Jump: arc height (world units) and number of hops; shake and punch: strength, vibrato, randomness (degrees), elasticity.
    internal float jumpPower;
    internal int jumpCount;
    internal Vector3 strength;
    internal int vibrato;
    internal float randomness;
    internal bool fadeOut;
    internal float elasticity;
    /// <summary>
    /// Grows when a shake needs more points and is kept for reuse, so it can be longer than the
    /// current shake; _shakeSegments tells how much of it counts.
    /// </summary>
    private Vector3[] _shakePoints = Array.Empty<Vector3>();
    private int _shakeSegments;

    /// <summary>Changes the end value; with <paramref name="snapStartValue"/> the start is read again from the target.</summary>
    public Tweener ChangeEndValue(Vector3 newEndValue, bool snapStartValue = false)
    {
        // W is carried over because a Vector3 can't supply it, so a colour keeps its end alpha.
        endValue = new Vector4(newEndValue, endValue.W);
        // Before startup, storing the end is enough, since OnStartup derives the change from it.
        // Afterwards the change must be recomputed here or the tween would keep heading for the
        // old end.
        if (startupDone)
        {
            if (snapStartValue)
            {
                startValue = Read();
            }

            changeValue = endValue - startValue;
        }

        return this;
    }

    /// <summary>Changes the end value of a float tween.</summary>
    public Tweener ChangeEndValue(float newEndValue, bool snapStartValue = false) =>
        ChangeEndValue(new Vector3(newEndValue, endValue.Y, endValue.Z), snapStartValue);

    /// <summary>Plays from the given value to the target's current one; the target jumps to the start at once.</summary>
    internal void MakeFrom(Vector4? fromValue, bool relative)
    {
        // A second call would read the from value just written and take it for the end. Shake,
        // punch and jump tweens, and those already started, are left as they are.
        if (isFrom || motion != TweenMotion.Linear || startupDone)
        {
            return;
        }

        var current = Read();
        var given = fromValue ?? endValue;
        // With the target at 5 and 2 given, the tween runs from 2 to 5 (change 3); relative, it
        // runs from 7 to 5 (change -2).
        var start = relative || isRelative ? current + given : given;
        startValue = Merge(current, start);
        endValue = current;
        changeValue = endValue - startValue;
        isFrom = true;
        // The offset is already part of the start value, so the flag is cleared to keep it from
        // being counted again.
        isRelative = false;
        // Marks start, end and change as final, so a later ChangeEndValue recomputes the change at
        // once.
        startupDone = true;
        Write(startValue);
    }

    protected override bool OnStartup()
    {
        if (TargetGone())
        {
            return false;
        }

        startValue = Read();
        switch (motion)
        {
            case TweenMotion.Linear:
                if (binding is TweenBinding.Rotation or TweenBinding.LocalRotation)
                {
                    // RotationEnd deals with isRelative itself, so the relative branch below must
                    // not run for angles as well.
                    endValue.X = RotationEnd(startValue.X, endValue.X);
                }
                else if (isRelative)
                {
                    endValue = startValue + endValue;
                }

                // Components outside the mask get their start value as end, which makes their
                // change zero.
                endValue = Merge(startValue, endValue);
                changeValue = endValue - startValue;
                break;
            case TweenMotion.Jump:
                if (isRelative)
                {
                    endValue = startValue + endValue;
                }

                changeValue = endValue - startValue;
                break;
            case TweenMotion.Shake:
                // Punch has no case here because PunchAt needs nothing prepared beyond the start
                // value.
                BuildShake();
                break;
        }

        return true;
    }

    internal override bool Apply(float eased, int loop, bool fire)
    {
        if (TargetGone())
        {
            return false;
        }

        Vector4 value;
        switch (motion)
        {
            case TweenMotion.Jump:
                value = JumpAt(eased);
                break;
            case TweenMotion.Shake:
                value = startValue + new Vector4(ShakeAt(eased), 0);
                break;
            case TweenMotion.Punch:
                value = startValue + new Vector4(PunchAt(eased), 0);
                break;
            default:
                // Progress isn't clamped, so an ease that overshoots to 1.1 carries the value 10%
                // past the end.
                value = startValue + (changeValue * eased);
                if (loopType == LoopType.Incremental && loop > 0)
                {
                    // Each finished loop adds one whole change: start 0, change 10, loop 2 at half
                    // progress gives 5 + 20 = 25.
                    value += changeValue * loop;
                }

                break;
        }

        if (snapping)
        {
            // MathF.Round takes halves to the even number, so 2.5 becomes 2 and 3.5 becomes 4. W
            // is left out, which keeps alpha smooth.
            value = new Vector4(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z), value.W);
        }

        Write(value);
        return false;
    }

    /// <summary>
    /// Startup and Apply ask this before touching the target, so a destroyed bound object ends in
    /// no read or write.
    /// </summary>
    internal override bool TargetGone() => IsDestroyed(bound) || base.TargetGone();

    private float RotationEnd(float start, float end)
    {
        switch (rotateMode)
        {
            case RotateMode.WorldAxisAdd:
            case RotateMode.LocalAxisAdd:
                return start + end;
            case RotateMode.FastBeyond360:
                return isRelative ? start + end : end;
            default:
                {
                    if (isRelative)
                    {
                        return start + end;
                    }

                    // The remainder keeps the sign of the difference and lies within 360 either
                    // way, so one correction is enough. From 350 to 10: -340 becomes 20 and the
                    // end is 370, not 10, so the angle turns forward 20 degrees.
                    var delta = (end - start) % 360f;
                    if (delta > 180f)
                    {
                        delta -= 360f;
                    }
                    else if (delta < -180f)
                    {
                        delta += 360f;
                    }

                    return start + delta;
                }
        }
    }

    /// <summary>
    /// Takes the masked components from wanted and the rest from current.
    /// </summary>
    private Vector4 Merge(Vector4 current, Vector4 wanted) => new(
        (mask & AxisX) != 0 ? wanted.X : current.X,
        (mask & AxisY) != 0 ? wanted.Y : current.Y,
        (mask & AxisZ) != 0 ? wanted.Z : current.Z,
        (mask & AxisW) != 0 ? wanted.W : current.W);

    private Vector4 JumpAt(float p)
    {
        var linear = startValue + (changeValue * p);
        // Each jump is two halves, up and down. With 2 jumps there are 4 halves: progress 0.25
        // gives k = 1, the first peak, and 0.5 gives k = 2, the landing between them. A count
        // below 1 is treated as one jump.
        var hops = Math.Max(1, jumpCount) * 2;
        var k = p * hops;
        var i = (int)MathF.Floor(k);
        var u = k - i;
        var rising = (i & 1) == 0;
        var h = rising ? u : 1 - u;
        if (p >= 1)
        {
            // Keeps an overshooting ease from starting another hop past the end; the straight part
            // still follows the overshoot.
            h = 0;
        }

        var arc = EaseFunctions.Evaluate(Ease.OutQuad, h) * jumpPower;
        return new Vector4(linear.X, linear.Y + arc, linear.Z, linear.W);
    }

    private void BuildShake()
    {
        // Vibrato counts segments per second: 10 over 0.5 seconds gives 5 segments and 6 points.
        // At least two are needed, since the first and last points are zero and a single segment
        // would not move.
        var segments = Math.Max(2, (int)(vibrato * duration));
        if (_shakePoints.Length < segments + 1)
        {
            _shakePoints = new Vector3[segments + 1];
        }

        _shakeSegments = segments;
        var angle = Rand.Range(0f, 360f);
        _shakePoints[0] = Vector3.Zero;
        for (var i = 1; i < segments; i++)
        {
            // With 5 segments the inner points are scaled by 1, 0.8, 0.6 and 0.4, so the shake
            // dies down towards the end.
            var falloff = fadeOut ? 1f - ((float)(i - 1) / segments) : 1f;
            // Turns to the opposite side, off by at most randomness degrees, so that successive
            // points swing across the centre.
            angle = angle - 180f + Rand.Range(-randomness, randomness);
            var (s, c) = MathF.SinCos(angle * Mathf.Deg2Rad);
            _shakePoints[i] = binding is TweenBinding.Rotation or TweenBinding.LocalRotation
                ? new Vector3(c * strength.Z * falloff, 0, 0)
                : new Vector3(c * strength.X * falloff, s * strength.Y * falloff, 0);
        }

        // Ending on zero offset brings the value back to where it started.
        _shakePoints[segments] = Vector3.Zero;
    }

    private Vector3 ShakeAt(float p)
    {
        if (_shakeSegments <= 0)
        {
            return Vector3.Zero;
        }

        var k = Math.Clamp(p, 0, 1) * _shakeSegments;
        // At progress 1, k equals the segment count; the limit picks the last segment, with a lerp
        // factor of 1, instead of reading past the final point.
        var i = Math.Min((int)k, _shakeSegments - 1);
        return Vector3.Lerp(_shakePoints[i], _shakePoints[i + 1], k - i);
    }

    private Vector3 PunchAt(float p)
    {
        if (p <= 0 || p >= 1)
        {
            return Vector3.Zero;
        }

        // Vibrato is the number of half swings, alternating forward and back. With vibrato 3 and
        // elasticity 0.5, progress 0.5 gives sine -1, scaled to -0.5, then faded by 1 - p to -0.25
        // of the strength.
        var osc = MathF.Sin(p * MathF.PI * Math.Max(1, vibrato));
        if (osc < 0)
        {
            // Elasticity shrinks the backward swings alone; at 0 the value never goes behind its
            // start.
            osc *= Math.Clamp(elasticity, 0, 1);
        }

        var offset = strength * ((1 - p) * osc);
        return binding is TweenBinding.Rotation or TweenBinding.LocalRotation ? new Vector3(offset.Z, 0, 0) : offset;
    }

    private Vector4 Read()
    {
        switch (binding)
        {
            case TweenBinding.Position:
                return new Vector4(((Transform)bound!).position, 0);
            case TweenBinding.LocalPosition:
                return new Vector4(((Transform)bound!).localPosition, 0);
            case TweenBinding.LocalScale:
                return new Vector4(((Transform)bound!).localScale, 0);
            case TweenBinding.Rotation:
                return new Vector4(((Transform)bound!).rotation, 0, 0, 0);
            case TweenBinding.LocalRotation:
                return new Vector4(((Transform)bound!).localRotation, 0, 0, 0);
            case TweenBinding.Color:
                return ToVector(((IHasColor)bound!).color);
            case TweenBinding.MaterialFloat:
                return new Vector4(((ShaderProperties)bound!).GetFloat(propertyId), 0, 0, 0);
            case TweenBinding.MaterialColor:
                return ToVector(((ShaderProperties)bound!).GetColor(propertyId));
            case TweenBinding.Float:
                return new Vector4(getFloat!(), 0, 0, 0);
            case TweenBinding.Vector2:
                return new Vector4(getVector2!(), 0, 0);
            case TweenBinding.Vector3:
                return new Vector4(getVector3!(), 0);
            case TweenBinding.ColorGetSet:
                return ToVector(getColor!());
            default:
                return startValue;
        }
    }

    private void Write(Vector4 value)
    {
        if (mask != AxisAll)
        {
            // Reads afresh on each write instead of using the start value, which would undo
            // changes made to the other components meanwhile. A full mask skips this read.
            value = Merge(Read(), value);
        }

        switch (binding)
        {
            case TweenBinding.Position:
                ((Transform)bound!).position = Xyz(value);
                break;
            case TweenBinding.LocalPosition:
                ((Transform)bound!).localPosition = Xyz(value);
                break;
            case TweenBinding.LocalScale:
                ((Transform)bound!).localScale = Xyz(value);
                break;
            case TweenBinding.Rotation:
                ((Transform)bound!).rotation = value.X;
                break;
            case TweenBinding.LocalRotation:
                ((Transform)bound!).localRotation = value.X;
                break;
            case TweenBinding.Color:
                ((IHasColor)bound!).color = ToColor(value);
                break;
            case TweenBinding.MaterialFloat:
                ((ShaderProperties)bound!).SetFloat(propertyId, value.X);
                break;
            case TweenBinding.MaterialColor:
                ((ShaderProperties)bound!).SetColor(propertyId, ToColor(value));
                break;
            case TweenBinding.Float:
                setFloat!(value.X);
                break;
            case TweenBinding.Vector2:
                setVector2!(new Vector2(value.X, value.Y));
                break;
            case TweenBinding.Vector3:
                setVector3!(Xyz(value));
                break;
            case TweenBinding.ColorGetSet:
                setColor!(ToColor(value));
                break;
            case TweenBinding.Virtual:
                onVirtualUpdate?.Invoke(value.X);
                break;
        }
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    internal static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Returns each setting to its default and drops the target and delegates, so a pooled tween
    /// neither keeps them alive nor passes them to its next use. A new field needs a line here too.
    /// </summary>
    internal override void ResetForPool()
    {
        base.ResetForPool();
        binding = TweenBinding.Virtual;
        motion = TweenMotion.Linear;
        bound = null;
        propertyId = 0;
        mask = AxisAll;
        startValue = endValue = changeValue = Vector4.Zero;
        isFrom = false;
        snapping = false;
        rotateMode = RotateMode.Fast;
        getFloat = null;
        setFloat = null;
        getVector2 = null;
        setVector2 = null;
        getVector3 = null;
        setVector3 = null;
        getColor = null;
        setColor = null;
        onVirtualUpdate = null;
        jumpPower = 0;
        jumpCount = 0;
        strength = Vector3.Zero;
        vibrato = 0;
        randomness = 0;
        fadeOut = false;
        elasticity = 0;
        // The point array stays for reuse; zero segments make ShakeAt return no offset until
        // BuildShake runs again.
        _shakeSegments = 0;
    }
}
