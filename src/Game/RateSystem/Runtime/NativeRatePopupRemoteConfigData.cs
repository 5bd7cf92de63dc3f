namespace RateSystem;

/// <summary>The rules of the native rate prompt; they come from the scene or keep these defaults.</summary>
public sealed class NativeRatePopupRemoteConfigData
{
    /// <summary>The key under which a remote configuration would hold these rules.</summary>
    public const string VARIABLE_KEY = "native_rate_v1";

    public bool EnableAutoRateSystem = true;

    /// <summary>Starts of the app (<c>GamesPlayed</c>) needed before the prompt may be asked.</summary>
    public int ShowAutoRatePopupAfterXGames = 1;

    /// <summary>Minutes a try blocks further tries for.</summary>
    public int AllowReuseOfAutoRatePopupAfterMinutes = 1440;

    /// <summary>Not consulted: the prompt's log lines are always written.</summary>
    public bool EnableLogs = true;
}
