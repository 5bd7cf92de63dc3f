using System.Numerics;
using PuzzleIsland.Engine;
using PuzzleIsland.Game;

namespace KivoLibs;

/// <summary>A world button whose click hands over the pressed object; placed by code at run time.</summary>
public sealed class ButtonPhysicsCustom : Component, ITouchPressButton
{
    public Collider2D? _buttonCollider2D;
    public Transform? TR_Content;
    public bool buttonEnabled = true;
    public bool doScale;
    public Action<GameObject>? onClick;
    public bool freeOfUI;

    private readonly TouchPress _press = new();
    private Vector3 _wp;
    private Vector3 _scale;

    public int State => _press.state;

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

        _press.Step(world.Input, this);
    }

    // It declares freeOfUI but, as it always has, reacts over the screen interface too.
    bool ITouchPressButton.IgnoresTouch(in Touch touch) => false;

    void ITouchPressButton.OnPressBegan()
    {
        if (doScale)
        {
            TR_Content!.DOScale(_scale * 1.1f, 0.1f);
        }
    }

    void ITouchPressButton.OnPressEnded()
    {
        if (doScale && TR_Content != null)
        {
            TR_Content.DOKill();
            TR_Content.DOScale(_scale, 0.1f);
        }
    }

    public void OnClicked()
    {
        _press.state = 0;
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
