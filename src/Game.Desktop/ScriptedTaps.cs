using System.Globalization;
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Desktop;

/// <summary>
/// Taps scripted on the command line ("--tap 0.5,0.3@7.5": at 7.5 s of game time, a tap at half the window's
/// width and 30% of its height from the bottom). Smoke tests use it to walk the real game to a screen.
/// </summary>
internal sealed class ScriptedTaps : Component
{
    private readonly List<(double At, Vector2 Fraction)> _taps = new();
    private int _next;
    private int _releaseFrame = -1;

    public static bool TryParse(string text, out (double At, Vector2 Fraction) tap)
    {
        tap = default;
        var at = text.Split('@');
        var xy = at[0].Split(',');
        if (at.Length != 2 || xy.Length != 2
            || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            || !double.TryParse(at[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var t))
        {
            return false;
        }

        tap = (t, new Vector2(Math.Clamp(x, 0, 1), Math.Clamp(y, 0, 1)));
        return true;
    }

    public void Add((double At, Vector2 Fraction) tap)
    {
        _taps.Add(tap);
        _taps.Sort((a, b) => a.At.CompareTo(b.At));
    }

    protected override void Update()
    {
        var fingers = world.Input.Fingers;
        if (_releaseFrame >= 0 && world.Time.frameCount >= _releaseFrame)
        {
            fingers.Up(ScriptFinger);
            _releaseFrame = -1;
        }

        if (_next < _taps.Count && world.Time.time >= _taps[_next].At && _releaseFrame < 0)
        {
            var f = _taps[_next++].Fraction;
            fingers.Down(ScriptFinger, new Vector2(f.X * world.Screen.width, f.Y * world.Screen.height));
            _releaseFrame = (int)world.Time.frameCount + 3;
        }
    }

    /// <summary>A finger id no mouse or touch screen uses.</summary>
    private const int ScriptFinger = 77;
}
