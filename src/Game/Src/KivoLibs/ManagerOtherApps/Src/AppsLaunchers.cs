using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>Asks the device about other apps by their package identifier.</summary>
public interface IAppsLauncher
{
    void Init();

    bool IsAppInstalled(string appPackage);

    bool IsAppEnabled(string appPackage);

    void GetApp(string appPackage);

    void LaunchApp(string appPackage);
}

/// <summary>The same queries, answering through a callback.</summary>
public interface IAppsLauncherAsync
{
    void Init();

    void IsAppInstalled(string appPackage, Action<bool> callBack);

    void IsAppEnabled(string appPackage, Action<bool> callBack);

    void GetApp(string appPackage, Action callBack);

    void LaunchApp(string appPackage, Action callBack);
}

/// <summary>
/// The desktop's answers: installed means a desktop entry names the package (through the platform's launcher);
/// launching runs that entry, and when it cannot be started the store page opens in the browser instead.
/// </summary>
public sealed class DesktopAppsLauncher : IAppsLauncher, IAppsLauncherAsync
{
    private IAppLauncher? _apps;

    public void Init() => _apps = World.HasCurrent ? World.Current.Platform.apps : null;

    public bool IsAppInstalled(string appPackage)
    {
        if (string.IsNullOrEmpty(appPackage) || !DesktopEntries.IsPackageId(appPackage))
        {
            return false;
        }

        try
        {
            return _apps?.IsInstalled(appPackage) ?? false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"Could not tell whether '{appPackage}' is installed: {e.Message}");
            return false;
        }
    }

    public bool IsAppEnabled(string appPackage) => true;

    public void GetApp(string appPackage)
    {
    }

    public void LaunchApp(string appPackage)
    {
        if (string.IsNullOrEmpty(appPackage) || !DesktopEntries.IsPackageId(appPackage))
        {
            return;
        }

        if (_apps?.Launch(appPackage) != true)
        {
            Log.Warning($"'{appPackage}' could not be started; its store page opens instead.");
            ManagerOtherApps.OpenStorePage(appPackage);
        }
    }

    // The callback forms do nothing, as on the phone.
    public void IsAppInstalled(string appPackage, Action<bool> callBack)
    {
    }

    public void IsAppEnabled(string appPackage, Action<bool> callBack)
    {
    }

    public void GetApp(string appPackage, Action callBack)
    {
    }

    public void LaunchApp(string appPackage, Action callBack)
    {
    }
}

/// <summary>A launcher that knows no apps.</summary>
public sealed class StubAppsLauncher : IAppsLauncher, IAppsLauncherAsync
{
    public void Init()
    {
    }

    public bool IsAppInstalled(string appPackage) => false;

    public bool IsAppEnabled(string appPackage) => false;

    public void GetApp(string appPackage)
    {
    }

    public void LaunchApp(string appPackage)
    {
    }

    public void IsAppInstalled(string appPackage, Action<bool> callBack)
    {
    }

    public void IsAppEnabled(string appPackage, Action<bool> callBack)
    {
    }

    public void GetApp(string appPackage, Action callBack)
    {
    }

    public void LaunchApp(string appPackage, Action callBack)
    {
    }
}

/// <summary>The launcher the manager uses: it forwards to the desktop launcher, set up when it is made.</summary>
public sealed class PlatformAppsLauncher : IAppsLauncher
{
    private readonly DesktopAppsLauncher _launcher = new();

    public PlatformAppsLauncher() => _launcher.Init();

    public void Init()
    {
    }

    public bool IsAppInstalled(string appPackage) => _launcher.IsAppInstalled(appPackage);

    public bool IsAppEnabled(string appPackage) => _launcher.IsAppEnabled(appPackage);

    public void GetApp(string appPackage) => _launcher.GetApp(appPackage);

    public void LaunchApp(string appPackage) => _launcher.LaunchApp(appPackage);
}

/// <summary>The callback launcher; it forwards to the stub.</summary>
public sealed class PlatformAppsLauncherAsync : IAppsLauncherAsync
{
    private readonly StubAppsLauncher _launcher = new();

    public void Init() => _launcher.Init();

    public void IsAppInstalled(string appPackage, Action<bool> callBack) => _launcher.IsAppInstalled(appPackage, callBack);

    public void IsAppEnabled(string appPackage, Action<bool> callBack) => _launcher.IsAppEnabled(appPackage, callBack);

    public void GetApp(string appPackage, Action callBack) => _launcher.GetApp(appPackage, callBack);

    public void LaunchApp(string appPackage, Action callBack) => _launcher.LaunchApp(appPackage, callBack);
}
