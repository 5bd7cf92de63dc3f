using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>The game's own hooks. Only <see cref="InstallSave"/> has an effect: it remembers an install referral.</summary>
public sealed class ManagerAnalyticsCustom : ManagerAnalytics
{
    private static ManagerAnalyticsCustom? _instance;

    public static ManagerAnalyticsCustom? Instance => _instance;

    protected override void Awake() => _instance ??= this;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    public static void Analytics_GameStarted(string gameID, int index)
    {
    }

    public static void Analytics_GameComplete()
    {
    }

    public static void Analytics_GameExit()
    {
    }

    public static void Analytics_Test(string action, string testID, string value, int index)
    {
    }

    public static void Analytics_PopUpAd_Click(string action, string appID, string testID)
    {
    }

    public static void Analytics_PopUpAd_InstallClick(string action, string appID, string testID, bool isInstalled)
    {
    }

    public static void Analytics_PopUpAd_InstallPass(string appID, string testID, string firstAppID, string firstAppTestID, bool isInstalled)
    {
    }

    public static void Analytics_PopUpAd_Close(string appID, string testID, int closestate, int seconds)
    {
    }

    public static void Analytics_PopUpAd_Change(string appID, string testID, string firstAppID, string firstAppTestID, int index)
    {
    }

    public static void Analytics_Installed(string appID, string testID, string from)
    {
    }

    public static void Analytics_PopupBannerShow(string popUp)
    {
    }

    public static void Analytics_PopupBannerIconClick(string appID, string testID, bool isInstalled, string popUp)
    {
    }

    public static void Analytics_InstallStats<T>(IReadOnlyList<T> apps)
    {
    }

    public static void Analytics_OpenCategory(string categoryID, bool isLocked)
    {
    }

    public static void Analytics_OpenObject(string objectID, bool isLocked)
    {
    }

    public static void PlayWithObject()
    {
    }

    public static void FinishPlayWithObject(string objectID)
    {
    }

    /// <summary>Remembers that the user was sent to install <paramref name="appID"/>: "testID|from" under the app id.</summary>
    public static void InstallSave(string appID, string testID, string from)
    {
        if (!World.HasCurrent || string.IsNullOrEmpty(appID))
        {
            return;
        }

        var store = World.Current.store;
        store.SetString(appID, testID + "|" + from);
        store.Save();
    }
}
