/*
 * Holds the plugin object and the Android objects it needs, all reached by name through
 * PlatformBridge. Initialize must run before RequestInAppRate: it fetches the plugin, then the
 * activity and context, and passes those to the plugin. Each step catches its own exceptions, so a
 * failed one leaves its fields as they were and the next still runs.
 */
using PuzzleIsland.Engine;

namespace RateSystem;

/// <summary>
/// The bridge to the maker's platform plugin: three calls (get the instance, initialise it with the app's
/// context and activity, request the in-app review). Every failure is logged and ends the request quietly.
/// </summary>
public sealed class AndroidPluginController
{
    public const string PluginClassName = "com.kivo.plugin.KivoPluginController";

    private object? _applicationContext;
    private object? _currentActivity;
    private object? _packageManager;
    private IPlatformObject? _kivoPluginInstance;

    public bool HasPlugin => _kivoPluginInstance != null;

    public object? PackageManager => _packageManager;

    public void Initialize()
    {
        // The order matters, because the last step uses the fields that the first two fill.
        GetAndroidPluginInstance();
        GetAndroidPluginContexts();
        InitializeAndroidPlugin();
    }

    public void GetAndroidPluginInstance()
    {
        try
        {
            var pluginClass = PlatformBridge.FindClass(PluginClassName);
            if (pluginClass == null)
            {
                Log.Error("KivoPluginController class not found.");
                return;
            }

            // The cast turns a null result, or one that is not an IPlatformObject, into null, and
            // HasPlugin then stays false.
            _kivoPluginInstance = pluginClass.CallStatic("GetInstance") as IPlatformObject;
            if (_kivoPluginInstance == null)
            {
                Log.Error("KivoPluginController.GetInstance() returned null.");
            }
        }
        catch (Exception e)
        {
            Log.Error("Unable To access kivo plugin java instance, error: " + e.Message);
        }
    }

    public void GetAndroidPluginContexts()
    {
        try
        {
            var player = PlatformBridge.FindClass(PlatformBridge.PlayerClassName);
            if (player == null)
            {
                Log.Error("The engine's player class (" + PlatformBridge.PlayerClassName + ") was not found; the plugin gets no activity.");
                return;
            }

            // If this is null, the context and package manager become null too. The activity is
            // stored before the two calls, so it is kept even when one of them throws.
            var activity = player.GetStatic("currentActivity") as IPlatformObject;
            _currentActivity = activity;
            _applicationContext = activity?.Call("getApplicationContext");
            _packageManager = activity?.Call("getPackageManager");
        }
        catch (Exception e)
        {
            Log.Error("Unable To access kivo plugin java instance, error: " + e.Message);
        }
    }

    public void InitializeAndroidPlugin()
    {
        if (_kivoPluginInstance == null)
        {
            Log.Warning("KivoPluginInstance is null");
            return;
        }

        try
        {
            // The context and activity may still be null here if fetching them failed; only a
            // missing plugin stops the call.
            _kivoPluginInstance.Call("Initialize", _applicationContext, _currentActivity);
        }
        catch (Exception e)
        {
            Log.Error("Unable To access kivo plugin java instance, error: " + e.Message);
        }
    }

    /// <summary>
    /// Sends the same context and activity as the initialisation. The plugin's result is ignored,
    /// so a caller cannot tell whether a dialog appeared.
    /// </summary>
    public void RequestInAppRate()
    {
        if (_kivoPluginInstance == null)
        {
            Log.Warning("KivoPluginInstance is null");
            return;
        }

        try
        {
            _kivoPluginInstance.Call("RequestInAppReview", _applicationContext, _currentActivity);
        }
        catch (Exception e)
        {
            Log.Error("Unable to request in app review, error: " + e.Message);
        }
    }
}
