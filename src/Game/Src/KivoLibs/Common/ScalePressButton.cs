using System.Numerics;
using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>
/// What the screen-space scale buttons share: an image that grows while a finger is on it and shrinks back when
/// the finger leaves or lifts, and a click event fired on a tap while enabled. The growth is stepped from each
/// frame's delta time on one amount, so a release during the grow shrinks from the size reached and a press
/// during the shrink grows from it.
/// </summary>
public abstract class ScalePressButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
{
    /// <summary>Extra uniform scale at full press.</summary>
    public float scaleTotal = 0.2f;

    /// <summary>Seconds from rest to full press.</summary>
    public float scaleTime = 0.1f;

    /// <summary>Seconds from full press back to rest.</summary>
    public float scaleBackTime = 0.1f;

    public ListenerEvent onClick = new();

    public bool buttonEnabled = true;

    protected float _scaleFrom = 1;

    private Image? _imageInteraction;
    private float _scaleAmount;
    private bool _touchDown;
    private Transform? _tr;
    private int _animation;
    private long _animationStartFrame = -1;
    private bool _initialised;

    /// <summary>Whether a finger is pressing the button.</summary>
    public bool IsPressed => _touchDown;

    /// <summary>The extra scale reached, from 0 (rest) to <see cref="scaleTotal"/>.</summary>
    public float ScaleAmount => _scaleAmount;

    /// <summary>Switches the button; a disabled one lets touches through to what lies behind it.</summary>
    public void Enable(bool bl)
    {
        EnsureInitialised();
        buttonEnabled = bl;
        if (_imageInteraction != null)
        {
            _imageInteraction.raycastTarget = bl;
        }

        // A button switched off under the finger would otherwise keep its pressed size until a later release.
        if (!bl && _touchDown)
        {
            Release();
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!buttonEnabled || _touchDown)
        {
            return;
        }

        EnsureInitialised();
        _touchDown = true;
        StartAnimation(1);
    }

    public void OnPointerUp(PointerEventData eventData) => ReleaseIfPressed();

    public void OnPointerExit(PointerEventData eventData) => ReleaseIfPressed();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (buttonEnabled)
        {
            onClick.Invoke();
        }
    }

    /// <summary>The set-up of the first frame: hit area, rest scale, no animation.</summary>
    protected void SetUp()
    {
        _initialised = true;
        _imageInteraction = GetComponent<Image>();
        if (_imageInteraction != null)
        {
            _imageInteraction.raycastTarget = buttonEnabled;
        }

        _tr = transform;
        _scaleFrom = _tr.localScale.Y;
        _scaleAmount = 0;
        _animation = 0;
    }

    protected abstract void EnsureInitialised();

    protected bool IsInitialised => _initialised;

    protected override void Update()
    {
        if (_animation != 0 && world.Time.frameCount != _animationStartFrame)
        {
            StepAnimation();
        }
    }

    protected override void OnDisable()
    {
        // Hidden mid-press (a pop-up closing): it comes back at rest, not swollen.
        if (!_initialised)
        {
            return;
        }

        _touchDown = false;
        _animation = 0;
        _scaleAmount = 0;
        _tr!.localScale = new Vector3(_scaleFrom);
    }

    private void ReleaseIfPressed()
    {
        if (buttonEnabled && _touchDown)
        {
            Release();
        }
    }

    private void Release()
    {
        _touchDown = false;
        StartAnimation(-1);
    }

    /// <summary>Stops the running animation and starts the other one with one step at once.</summary>
    private void StartAnimation(int direction)
    {
        _animation = direction;
        _animationStartFrame = world.Time.frameCount;
        StepAnimation();
    }

    private void StepAnimation()
    {
        var dt = world.Time.deltaTime;
        if (_animation > 0)
        {
            _scaleAmount += scaleTotal * (scaleTime > 0 ? dt / scaleTime : 1);
            if (_scaleAmount >= scaleTotal)
            {
                _scaleAmount = scaleTotal;
                _animation = 0;
            }
        }
        else if (_animation < 0)
        {
            _scaleAmount -= scaleTotal * (scaleBackTime > 0 ? dt / scaleBackTime : 1);
            if (_scaleAmount <= 0)
            {
                _scaleAmount = 0;
                _animation = 0;
            }
        }

        _tr!.localScale = new Vector3(_scaleFrom + _scaleAmount);
    }
}
