using System.Text.Json;
using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>
/// Fetches the remote settings once per start and hands their parts on: "o" to the other-apps promotion, "Test"
/// to the remote tests, "DL_On" into the server switches. Until the answer arrives, and whenever it fails, the
/// defaults stay in force; the request never holds up a frame.
/// </summary>
public sealed class ManagerServer : Component
{
    /// <summary>A settings document larger than this (bytes) is refused.</summary>
    public const long MaxSettingsBytes = 256 * 1024;

    private static ManagerServer? _instance;

    /// <summary>Seconds the settings request may take in all.</summary>
    public float timeoutSeconds = 10f;

    private HttpRequest? _request;

    public static ManagerServer? Instance => _instance;

    /// <summary>True once the one request of this run has completed (whatever its outcome).</summary>
    public bool IsDone { get; private set; }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    protected override void Start()
    {
        var address = ManagerApp.Instance?.SettingsAddress;
        if (address == null)
        {
            Log.Info("No settings server is set: the game runs offline with its defaults.");
            IsDone = true;
            return;
        }

        _request = Http.Get(world, address, timeoutSeconds, OnAnswer, MaxSettingsBytes);
    }

    private void OnAnswer(HttpResult result)
    {
        _request = null;
        IsDone = true;
        if (!result.isSuccess || result.data.Length == 0)
        {
            Log.Info($"Remote settings not applied: {result.error ?? "empty answer"}.");
            return;
        }

        var root = RemoteJson.Parse(result.text);
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Info("Remote settings not applied: the answer is not a JSON object.");
            return;
        }

        Apply(root);
    }

    /// <summary>Applies a settings document in the order "o", "Test", "DL_On"; a receiver that fails ends the applying there.</summary>
    public static void Apply(JsonElement root)
    {
        try
        {
            ManagerOtherApps.SetData(RemoteJson.Get(root, "o"), "en");
            ManagerTests.SetData(RemoteJson.Get(root, "Test"));
            if (RemoteJson.Bool(root, "DL_On") is bool on)
            {
                ManagerApp.dataServerParams.dynamicLinkOn = on;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or KeyNotFoundException or ArgumentException)
        {
            Log.Info($"Remote settings partly applied: {e.Message}");
        }
    }

    internal static void ResetStatics() => _instance = null;
}
