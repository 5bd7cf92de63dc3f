namespace RateSystem;

/// <summary>The other mobile platform's app check; nothing is ever installed for it here.</summary>
public static class CheckAppInstallation
{
    public static bool IsAppInstalled(string appSchema) => false;
}

/// <summary>The other mobile platform's in-app browser; it does nothing here.</summary>
public static class SFSafariView
{
    public static void LaunchUrl(string url)
    {
    }

    public static void Dismiss()
    {
    }
}

/// <summary>The other mobile platform's shared defaults; nothing is kept and every read is empty.</summary>
public static class UserDefaultView
{
    public static void InitSharingSystem(string groupID)
    {
    }

    public static void WriteSharedString(string key, string value)
    {
    }

    public static string ReadSharedString(string key, string defaultValue) => "";

    public static string ReadSharedStringFromOtherApp(string bundleID, string key, string defaultValue) => "";
}
