using System.Text.Json;
using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>
/// Loads the remote test the settings name: its package (cached by version) from the static server, and the
/// template inside it, handed to the test pop-up. A test already shown on this device is not fetched again.
/// </summary>
public sealed class ManagerTests : Component
{
    private static ManagerTests? _instance;

    public PopUp_Tests? SC_PopUpTests;
    public string _testID = "";
    public ContentPackage? _bundle;

    /// <summary>The test package's limits: small, with pictures of at most 2048 × 2048 pixels.</summary>
    public PackageLimits packageLimits = new()
    {
        maxDownloadBytes = 4L * 1024 * 1024,
        maxEntries = 32,
        maxEntryBytes = 4L * 1024 * 1024,
        maxTotalBytes = 12L * 1024 * 1024,
        maxImagePixels = 2048L * 2048,
        timeoutSeconds = 30f,
    };

    public static ManagerTests? Instance => _instance;

    public static string DoneKey(string testID) => "TestDone" + testID;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>The remote settings' node "Test": "tID" (the test id) and "v" (its package version).</summary>
    public static void SetData(JsonElement data)
    {
        if (_instance == null || data.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        var id = RemoteJson.String(data, "tID");
        var v = RemoteJson.Get(data, "v");
        if (id == null || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var version))
        {
            Log.Info("The remote test names no usable id and version; no test is offered.");
            return;
        }

        if (_instance.world.store.GetInt(DoneKey(id), 0) == 1)
        {
            return;
        }

        _instance.LoadBundle(version, id);
    }

    public void LoadBundle(int version, string testID)
    {
        _testID = testID;
        _bundle = null;
        var staticBase = ManagerApp.Instance?.StaticBase;
        if (staticBase == null || !ContentPackageCache.IsSafeName(testID))
        {
            Log.Info($"Remote test '{testID}' cannot be fetched: no static server or not a plain id.");
            return;
        }

        var url = staticBase + "t/" + testID + "_android" + ".zip";
        if (!WebAddress.IsOnServer(url, staticBase))
        {
            Log.Info($"Test address '{url}' is not on the static server; no test is offered.");
            return;
        }

        var cache = new ContentPackageCache(world, CacheFolder(), packageLimits);
        cache.Load(url, testID, version.ToString(System.Globalization.CultureInfo.InvariantCulture), (package, error) =>
        {
            if (gameObject.destroyed || package == null || testID != _testID)
            {
                return;
            }

            _bundle = package;
            var template = TestTemplate.Build(package, testID);
            if (template != null)
            {
                (SC_PopUpTests ?? PopUp_Tests.Instance)?.SetData(testID, template);
            }
        });
    }

    private string CacheFolder() =>
        world.Platform.cacheFolder ?? Path.Combine(Path.GetTempPath(), "PuzzleIsland-cache-" + Environment.UserName);

    internal static void ResetStatics() => _instance = null;
}
