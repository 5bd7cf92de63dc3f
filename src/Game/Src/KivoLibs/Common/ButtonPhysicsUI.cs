/*
 * Turns touches on the object's own 2D collider into a click, swelling the content while pressed.
 * Each frame while enabled, Update passes the input and this object to the press tracker, which
 * works through the ITouchPressButton members.
 */
using System.Numerics;
using PuzzleIsland.Engine;
using PuzzleIsland.Game;

namespace KivoLibs;

/// <summary>A world button that only reacts when its collider is the front one at the touch point.</summary>
public class ButtonPhysicsUI : Component, ITouchPressButton
{
    public Transform? TR_Content;
    public bool buttonEnabled = true;
    public Action? onClick;

    private Collider2D? _buttonCollider2D;
    private readonly TouchPress _press = new();
    private Vector3 _wp;
    private float _scale = 1;

    public int State => _press.state;

    public bool ButtonEnabled
    {
        // Only gates Update: the collider stays enabled and the press state is kept.
        set => buttonEnabled = value;
    }

    protected override void Awake()
    {
        _buttonCollider2D = GetComponent<Collider2D>();
        TR_Content ??= transform;
        // Only y is kept and it drives the whole scale, so 0.5 rests at 0.5 and swells to 0.55.
        _scale = TR_Content.localScale.Y;
    }

    protected override void Update()
    {
        if (!buttonEnabled)
        {
            return;
        }

        _press.Step(world.Input, this);
    }

    bool ITouchPressButton.IgnoresTouch(in Touch touch) => false;

    void ITouchPressButton.OnPressBegan() => TR_Content!.DOScale(_scale * 1.1f, 0.1f);

    void ITouchPressButton.OnPressEnded()
    {
        var content = TR_Content!;
        // Ends a swell still running, which would compete with the shrink.
        content.DOKill();
        content.DOScale(_scale, 0.1f);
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
        // Another collider returned for this point means no hit, even where this one lies under it
        // too.
        return Physics2D.OverlapPoint(new Vector2(_wp.X, _wp.Y)) == _buttonCollider2D;
    }
}
