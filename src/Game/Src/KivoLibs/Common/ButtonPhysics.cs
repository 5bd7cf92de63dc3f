using System.Numerics;
using PuzzleIsland.Engine;
using PuzzleIsland.Game;

namespace KivoLibs;

/// <summary>
/// A button in the world: a collider that reads the touches itself, swells while pressed and clicks when the
/// pressing finger lifts over it.
/// </summary>
public class ButtonPhysics : Component, ITouchPressButton
{
    public Collider2D? _buttonCollider2D;
    public Transform? TR_Content;
    public bool buttonEnabled = true;
    public bool doScale;
    public Action? onClick;
    public bool freeOfUI;

    protected Vector3 _wp;
    protected Vector3 _scale;

    /// <summary>The press itself, shared with every world button; subclasses reach it through the members below.</summary>
    protected readonly TouchPress _press = new();

    /// <summary>0 idle, 1 pressed.</summary>
    protected int _state
    {
        get => _press.state;
        set => _press.state = value;
    }

    /// <summary>Screen position (pixels) of the touch that pressed the button.</summary>
    protected Vector2 _pointerDownPosition
    {
        get => _press.pointerDownPosition;
        set => _press.pointerDownPosition = value;
    }

    /// <summary>The touch that pressed the button; only its finger id is read later.</summary>
    protected Touch _touch
    {
        get => _press.touch;
        set => _press.touch = value;
    }

    public int State => _state;

    public bool ButtonEnabled
    {
        set
        {
            _state = 0;
            buttonEnabled = value;
            if (_buttonCollider2D != null)
            {
                _buttonCollider2D.enabled = value;
            }
        }
    }

    public void SetCollider(Collider2D collider) => _buttonCollider2D = collider;

    protected override void Awake()
    {
        _buttonCollider2D ??= GetComponent<Collider2D>();
        TR_Content ??= transform;
        _scale = TR_Content.localScale;
    }

    protected override void Update()
    {
        if (!buttonEnabled)
        {
            return;
        }

        _press.Step(world.Input, this);
    }

    /// <summary>With <see cref="freeOfUI"/> false, touches over the screen interface are not this button's.</summary>
    bool ITouchPressButton.IgnoresTouch(in Touch touch) => !freeOfUI && world.Events.IsPointerOverGameObject(touch.fingerId);

    void ITouchPressButton.OnPressBegan() => OnPressed();

    void ITouchPressButton.OnPressEnded() => OnReleased();

    /// <summary>The press animation; subclasses change it.</summary>
    protected virtual void OnPressed()
    {
        if (doScale)
        {
            TR_Content!.DOScale(_scale * 1.1f, 0.1f);
        }
    }

    /// <summary>The release animation; subclasses change it.</summary>
    protected virtual void OnReleased()
    {
        if (doScale && TR_Content != null)
        {
            TR_Content.DOKill();
            TR_Content.DOScale(_scale, 0.1f);
        }
    }

    public virtual void OnClicked()
    {
        if (onClick != null)
        {
            _state = 0;
            onClick();
        }
    }

    /// <summary>Whether the screen point lies on the collider, through the pointer-input camera.</summary>
    public bool IsTouchColliding(Vector2 v)
    {
        var camera = CrossPlatformInput.mainCamera;
        if (camera == null)
        {
            return false;
        }

        _wp = camera.ScreenToWorldPoint(new Vector3(v, 0));
        _buttonCollider2D ??= GetComponent<Collider2D>();
        return _buttonCollider2D != null && _buttonCollider2D.OverlapPoint(new Vector2(_wp.X, _wp.Y));
    }
}
