using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>
/// The reporting seam: every notable moment calls one of these hooks. No back end is attached, so they
/// record nothing and nothing leaves the device.
/// </summary>
public class ManagerAnalytics : Component
{
    public static bool IsInitialized { get; private set; }

    public static void Analytics_SimpleEvent(string eventValue)
    {
    }

    public static void Analytics_SimpleEvent(string eventValue, string field, string value)
    {
    }

    public static void Analytics_SimpleEvent(string eventValue, string field, int value)
    {
    }

    public static void Analytics_SetScene(string screenName, string screenClass)
    {
    }

    /// <summary>No link service is attached, so no link is made.</summary>
    public static Uri? CreateDynamicLink(string url, string uriPrefix, string iosID, string androidID) => null;
}
