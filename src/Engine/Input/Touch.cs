using System.Numerics;

namespace PuzzleIsland.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger in one frame. Positions are screen pixels from the bottom-left corner.</summary>
public readonly record struct Touch(int fingerId, TouchPhase phase, Vector2 position, Vector2 deltaPosition);

/// <summary>The touches of the current step, as the device reported them.</summary>
public sealed class InputState
{
    private readonly List<Touch> _current = new();
    private readonly TouchSynthesizer _synth = new();
    private readonly HashSet<int> _keysDown = new();
    private readonly HashSet<int> _keysPressed = new();

    internal InputState(World world)
    {
    }

    public int touchCount => _current.Count;

    public IReadOnlyList<Touch> touches => _current;

    /// <summary>Where the host reports fingers; the touches of a step are made from it at the step's start.</summary>
    public TouchSynthesizer Fingers => _synth;

    public Touch GetTouch(int index) => _current[index];

    /// <summary>Keys (host key codes) pressed during the last step.</summary>
    public bool GetKeyDown(int key) => _keysPressed.Contains(key);

    public bool GetKey(int key) => _keysDown.Contains(key);

    /// <summary>The host reports a key's state before the step.</summary>
    public void SetKey(int key, bool down)
    {
        if (down && _keysDown.Add(key))
        {
            _keysPressed.Add(key);
        }
        else if (!down)
        {
            _keysDown.Remove(key);
        }
    }

    internal void Step()
    {
        _current.Clear();
        _synth.EmitFrame(_current);
    }

    /// <summary>Called after the step so key presses last exactly one step.</summary>
    internal void EndStep() => _keysPressed.Clear();
}

/// <summary>
/// Turns "finger down / moved to / up" reports into per-frame touches with phases: a new finger is Began,
/// a finger that moved is Moved, one that rests is Stationary, a lifted one Ended (reported once).
/// </summary>
public sealed class TouchSynthesizer
{
    private readonly List<Finger> _fingers = new();
    private readonly object _gate = new();

    public bool IsDown(int fingerId)
    {
        lock (_gate)
        {
            return _fingers.Exists(f => f.Id == fingerId && !f.Up);
        }
    }

    public void Down(int fingerId, Vector2 position)
    {
        lock (_gate)
        {
            _fingers.RemoveAll(f => f.Id == fingerId);
            _fingers.Add(new Finger { Id = fingerId, Position = position, Last = position, New = true });
        }
    }

    public void Move(int fingerId, Vector2 position)
    {
        lock (_gate)
        {
            foreach (var f in _fingers)
            {
                if (f.Id == fingerId && !f.Up)
                {
                    f.Position = position;
                }
            }
        }
    }

    public void Up(int fingerId, Vector2? position = null)
    {
        lock (_gate)
        {
            foreach (var f in _fingers)
            {
                if (f.Id == fingerId && !f.Up)
                {
                    f.Up = true;
                    if (position.HasValue)
                    {
                        f.Position = position.Value;
                    }
                }
            }
        }
    }

    public void Cancel(int fingerId)
    {
        lock (_gate)
        {
            foreach (var f in _fingers)
            {
                if (f.Id == fingerId && !f.Up)
                {
                    f.Up = true;
                    f.Canceled = true;
                }
            }
        }
    }

    internal void EmitFrame(List<Touch> into)
    {
        lock (_gate)
        {
            for (var i = 0; i < _fingers.Count; i++)
            {
                var f = _fingers[i];
                var delta = f.Position - f.Last;
                TouchPhase phase;
                if (f.New)
                {
                    // A finger that went down and up inside one frame reports its down now and its up next frame.
                    phase = TouchPhase.Began;
                    f.New = false;
                }
                else if (f.Up)
                {
                    phase = f.Canceled ? TouchPhase.Canceled : TouchPhase.Ended;
                    f.Gone = true;
                }
                else
                {
                    phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                }

                into.Add(new Touch(f.Id, phase, f.Position, delta));
                f.Last = f.Position;
            }

            _fingers.RemoveAll(f => f.Gone);
        }
    }

    private sealed class Finger
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Last;
        public bool New;
        public bool Up;
        public bool Canceled;
        public bool Gone;
    }
}
