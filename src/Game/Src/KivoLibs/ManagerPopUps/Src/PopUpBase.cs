/*
 * Init records the backdrop's alpha and the panel's scale as laid out in the scene, then switches
 * the pop-up off. Show brings both up from zero to those recorded values, and Hide takes them back
 * to zero before HideNow deactivates the objects. Show and Hide both kill running tweens first, so
 * the latest call wins.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>A pop-up window: a panel that grows in over a dimming backdrop and shrinks away.</summary>
public class PopUpBase : Component
{
    public string popupID = "";
    public Image? Image_Back;
    public Transform? TR_Content;
    public float showTime = 0.1f;
    public float hideTime = 0.1f;
    private float _alphaBackDefault = 0.4f;
    private float _scaleDefault = 1f;

    public virtual void Init()
    {
        gameObject.SetActive(false);
        if (Image_Back != null)
        {
            // Read before the first Show, which sets this alpha to 0; a later reading could record
            // 0 as the fade target.
            _alphaBackDefault = Image_Back.color.a;
        }

        if (TR_Content != null)
        {
            // Y alone stands for all three axes: a panel scaled (1, 0.8, 1) opens at 0.8 on each.
            _scaleDefault = TR_Content.localScale.Y;
        }
    }

    public virtual void Show(bool anim)
    {
        // A hide still shrinking the panel would otherwise finish after this show and close it again.
        KillTweens();
        gameObject.SetActive(true);
        if (anim)
        {
            if (Image_Back != null)
            {
                Image_Back.color = Image_Back.color.WithAlpha(0);
                Image_Back.gameObject.SetActive(true);
                Image_Back.DOFade(_alphaBackDefault, showTime);
            }

            if (TR_Content != null)
            {
                TR_Content.localScale = Vector3.Zero;
                TR_Content.gameObject.SetActive(true);
                TR_Content.DOScale(_scaleDefault, showTime);
            }

            return;
        }

        if (Image_Back != null)
        {
            Image_Back.color = Image_Back.color.WithAlpha(_alphaBackDefault);
            Image_Back.gameObject.SetActive(true);
        }

        if (TR_Content != null)
        {
            TR_Content.localScale = new Vector3(_scaleDefault);
            TR_Content.gameObject.SetActive(true);
        }
    }

    public virtual void Hide(bool anim)
    {
        KillTweens();
        // Without a panel there is no tween whose completion could run HideNow, so even an
        // animated hide closes at once.
        if (!anim || TR_Content == null)
        {
            HideNow();
            return;
        }

        Image_Back?.DOFade(0, hideTime);
        TR_Content.DOScale(0, hideTime).OnComplete(HideNow);
    }

    public virtual void Trigger_ButtonClick_Close() => Hide(false);

    private void KillTweens()
    {
        Image_Back?.DOKill();
        TR_Content?.DOKill();
    }

    private void HideNow()
    {
        // Show has to reactivate the backdrop and panel itself, because they are switched off here
        // separately from their parent.
        Image_Back?.gameObject.SetActive(false);
        TR_Content?.gameObject.SetActive(false);
        gameObject.SetActive(false);
    }
}
