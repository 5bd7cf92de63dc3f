using System.Numerics;
using System.Text.Json;
using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>
/// The other-apps promotion: reads which apps to push from the remote settings, fetches the catalogue and each
/// app's package, decides which app the lobby button shows on each visit, and follows a promotion to the app or
/// its store page. Which apps exist is the server's data; nothing here names one.
/// </summary>
public sealed class ManagerOtherApps : Component
{
    /// <summary>The lobby button appears this long after the lobby shows (seconds).</summary>
    public const float ButtonDelay = 1.4f;

    /// <summary>A catalogue larger than this (bytes) is refused.</summary>
    public const long MaxCatalogueBytes = 512 * 1024;

    private static ManagerOtherApps? _instance;

    public Action? CallBack_BannerLoaded;
    public List<DataOtherApp> _arrayDataOtherApp = new();
    public DataOtherApp? _currentApp;
    public PopUp_Other? SC_PopUpOthers;
    public PopUp_OthersBanner? SC_PopUpOthersBanner;
    public OthersButton? SC_OthersButton;
    public bool appButtonShowable;
    public bool _contentLoaded;
    public int _state;

    /// <summary>Seconds the catalogue request may take in all.</summary>
    public float timeoutSeconds = 10f;

    /// <summary>Limits every package must keep: a few megabytes, images of at most 2048 × 2048 pixels.</summary>
    public PackageLimits packageLimits = new()
    {
        maxDownloadBytes = 4L * 1024 * 1024,
        maxEntries = 16,
        maxEntryBytes = 4L * 1024 * 1024,
        maxTotalBytes = 12L * 1024 * 1024,
        maxImagePixels = 2048L * 2048,
        timeoutSeconds = 30f,
    };

    private IAppsLauncher? _appsLauncher;
    private Coroutine? _cAdPopup;
    private Coroutine? _cAdWindow;
    private Coroutine? _cBanner;
    private int _totalAppCount;
    private int _loadRound;
    private bool _isFirstDone;

    public static ManagerOtherApps? Instance => _instance;

    /// <summary>True once every package of the current list has finished and the surfaces have their apps.</summary>
    public bool ContentLoaded => _contentLoaded;

    public IAppsLauncher? AppsLauncher
    {
        get => _appsLauncher;
        set => _appsLauncher = value;
    }

    protected override void Awake()
    {
        _instance = this;
        _currentApp = null;
        _appsLauncher = new PlatformAppsLauncher();
        PopUpGrownUp.CallBack_ShowBanner += OnGrownUpShown;
        PopUpGrownUp.CallBack_HideBanner += OnGrownUpHidden;
    }

    protected override void OnDestroy()
    {
        PopUpGrownUp.CallBack_ShowBanner -= OnGrownUpShown;
        PopUpGrownUp.CallBack_HideBanner -= OnGrownUpHidden;
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>A grown-up pop-up lends its banner slot (it has waited its 0.54 s already): the strip moves in there.</summary>
    private void OnGrownUpShown(PopUpGrownUp popUp)
    {
        if (SC_PopUpOthersBanner != null && popUp.RT_BannerSlot != null)
        {
            SC_PopUpOthersBanner.transform.SetParent(popUp.RT_BannerSlot.transform, false);
        }

        CheckToShowOtherAppsBanner(popUp.popupID, 0);
    }

    private void OnGrownUpHidden(PopUpGrownUp popUp) => HideOtherAppsBanner();

    /// <summary>The remote settings' node "o"; the language is not used.</summary>
    public static void SetData(JsonElement data, string langID) => _instance?.Load(data);

    private void Load(JsonElement data)
    {
        if (data.ValueKind != JsonValueKind.Object)
        {
            if (!RemoteJson.IsEmpty(data))
            {
                Log.Info("The promotion settings are not an object; no other apps are promoted.");
            }

            _currentApp = null;
            return;
        }

        _state = RemoteJson.Int(data, "state");
        _arrayDataOtherApp = RemoteJson.Array(data, "order").Where(e => e.ValueKind == JsonValueKind.Object).Select(DataOtherApp.Create)
            .Where(a => a.app_id.Length > 0).ToList();
        var address = ManagerApp.Instance?.CatalogueAddress;
        if (address == null || _arrayDataOtherApp.Count == 0)
        {
            return;
        }

        var round = ++_loadRound;
        Http.Get(world, address, timeoutSeconds, result => OnCatalogue(result, round), MaxCatalogueBytes);
    }

    private void OnCatalogue(HttpResult result, int round)
    {
        if (round != _loadRound || gameObject.destroyed)
        {
            return;
        }

        if (!result.isSuccess || result.data.Length == 0)
        {
            Log.Info($"The app catalogue could not be fetched ({result.error ?? "empty answer"}); no other apps are promoted.");
            return;
        }

        var catalogue = RemoteJson.Parse(result.text);
        if (catalogue.ValueKind != JsonValueKind.Object)
        {
            Log.Info("The app catalogue is not a JSON object; no other apps are promoted.");
            return;
        }

        var appData = RemoteJson.Array(catalogue, "app_data").ToList();
        foreach (var app in _arrayDataOtherApp)
        {
            var entry = appData.FirstOrDefault(e => RemoteJson.String(e, "id") == app.app_id);
            if (entry.ValueKind == JsonValueKind.Object)
            {
                app.SetData(entry);
            }
        }

        CheckStartupInstalls();

        var staticBase = ManagerApp.Instance?.StaticBase;
        var cache = new ContentPackageCache(world, CacheFolder(), packageLimits);
        var bundles = RemoteJson.Array(catalogue, "bundle_data").ToList();
        _totalAppCount = 0;
        var apps = _arrayDataOtherApp.ToList();
        foreach (var app in apps)
        {
            var entry = bundles.FirstOrDefault(e => RemoteJson.String(e, "id") == app.TotalID);
            if (entry.ValueKind != JsonValueKind.Object || staticBase == null || !RemoteJson.Has(entry, "v"))
            {
                // An app without a package is skipped rather than holding every other app back.
                Log.Info($"No package is listed for '{app.TotalID}'; the app is not promoted.");
                OnBundleDone(round);
                continue;
            }

            app.SetVersion(RemoteJson.Int(entry, "v"));
            app.LoadBundle(cache, staticBase, _ => OnBundleDone(round));
        }

        var store = world.store;
        if (store.GetInt("inst_stats", 0) == 0)
        {
            store.SetInt("inst_stats", 1);
            store.Save();
            ManagerAnalyticsCustom.Analytics_InstallStats(_arrayDataOtherApp);
        }
    }

    private void OnBundleDone(int round)
    {
        if (round != _loadRound || gameObject.destroyed)
        {
            return;
        }

        _totalAppCount++;
        if (_totalAppCount != _arrayDataOtherApp.Count)
        {
            return;
        }

        for (var i = _arrayDataOtherApp.Count - 1; i >= 0; i--)
        {
            if (!_arrayDataOtherApp[i].isValid)
            {
                _arrayDataOtherApp.RemoveAt(i);
            }
        }

        _contentLoaded = true;
        SC_PopUpOthers?.SetData(_arrayDataOtherApp);
        if (appButtonShowable)
        {
            CheckToShowOtherAppButton();
        }
    }

    /// <summary>The lobby is shown: choose the app of this visit and drop its button in 1.4 s later.</summary>
    public static void CheckToShowOtherAppButton() => _instance?.CheckToShowButton();

    /// <summary>The lobby hides: nothing promised for the visit may appear over the map or a puzzle.</summary>
    public static void HideAppButton() => _instance?.HideButton();

    private void CheckToShowButton()
    {
        appButtonShowable = true;
        CancelPending();
        SC_OthersButton?.Hide(false);
        if (!_contentLoaded || _state == 0 || _arrayDataOtherApp.Count == 0)
        {
            return;
        }

        CheckInstalls();
        var chosen = FirstToShow();

        // With every app installed there is nothing to push, and the counters are left as they are.
        if (chosen == null && _arrayDataOtherApp.Any(a => !a.IsInstalled))
        {
            foreach (var app in _arrayDataOtherApp)
            {
                app.TryReset();
            }

            chosen = FirstToShow();
        }

        _currentApp = chosen;
        if (chosen == null)
        {
            return;
        }

        ManagerAnalyticsCustom.Analytics_PopUpAd_Click("ad_s", chosen.app_id, chosen.test_id);
        _cAdPopup = ManagerTime.Delay(ButtonDelay, this, () =>
        {
            _cAdPopup = null;
            CallBack_BannerLoaded?.Invoke();
            SC_OthersButton?.SetSprite(chosen.sprite_mainbutton);
            SC_OthersButton?.Activate(true);
        });
        if (_state == 2)
        {
            _cAdWindow = ManagerTime.Delay(ButtonDelay, this, () =>
            {
                _cAdWindow = null;
                PopUp_Other.Instance?.SelectApp(chosen, true);
                PopUp_Other.Activate(true);
            });
        }
    }

    private DataOtherApp? FirstToShow()
    {
        foreach (var app in _arrayDataOtherApp)
        {
            if (!app.IsInstalled && app.TryShow())
            {
                return app;
            }
        }

        return null;
    }

    private void HideButton()
    {
        // The automatic window is cancelled with the button: opened later, it would cover the map or a puzzle.
        CancelPending();
        appButtonShowable = false;
        SC_OthersButton?.Hide(false);
    }

    private void CancelPending()
    {
        StopCoroutine(_cAdPopup);
        StopCoroutine(_cAdWindow);
        _cAdPopup = null;
        _cAdWindow = null;
    }

    /// <summary>A grown-up pop-up opened: show the strip of apps in it after <paramref name="time"/> seconds.</summary>
    public void CheckToShowOtherAppsBanner(string popupID, float time)
    {
        if (!_contentLoaded)
        {
            return;
        }

        CheckInstalls();
        if (_arrayDataOtherApp.Count == 0)
        {
            return;
        }

        StopCoroutine(_cBanner);
        var apps = _arrayDataOtherApp.ToList();
        if (time <= 0)
        {
            SC_PopUpOthersBanner?.Activate(apps, popupID);
            return;
        }

        _cBanner = ManagerTime.Delay(time, this, () =>
        {
            _cBanner = null;
            SC_PopUpOthersBanner?.Activate(apps, popupID);
        });
    }

    public void HideOtherAppsBanner()
    {
        StopCoroutine(_cBanner);
        _cBanner = null;
        SC_PopUpOthersBanner?.Hide();
    }

    public void CheckInstalls()
    {
        foreach (var app in _arrayDataOtherApp)
        {
            app.Installed(IsAppInstalled(app));
        }
    }

    /// <summary>After the catalogue and on every return to the game: report the apps installed through a promotion.</summary>
    public void CheckStartupInstalls()
    {
        var store = world.store;
        foreach (var app in _arrayDataOtherApp)
        {
            app.Installed(IsAppInstalled(app));
            if (!app.IsInstalled || app.app_id.Length == 0)
            {
                continue;
            }

            var record = store.GetString(app.app_id, "0");
            if (record == "0")
            {
                continue;
            }

            var parts = record.Split('|');
            if (parts.Length == 2)
            {
                ManagerAnalyticsCustom.Analytics_Installed(app.app_id, parts[0], parts[1]);
            }

            store.SetString(app.app_id, "0");
            store.Save();
        }
    }

    public static bool IsAppInstalled(DataOtherApp app) =>
        _instance?._appsLauncher != null && _instance._appsLauncher.IsAppInstalled(app.id_android);

    public static void LaunchApp(DataOtherApp app) => _instance?._appsLauncher?.LaunchApp(app.id_android);

    /// <summary>
    /// The lobby button was tapped. Every tap asks the parental gate first, the first one too: the button is where
    /// a child taps, and the window behind it leads to stores. After the gate the window needs no second gate.
    /// </summary>
    public void Trigger_ButtonClick_Other(Transform? tr)
    {
        var app = _currentApp;
        if (app == null)
        {
            return;
        }

        var first = !_isFirstDone;
        _isFirstDone = true;
        if (first)
        {
            ManagerAnalyticsCustom.Analytics_PopUpAd_Click("ad_c1", app.app_id, app.test_id);
        }

        var p = tr?.position ?? Vector3.Zero;
        ParentalGate.Ask(new Vector2(p.X, p.Y), () =>
        {
            if (!first)
            {
                ManagerAnalyticsCustom.Analytics_PopUpAd_Click("ad_c2", app.app_id, app.test_id);
            }

            PopUp_Other.Instance?.SelectApp(app, true);
            PopUp_Other.Activate(false);
        });
    }

    /// <summary>Follows a promotion: the app when it is installed, else (online) its store page.</summary>
    public static void ProcessGoToApp(DataOtherApp? dataApp, bool dynamicLink, string from)
    {
        if (dataApp == null)
        {
            return;
        }

        var online = Reachability.internetReachability != NetworkReachability.NotReachable;
        var installed = IsAppInstalled(dataApp);
        if (online && !installed)
        {
            ManagerAnalyticsCustom.InstallSave(dataApp.app_id, dataApp.test_id, from);
        }

        if (online && dynamicLink)
        {
            // No link service is attached, so the factory makes no link and the plain way below is taken.
            var tracking = "https://kivo-games.example/go?f=" + Uri.EscapeDataString(dataApp.app_id) + "&t=" + Uri.EscapeDataString(dataApp.test_id);
            if (ManagerAnalytics.CreateDynamicLink(tracking, "", dataApp.id_ios, dataApp.id_android) is { } link)
            {
                Log.Info($"Dynamic link '{link}' is not followed on the desktop.");
            }
        }

        if (installed)
        {
            LaunchApp(dataApp);
        }
        else if (online)
        {
            OpenStorePage(dataApp.id_android);
        }
    }

    /// <summary>The store page of a package identifier, in the browser; a malformed identifier opens nothing.</summary>
    public static void OpenStorePage(string packageId)
    {
        if (!DesktopEntries.IsPackageId(packageId) || !World.HasCurrent)
        {
            Log.Warning($"No store page for '{packageId}'.");
            return;
        }

        Browser.Open(World.Current, ManagerApp.Instance?.StorePageOf(packageId));
    }

    private string CacheFolder() =>
        world.Platform.cacheFolder ?? Path.Combine(Path.GetTempPath(), "PuzzleIsland-cache-" + Environment.UserName);

    internal static void ResetStatics() => _instance = null;
}
