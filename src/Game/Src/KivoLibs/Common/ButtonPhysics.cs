using System.Numerics;
using PuzzleIsland.Engine;
using PuzzleIsland.Game;

namespace KivoLibs;

/// <summary>
/// A button in the world: a collider that reads the touches itself, swells while pressed and clicks when the
/// pressing finger lifts over it.
/// </summary>
public class ButtonPhysics : Component
{
    public Collider2D? _buttonCollider2D;
    public Transform? TR_Content;
    public bool buttonEnabled = true;
    public bool doScale;
    public Action? onClick;
    public bool freeOfUI;

    protected int _state;
    protected Vector3 _wp;
    protected Vector2 _pointerDownPosition;
    protected Vector3 _scale;
    protected Touch _touch;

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

        var input = world.Input;
        for (var i = 0; i < input.touchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (!freeOfUI && world.Events.IsPointerOverGameObject(touch.fingerId))
            {
                continue;
            }

            if (_state == 1)
            {
                if (touch.phase != TouchPhase.Ended || touch.fingerId != _touch.fingerId)
                {
                    continue;
                }

                _state = 0;
                OnReleased();
                if (IsTouchColliding(touch.position))
                {
                    OnClicked();
                    return;
                }

                continue;
            }

            if (_state == 0)
            {
                if (touch.phase != TouchPhase.Began || !IsTouchColliding(touch.position))
                {
                    continue;
                }

                _touch = touch;
                _pointerDownPosition = touch.position;
                _state = 1;
                if (doScale)
                {
                    TR_Content!.DOScale(_scale * 1.1f, 0.1f);
                }

                return;
            }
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
