using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PuzzleIsland.Engine.Raylib;

/// <summary>
/// Feeds the window's pointer and keys into the world's input: the mouse's left button is finger 0, real touch
/// points are fingers 1 and up (by their device id), key presses and releases go to <see cref="InputState.SetKey"/>
/// with raylib's key codes. Screen points are turned to pixels from the bottom-left.
/// </summary>
internal sealed class RaylibInput
{
    private readonly HashSet<int> _keysDown = new();
    private readonly List<int> _released = new();
    private readonly HashSet<int> _touchIds = new();
    private readonly HashSet<int> _seenTouches = new();
    private readonly List<int> _lifted = new();
    private bool _mouseDown;
    private bool _fullscreenToggle;

    // Clicks raylib could not see (press and release within one of its polls), told apart by the X server's counts.
    private readonly RawClickWatch? _rawClicks = RawClickWatch.Start();
    private int _accountedPresses;
    private int _unmatchedSince = -1;
    private int _polls;

    /// <summary>True once after F11 was pressed at any read since the last call.</summary>
    public bool TakeFullscreenToggle()
    {
        var toggle = _fullscreenToggle;
        _fullscreenToggle = false;
        return toggle;
    }

    /// <summary>Hands what raylib read at its last poll of events to the world's input; safe to call after every poll.</summary>
    public void Poll(World world)
    {
        var renderHeight = RL.GetRenderHeight();
        var scaleX = RL.GetRenderWidth() / (float)Math.Max(1, RL.GetScreenWidth());
        var scaleY = renderHeight / (float)Math.Max(1, RL.GetScreenHeight());
        var fingers = world.Input.Fingers;
        var mouse = RL.GetMousePosition();
        var point = new Vector2(mouse.X * scaleX, renderHeight - (mouse.Y * scaleY));
        _polls++;
        if (RL.IsMouseButtonPressed(MouseButton.Left))
        {
            fingers.Down(0, point);
            _mouseDown = true;
            _accountedPresses++;
        }
        else if (RL.IsMouseButtonDown(MouseButton.Left))
        {
            fingers.Move(0, point);
        }
        else if (_mouseDown)
        {
            // Also when the release happened outside the window and was never reported.
            fingers.Up(0, point);
            _mouseDown = false;
        }
        else
        {
            TapForAnUnseenClick(fingers, renderHeight, scaleX, scaleY);
        }

        PollTouches(fingers, renderHeight, scaleX, scaleY);
        PollKeys(world.Input);
    }

    /// <summary>
    /// A press the X server reported but raylib never showed, already released, is a tap where the pointer is, if
    /// the window has the focus and the pointer is over it. It waits two polls first, so a press that raylib is
    /// only about to show is not doubled.
    /// </summary>
    private void TapForAnUnseenClick(TouchSynthesizer fingers, int renderHeight, float scaleX, float scaleY)
    {
        if (_rawClicks == null)
        {
            return;
        }

        var presses = _rawClicks.Presses;
        if (presses <= _accountedPresses || _rawClicks.Releases < presses)
        {
            _unmatchedSince = -1;
            return;
        }

        if (_unmatchedSince < 0)
        {
            _unmatchedSince = _polls;
            return;
        }

        if (_polls - _unmatchedSince < 2)
        {
            return;
        }

        _accountedPresses = presses;
        _unmatchedSince = -1;
        if (_rawClicks.LastPressPoint is not { } onScreen || !RL.IsWindowFocused())
        {
            return;
        }

        var origin = RL.GetWindowPosition();
        var x = onScreen.X - origin.X;
        var y = onScreen.Y - origin.Y;
        if (x < 0 || y < 0 || x >= RL.GetScreenWidth() || y >= RL.GetScreenHeight())
        {
            return;
        }

        var point = new Vector2(x * scaleX, renderHeight - (y * scaleY));
        fingers.Down(0, point);
        fingers.Up(0, point);
    }


    private void PollTouches(TouchSynthesizer fingers, int renderHeight, float scaleX, float scaleY)
    {
        var count = RL.GetTouchPointCount();

        // On a desktop raylib reports the pressed mouse as one touch point; that one is already finger 0.
        if (count == 1 && RL.IsMouseButtonDown(MouseButton.Left))
        {
            count = 0;
        }

        _seenTouches.Clear();
        for (var i = 0; i < count; i++)
        {
            var id = 1 + RL.GetTouchPointId(i);
            var p = RL.GetTouchPosition(i);
            var point = new Vector2(p.X * scaleX, renderHeight - (p.Y * scaleY));
            _seenTouches.Add(id);
            if (_touchIds.Add(id))
            {
                fingers.Down(id, point);
            }
            else
            {
                fingers.Move(id, point);
            }
        }

        _lifted.Clear();
        foreach (var id in _touchIds)
        {
            if (!_seenTouches.Contains(id))
            {
                _lifted.Add(id);
            }
        }

        foreach (var id in _lifted)
        {
            _touchIds.Remove(id);
            fingers.Up(id);
        }
    }

    private void PollKeys(InputState input)
    {
        for (var key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            _fullscreenToggle |= key == (int)KeyboardKey.F11;
            _keysDown.Add(key);
            input.SetKey(key, true);
        }

        _released.Clear();
        foreach (var key in _keysDown)
        {
            if (RL.IsKeyUp((KeyboardKey)key))
            {
                _released.Add(key);
            }
        }

        foreach (var key in _released)
        {
            _keysDown.Remove(key);
            input.SetKey(key, false);
        }
    }
}
