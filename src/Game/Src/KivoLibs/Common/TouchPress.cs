using System.Numerics;
using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>What a button tells the shared press of one finger (see <see cref="TouchPress"/>).</summary>
public interface ITouchPressButton
{
    /// <summary>True for a touch this button must not see at all (one over the screen interface, for some).</summary>
    bool IgnoresTouch(in Touch touch);

    /// <summary>Whether a screen point (pixels) lies on the button.</summary>
    bool IsTouchColliding(Vector2 v);

    /// <summary>A finger went down on the button: the press animation.</summary>
    void OnPressBegan();

    /// <summary>The pressing finger lifted, over the button or not: the release animation.</summary>
    void OnPressEnded();

    /// <summary>The pressing finger lifted over the button.</summary>
    void OnClicked();
}

/// <summary>
/// The press of a world button by one finger, the same for every button that reads the touches itself. Idle (0)
/// until a touch begins on the button; then pressed (1) by that finger alone: other fingers neither release nor
/// click it, and a cancelled touch leaves it pressed. When the pressing finger's touch ends the press ends, and
/// ending over the button is a click. A touch that begins elsewhere and slides onto the button never presses it.
/// A latching press (a button that fires as it is pressed) stays pressed until the button resets it.
/// </summary>
public sealed class TouchPress
{
    /// <summary>0 idle, 1 pressed.</summary>
    public int state;

    /// <summary>The touch that pressed the button; only its finger id is read later.</summary>
    public Touch touch;

    /// <summary>Where (screen pixels) the pressing touch began.</summary>
    public Vector2 pointerDownPosition;

    /// <summary>When true, a press is not ended by the finger lifting; the button sets <see cref="state"/> back itself.</summary>
    public bool latching;

    /// <summary>
    /// One frame: visits the touches in order; the first that ends the press (calling OnPressEnded, then OnClicked
    /// when over the button, which ends the step) or begins one (OnPressBegan, which ends the step) acts.
    /// </summary>
    public void Step<T>(InputState input, T button)
        where T : ITouchPressButton
    {
        for (var i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            if (button.IgnoresTouch(t))
            {
                continue;
            }

            if (state == 1)
            {
                if (latching || t.phase != TouchPhase.Ended || t.fingerId != touch.fingerId)
                {
                    continue;
                }

                state = 0;
                button.OnPressEnded();
                if (button.IsTouchColliding(t.position))
                {
                    button.OnClicked();
                    return;
                }

                continue;
            }

            if (t.phase != TouchPhase.Began || !button.IsTouchColliding(t.position))
            {
                continue;
            }

            touch = t;
            pointerDownPosition = t.position;
            state = 1;
            button.OnPressBegan();
            return;
        }
    }
}
