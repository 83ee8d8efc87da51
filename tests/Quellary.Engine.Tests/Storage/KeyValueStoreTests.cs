/*
 * Checks KeyValueStore both in memory and against a real file in a temporary directory of its own
 * for each test. Setters and deletions change memory, Flush writes the file, and building another
 * store on the same path reads it back, which is how the tests look at what reached the disk. The
 * later tests plant damaged files or leftover temporary ones before opening, then check what was
 * kept, what was moved aside and what was logged.
 */
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Storage;

namespace Quellary.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// The GUID keeps tests that run side by side apart. The directory is not created here, so
    /// tests that plant files create it themselves, and others can check that it was never made.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "quellary-store-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();

    public KeyValueStoreTests()
    {
        _log.AddSink(_sink);
    }

    private string StorePath => Path.Combine(_directory, "store.json");

    /// <summary>
    /// xUnit calls this after each test. The check is needed because deleting a directory that was
    /// never created would throw.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    /// <summary>
    /// Each call builds a new instance that loads from disk, so it sees only what has been flushed.
    /// </summary>
    private KeyValueStore OpenStore() => new(_log, StorePath);

    [Fact]
    public void Values_are_read_back_by_their_own_kind_only()
    {
        var store = new KeyValueStore(_log);
        store.SetString("name", "truck");
        store.SetInt("count", -7);
        store.SetFloat("angle", 12.5f);

        Assert.Equal("truck", store.GetString("name"));
        Assert.Equal(-7, store.GetInt("count"));
        Assert.Equal(12.5f, store.GetFloat("angle"));
        // Nothing is converted between kinds: the stored int -7 is neither given as text here nor
        // widened to a float below, and the caller's fallback comes back instead.
        Assert.Equal("fallback", store.GetString("count", "fallback"));
        Assert.Equal(3, store.GetInt("name", 3));
        Assert.Equal(1.5f, store.GetFloat("count", 1.5f));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal(0, store.GetInt("missing"));
    }

    [Fact]
    public void A_key_set_again_takes_the_new_kind_and_value()
    {
        var store = new KeyValueStore(_log);
        store.SetInt("k", 1);
        store.SetString("k", "one");
        Assert.Equal("one", store.GetString("k"));
        Assert.Equal(0, store.GetInt("k"));
        // The second set replaces the entry, so there is one entry per key and not one per key and
        // kind.
        Assert.Equal(1, store.Count);
    }

    [Fact]
    public void HasKey_DeleteKey_and_DeleteAll()
    {
        var store = new KeyValueStore(_log);
        store.SetString("a", "");
        store.SetInt("b", 2);

        Assert.True(store.HasKey("a"));
        // Keys differ by letter case.
        Assert.False(store.HasKey("A"));
        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
        store.DeleteAll();
        Assert.Equal(0, store.Count);
        Assert.False(store.HasKey("b"));
    }

    [Fact]
    public void A_flushed_store_is_read_back_whole_by_a_new_instance()
    {
        var store = OpenStore();
        store.SetString("text", "ä \"quoted\" 中文 \n line");
        store.SetString("empty", "");
        store.SetInt("int", int.MinValue);
        store.SetFloat("float", -0.125f);
        store.SetFloat("nan", float.NaN);
        store.Flush();

        var again = OpenStore();

        // The count of 5 includes the NaN entry. Reading that entry with a fallback of 9 shows it
        // was stored as 0, since a missing entry would give 9.
        Assert.Equal(5, again.Count);
        Assert.Equal("ä \"quoted\" 中文 \n line", again.GetString("text"));
        Assert.True(again.HasKey("empty"));
        Assert.Equal(int.MinValue, again.GetInt("int"));
        Assert.Equal(-0.125f, again.GetFloat("float"));
        // JSON has no NaN: a non-finite float is kept as 0 rather than breaking the file.
        Assert.Equal(0f, again.GetFloat("nan", 9f));
        Assert.Equal(0, _log.WarningCount);
    }

    [Fact]
    public void Deletions_reach_the_file_at_the_next_flush_and_not_before()
    {
        var store = OpenStore();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Flush();

        store.DeleteKey("a");
        // The deletion is only in store's memory so far, so a new instance still finds the key in
        // the file.
        Assert.True(OpenStore().HasKey("a"));
        store.Flush();
        Assert.False(OpenStore().HasKey("a"));

        store.DeleteAll();
        store.Flush();
        Assert.Equal(0, OpenStore().Count);
    }

    [Fact]
    public void Flush_without_changes_writes_no_file()
    {
        var store = OpenStore();
        // Neither removing an absent key nor clearing an empty store counts as a change, so Flush
        // has nothing to write.
        store.DeleteKey("never-there");
        store.DeleteAll();
        store.Flush();
        Assert.False(File.Exists(StorePath));
    }

    [Fact]
    public void A_store_in_memory_only_flushes_without_writing()
    {
        var store = new KeyValueStore(_log);
        store.SetInt("a", 1);
        store.Flush();
        Assert.Null(store.FilePath);
        Assert.False(Directory.Exists(_directory));
    }

    [Fact]
    public void A_missing_directory_is_created_on_flush()
    {
        var nested = Path.Combine(_directory, "deeper", "still", "store.json");
        var store = new KeyValueStore(_log, nested);
        // Opening on a path whose directories do not exist gives an empty store; they are made
        // only when something is flushed.
        Assert.Equal(0, store.Count);
        store.SetString("k", "v");

        store.Flush();

        Assert.Equal("v", new KeyValueStore(_log, nested).GetString("k"));
    }

    [Fact]
    public void A_leftover_temporary_file_from_an_earlier_crash_does_not_stop_the_write()
    {
        Directory.CreateDirectory(_directory);
        // The name is a dot, the store's file name, the process id and ".tmp". With this process's
        // own id it is the very name the coming flush uses.
        var leftover = Path.Combine(_directory, $".store.json.{Environment.ProcessId}.tmp");
        File.WriteAllText(leftover, "half a fi");
        var store = OpenStore();
        store.SetInt("k", 4);

        store.Flush();

        Assert.Equal(4, OpenStore().GetInt("k"));
        Assert.False(File.Exists(leftover));
    }

    [Theory]
    [InlineData("2147483646", false)]
    [InlineData("own", false)]
    [InlineData("1", true)]
    [InlineData("abc", true)]
    public void Temporary_files_of_writes_killed_half_way_are_removed_when_the_store_opens(string pid, bool kept)
    {
        Directory.CreateDirectory(_directory);
        // Attribute arguments must be constants, so the row says "own" and the real process id is
        // filled in at run time.
        var name = pid == "own" ? Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) : pid;
        var temporary = Path.Combine(_directory, $".store.json.{name}.tmp");
        File.WriteAllText(temporary, "half a fi");
        // This name has the same form but belongs to another store, so the cleanup must match the
        // store's file name and not just the pattern.
        var unrelated = Path.Combine(_directory, ".other.json.2147483646.tmp");
        File.WriteAllText(unrelated, "not ours");

        OpenStore();

        // A leftover with this process's own id is removed, while one whose id part is not a
        // number, such as "abc", is left alone.
        Assert.Equal(kept, File.Exists(temporary));
        Assert.True(File.Exists(unrelated));
    }

    [Fact]
    public void A_failed_write_raises_an_IOException_and_leaves_the_old_file_intact()
    {
        var store = OpenStore();
        store.SetString("k", "old");
        store.Flush();
        var before = File.ReadAllBytes(StorePath);

        // A directory where the temporary file must go makes the write fail before the file is touched.
        var blocker = Path.Combine(_directory, $".store.json.{Environment.ProcessId}.tmp");
        Directory.CreateDirectory(blocker);
        store.SetString("k", "new");

        // The fault names the store's path, though it was the temporary file that could not be
        // written.
        var fault = Assert.Throws<IOException>(store.Flush);

        Assert.Contains(StorePath, fault.Message, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        // The failed flush leaves "new" in memory only, so a fresh instance still reads "old" from
        // disk.
        Assert.Equal("old", OpenStore().GetString("k"));

        // The store stays dirty, so the next flush after the fault is cleared writes the new value.
        Directory.Delete(blocker);
        store.Flush();
        Assert.Equal("new", OpenStore().GetString("k"));
    }

    [Fact]
    public void A_store_path_that_is_a_directory_raises_and_leaves_no_temporary_file()
    {
        Directory.CreateDirectory(StorePath);
        var store = OpenStore();
        store.SetInt("k", 1);

        // The store has a change to write but its target is a directory, so the flush must fail
        // and also clear away what it wrote on the way.
        Assert.Throws<IOException>(store.Flush);

        Assert.True(Directory.Exists(StorePath));
        // Two searches are joined: files ending in ".tmp" at any depth, and files in the top
        // directory whose names begin with a dot.
        Assert.Empty(Directory.GetFiles(_directory, "*.tmp", SearchOption.AllDirectories).Concat(Directory.GetFiles(_directory, ".*")));
    }

    /// <summary>
    /// The rows cover text that is not JSON, an object cut off before its closing braces, and valid
    /// JSON whose root is an array or a string instead of an object.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("{\"k\":{\"type\":\"text\",\"value\":\"v\"")]
    [InlineData("[1,2,3]")]
    [InlineData("\"text\"")]
    [InlineData("\u0000\u0001\u0002\u00ff")]
    public void An_unreadable_store_file_is_moved_aside_whole_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(_directory);
        File.WriteAllText(StorePath, content);
        // The bytes have to be taken before the store opens, because opening moves the file away.
        var original = File.ReadAllBytes(StorePath);

        var store = OpenStore();

        Assert.Equal(0, store.Count);
        var damage = Assert.IsType<StoreDamage>(store.LoadDamage);
        Assert.True(damage.IsUnreadable);
        Assert.NotNull(damage.DamagedCopyPath);
        Assert.StartsWith(StorePath + ".damaged-", damage.DamagedCopyPath, StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllBytes(damage.DamagedCopyPath));
        Assert.False(File.Exists(StorePath));
        // One error line carries both paths, so a reader of the log can find the copy.
        var line = Assert.Single(_sink.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(StorePath, line.Message, StringComparison.Ordinal);
        Assert.Contains(damage.DamagedCopyPath, line.Message, StringComparison.Ordinal);

        // The next save writes a fresh store and leaves the damaged copy as it was.
        store.SetInt("k", 1);
        store.Flush();
        Assert.Equal(1, OpenStore().GetInt("k"));
        Assert.Equal(original, File.ReadAllBytes(damage.DamagedCopyPath));
    }

    [Fact]
    public void Two_damaged_starts_in_a_row_keep_both_damaged_copies()
    {
        Directory.CreateDirectory(_directory);
        File.WriteAllText(StorePath, "first");
        var first = OpenStore().LoadDamage!.DamagedCopyPath;
        File.WriteAllText(StorePath, "second");
        var second = OpenStore().LoadDamage!.DamagedCopyPath;

        // The two opens follow each other closely, so the copies need distinct names even then;
        // otherwise the second would overwrite the first or fail to be moved.
        Assert.NotEqual(first, second);
        Assert.Equal("first", File.ReadAllText(first!));
        Assert.Equal("second", File.ReadAllText(second!));
    }

    [Fact]
    public void A_byte_order_mark_before_a_valid_file_is_skipped()
    {
        Directory.CreateDirectory(_directory);
        // The bytes are written directly because File.WriteAllText puts no byte order mark in
        // front by default.
        File.WriteAllBytes(StorePath, [0xEF, 0xBB, 0xBF, .. "{\"k\":{\"type\":\"int\",\"value\":7}}"u8]);

        var store = OpenStore();

        Assert.Equal(7, store.GetInt("k"));
        Assert.Null(store.LoadDamage);
        Assert.Empty(_sink.Lines);
    }

    /// <summary>
    /// An entry needs a known type given as a string and a value that fits it. As an int, 1e10 is
    /// too large and 2.5 is not whole; as a float, 1e39 and -3.5e38 lie beyond the limit of about
    /// 3.4028e38 and would become infinite.
    /// </summary>
    [Theory]
    [InlineData("5")]
    [InlineData("{\"type\":\"int\",\"value\":\"5\"}")]
    [InlineData("{\"type\":\"int\",\"value\":1e10}")]
    [InlineData("{\"type\":\"int\",\"value\":2.5}")]
    [InlineData("{\"type\":\"blob\",\"value\":1}")]
    [InlineData("{\"value\":1}")]
    [InlineData("{\"type\":\"text\"}")]
    [InlineData("{\"type\":5,\"value\":1}")]
    [InlineData("{\"type\":null,\"value\":1}")]
    [InlineData("{\"type\":[\"float\"],\"value\":1}")]
    [InlineData("{\"type\":\"float\",\"value\":1e39}")]
    [InlineData("{\"type\":\"float\",\"value\":1e309}")]
    [InlineData("{\"type\":\"float\",\"value\":-3.5e38}")]
    [InlineData("{\"type\":\"float\",\"value\":\"NaN\"}")]
    public void An_entry_of_unknown_shape_is_dropped_with_a_warning_and_the_others_kept(string entry)
    {
        Directory.CreateDirectory(_directory);
        // With three dollar signs only triple braces insert a value, so the JSON's own braces stay
        // literal. The bad entry sits between two good ones to show that loading carries on after
        // it.
        var content = $$$"""{"good":{"type":"int","value":3},"bad":{{{entry}}},"after":{"type":"text","value":"kept"}}""";
        File.WriteAllText(StorePath, content);

        var store = OpenStore();

        Assert.Equal(3, store.GetInt("good"));
        Assert.Equal("kept", store.GetString("after"));
        Assert.False(store.HasKey("bad"));
        Assert.Equal(1, _log.WarningCount);
        Assert.Contains("'bad'", _sink.Lines.Single().Message, StringComparison.Ordinal);
        var damage = Assert.IsType<StoreDamage>(store.LoadDamage);
        Assert.False(damage.IsUnreadable);
        Assert.Equal(1, damage.DroppedEntries);
        // The copy holds the whole file as it was, so the dropped entry can still be recovered by
        // hand.
        Assert.Equal(content, File.ReadAllText(damage.DamagedCopyPath!));
    }

    [Fact]
    public void A_store_read_whole_reports_no_damage()
    {
        var store = OpenStore();
        // This is just under the largest float, so the range check that drops 1e39 must let it
        // through.
        store.SetFloat("f", 3.4e38f);
        store.Flush();

        var again = OpenStore();

        Assert.Equal(3.4e38f, again.GetFloat("f"));
        Assert.Null(again.LoadDamage);
        // Only the store file itself may remain, with no temporary file and no damaged copy.
        Assert.Single(Directory.GetFiles(_directory));
    }

    [Fact]
    public void A_corrupt_file_is_replaced_by_a_good_one_at_the_next_flush()
    {
        Directory.CreateDirectory(_directory);
        File.WriteAllText(StorePath, "{{{{");
        var store = OpenStore();
        // The value is set after the damaged file was found, so the flush must work on a store
        // that began empty because of damage.
        store.SetInt("k", 2);

        store.Flush();

        Assert.Equal(2, OpenStore().GetInt("k"));
    }
}
