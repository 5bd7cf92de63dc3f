using System.Text.Json;
using PuzzleIsland.Engine;

namespace RateSystem;

/// <summary>
/// Asks the platform's own rating dialog at most once per run, when the settings pop-up closes, once the app
/// has been started often enough, and not again for a while after a try. The dialog is the platform's; the game
/// never learns whether it showed.
/// </summary>
public sealed class RateManager : Singleton<RateManager>
{
    public const string PREFS_KEY = "native_rate_popup_service_data";
    public const string GamesPlayedKey = "GamesPlayed";

    public AndroidPluginController _androidPluginController = new();
    public NativeRatePopupRemoteConfigData _nativeRatePopupRemoteConfigData = new();

    private NativeRatePopupServiceData _serviceData = new();
    private bool _offeredToRateInThisSession;

    /// <summary>When the last try was made (UTC), <see cref="DateTime.MinValue"/> for never.</summary>
    public DateTime LastTryShowTime => _serviceData.LastTryShowTime;

    public bool OfferedToRateInThisSession => _offeredToRateInThisSession;

    public void TryRate()
    {
        Log.Info("Try App Rate");
        if (!CanShowAutoRatePopup())
        {
            return;
        }

        _offeredToRateInThisSession = true;
        _serviceData.LastTryShowTime = world.clock.UtcNow;
        SaveServiceData();
        RequestInAppRate();
    }

    /// <summary>
    /// Whether a try may ask now: the system is on, this run has not asked yet, no earlier try lies within the
    /// reuse window, and the app has been started often enough.
    /// </summary>
    public bool CanShowAutoRatePopup()
    {
        var can = Rule();
        Log.Info(can ? "CanShowAutoRatePopup -> true" : "CanShowAutoRatePopup -> false");
        return can;
    }

    public void RequestInAppRate()
    {
        Log.Info("Request App Rate !!!!!");
        _androidPluginController.RequestInAppRate();
    }

    /// <summary>Reads the remembered record; an unreadable one is logged and the defaults kept.</summary>
    public void LoadServiceData()
    {
        var store = world.store;
        if (!store.HasKey(PREFS_KEY))
        {
            return;
        }

        try
        {
            var data = JsonSerializer.Deserialize<NativeRatePopupServiceData>(store.GetString(PREFS_KEY));
            if (data != null)
            {
                _serviceData = data;
            }
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"The stored rate record could not be read ({e.Message}); starting from never.");
        }
    }

    public void SaveServiceData()
    {
        var store = world.store;
        store.SetString(PREFS_KEY, JsonSerializer.Serialize(_serviceData));
        store.Save();
    }

    public int GetGamesPlayed() => world.store.GetInt(GamesPlayedKey, 0);

    public void IncrementGamesPlayed()
    {
        var store = world.store;
        var played = GetGamesPlayed();
        store.SetInt(GamesPlayedKey, played == int.MaxValue ? played : played + 1);
        store.Save();
    }

    protected override void Awake()
    {
        _instance = this;
        LoadServiceData();
        IncrementGamesPlayed();
        _androidPluginController.Initialize();
    }

    private bool Rule()
    {
        var rules = _nativeRatePopupRemoteConfigData;
        if (!rules.EnableAutoRateSystem || _offeredToRateInThisSession)
        {
            return false;
        }

        // A try blocks further tries until its window has passed (measured as a difference, so no stored date overflows).
        var last = _serviceData.LastTryShowTime;
        if (last != DateTime.MinValue)
        {
            var sinceTry = world.clock.UtcNow - DateTime.SpecifyKind(last, DateTimeKind.Utc);
            if (sinceTry.TotalMinutes < rules.AllowReuseOfAutoRatePopupAfterMinutes)
            {
                return false;
            }
        }

        return GetGamesPlayed() >= rules.ShowAutoRatePopupAfterXGames;
    }
}
