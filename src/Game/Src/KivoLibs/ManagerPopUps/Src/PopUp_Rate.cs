/*
 * Activate opens the instance that Init registered, and the rate button opens the store page and
 * then closes the pop-up. Show clears the go-out time in ManagerApp, and the button stamps it
 * again together with the source "r". Showing also schedules the banner, which every Hide
 * withdraws.
 */
using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>Sends the user to the store's page of this app (on the desktop, that page in the browser).</summary>
public sealed class PopUp_Rate : PopUpGrownUp
{
    private static PopUp_Rate? _instance;

    public static PopUp_Rate? Instance => _instance;

    public override void Init()
    {
        base.Init();
        _instance = this;
    }

    public static void Activate()
    {
        if (_instance == null)
        {
            Log.Warning("The rate pop-up is not in the scene.");
            return;
        }

        _instance.Show(true);
    }

    public override void Show(bool anim)
    {
        ManagerApp.GoOutTimeSnap = 0;
        base.Show(anim);
        ManagerAnalytics.Analytics_SetScene("p_r", "MainClass");
        ManagerAnalytics.Analytics_SimpleEvent("p_r_s");
        ManagerSounds.PlayEffect("fx_page16");
        ShowBannerLater();
    }

    public void Trigger_ButtonClick_Rate()
    {
        ManagerAnalytics.Analytics_SimpleEvent("p_r_c");
        ManagerApp.GoOutFromWhere = "r";
        ManagerApp.GoOutTimeSnap = Common.TimeNow_Seconds();
        var app = ManagerApp.Instance;
        // A missing ManagerApp gives a null page, which takes the same warning branch as an empty
        // one.
        var page = app?.StorePageOf(app.packageIdentifier);
        if (string.IsNullOrEmpty(page))
        {
            Log.Warning("No store page is set for this app; the rate button opens nothing.");
        }
        else
        {
            Browser.Open(world, page);
        }

        // Closes whether or not a page was opened.
        Hide(false);
    }

    public override void Trigger_ButtonClick_Close()
    {
        ManagerSounds.PlayEffect("fx_page17");
        Hide(false);
    }

    public override void Hide(bool anim)
    {
        // Closing at 0.3 s, before the 0.54 s delay ends, cancels the banner request, so no banner
        // appears for a closed pop-up.
        HideBanner();
        base.Hide(anim);
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
