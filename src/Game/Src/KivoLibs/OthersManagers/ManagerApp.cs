using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>
/// The app-wide configuration: the build's identifiers, share and reminder texts, link addresses and the servers
/// it talks to, plus the few values the remote settings may switch, and when and why the game last sent the user
/// out to another program. The values come from the scene (the main scene's builder). It also notices the return
/// from another program.
/// </summary>
public sealed class ManagerApp : Component
{
    /// <summary>Key of the settings-file line that names the settings server (a line in the strings section).</summary>
    public const string SettingsServerKey = "SettingsServer";

    private static ManagerApp? _instance;

    public static DataServerParams dataServerParams = DataServerParams.Create();

    /// <summary>When the user was last sent out (seconds of <see cref="Common.TimeNow_Seconds"/>); 0 after a return.</summary>
    public static double GoOutTimeSnap;

    /// <summary>Why the user was last sent out ("r": the store page of the rate pop-up).</summary>
    public static string GoOutFromWhere = "";

    public string settingsID_Android = "puzzle_island";

    /// <summary>The settings server ("http://host:port/"); empty keeps the game offline with every default in force.</summary>
    public string settingsServerURl = "";

    /// <summary>The static-file server the promoted apps' packages and the tests come from.</summary>
    public string iapBannersURl = "";

    public string shareSimple = "";
    public string shareDynamicLink = "";
    public string notification_title = "Puzzle Island";
    public string[] notification_messages = { "New puzzles are waiting on the island!", "The animals miss you. Come and play!", "Time for a puzzle adventure!" };
    public string notification_data = "reminder";
    public string privacyPolict_Android = "";

    /// <summary>This app's own package identifier.</summary>
    public string packageIdentifier = "";

    /// <summary>
    /// The store's details page of a package as a web address, with "{0}" for the package identifier; the desktop
    /// has no store program, so the page opens in the browser.
    /// </summary>
    public string storePageFormat = "";

    public static ManagerApp? Instance => _instance;

    /// <summary>True when a settings server is configured, so remote settings and promotions may be fetched.</summary>
    public bool IsOnline => WebAddress.IsWeb(settingsServerURl);

    /// <summary>The remote settings document's address, or null when no usable server is configured.</summary>
    public string? SettingsAddress => IsOnline && ContentPackageCache.IsSafeName(settingsID_Android)
        ? WebAddress.WithSlash(settingsServerURl) + "games/settings/" + settingsID_Android
        : null;

    /// <summary>The catalogue of the maker's apps on the settings server, or null.</summary>
    public string? CatalogueAddress => IsOnline ? WebAddress.WithSlash(settingsServerURl) + "games/settings/7095" : null;

    /// <summary>The static server's base with one trailing slash, or null when none is configured.</summary>
    public string? StaticBase => WebAddress.IsWeb(iapBannersURl) ? WebAddress.WithSlash(iapBannersURl) : null;

    /// <summary>The store's details page of <paramref name="packageId"/>, or "" when no page format is set.</summary>
    public string StorePageOf(string packageId) =>
        string.IsNullOrEmpty(storePageFormat) || string.IsNullOrEmpty(packageId) ? "" : storePageFormat.Replace("{0}", Uri.EscapeDataString(packageId), StringComparison.Ordinal);

    /// <summary>
    /// Points the game at a settings server; the static files are served under its "static/" folder unless a
    /// static server was given. A value that is not an http or https address is refused (logged) and the game stays offline.
    /// </summary>
    public void UseServer(string? server)
    {
        if (string.IsNullOrWhiteSpace(server))
        {
            return;
        }

        if (!WebAddress.IsWeb(server.Trim()))
        {
            Log.Warning($"Settings server '{server}' is not an http or https address; the game stays offline.");
            return;
        }

        settingsServerURl = WebAddress.WithSlash(server.Trim());
        if (string.IsNullOrEmpty(iapBannersURl))
        {
            iapBannersURl = settingsServerURl + "static/";
        }
    }

    protected override void Awake()
    {
        if (_instance != null && _instance != this && !_instance.gameObject.destroyed)
        {
            GameObject.Destroy(gameObject);
            return;
        }

        _instance = this;
        dataServerParams = DataServerParams.Create();
        DOTween.Init(true, true, LogBehaviour.Verbose).SetCapacity(200, 20);
        world.focusChanged += OnFocusChanged;
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
            world.focusChanged -= OnFocusChanged;
        }
    }

    /// <summary>The app came back from the background (another app, the store, the browser).</summary>
    public void OnResumed()
    {
        ManagerOtherApps.Instance?.CheckStartupInstalls();

        // The time away is reported before the snapshot is cleared; cleared first, it would always read 0.
        if (GoOutFromWhere == "r" && GoOutTimeSnap > 0)
        {
            var seconds = (int)Math.Max(0, Math.Min(int.MaxValue, Common.TimeNow_Seconds() - GoOutTimeSnap));
            ManagerAnalytics.Analytics_SimpleEvent("p_r_d", "sec", seconds);
        }

        GoOutTimeSnap = 0;
        GoOutFromWhere = "";
    }

    private void OnFocusChanged(bool focused)
    {
        if (focused)
        {
            OnResumed();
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
