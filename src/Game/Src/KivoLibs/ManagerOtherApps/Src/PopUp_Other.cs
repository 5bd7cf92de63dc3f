/*
 * Lets the player browse promoted apps and go on to the chosen one, reporting the steps to
 * analytics. Init registers the window, SetData fills the icon row and SelectApp sets the current
 * app; Activate needs both the registration and a current app. An icon click comes back through
 * SelectApp, while the download button reaches Continue either directly or once the parental gate
 * is passed. The current app, the first app and the counters are shared by these handlers and feed
 * the reports.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>
/// The other-apps window: a large banner of the selected app, a row of app icons to pick from and an
/// install-or-play button that follows the promotion (behind the parental gate when the window asks for it).
/// </summary>
public sealed class PopUp_Other : PopUpBase
{
    public const string TitlePlay = "PLAY";
    public const string TitleInstall = "INSTALL NOW";

    /// <summary>Icons in the row are this far apart (canvas units); the row is centred.</summary>
    public const float IconSpacing = 284f;

    private static PopUp_Other? _instance;

    public Transform? TR_DownLoad;
    public Transform? TR_IconFree;
    public GameObject? GO_IOS;
    public GameObject? GO_Android;
    public Text? Text_ButtonTitle;
    public Image? Image_Banner;
    public List<PopUpOther_ButtonIcon> arrayButtonIcons = new();
    public RectTransform? RT_IconsContainer;
    public DataOtherApp? _currentApp;
    public DataOtherApp? _firstApp;
    public List<DataOtherApp> _arrayDataOtherApp = new();
    public bool _parentalNeeded;

    /// <summary>
    /// Icon clicks since SelectApp last ran with isFirst; reopening the window does not reset it.
    /// </summary>
    private int _picks;
    /// <summary>
    /// Icon and download clicks since the last Show, reported on close.
    /// </summary>
    private int _actions;
    private double _shownAt;

    public static PopUp_Other? Instance => _instance;

    public bool ParentalNeeded => _parentalNeeded;

    public override void Init()
    {
        base.Init();
        _instance = this;
        GO_IOS?.SetActive(false);
        GO_Android?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        // Only the registered window clears the reference, so destroying an older one leaves its
        // successor in place.
        if (_instance == this)
        {
            _instance = null;
        }
    }

    public void SetData(IReadOnlyList<DataOtherApp> list)
    {
        _arrayDataOtherApp = list.ToList();
        var shown = 0;
        for (var i = 0; i < arrayButtonIcons.Count; i++)
        {
            if (i < _arrayDataOtherApp.Count)
            {
                arrayButtonIcons[i].SetData(_arrayDataOtherApp[i]);
                shown++;
            }
            else
            {
                arrayButtonIcons[i].Hide();
            }
        }

        if (RT_IconsContainer != null)
        {
            var p = RT_IconsContainer.anchoredPosition;
            // Shifts the container left by half the row's width: three shown icons give -142 * 2 =
            // -284, a single one gives 0.
            RT_IconsContainer.anchoredPosition = new Vector2(-(IconSpacing / 2) * (shown - 1), p.Y);
        }
    }

    /// <summary>
    /// With isFirst the app also becomes the one later picks are compared with in the reports, and
    /// the pick count restarts. A null app leaves the selection unchanged.
    /// </summary>
    public void SelectApp(DataOtherApp? dataApp, bool isFirst)
    {
        if (dataApp == null)
        {
            return;
        }

        if (isFirst)
        {
            _firstApp = dataApp;
            _picks = 0;
        }

        _currentApp = dataApp;
        foreach (var icon in arrayButtonIcons)
        {
            // Matches by app_id, not by reference, so a different object for the same app still
            // highlights its icon.
            icon.Select(icon.CurrentData != null && icon.CurrentData.app_id == dataApp.app_id);
        }

        if (Image_Banner != null)
        {
            Image_Banner.sprite = dataApp.sprite_banner;
        }

        var installed = ManagerOtherApps.IsAppInstalled(dataApp);
        if (Text_ButtonTitle != null)
        {
            Text_ButtonTitle.text = installed ? TitlePlay : TitleInstall;
        }

        TR_IconFree?.gameObject.SetActive(!installed);
    }

    /// <summary>
    /// The gate flag is stored before showing because the download click reads it later.
    /// </summary>
    public static void Activate(bool parentalNeeded)
    {
        if (_instance == null || _instance._currentApp == null)
        {
            return;
        }

        _instance._parentalNeeded = parentalNeeded;
        _instance.Show(true);
    }

    public override void Show(bool anim)
    {
        ManagerSounds.PlayEffect("fx_successhigh1");
        if (TR_DownLoad != null)
        {
            TR_DownLoad.DOKill();
            // The pulse loops endlessly, so the old one is killed and the scale reset; otherwise a
            // reopened window would start pulsing from wherever the last one stopped.
            TR_DownLoad.localScale = Vector3.One;
            TR_DownLoad.DOScale(1.1f, 1.1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }

        foreach (var icon in arrayButtonIcons)
        {
            icon.Refresh();
        }

        _actions = 0;
        _shownAt = World.Current.Time.time;
        base.Show(anim);
        ManagerAnalytics.Analytics_SetScene("p_ad", "MainClass");
        if (_currentApp != null)
        {
            ManagerAnalyticsCustom.Analytics_PopUpAd_Click("p_ad_s", _currentApp.app_id, _currentApp.test_id);
        }
    }

    public override void Hide(bool anim)
    {
        ManagerSounds.PlayEffect("fx_page17");
        TR_DownLoad?.DOKill();
        base.Hide(anim);
    }

    public void Trigger_ButtonClick_Icon(PopUpOther_ButtonIcon buttonIcon)
    {
        if (buttonIcon.CurrentData == null)
        {
            return;
        }

        ManagerSounds.PlayEffect("fx_page14");
        SelectApp(buttonIcon.CurrentData, false);
        // Counted before the report, so the first change after a first selection is sent as 1.
        _picks++;
        _actions++;
        if (_firstApp != null)
        {
            ManagerAnalyticsCustom.Analytics_PopUpAd_Change(buttonIcon.CurrentData.app_id, buttonIcon.CurrentData.test_id, _firstApp.app_id, _firstApp.test_id, _picks);
        }
    }

    public override void Trigger_ButtonClick_Close()
    {
        if (_currentApp != null)
        {
            // The cast drops the fraction, so 7.9 seconds are reported as 7; a negative span
            // counts as 0.
            var seconds = (int)Math.Max(0, World.Current.Time.time - _shownAt);
            ManagerAnalyticsCustom.Analytics_PopUpAd_Close(_currentApp.app_id, _currentApp.test_id, _actions, seconds);
        }

        Hide(false);
    }

    public void Trigger_ButtonClick_DownLoad(Transform? tr)
    {
        var app = _currentApp;
        if (app == null)
        {
            return;
        }

        // The install state is checked again here, before IsInstalled goes into the report.
        app.Installed(ManagerOtherApps.IsAppInstalled(app));
        _actions++;
        var gated = _parentalNeeded;
        ManagerAnalyticsCustom.Analytics_PopUpAd_InstallClick(gated ? "p_ad_c1" : "p_ad_c2", app.app_id, app.test_id, app.IsInstalled);
        if (!gated)
        {
            Continue(app);
            return;
        }

        var p = tr?.position ?? Vector3.Zero;
        // The callback holds the local app, so the player goes on to the app that was clicked even
        // if _currentApp changes while the gate is open. If the gate is not passed, Continue does
        // not run and the window stays.
        ParentalGate.Ask(new Vector2(p.X, p.Y), () => Continue(app));
    }

    /// <summary>
    /// Closes through Hide, not the close handler, so no close report is sent. Being offline only
    /// adds an alert: the report and the hand-over to ManagerOtherApps still follow.
    /// </summary>
    private void Continue(DataOtherApp app)
    {
        ManagerSounds.PlayEffect("fx_gameready18");
        Hide(false);
        if (Reachability.internetReachability == NetworkReachability.NotReachable)
        {
            PopUp_Alert.Activate("No Internet Connection!");
        }

        var first = _firstApp ?? app;
        ManagerAnalyticsCustom.Analytics_PopUpAd_InstallPass(app.app_id, app.test_id, first.app_id, first.test_id, app.IsInstalled);
        ManagerOtherApps.ProcessGoToApp(app, ManagerApp.dataServerParams.dynamicLinkOn, "p");
    }
}
