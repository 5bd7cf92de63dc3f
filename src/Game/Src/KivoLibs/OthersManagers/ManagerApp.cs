using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>
/// The app-wide configuration: the build's identifiers, share texts and link addresses that the grown-up
/// pop-ups and services read, and when and why the game last sent the user out to another program. The values
/// come from the scene (the main scene's builder); the remote settings may switch <see cref="dataServerParams"/>.
/// </summary>
public sealed class ManagerApp : Component
{
    private static ManagerApp? _instance;

    public static DataServerParams dataServerParams = DataServerParams.Create();

    /// <summary>When the user was last sent out (seconds of <see cref="Common.TimeNow_Seconds"/>); 0 after a return.</summary>
    public static double GoOutTimeSnap;

    /// <summary>Why the user was last sent out ("r": the store page of the rate pop-up).</summary>
    public static string GoOutFromWhere = "";

    public string settingsID_Android = "";
    public string iapBannersURl = "";
    public string shareSimple = "";
    public string shareDynamicLink = "";
    public string notification_title = "";
    public string[] notification_messages = Array.Empty<string>();
    public string notification_data = "";
    public string privacyPolict_Android = "";

    /// <summary>This app's own package identifier.</summary>
    public string packageIdentifier = "";

    /// <summary>
    /// The store's details page of a package as a web address, with "{0}" for the package identifier; the desktop
    /// has no store program, so the page opens in the browser.
    /// </summary>
    public string storePageFormat = "";

    public static ManagerApp? Instance => _instance;

    /// <summary>The store's details page of <paramref name="packageId"/>, or "" when no page format is set.</summary>
    public string StorePageOf(string packageId) =>
        string.IsNullOrEmpty(storePageFormat) || string.IsNullOrEmpty(packageId) ? "" : storePageFormat.Replace("{0}", Uri.EscapeDataString(packageId), StringComparison.Ordinal);

    protected override void Awake()
    {
        if (_instance != null && _instance != this && !_instance.gameObject.destroyed)
        {
            GameObject.Destroy(gameObject);
            return;
        }

        _instance = this;
        dataServerParams = DataServerParams.Create();
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    internal static void ResetStatics()
    {
        _instance = null;
        dataServerParams = DataServerParams.Create();
        GoOutTimeSnap = 0;
        GoOutFromWhere = "";
    }
}
