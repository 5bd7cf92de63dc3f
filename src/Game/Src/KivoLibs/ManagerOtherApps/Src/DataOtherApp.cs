using System.Text.Json;
using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>One promoted app: which variant to show, how often it may be pushed, its store data and its three images.</summary>
public sealed class DataOtherApp
{
    /// <summary>The images' pixel density: the lobby button's picture is 656 × 456 pixels, 3.28 × 2.28 world units.</summary>
    public const float PixelsPerUnit = 200f;

    public string app_id = "";
    public string test_id = "";
    public int _triesTotal;
    public int _tries;
    public string app_name = "";
    public int version;
    public string id_ios = "";
    public string id_ios_scheme = "";
    public string id_android = "";
    public Sprite? sprite_mainbutton;
    public Sprite? sprite_icon;
    public Sprite? sprite_banner;
    public bool isValid;
    public bool _installed;
    public ContentPackage? _bundle;

    public string TotalID => app_id + "_" + test_id;

    public bool IsInstalled => _installed;

    /// <summary>An app from an "order" entry: its id, tries (persisted) and one variant drawn by weight.</summary>
    public static DataOtherApp Create(JsonElement dataNode)
    {
        var app = new DataOtherApp
        {
            app_id = RemoteJson.String(dataNode, "appid") ?? "",
            _installed = false,
            _triesTotal = Math.Max(0, RemoteJson.Int(dataNode, "try")),
        };
        app._tries = Store != null && app.app_id.Length > 0 && Store.HasKey(app.TryKey) ? Store.GetInt(app.TryKey, app._triesTotal) : app._triesTotal;

        var variants = RemoteJson.Array(dataNode, "t")
            .Select(t => (Id: RemoteJson.String(t, "id"), Weight: Math.Max(0, RemoteJson.Int(t, "p"))))
            .Where(t => t.Id != null)
            .ToList();
        var sum = variants.Sum(v => (long)v.Weight);
        if (sum > 0)
        {
            var r = Rand.Range(0, (int)Math.Min(sum, int.MaxValue));
            long running = 0;
            foreach (var v in variants)
            {
                running += v.Weight;
                if (running > r)
                {
                    app.test_id = v.Id!;
                    break;
                }
            }
        }

        return app;
    }

    /// <summary>Uses one push: the remaining tries drop by one (never below 0); true when there was one left.</summary>
    public bool TryShow()
    {
        var had = _tries > 0;
        _tries = Math.Max(_tries - 1, 0);
        Persist();
        return had;
    }

    public void TryReset()
    {
        _tries = _triesTotal;
        Persist();
    }

    /// <summary>Takes the names and store identifiers from a catalogue entry.</summary>
    public void SetData(JsonElement dataNode)
    {
        app_name = RemoteJson.String(dataNode, "app_name") ?? app_name;
        id_ios = RemoteJson.String(dataNode, "id_ios") ?? id_ios;
        id_ios_scheme = RemoteJson.String(dataNode, "id_ios_scheme") ?? id_ios_scheme;
        id_android = RemoteJson.String(dataNode, "id_android") ?? id_android;
    }

    public void SetVersion(int v) => version = v;

    public void Installed(bool bl) => _installed = bl;

    /// <summary>
    /// Fetches this app's package (cached by version) from the static server and takes its three images.
    /// <paramref name="callBack"/> runs exactly once on the main thread: true when all three images are in.
    /// </summary>
    public void LoadBundle(ContentPackageCache cache, string staticBase, Action<bool> callBack)
    {
        if (!ContentPackageCache.IsSafeName(app_id) || !ContentPackageCache.IsSafeName(test_id) || !ContentPackageCache.IsSafeName(TotalID))
        {
            Log.Info($"Promoted app '{app_id}' ({test_id}) has no usable id and is skipped.");
            callBack(false);
            return;
        }

        var url = staticBase + "ad/android/" + TotalID + ".zip";
        if (!WebAddress.IsOnServer(url, staticBase))
        {
            Log.Info($"Package address '{url}' is not on the static server; '{TotalID}' is skipped.");
            callBack(false);
            return;
        }

        cache.Load(url, TotalID, version.ToString(System.Globalization.CultureInfo.InvariantCulture), (package, error) =>
        {
            _bundle = package;
            if (package == null)
            {
                callBack(false);
                return;
            }

            // The first image that is missing or refused ends it: the app is not promoted (one log line).
            sprite_mainbutton = Image(package, "btn_");
            sprite_icon = sprite_mainbutton == null ? null : Image(package, "icon_");
            sprite_banner = sprite_icon == null ? null : Image(package, "banner_");
            isValid = sprite_mainbutton != null && sprite_icon != null && sprite_banner != null;
            callBack(isValid);
        });
    }

    private Sprite? Image(ContentPackage package, string prefix)
    {
        var file = "sprites/" + prefix + TotalID + ".png";
        if (!package.Contains(file))
        {
            Log.Info($"Package '{TotalID}' lacks its image '{file}'; the app is not promoted.");
            return null;
        }

        // A refused image is logged where it is refused.
        var texture = package.LoadTexture(file);
        if (texture == null)
        {
            return null;
        }

        var sprite = Sprite.Create(texture, PixelsPerUnit);
        sprite.name = prefix + TotalID;
        return sprite;
    }

    private string TryKey => app_id + "_try";

    private static IKeyValueStore? Store => World.HasCurrent ? World.Current.store : null;

    private void Persist()
    {
        if (Store == null || app_id.Length == 0)
        {
            return;
        }

        Store.SetInt(TryKey, _tries);
        Store.Save();
    }
}
