using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>
/// The reporting seam: every notable moment calls one of these hooks. No back end is attached, so they
/// record nothing and nothing leaves the device.
/// </summary>
public class ManagerAnalytics : Component
{
    public static bool IsInitialized { get; private set; }

    /// <summary>
    /// Where a back end would attach: each hook passes its own name and arguments. Nothing in the game sets it;
    /// tests listen here to see the call points.
    /// </summary>
    public static Action<string, object?[]>? CallBack_Report;

    protected static void Report(string hook, params object?[] args) => CallBack_Report?.Invoke(hook, args);

    internal static void ResetStatics() => CallBack_Report = null;

    public static void Analytics_SimpleEvent(string eventValue) => Report(nameof(Analytics_SimpleEvent), eventValue);

    public static void Analytics_SimpleEvent(string eventValue, string field, string value) => Report(nameof(Analytics_SimpleEvent), eventValue, field, value);

    public static void Analytics_SimpleEvent(string eventValue, string field, int value) => Report(nameof(Analytics_SimpleEvent), eventValue, field, value);

    public static void Analytics_SetScene(string screenName, string screenClass) => Report(nameof(Analytics_SetScene), screenName, screenClass);

    /// <summary>No link service is attached, so no link is made.</summary>
    public static Uri? CreateDynamicLink(string url, string uriPrefix, string iosID, string androidID) => null;
}
