using System.Numerics;
using PuzzleIsland.Engine;
using PuzzleIsland.Game;

namespace KivoLibs;

/// <summary>A world button whose click hands over the pressed object; placed by code at run time.</summary>
public sealed class ButtonPhysicsCustom : Component
{
    public Collider2D? _buttonCollider2D;
    public Transform? TR_Content;
    public bool buttonEnabled = true;
    public bool doScale;
    public Action<GameObject>? onClick;
    public bool freeOfUI;

    private int _state;
    private Vector3 _wp;
    private Vector2 _pointerDownPosition;
    private Vector3 _scale;
    private Touch _touch;

    public int State => _state;

    public bool ButtonEnabled
    {
        set
        {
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
            if (_state == 1)
            {
                if (touch.phase != TouchPhase.Ended || touch.fingerId != _touch.fingerId)
                {
                    continue;
                }

                _state = 0;
                if (doScale && TR_Content != null)
                {
                    TR_Content.DOKill();
                    TR_Content.DOScale(_scale, 0.1f);
                }

                if (IsTouchColliding(touch.position))
                {
                    OnClicked();
                    return;
                }

                continue;
            }

            if (touch.phase == TouchPhase.Began && IsTouchColliding(touch.position))
            {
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

    public void OnClicked()
    {
        _state = 0;
        onClick?.Invoke(gameObject);
    }

    public bool IsTouchColliding(Vector2 v)
    {
        var camera = AppController.MainCamera;
        if (camera == null)
        {
            return false;
        }

        _wp = camera.ScreenToWorldPoint(new Vector3(v, 0));

        // The set-up does not look for a collider, so one left unset is the object's own, found on first use.
        _buttonCollider2D ??= GetComponent<Collider2D>();
        return _buttonCollider2D != null && _buttonCollider2D.OverlapPoint(new Vector2(_wp.X, _wp.Y));
    }
}
