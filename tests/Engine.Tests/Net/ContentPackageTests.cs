/*
 * Runs the package cache end to end: a test routes a zip on a loopback server, asks for it by name
 * and version, and steps a world until the callback answers with a package or an error. `Load` is
 * the path nearly all tests take, and `Cache` is the folder on disk that successive loads within
 * one test share. xUnit builds a new instance for each test case, so server and folder start
 * fresh, and `Dispose` removes both. Routes must be registered before the load that uses them.
 */
using System.Text;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Net;

public sealed class ContentPackageTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    /// <summary>
    /// The GUID keeps test cases that run at the same time out of each other's folders.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pkg-tests-" + Guid.NewGuid().ToString("N"));

    private string Cache => Path.Combine(_root, "cache");

    public void Dispose()
    {
        _server.Dispose();
        // Deleting a missing folder throws, and a test that never writes to the cache leaves none.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, true);
        }
    }

    /// <summary>
    /// A single RGBA pixel, so the texture read back must hold exactly the bytes 1, 2, 3, 4.
    /// </summary>
    private static readonly byte[] Icon = NetTestKit.Png(1, 1, 6, new byte[] { 1, 2, 3, 4 });

    /// <summary>
    /// The version is repeated inside data.json, so a test can tell from the text which version's
    /// files it is reading.
    /// </summary>
    private static byte[] GoodPackage(string version) => NetTestKit.Zip(
        ("manifest.json", NetTestKit.Manifest("promo", version, "images/icon.png", "data.json")),
        ("images/icon.png", Icon),
        ("data.json", Encoding.UTF8.GetBytes("{\"v\": \"" + version + "\"}")));

    /// <summary>
    /// Only the folder and limits of the given cache are used: the load runs on a new cache in a
    /// new world. A second call that makes no request must therefore have found its package on
    /// disk, not in an object's memory. Name and version are what the caller asks for and may
    /// differ from the manifest in the zip.
    /// </summary>
    private (ContentPackage? Package, string? Error) Load(ContentPackageCache cache, string path, string name, string version)
    {
        var world = TestWorlds.Create();
        var done = false;
        ContentPackage? package = null;
        string? error = null;
        cache = new ContentPackageCache(world, cache.cacheFolder, cache.limits);
        cache.Load(_server.Url(path), name, version, (p, e) =>
        {
            package = p;
            error = e;
            done = true;
        });
        NetTestKit.StepUntil(world, () => done);
        return (package, error);
    }

    private ContentPackageCache NewCache(PackageLimits? limits = null) => new(TestWorlds.Create(), Cache, limits);

    [Fact]
    public void A_package_is_downloaded_unpacked_cached_and_read()
    {
        _server.Route("/ad/promo.zip", GoodPackage("3"));
        var cache = NewCache();
        var (package, error) = Load(cache, "/ad/promo.zip", "promo", "3");
        Assert.Null(error);
        Assert.Equal(new[] { "images/icon.png", "data.json" }, package!.files);
        Assert.Equal("{\"v\": \"3\"}", package.ReadText("data.json"));
        var tex = package.LoadTexture("images/icon.png");
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, tex!.pixels);
        Assert.Equal("icon", tex.name);
        // A path that climbs out of the package gives null, not an exception.
        Assert.Null(package.ReadBytes("../manifest.json"));

        // Counted after the first download, so an unchanged number proves that the second load
        // sent no request.
        var hits = _server.Hits;
        var (again, _) = Load(cache, "/ad/promo.zip", "promo", "3");
        Assert.NotNull(again);
        Assert.Equal(hits, _server.Hits);
        // This cache object never loaded anything itself; it finds the package because `Load`
        // filled the same folder.
        Assert.NotNull(cache.TryGetCached("promo", "3"));
    }

    [Fact]
    public void A_new_version_replaces_the_old_cache()
    {
        _server.Route("/v3.zip", GoodPackage("3"));
        _server.Route("/v4.zip", GoodPackage("4"));
        var cache = NewCache();
        Assert.NotNull(Load(cache, "/v3.zip", "promo", "3").Package);
        var (v4, _) = Load(cache, "/v4.zip", "promo", "4");
        Assert.Equal("{\"v\": \"4\"}", v4!.ReadText("data.json"));
        // Each version has its own folder under the package name, and the one for version 3 must
        // be gone once 4 is in.
        Assert.Equal(new[] { "4" }, Directory.GetDirectories(Path.Combine(Cache, "promo")).Select(Path.GetFileName));
        Assert.Null(cache.TryGetCached("promo", "3"));
    }

    /// <summary>
    /// Each row is a label for the failure message and a zip that must be refused under the limits
    /// the test sets: 1,000,000 bytes per entry and 20 entries.
    /// </summary>
    public static IEnumerable<object[]> Hostile()
    {
        var manifest = NetTestKit.Manifest("promo", "1", "a.txt");
        // Manifest and a.txt are in order here, so the path of the added entry is the only thing
        // to object to.
        byte[] WithExtra(string name) => NetTestKit.Zip(("manifest.json", manifest), ("a.txt", new byte[] { 1 }), (name, Encoding.UTF8.GetBytes("evil")));
        yield return new object[] { "parent path", WithExtra("../evil.txt") };
        yield return new object[] { "nested parent path", WithExtra("images/../../evil.txt") };
        yield return new object[] { "absolute path", WithExtra("/tmp/evil.txt") };
        yield return new object[] { "backslash path", WithExtra("..\\evil.txt") };
        yield return new object[] { "drive path", WithExtra("C:/evil.txt") };
        // 2,000,000 zero bytes, twice the entry limit, although they compress to very little.
        var big = NetTestKit.Zip(("manifest.json", manifest), ("a.txt", new byte[2_000_000]));
        yield return new object[] { "entry over the limit", big };
        // Entry 1 is a.txt: ten real bytes whose headers claim 2,147,483,632.
        yield return new object[] { "claims a huge size", NetTestKit.ClaimSize(NetTestKit.Zip(("manifest.json", manifest), ("a.txt", new byte[10])), 0x7FFF_FFF0, 1) };
        // The reverse lie: the headers say 16 bytes and the data inflates to 2,000,000, so a check
        // of the claimed size alone would let it through.
        yield return new object[] { "unpacks to more than it claims", NetTestKit.ClaimSize(big, 16, 1) };
        // 30 small files and the manifest make 31 entries against a limit of 20.
        yield return new object[] { "too many entries", NetTestKit.Zip(Enumerable.Range(0, 30).Select(i => ($"f{i}", new byte[1])).Append(("manifest.json", manifest)).ToArray()) };
        yield return new object[] { "manifest of another package", NetTestKit.Zip(("manifest.json", NetTestKit.Manifest("other", "1", "a.txt")), ("a.txt", new byte[1])) };
        yield return new object[] { "manifest lists a missing file", NetTestKit.Zip(("manifest.json", NetTestKit.Manifest("promo", "1", "gone.txt"))) };
        yield return new object[] { "manifest lists an escaping file", NetTestKit.Zip(("manifest.json", NetTestKit.Manifest("promo", "1", "../../x")), ("a.txt", new byte[1])) };
        yield return new object[] { "no manifest", NetTestKit.Zip(("a.txt", new byte[1])) };
        yield return new object[] { "not a zip", Encoding.UTF8.GetBytes("hello") };
    }

    /// <summary>
    /// Refusal is all or nothing: even where a.txt is a valid entry, no version folder may remain.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_package_is_refused_whole_and_nothing_lands_outside_the_cache(string what, byte[] zip)
    {
        _server.Route("/bad.zip", zip);
        var limits = new PackageLimits { maxEntryBytes = 1_000_000, maxEntries = 20 };
        var sink = new MemoryLogSink();
        // Sinks are registered on the static `Log`, so this one is taken off in the finally block
        // even when the load fails an assertion.
        Log.AddSink(sink);
        (ContentPackage? Package, string? Error) result;
        try
        {
            result = Load(NewCache(limits), "/bad.zip", "promo", "1");
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        Assert.Null(result.Package);
        Assert.False(string.IsNullOrEmpty(result.Error), what);
        // A 404 would also give an error and no package; ruling it out shows that the zip arrived
        // and was itself refused.
        Assert.DoesNotContain("404", result.Error);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("refused", StringComparison.Ordinal));
        // The three places where ../evil.txt would land if it were resolved against the cache
        // folder, the package folder or the version folder.
        Assert.False(File.Exists(Path.Combine(_root, "evil.txt")));
        Assert.False(File.Exists(Path.Combine(Cache, "evil.txt")));
        Assert.False(File.Exists(Path.Combine(Cache, "promo", "evil.txt")));
        Assert.False(Directory.Exists(Path.Combine(Cache, "promo", "1")));
        // The package folder may have been created, but no partly unpacked files may be left in
        // it.
        if (Directory.Exists(Path.Combine(Cache, "promo")))
        {
            Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(Cache, "promo")));
        }
    }

    /// <summary>
    /// The route holds a good package, so the zero hits show that the name or version is refused
    /// before any request goes out.
    /// </summary>
    [Theory]
    [InlineData("../promo", "1")]
    [InlineData("promo", "../../x")]
    [InlineData("pro/mo", "1")]
    [InlineData("", "1")]
    [InlineData("..", "1")]
    public void Names_and_versions_that_would_steer_a_path_are_refused(string name, string version)
    {
        _server.Route("/ok.zip", GoodPackage("1"));
        var (package, error) = Load(NewCache(), "/ok.zip", name, version);
        Assert.Null(package);
        Assert.NotNull(error);
        Assert.Equal(0, _server.Hits);
    }

    /// <summary>
    /// `SafeEntryPath` answers null for a refused path. The rule is stricter than staying below the
    /// root: dir/./a.txt would resolve to a place inside it and is refused all the same.
    /// </summary>
    [Theory]
    [InlineData("a.txt", true)]
    [InlineData("dir/a.txt", true)]
    [InlineData("../a.txt", false)]
    [InlineData("dir/../../a.txt", false)]
    [InlineData("dir/./a.txt", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("\\\\server\\share", false)]
    [InlineData("a\u0000b", false)]
    [InlineData("", false)]
    public void Entry_paths_are_checked_after_normalisation(string entry, bool allowed)
    {
        Assert.Equal(allowed, ContentPackageCache.SafeEntryPath(_root, entry) != null);
    }

    /// <summary>
    /// No route is registered, so the server answers 404, and that status must reach the callback's
    /// error text.
    /// </summary>
    [Fact]
    public void A_failed_download_is_a_result()
    {
        var (package, error) = Load(NewCache(), "/nothing-here.zip", "promo", "1");
        Assert.Null(package);
        Assert.Contains("404", error);
    }

    /// <summary>
    /// 4 x 4 is 16 pixels against a limit of 8. The package itself still loads; the limit acts when
    /// the texture is asked for, which then gives null.
    /// </summary>
    [Fact]
    public void An_image_over_the_pixel_limit_is_refused_when_loaded()
    {
        var bigIcon = NetTestKit.Png(4, 4, 6, new byte[64]);
        _server.Route("/img.zip", NetTestKit.Zip(("manifest.json", NetTestKit.Manifest("promo", "1", "i.png")), ("i.png", bigIcon)));
        var (package, _) = Load(NewCache(new PackageLimits { maxImagePixels = 8 }), "/img.zip", "promo", "1");
        Assert.NotNull(package);
        Assert.Null(package!.LoadTexture("i.png"));
    }

    /// <summary>
    /// The byte 0xFF occurs nowhere in valid UTF-8. It sits inside a file name, so the JSON around
    /// it is well formed and the encoding is the only defect.
    /// </summary>
    private static byte[] ManifestNotUtf8() =>
        "{\"name\": \"promo\", \"version\": \"1\", \"files\": [\"a"u8.ToArray().Append((byte)0xFF).Concat("\"]}"u8.ToArray()).ToArray();

    [Fact]
    public void A_manifest_that_is_not_utf8_is_refused_with_an_answer_downloaded_or_cached()
    {
        _server.Route("/bad.zip", NetTestKit.Zip(("manifest.json", ManifestNotUtf8())));
        var cache = NewCache();
        var (package, error) = Load(cache, "/bad.zip", "promo", "1");
        Assert.Null(package);
        Assert.Contains("UTF-8", error);

        // One already in the cache (put there by an older build) is no package either, and nothing throws.
        var folder = Directory.CreateDirectory(Path.Combine(Cache, "promo", "2")).FullName;
        File.WriteAllBytes(Path.Combine(folder, "manifest.json"), ManifestNotUtf8());
        Assert.Null(cache.TryGetCached("promo", "2"));
        // The unreadable folder for version 2 must not block a fresh download of that same
        // version.
        _server.Route("/good.zip", GoodPackage("2"));
        (package, error) = Load(cache, "/good.zip", "promo", "2");
        Assert.Null(error);
        Assert.NotNull(package);
    }
}
