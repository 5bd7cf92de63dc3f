/*
 * Gives the game one static hook per notable moment and forwards it through the inherited Report,
 * which calls CallBack_Report if a listener is set and otherwise does nothing. The hooks need no
 * instance, so they work before any component has awoken. InstallSave differs: it also writes to
 * the current world's store and therefore does nothing without a world. The component part only
 * keeps track of which object is registered as Instance.
 */
using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>The game's own hooks. Only <see cref="InstallSave"/> has an effect: it remembers an install referral.</summary>
public sealed class ManagerAnalyticsCustom : ManagerAnalytics
{
    private static ManagerAnalyticsCustom? _instance;

    public static ManagerAnalyticsCustom? Instance => _instance;

    /// <summary>
    /// The first component to awake stays registered; a later one is neither registered nor
    /// destroyed here.
    /// </summary>
    protected override void Awake() => _instance ??= this;

    protected override void OnDestroy()
    {
        // Only the registered component clears the field, so destroying a duplicate leaves the
        // first one in place.
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>
    /// The hook name comes from nameof, here and in the hooks below, so renaming a method also
    /// changes the name a listener receives.
    /// </summary>
    public static void Analytics_GameStarted(string gameID, int index) => Report(nameof(Analytics_GameStarted), gameID, index);

    public static void Analytics_GameComplete() => Report(nameof(Analytics_GameComplete));

    public static void Analytics_GameExit() => Report(nameof(Analytics_GameExit));

    public static void Analytics_Test(string action, string testID, string value, int index) => Report(nameof(Analytics_Test), action, testID, value, index);

    public static void Analytics_PopUpAd_Click(string action, string appID, string testID) => Report(nameof(Analytics_PopUpAd_Click), action, appID, testID);

    public static void Analytics_PopUpAd_InstallClick(string action, string appID, string testID, bool isInstalled) => Report(nameof(Analytics_PopUpAd_InstallClick), action, appID, testID, isInstalled);

    public static void Analytics_PopUpAd_InstallPass(string appID, string testID, string firstAppID, string firstAppTestID, bool isInstalled) => Report(nameof(Analytics_PopUpAd_InstallPass), appID, testID, firstAppID, firstAppTestID, isInstalled);

    public static void Analytics_PopUpAd_Close(string appID, string testID, int closestate, int seconds) => Report(nameof(Analytics_PopUpAd_Close), appID, testID, closestate, seconds);

    public static void Analytics_PopUpAd_Change(string appID, string testID, string firstAppID, string firstAppTestID, int index) => Report(nameof(Analytics_PopUpAd_Change), appID, testID, firstAppID, firstAppTestID, index);

    public static void Analytics_Installed(string appID, string testID, string from) => Report(nameof(Analytics_Installed), appID, testID, from);

    public static void Analytics_PopupBannerShow(string popUp) => Report(nameof(Analytics_PopupBannerShow), popUp);

    public static void Analytics_PopupBannerIconClick(string appID, string testID, bool isInstalled, string popUp) => Report(nameof(Analytics_PopupBannerIconClick), appID, testID, isInstalled, popUp);

    /// <summary>
    /// The list is passed as one argument, so a listener finds it whole in args[0] and not spread
    /// over several entries.
    /// </summary>
    public static void Analytics_InstallStats<T>(IReadOnlyList<T> apps) => Report(nameof(Analytics_InstallStats), apps);

    public static void Analytics_OpenCategory(string categoryID, bool isLocked) => Report(nameof(Analytics_OpenCategory), categoryID, isLocked);

    public static void Analytics_OpenObject(string objectID, bool isLocked) => Report(nameof(Analytics_OpenObject), objectID, isLocked);

    public static void PlayWithObject() => Report(nameof(PlayWithObject));

    public static void FinishPlayWithObject(string objectID) => Report(nameof(FinishPlayWithObject), objectID);

    /// <summary>Remembers that the user was sent to install <paramref name="appID"/>: "testID|from" under the app id.</summary>
    public static void InstallSave(string appID, string testID, string from)
    {
        // This leaves before the report as well, so a listener hears nothing of a call that saves
        // nothing.
        if (!World.HasCurrent || string.IsNullOrEmpty(appID))
        {
            return;
        }

        // The report runs first, so a listener that throws keeps the referral from being stored.
        Report(nameof(InstallSave), appID, testID, from);
        var store = World.Current.store;
        // InstallSave("app1", "t2", "banner") stores "t2|banner" under the key "app1".
        store.SetString(appID, testID + "|" + from);
        store.Save();
    }
}
