/*
 * Tests FileKeyValueStore, which keeps integers and strings in one JSON file, against real files
 * in a temporary folder. Many tests write through one instance and read through a fresh one from
 * Open, so the value has to pass through the disk. Others first put a damaged or unusual file at
 * FilePath and check that the store sets it aside, starts empty and can save again. The clock
 * stands still at Now, which makes the names of set-aside files predictable.
 */
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Storage;

public sealed class FileKeyValueStoreTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 5, 4, 13, 2, 3, DateTimeKind.Utc);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kv-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The data folder does not exist at first; tests that do not create it rely on the store to do
    /// so when it writes.
    /// </summary>
    private string FilePath => Path.Combine(_folder, "data", "settings.json");

    public void Dispose()
    {
        // A test that writes nothing leaves no folder, and deleting a missing one would throw.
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
        // A save goes through a .tmp file beside the real one, and none may remain once it is
        // done.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_key_holds_one_kind_at_a_time()
    {
        var store = Open();
        store.SetInt("k", 3);
        // Setting the string removes the integer under the same key, so GetInt falls back to its
        // default of 0 and not to the old 3.
        store.SetString("k", "three");
        var again = Open();
        Assert.Equal("three", again.GetString("k"));
        Assert.Equal(0, again.GetInt("k"));
    }

    /// <summary>
    /// The rows cover text that is no JSON, JSON cut off before its end, an empty file, a wrong
    /// root and wrong value types. 99999999999 is valid JSON but exceeds the int maximum of
    /// 2147483647.
    /// </summary>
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
        // The file is read while the store is being constructed, so the sink has to be listening
        // before Open.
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

        // Some rows hold a readable SoundOn before or beside the damage; it is still absent,
        // because nothing is taken over from a damaged file.
        Assert.False(store.HasKey("SoundOn"));
        // The suffix is Now written as year, month and day, a dash, then hour, minute and second.
        var aside = FilePath + ".corrupt-20260504-130203";
        Assert.Equal(aside, store.corruptCopyPath);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("corrupt", StringComparison.Ordinal));

        store.SetInt("SoundOn", 0);
        // The default of 9 tells a stored 0 from a missing key.
        Assert.Equal(0, Open().GetInt("SoundOn", 9));
    }

    /// <summary>
    /// Each name must match a case in the switch of the test below. A name without one would create
    /// no file, and the check for a set-aside copy would fail.
    /// </summary>
    public static TheoryData<string> HostileFiles => new()
    {
        "byte that is not UTF-8 in a value",
        "byte that is not UTF-8 in a name",
        "escaped lone surrogate",
        "named pipe",
        "link to an endless device",
        "file larger than any settings",
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public async Task An_unreadable_file_of_any_kind_is_set_aside_and_the_store_starts_from_defaults(string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        switch (kind)
        {
            case "byte that is not UTF-8 in a value":
                // The byte 0xFF never occurs in UTF-8. It is spliced between two valid pieces, so
                // the JSON around it is otherwise well formed.
                File.WriteAllBytes(FilePath, "{\"ints\":{\"SoundOn\":1},\"strings\":{\"n\":\""u8.ToArray().Append((byte)0xFF).Concat("\"}}"u8.ToArray()).ToArray());
                break;
            case "byte that is not UTF-8 in a name":
                // 0xC3 opens a two-byte sequence, but a quotation mark follows instead of a
                // continuation byte.
                File.WriteAllBytes(FilePath, "{\"ints\":{\"SoundOn\":1},\"strings\":{\""u8.ToArray().Append((byte)0xC3).Concat("\":\"x\"}}"u8.ToArray()).ToArray());
                break;
            case "escaped lone surrogate":
                // The file holds the escape as plain ASCII, so its bytes are valid UTF-8; only the
                // decoded string is broken, a high surrogate without its partner.
                File.WriteAllText(FilePath, "{\"ints\":{\"SoundOn\":1},\"strings\":{\"n\":\"\\ud800\"}}");
                break;
            case "named pipe":
                // Opening a pipe for reading normally blocks until a writer appears, so the store
                // has to recognise it without waiting for content. The case needs the mkfifo
                // program.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", FilePath))
                {
                    await mkfifo.WaitForExitAsync();
                }

                break;
            case "link to an endless device":
                // Reading /dev/zero never reaches an end, so a store that read the whole file
                // would not return.
                File.CreateSymbolicLink(FilePath, "/dev/zero");
                break;
            case "file larger than any settings":
                // The filler alone is MaxFileBytes long, so the JSON around it takes the file over
                // the limit while it stays well formed.
                File.WriteAllText(FilePath, "{\"ints\":{\"SoundOn\":1},\"strings\":{\"n\":\"" + new string('x', FileKeyValueStore.MaxFileBytes) + "\"}}");
                break;
        }

        // Run aside, so a store that hangs on the file fails the test instead of holding the run up.
        var store = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.False(store.HasKey("SoundOn"));
        Assert.NotNull(store.corruptCopyPath);
        store.SetInt("SoundOn", 0);
        Assert.Equal(0, Open().GetInt("SoundOn", 9));
        // After the save an ordinary file must stand here. If the link had survived, the value
        // would have been written to the device.
        Assert.True(new FileInfo(FilePath).LinkTarget == null);
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_is_read()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // UTF8Encoding(true) puts the byte order mark in front. It has to be skipped and not taken
        // for damage, so no copy is set aside.
        File.WriteAllText(FilePath, "{\"ints\":{\"SoundOn\":1},\"strings\":{\"n\":\"é\"}}", new System.Text.UTF8Encoding(true));
        var store = Open();
        Assert.Equal(1, store.GetInt("SoundOn"));
        Assert.Equal("é", store.GetString("n"));
        Assert.Null(store.corruptCopyPath);
    }

    [Fact]
    public void A_temporary_file_that_links_elsewhere_is_replaced_not_written_through()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var victim = Path.Combine(_folder, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // Opening this name for writing would follow the link and overwrite the victim. Its
        // unchanged text shows that the link itself was replaced.
        File.CreateSymbolicLink(FilePath + ".tmp", victim);

        Open().SetInt("SoundOn", 1);

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(1, Open().GetInt("SoundOn"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_gets_its_own_name()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "{broken");
        var first = Open().corruptCopyPath;
        File.WriteAllText(FilePath, "{broken again");
        // Both stores share the fixed clock, so the timestamp alone would give both copies one
        // name and the first could be lost.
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
        // The leftover is ignored on loading, and the next save succeeds although its temporary
        // name is already taken.
        File.WriteAllText(FilePath + ".tmp", "half written");
        Assert.Equal(1, Open().GetInt("a"));
        Open().SetInt("a", 2);
        Assert.Equal(2, Open().GetInt("a"));
    }

    [Fact]
    public void A_failing_write_is_logged_not_thrown()
    {
        // A directory in the file's place makes the write fail. The value still has to be readable
        // from memory, with the error only logged.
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
        // With this off, SetInt changes memory alone and no file appears until Save.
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

        // The name becomes part of a path, so one that would climb out of the user's folder is
        // refused with an exception.
        Assert.Throws<ArgumentException>(() => AppPaths.DataFolder("../escape"));
    }
}
