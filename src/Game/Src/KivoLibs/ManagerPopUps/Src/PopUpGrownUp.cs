using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>
/// A pop-up that opens behind the parental gate (settings, share, rate). While open it lends the bottom of its
/// panel, <see cref="RT_BannerSlot"/>, to the other-apps banner: 0.54 s after it shows it asks for the banner
/// through <see cref="CallBack_ShowBanner"/>, and it takes it away through <see cref="CallBack_HideBanner"/> when
/// it hides. Without a promotion attached, both hooks are empty and the slot stays bare.
/// </summary>
public abstract class PopUpGrownUp : PopUpBase
{
    public const float BannerDelay = 0.54f;

    /// <summary>The promotion fills <see cref="RT_BannerSlot"/> for this pop-up (its <see cref="PopUpBase.popupID"/> names it).</summary>
    public static Action<PopUpGrownUp>? CallBack_ShowBanner;

    /// <summary>The pop-up is closing: the promotion takes its banner away.</summary>
    public static Action<PopUpGrownUp>? CallBack_HideBanner;

    /// <summary>Where the banner goes: a strip at the bottom of the panel.</summary>
    public RectTransform? RT_BannerSlot;

    private Coroutine? _bannerDelay;

    /// <summary>Asks for the banner 0.54 s from now; a hide before then cancels the request.</summary>
    protected void ShowBannerLater()
    {
        StopBannerDelay();
        _bannerDelay = ManagerTime.Delay(BannerDelay, this, () =>
        {
            _bannerDelay = null;
            CallBack_ShowBanner?.Invoke(this);
        });
    }

    protected void HideBanner()
    {
        StopBannerDelay();
        CallBack_HideBanner?.Invoke(this);
    }

    internal static void ResetStatics()
    {
        CallBack_ShowBanner = null;
        CallBack_HideBanner = null;
    }

    private void StopBannerDelay()
    {
        if (_bannerDelay != null)
        {
            StopCoroutine(_bannerDelay);
            _bannerDelay = null;
        }
    }
}
