using System.Numerics;
using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>The lobby's drop-in banner of a promoted app: it slides down from above the screen's top edge and back up.</summary>
public sealed class OthersButton : Component
{
    public const float SlideSeconds = 0.3f;

    public ButtonPhysics? button;
    public Transform? TR_Content;
    public SpriteRenderer? SR_Banner;
    public BoxCollider2D? collider1;
    public float _bannerBoundsHeight;
    public bool _isBannerSet;

    private bool _hiding;

    public bool IsBannerSet => _isBannerSet;

    /// <summary>Shows the app's picture with its top edge at the content's origin; without one the button stays away.</summary>
    public void SetSprite(Sprite? sprite)
    {
        if (sprite == null || SR_Banner == null)
        {
            _isBannerSet = false;
            return;
        }

        SR_Banner.sprite = sprite;
        SR_Banner.gameObject.SetActive(true);
        _bannerBoundsHeight = sprite.size.Y * SR_Banner.transform.localScale.Y;
        var p = SR_Banner.transform.localPosition;
        SR_Banner.transform.localPosition = new Vector3(p.X, -_bannerBoundsHeight / 2, p.Z);
        if (collider1 != null)
        {
            collider1.size = sprite.size * new Vector2(SR_Banner.transform.localScale.X, SR_Banner.transform.localScale.Y);
            collider1.offset = new Vector2(p.X, -_bannerBoundsHeight / 2);
            button?.SetCollider(collider1);
        }

        _isBannerSet = true;
    }

    public void Activate(bool anim)
    {
        if (!_isBannerSet || TR_Content == null)
        {
            return;
        }

        gameObject.SetActive(true);
        TR_Content.DOKill();
        if (!anim)
        {
            TR_Content.localPosition = Vector3.Zero;
            return;
        }

        TR_Content.localPosition = new Vector3(0, _bannerBoundsHeight + 1, 0);
        TR_Content.DOLocalMoveY(0, SlideSeconds).SetEase(Ease.Linear);
    }

    public void Hide(bool anim)
    {
        // Deactivating runs OnDisable, which hides again: the guard keeps that inner call from starting over.
        if (_hiding)
        {
            return;
        }

        _hiding = true;
        try
        {
            TR_Content?.DOKill();
            if (_isBannerSet && anim && TR_Content != null && gameObject.activeInHierarchy)
            {
                TR_Content.DOLocalMoveY(_bannerBoundsHeight + 1, SlideSeconds).SetEase(Ease.Linear).OnComplete(() => gameObject.SetActive(false));
                return;
            }

            gameObject.SetActive(false);
        }
        finally
        {
            _hiding = false;
        }
    }

    protected override void OnDisable() => Hide(false);
}
