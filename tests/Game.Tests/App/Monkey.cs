using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.App;

/// <summary>
/// A child (and a parent fiddling with the window) on a fixed seed: taps, drags, two-finger gestures, fingers
/// that stay down, focus lost and regained, and the window changing shape, each action stepping the game itself.
/// </summary>
internal sealed class Monkey
{
    /// <summary>Window shapes a desktop may take, portrait and very wide included.</summary>
    public static readonly (int Width, int Height)[] Shapes =
    {
        (1280, 720), (1280, 1024), (1024, 768), (800, 1280), (320, 240), (2560, 720), (3840, 600), (1920, 1080),
    };

    private readonly HeadlessHost _host;
    private readonly Random _random;

    public Monkey(HeadlessHost host, int seed)
    {
        _host = host;
        _random = new Random(seed);
    }

    public int Resizes { get; private set; }

    public int TwoFingerGestures { get; private set; }

    /// <summary>Plays for <paramref name="seconds"/> of game time.</summary>
    public void Play(double seconds)
    {
        var end = _host.world.Time.time + seconds;
        while (_host.world.Time.time < end)
        {
            Act();
        }
    }

    private Vector2 AnyPoint()
    {
        var s = _host.world.Screen;
        return new Vector2((float)_random.NextDouble() * s.width, (float)_random.NextDouble() * s.height);
    }

    private void Act()
    {
        switch (_random.Next(20))
        {
            case < 7:
                _host.Tap(0, AnyPoint());
                break;
            case < 11:
                _host.Drag(0, AnyPoint(), AnyPoint(), 0.1f + ((float)_random.NextDouble() * 0.6f));
                break;
            case < 13:
                TwoFingers();
                break;
            case 13:
                // A press and release inside one frame.
                _host.world.Input.Fingers.Down(0, AnyPoint());
                _host.world.Input.Fingers.Up(0);
                _host.Step();
                break;
            case 14:
                _host.world.SetFocus(false);
                _host.Advance(_random.NextDouble() * 2);
                _host.world.SetFocus(true);
                break;
            case 15:
                var (w, h) = Shapes[_random.Next(Shapes.Length)];
                _host.world.Screen.width = w;
                _host.world.Screen.height = h;
                Resizes++;
                _host.Step();
                break;
            default:
                _host.Advance(_random.NextDouble() * 1.5);
                break;
        }
    }

    /// <summary>Two fingers down together, moving apart or across (one may stay still), lifted in either order.</summary>
    private void TwoFingers()
    {
        TwoFingerGestures++;
        var a = AnyPoint();
        var b = AnyPoint();
        var a2 = AnyPoint();
        var b2 = _random.Next(3) == 0 ? b : AnyPoint();
        var fingers = _host.world.Input.Fingers;
        fingers.Down(1, a);
        fingers.Down(2, b);
        _host.Step();
        var frames = 10 + _random.Next(50);
        for (var i = 1; i <= frames; i++)
        {
            fingers.Move(1, Vector2.Lerp(a, a2, i / (float)frames));
            fingers.Move(2, Vector2.Lerp(b, b2, i / (float)frames));
            _host.Step(1 / 60f);
        }

        var first = _random.Next(2) == 0 ? 1 : 2;
        _host.Release(first);
        _host.Release(3 - first);
    }
}
