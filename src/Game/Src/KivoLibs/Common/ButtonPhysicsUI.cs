using System.Numerics;
using PuzzleIsland.Engine;
using PuzzleIsland.Game;

namespace KivoLibs;

/// <summary>A world button that only reacts when its collider is the front one at the touch point.</summary>
public class ButtonPhysicsUI : Component
{
    public Transform? TR_Content;
    public bool buttonEnabled = true;
    public Action? onClick;

    private Collider2D? _buttonCollider2D;
    private int _state;
    private Vector3 _wp;
    private Vector2 _pointerDownPosition;
    private float _scale = 1;
    private Touch _touch;

    public int State => _state;

    public bool ButtonEnabled
    {
        set => buttonEnabled = value;
    }

    protected override void Awake()
    {
        _buttonCollider2D = GetComponent<Collider2D>();
        TR_Content ??= transform;
        _scale = TR_Content.localScale.Y;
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
                var content = TR_Content!;
                content.DOKill();
                content.DOScale(_scale, 0.1f);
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
                TR_Content!.DOScale(_scale * 1.1f, 0.1f);
                return;
            }
        }
    }

    public virtual void OnClicked() => onClick?.Invoke();

    /// <summary>True only when the engine's point query finds this button's collider in front.</summary>
    public bool IsTouchColliding(Vector2 v)
    {
        var camera = AppController.MainCamera;
        if (camera == null || _buttonCollider2D == null)
        {
            return false;
        }

        _wp = camera.ScreenToWorldPoint(new Vector3(v, 0));
        return Physics2D.OverlapPoint(new Vector2(_wp.X, _wp.Y)) == _buttonCollider2D;
    }
}
