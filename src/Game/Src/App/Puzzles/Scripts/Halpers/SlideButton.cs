/*
 * Drifts an arrow sprite along local x while it waits, and fires through OnClicked as soon as the
 * inherited press tracking calls OnPressed. ResetButton arms the arrow; Hide and ToNext retire it.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>A drifting arrow in the world that fires at the moment it is pressed.</summary>
public sealed class SlideButton : ButtonPhysics
{
    public float speed = 1;
    public float maxX;
    public Transform? TR_Sprite;
    private float _direction = 1;
    private bool _isAnimOn;

    protected override void Update()
    {
        if (_isAnimOn && TR_Sprite != null)
        {
            _direction = SlideDrift.Step(TR_Sprite, world.Time.deltaTime, speed, maxX, _direction);
        }

        // The drift above comes before this check, so it depends on _isAnimOn alone and not on
        // whether the button accepts presses.
        if (!buttonEnabled)
        {
            return;
        }

        _press.Step(world.Input, this);
    }

    protected override void Awake()
    {
        base.Awake();

        // It fires as it is pressed and stays pressed until it is reset.
        _press.latching = true;
    }

    protected override void OnPressed()
    {
        OnClicked();
        _state = 1;
    }

    public void ResetButton()
    {
        if (TR_Sprite != null)
        {
            TR_Sprite.localPosition = Vector3.Zero;
        }

        _isAnimOn = true;
        gameObject.SetActive(true);
        ButtonEnabled = true;
        _state = 0;
    }

    public void Hide()
    {
        gameObject.SetActive(false);
        _isAnimOn = false;
    }

    public void ToNext()
    {
        _isAnimOn = false;
        ButtonEnabled = false;
        if (TR_Sprite != null)
        {
            // The object switches itself off only when the flight ends, 0.34 s later (0.12 + 0.12
            // + 0.1).
            SlideDrift.FlyOff(TR_Sprite, 6, () => gameObject.SetActive(false));
        }
    }
}
