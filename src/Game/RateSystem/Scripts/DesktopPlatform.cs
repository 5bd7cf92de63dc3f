using PuzzleIsland.Engine;

namespace RateSystem;

/// <summary>
/// What the desktop puts behind the platform bridge: a player class whose activity hands out a context and a
/// package manager, and the maker's plugin. The desktop has no rating dialog, so the plugin's review request
/// says so in the log and does nothing; a platform that has one registers its own plugin under the same name.
/// </summary>
public static class DesktopPlatform
{
    public static void Register()
    {
        PlatformBridge.Register(PlatformBridge.PlayerClassName, () => Player);
        PlatformBridge.Register(AndroidPluginController.PluginClassName, () => PluginClass);
    }

    private static readonly DesktopPlayerClass Player = new();
    private static readonly DesktopPluginClass PluginClass = new();

    private sealed class DesktopPlayerClass : IPlatformClass
    {
        private readonly DesktopObject _activity = new("activity");

        public object? CallStatic(string method, params object?[] args) => throw new MissingMethodException("Player", method);

        public object? GetStatic(string field) => field == "currentActivity" ? _activity : throw new MissingFieldException("Player", field);
    }

    /// <summary>The activity and what it hands out: the application context and the package manager.</summary>
    private sealed class DesktopObject : IPlatformObject
    {
        private readonly string _kind;

        public DesktopObject(string kind) => _kind = kind;

        public object? Call(string method, params object?[] args) => method switch
        {
            "getApplicationContext" => new DesktopObject("context"),
            "getPackageManager" => new DesktopObject("packageManager"),
            _ => throw new MissingMethodException(_kind, method),
        };

        public override string ToString() => "desktop " + _kind;
    }

    private sealed class DesktopPluginClass : IPlatformClass
    {
        private readonly DesktopPlugin _plugin = new();

        public object? CallStatic(string method, params object?[] args) => method == "GetInstance" ? _plugin : throw new MissingMethodException(AndroidPluginController.PluginClassName, method);

        public object? GetStatic(string field) => throw new MissingFieldException(AndroidPluginController.PluginClassName, field);
    }

    private sealed class DesktopPlugin : IPlatformObject
    {
        public object? Call(string method, params object?[] args)
        {
            switch (method)
            {
                case "Initialize":
                    Log.Info("Rate plugin ready (desktop: no in-app review dialog exists here).");
                    return null;
                case "RequestInAppReview":
                    Log.Info("In-app review requested: the desktop has no rating dialog, so nothing is shown.");
                    return null;
                default:
                    throw new MissingMethodException(AndroidPluginController.PluginClassName, method);
            }
        }
    }
}
