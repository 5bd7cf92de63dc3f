using System.Globalization;
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Desktop;

/// <summary>
/// Touches scripted on the command line, for smoke runs that walk the real game to a screen:
/// "--tap 0.5,0.3@7.5" taps at 7.5 s of game time at half the window's width and 30% of its height from the
/// bottom; "--drag 0.2,0.3>0.5,0.5@12" presses at the first point, slides to the second over 0.4 s and lifts;
/// "--answer-gate @9" types the code the open parental gate shows, one digit every 0.3 s, as a parent would.
/// </summary>
public sealed class ScriptedTaps : Component
{
    /// <summary>A finger id no mouse or touch screen uses.</summary>
    private const int ScriptFinger = 77;
    private const float DragSeconds = 0.4f;

    private readonly List<Gesture> _gestures = new();
    private int _next;
    private Gesture? _current;
    private double _startedAt;

    public readonly record struct Gesture(double At, Vector2 From, Vector2 To, bool IsDrag, bool AnswersGate = false);

    /// <summary>"@SECONDS": read the open gate's code at that time and tap its digits.</summary>
    public static bool TryParseGateAnswer(string text, out Gesture gesture)
    {
        gesture = default;
        if (!text.StartsWith('@') || !TryNumber(text[1..], out var t))
        {
            return false;
        }

        gesture = new Gesture(t, default, default, false, true);
        return true;
    }

    public static bool TryParseTap(string text, out Gesture gesture)
    {
        gesture = default;
        var at = text.Split('@');
        if (at.Length != 2 || !TryPoint(at[0], out var p) || !TryNumber(at[1], out var t))
        {
            return false;
        }

        gesture = new Gesture(t, p, p, false);
        return true;
    }

    public static bool TryParseDrag(string text, out Gesture gesture)
    {
        gesture = default;
        var at = text.Split('@');
        var ends = at[0].Split('>');
        if (at.Length != 2 || ends.Length != 2 || !TryPoint(ends[0], out var from) || !TryPoint(ends[1], out var to) || !TryNumber(at[1], out var t))
        {
            return false;
        }

        gesture = new Gesture(t, from, to, true);
        return true;
    }

    /// <summary>Puts the scripted touches into a world; smoke tests use the same path in a headless dry run.</summary>
    public static ScriptedTaps Install(World world, IEnumerable<Gesture> gestures)
    {
        var script = new GameObject(world, "Scripted Taps").AddComponent<ScriptedTaps>();
        foreach (var g in gestures)
        {
            script.Add(g);
        }

        return script;
    }

    public void Add(Gesture gesture)
    {
        _gestures.Add(gesture);
        _gestures.Sort((a, b) => a.At.CompareTo(b.At));
    }

    protected override void Update()
    {
        var fingers = world.Input.Fingers;
        var now = world.Time.time;
        if (_current is { } g)
        {
            var t = (float)Math.Clamp((now - _startedAt) / (g.IsDrag ? DragSeconds : 0.05), 0, 1);
            fingers.Move(ScriptFinger, ToScreen(Vector2.Lerp(g.From, g.To, t)));
            if (t >= 1)
            {
                fingers.Up(ScriptFinger, ToScreen(g.To));
                _current = null;
            }

            return;
        }

        if (_next < _gestures.Count && now >= _gestures[_next].At && _gestures[_next].AnswersGate)
        {
            AnswerGate(_gestures[_next++].At);
            return;
        }

        if (_next < _gestures.Count && now >= _gestures[_next].At)
        {
            _current = _gestures[_next++];
            _startedAt = now;
            fingers.Down(ScriptFinger, ToScreen(_current.Value.From));
        }
    }

    /// <summary>Replaces the gate gesture by taps on the three digits the gate asks for, in order.</summary>
    private void AnswerGate(double at)
    {
        var gate = KivoLibs.PopUp_Parental.Instance;
        var camera = Camera.FindMain(world);
        if (gate == null || !gate.IsOpen || camera == null)
        {
            Log.Warning("--answer-gate: no parental gate is open.");
            return;
        }

        for (var i = 0; i < gate.arrayValues.Length; i++)
        {
            var value = gate.arrayValues[i];
            var button = gate.arrayAnswers.Find(a => a.answerValue == value);
            if (button == null)
            {
                continue;
            }

            var s = camera.WorldToScreenPoint(button.transform.position);
            var fraction = new Vector2(s.X / world.Screen.width, s.Y / world.Screen.height);
            Add(new Gesture(at + 0.05 + (0.3 * i), fraction, fraction, false));
        }
    }

    private Vector2 ToScreen(Vector2 fraction) => new(fraction.X * world.Screen.width, fraction.Y * world.Screen.height);

    private static bool TryPoint(string text, out Vector2 point)
    {
        point = default;
        var xy = text.Split(',');
        if (xy.Length != 2 || !TryNumber(xy[0], out var x) || !TryNumber(xy[1], out var y))
        {
            return false;
        }

        point = new Vector2((float)Math.Clamp(x, 0, 1), (float)Math.Clamp(y, 0, 1));
        return true;
    }

    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
