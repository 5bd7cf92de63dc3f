using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Storage;

public sealed class FileKeyValueStoreTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 5, 4, 13, 2, 3, DateTimeKind.Utc);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kv-tests-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(_folder, "data", "settings.json");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    private FileKeyValueStore Open() => new(FilePath, new ManualClock(Now));

    [Fact]
    public void Values_survive_a_new_instance_and_the_file_is_readable_json()
    {
        var store = Open();
        store.SetInt("SoundOn", 1);
        store.SetInt("GamesPlayed", -42);
        store.SetString("inst_stats", "a,b \"quoted\" é");
        store.SetString("TestDone7", "x");
        store.DeleteKey("TestDone7");

        var again = Open();
        Assert.Equal(1, again.GetInt("SoundOn"));
        Assert.Equal(-42, again.GetInt("GamesPlayed"));
        Assert.Equal("a,b \"quoted\" é", again.GetString("inst_stats"));
        Assert.False(again.HasKey("TestDone7"));
        Assert.Equal(5, again.GetInt("missing", 5));
        Assert.Equal("d", again.GetString("missing", "d"));

        var text = File.ReadAllText(FilePath);
        Assert.Contains("\"SoundOn\": 1", text);
        Assert.Contains("é", text);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_key_holds_one_kind_at_a_time()
    {
        var store = Open();
        store.SetInt("k", 3);
        store.SetString("k", "three");
        var again = Open();
        Assert.Equal("three", again.GetString("k"));
        Assert.Equal(0, again.GetInt("k"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"ints\": {\"SoundOn\": 1}, \"strings\": {\"a\": \"b\"")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"SoundOn\": \"yes\"}}")]
    [InlineData("{\"ints\": {\"Big\": 99999999999}}")]
    [InlineData("{\"strings\": []}")]
    public void A_corrupt_or_truncated_file_is_kept_aside_and_the_store_starts_from_defaults(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        FileKeyValueStore store;
        try
        {
            store = Open();
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        Assert.False(store.HasKey("SoundOn"));
        var aside = FilePath + ".corrupt-20260504-130203";
        Assert.Equal(aside, store.corruptCopyPath);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("corrupt", StringComparison.Ordinal));

        store.SetInt("SoundOn", 0);
        Assert.Equal(0, Open().GetInt("SoundOn", 9));
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_gets_its_own_name()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "{broken");
        var first = Open().corruptCopyPath;
        File.WriteAllText(FilePath, "{broken again");
        var second = Open().corruptCopyPath;
        Assert.NotEqual(first, second);
        Assert.True(File.Exists(first));
        Assert.True(File.Exists(second));
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_crash_does_not_matter()
    {
        var store = Open();
        store.SetInt("a", 1);
        File.WriteAllText(FilePath + ".tmp", "half written");
        Assert.Equal(1, Open().GetInt("a"));
        Open().SetInt("a", 2);
        Assert.Equal(2, Open().GetInt("a"));
    }

    [Fact]
    public void A_failing_write_is_logged_not_thrown()
    {
        Directory.CreateDirectory(FilePath);
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var store = new FileKeyValueStore(FilePath, new ManualClock(Now));
            store.SetInt("a", 1);
            Assert.Equal(1, store.GetInt("a"));
            Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Save_writes_pending_changes_when_writing_on_every_change_is_off()
    {
        var store = Open();
        store.writeOnEveryChange = false;
        store.SetInt("a", 1);
        Assert.False(File.Exists(FilePath));
        store.Save();
        Assert.Equal(1, Open().GetInt("a"));
    }

    [Fact]
    public void App_paths_follow_the_user_folders()
    {
        var data = AppPaths.DataFolder("SomeApp");
        var cache = AppPaths.CacheFolder("SomeApp");
        Assert.EndsWith(Path.Combine("SomeApp"), data);
        Assert.EndsWith("SomeApp", cache);
        if (OperatingSystem.IsLinux())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".cache", "SomeApp"), cache);
        }

        Assert.Throws<ArgumentException>(() => AppPaths.DataFolder("../escape"));
    }
}
