/*
 * Checks how key-value stores keep typed values, and how the file-backed one behaves across
 * restarts, failed writes and damaged files. The tests work in a fresh temporary folder, and many
 * open a second FileStore on it to see what really reached the disk. Time is whatever number of
 * seconds a test hands to Tick, so delays are stepped through and not waited for. Where load
 * messages matter, Log.Capture starts before the store is constructed, because loading and its
 * logging happen in the constructor.
 */
using System.Text;
using System.Text.Json;

namespace Kestrune.Engine.Tests.Platform;

public class KeyValueStoreTests
{
    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void Typed_values_read_back_and_other_types_read_as_default(string kind)
    {
        using var dir = new TempDir();
        // Both stores run through the same assertions by way of the interface, so a difference
        // between them in type handling fails one of the two cases.
        IKeyValueStore store = kind == "file" ? new FileStore(dir.path) : new MemoryStore();

        store.SetInt("coins", 42);
        store.SetFloat("volume", 0.25f);
        store.SetString("name", "Ada");

        Assert.Equal(42, store.GetInt("coins"));
        Assert.Equal(0.25f, store.GetFloat("volume"));
        Assert.Equal("Ada", store.GetString("name"));
        Assert.Equal(StoreValueKind.Int, store.KindOf("coins"));
        Assert.Equal(StoreValueKind.Float, store.KindOf("volume"));
        Assert.Equal(StoreValueKind.String, store.KindOf("name"));
        Assert.Null(store.KindOf("missing"));

        // A key holds one value of one type: asking for another type gives the caller's default.
        Assert.Equal(-1f, store.GetFloat("coins", -1f));
        Assert.Equal("none", store.GetString("coins", "none"));
        Assert.Equal(7, store.GetInt("volume", 7));
        Assert.Equal(7, store.GetInt("name", 7));
        Assert.Equal(5, store.GetInt("missing", 5));

        // Writing a string over the int replaces the type along with the value, so GetInt then
        // falls back to 0, its result when the caller names no default.
        store.SetString("coins", "many");
        Assert.Equal(StoreValueKind.String, store.KindOf("coins"));
        Assert.Equal(0, store.GetInt("coins"));

        Assert.True(store.HasKey("volume"));
        store.DeleteKey("volume");
        // Deleting a key that was never set has to pass quietly; an exception here would fail the
        // test.
        store.DeleteKey("never-there");
        Assert.False(store.HasKey("volume"));
        Assert.True(store.HasKey("name"));

        store.DeleteAll();
        Assert.False(store.HasKey("name"));
        Assert.False(store.HasKey("coins"));
    }

    [Fact]
    public void A_new_file_store_on_the_same_folder_sees_the_saved_values()
    {
        using var dir = new TempDir();
        using (var first = new FileStore(dir.path))
        {
            // The values are ones that a careless JSON round trip would lose: both ends of the int
            // range, 0.1 which has no exact binary form, NaN and infinity for which JSON has no
            // number, text that needs escaping, and an empty key.
            first.SetInt("int.max", int.MaxValue);
            first.SetInt("int.min", int.MinValue);
            first.SetFloat("tenth", 0.1f);
            first.SetFloat("nan", float.NaN);
            first.SetFloat("-inf", float.NegativeInfinity);
            first.SetString("text", "Grüße \"quoted\" \n 🐉");
            first.SetString("", "empty key");
            first.SetString("gone", "x");
            // Set and deleted before the save, so the reopened store must not know the key.
            first.DeleteKey("gone");
            first.Save();
        }

        using var cap = Log.Capture();
        var second = new FileStore(dir.path);
        // An empty log shows that the store accepts its own output without complaint, the NaN and
        // infinity entries included.
        Assert.Empty(cap.Entries);
        Assert.Equal(int.MaxValue, second.GetInt("int.max"));
        Assert.Equal(int.MinValue, second.GetInt("int.min"));
        Assert.Equal(0.1f, second.GetFloat("tenth"));
        Assert.True(float.IsNaN(second.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, second.GetFloat("-inf"));
        Assert.Equal("Grüße \"quoted\" \n 🐉", second.GetString("text"));
        Assert.Equal("empty key", second.GetString(""));
        Assert.False(second.HasKey("gone"));
        Assert.Equal(StoreValueKind.Float, second.KindOf("tenth"));
    }

    [Fact]
    public void The_file_has_the_documented_shape_and_each_write_keeps_the_previous_file_as_backup()
    {
        using var dir = new TempDir();
        var store = new FileStore(dir.path);
        store.SetInt("coins", 3);
        store.Save();
        Assert.False(File.Exists(store.backupPath)); // nothing to keep before the first file

        // The second save turns the file with coins 3 into the backup and puts coins 4 in the main
        // file, so the two files end up one save apart.
        store.SetInt("coins", 4);
        store.SetFloat("volume", 1.5f);
        store.SetString("name", "x");
        store.Save();

        Assert.Equal(["save.json", "save.json.bak"], dir.Names()); // no temporary file left behind
        // Read with a plain JSON parser and not with another FileStore, so a format change made to
        // writer and reader alike is still noticed. Each value sits in an object that names its
        // type, as in "coins": { "int": 4 }.
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(store.path)))
        {
            var root = doc.RootElement;
            Assert.Equal(1, root.GetProperty("format").GetInt32());
            var values = root.GetProperty("values");
            Assert.Equal(4, values.GetProperty("coins").GetProperty("int").GetInt32());
            Assert.Equal(1.5f, values.GetProperty("volume").GetProperty("float").GetSingle());
            Assert.Equal("x", values.GetProperty("name").GetProperty("string").GetString());
        }
        using (var bak = JsonDocument.Parse(File.ReadAllBytes(store.backupPath)))
        {
            var values = bak.RootElement.GetProperty("values");
            Assert.Equal(3, values.GetProperty("coins").GetProperty("int").GetInt32());
            // volume was first set after the first save, so its absence shows that the backup is
            // the earlier file and not a copy of the new one.
            Assert.False(values.TryGetProperty("volume", out _));
        }
    }

    [Fact]
    public void Changes_are_written_once_they_settle_or_when_saved()
    {
        using var dir = new TempDir();
        // With this delay a change is written after 0.5 seconds without another change. The steps
        // below are sized around that number and need adjusting if it changes.
        var store = new FileStore(dir.path, writeDelay: 0.5f);

        store.Tick(10f);
        Assert.False(File.Exists(store.path)); // nothing changed, nothing written

        // After both 0.3 ticks, 0.6 seconds have passed since a was set but only 0.3 since b, so
        // nothing is written yet. The 0.25 tick brings b to 0.55, past the delay, and one write
        // carries both values.
        store.SetInt("a", 1);
        store.Tick(0.3f);
        store.SetInt("b", 2); // restarts the quiet period
        store.Tick(0.3f);
        Assert.False(File.Exists(store.path));
        Assert.True(store.isDirty);
        store.Tick(0.25f);
        Assert.Equal(1, store.writeCount);
        Assert.Equal(2, new FileStore(dir.path).GetInt("b"));

        // Changes every frame still reach the disk by the longest delay.
        for (var frame = 0; frame < 19; frame++)
        {
            // Ticks of 0.1 never let the 0.5 quiet period run out, so only the upper limit on
            // waiting can cause a write. Nineteen frames, about 1.9 seconds, leave writeCount at
            // 1; the twentieth change and tick below reach about 2.0 and raise it to 2.
            store.SetInt("frame", frame);
            store.Tick(0.1f);
        }
        Assert.Equal(1, store.writeCount);
        store.SetInt("frame", 19);
        store.Tick(0.1f);
        Assert.Equal(2, store.writeCount);

        // Save writes at once, and only when something is pending.
        store.SetInt("c", 3);
        store.Save();
        Assert.Equal(3, store.writeCount);
        Assert.False(store.isDirty);
        store.Save();
        store.Tick(5f);
        Assert.Equal(3, store.writeCount);
        Assert.Equal(3, new FileStore(dir.path).GetInt("c"));

        // Neither Save nor Tick follows this change, so Dispose alone has to write it.
        store.SetInt("d", 4);
        store.Dispose();
        Assert.Equal(4, new FileStore(dir.path).GetInt("d"));
    }

    [Fact]
    public void A_failed_write_is_logged_once_kept_in_memory_and_retried()
    {
        using var dir = new TempDir();
        var store = new FileStore(dir.path, writeDelay: 0.1f);
        // A directory sitting on the temporary path makes creating a file there fail without any
        // change to permissions. It has to be removed again before a retry can succeed.
        Directory.CreateDirectory(store.temporaryPath); // the temporary file cannot be created

        using var cap = Log.Capture();
        store.SetInt("coins", 9);
        // This Save fails and logs. The tick and the second Save that follow meet the same
        // obstacle but must not add another line, which is why exactly one entry is expected.
        store.Save();
        store.Tick(1f);
        store.Save();
        var error = Assert.Single(cap.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(store.path, error.Message);
        // A failed write leaves the change pending, and reads are still answered from memory, so
        // the caller sees 9 although the disk has nothing.
        Assert.True(store.isDirty);
        Assert.Equal(9, store.GetInt("coins"));

        Directory.Delete(store.temporaryPath);
        // A single tick of RetryDelay brings on the retry, with no new change and no call to Save.
        store.Tick(FileStore.RetryDelay);
        Assert.False(store.isDirty);
        Assert.Equal(9, new FileStore(dir.path).GetInt("coins"));
    }

    /// <summary>
    /// A valid file in format 1. The value 77 occurs in none of the bad files, so reading it back
    /// proves that the values came from this text.
    /// </summary>
    private const string GoodBackup = """{ "format": 1, "values": { "coins": { "int": 77 } } }""";

    /// <summary>
    /// Yields each bad content twice, with and without a backup beside it, so ten contents make
    /// twenty cases. The first string only labels the case in the test output; the test receives it
    /// as a discard.
    /// </summary>
    public static TheoryData<string, string, bool> BadFiles()
    {
        var data = new TheoryData<string, string, bool>();
        // The contents fail at different depths: no JSON at all, JSON cut off midway, JSON of the
        // wrong shape, and a format that is missing or unknown. The last two hold a readable coins
        // of 5, which must still not be used.
        string[][] files =
        [
            ["empty", ""],
            ["blank", "  \n"],
            ["truncated", """{ "format": 1, "values": { "coins": { "int": 5 """],
            ["not json", "coins=5"],
            ["binary", "\0\x01\x02garbage"],
            ["top level array", "[1, 2]"],
            ["values not an object", """{ "format": 1, "values": [ { "int": 5 } ] }"""],
            ["format not a number", """{ "format": "one", "values": {} }"""],
            ["no format", """{ "values": { "coins": { "int": 5 } } }"""],
            ["unknown format", """{ "format": 2, "values": { "coins": { "int": 5 } } }"""],
        ];
        foreach (var f in files)
        {
            data.Add(f[0], f[1], true);
            data.Add(f[0], f[1], false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_moved_aside_with_one_log_line_and_the_last_good_copy_or_defaults_load(string _, string content, bool hasBackup)
    {
        using var dir = new TempDir();
        var main = dir.File("save.json");
        File.WriteAllText(main, content);
        if (hasBackup) File.WriteAllText(main + ".bak", GoodBackup);

        using var cap = Log.Capture();
        var store = new FileStore(dir.path);

        var line = Assert.Single(cap.Entries);
        // Falling back to the backup counts as a warning, while ending up with defaults counts as
        // an error.
        Assert.Equal(hasBackup ? LogLevel.Warning : LogLevel.Error, line.Level);
        var aside = Assert.Single(store.movedAside);
        Assert.StartsWith(main + ".corrupt-", aside);
        Assert.Equal(content, File.ReadAllText(aside)); // the bad file is kept byte for byte
        Assert.False(File.Exists(main));
        Assert.Contains(main, line.Message);
        Assert.Contains(aside, line.Message);

        if (hasBackup)
        {
            Assert.Equal(77, store.GetInt("coins"));
            Assert.Equal(main + ".bak", store.restoredFrom);
            Assert.True(store.isDirty); // the restored values go back under the usual name
        }
        else
        {
            Assert.False(store.HasKey("coins"));
            Assert.Null(store.restoredFrom);
        }

        // Saving after the recovery has to leave a file that loads without a log line. coins is
        // then 77 from the restored backup, or 0 because the key does not exist and GetInt was
        // given no default.
        store.SetInt("later", 1);
        store.Save();
        // Drops the recovery line, so the next check sees only what reopening logs.
        cap.Clear();
        var reopened = new FileStore(dir.path);
        Assert.Empty(cap.Entries);
        Assert.Equal(1, reopened.GetInt("later"));
        Assert.Equal(hasBackup ? 77 : 0, reopened.GetInt("coins"));
    }

    /// <summary>
    /// Each case pairs a broken value with a piece of the reason that the log line must give. 1.5
    /// and 3000000000 are valid JSON numbers but not ints: one is not whole, the other is above
    /// 2147483647. An entry must be an object naming exactly one known type, hence the cases with
    /// two types, with none, and with a bare 5.
    /// </summary>
    [Theory]
    [InlineData("""{ "int": "abc" }""", "int value")]
    [InlineData("""{ "int": 1.5 }""", "int value")]
    [InlineData("""{ "int": 3000000000 }""", "int value")]
    [InlineData("""{ "float": "fast" }""", "float value")]
    [InlineData("""{ "string": 5 }""", "string value")]
    [InlineData("""{ "bool": true }""", "unknown type")]
    [InlineData("""{ "int": 1, "string": "a" }""", "more than one type")]
    [InlineData("""{}""", "no type")]
    [InlineData("""5""", "instead of a typed value")]
    public void A_bad_entry_is_skipped_with_one_log_line_the_rest_loads_and_the_raw_file_is_kept(string badValue, string reason)
    {
        using var dir = new TempDir();
        var main = dir.File("save.json");
        // With two dollar signs only doubled braces interpolate, so the single JSON braces stay
        // literal. The broken entry sits between two good ones, which shows that loading carries
        // on after it and keeps what came before.
        var content = $$"""{ "format": 1, "values": { "coins": { "int": 5 }, "broken": {{badValue}}, "name": { "string": "Ada" } } }""";
        File.WriteAllText(main, content);

        using var cap = Log.Capture();
        var store = new FileStore(dir.path);

        var line = Assert.Single(cap.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("'broken'", line.Message);
        Assert.Contains(reason, line.Message);
        Assert.Equal(5, store.GetInt("coins"));
        Assert.Equal("Ada", store.GetString("name"));
        Assert.False(store.HasKey("broken"));
        // A file that is bad as a whole is moved away, but here the main file stays in place and a
        // copy goes aside. The raw text of the skipped entry therefore remains available even if a
        // later save rewrites the main file without it.
        var copy = Assert.Single(store.movedAside);
        Assert.Contains(copy, line.Message);
        Assert.Equal(content, File.ReadAllText(copy));
        Assert.True(File.Exists(main));
    }

    [Fact]
    public void When_the_last_good_copy_is_bad_too_both_are_kept_aside_and_defaults_load()
    {
        using var dir = new TempDir();
        var main = dir.File("save.json");
        // Neither file parses: the main one is a lone brace and the backup is empty.
        File.WriteAllText(main, "{");
        File.WriteAllText(main + ".bak", "");

        using var cap = Log.Capture();
        var store = new FileStore(dir.path);

        var line = Assert.Single(cap.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        // Both files are moved aside, yet there is one error line, and it has to name both of
        // them.
        Assert.Equal(2, store.movedAside.Count);
        Assert.All(store.movedAside, f => Assert.True(File.Exists(f)));
        Assert.All(store.movedAside, f => Assert.Contains(f, line.Message));
        Assert.Empty(store.Keys);
    }

    [Fact]
    public void A_missing_file_with_a_last_good_copy_restores_the_copy()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("save.json.bak"), GoodBackup);

        using var cap = Log.Capture();
        var store = new FileStore(dir.path);

        Assert.Equal(LogLevel.Warning, Assert.Single(cap.Entries).Level);
        Assert.Equal(77, store.GetInt("coins"));
        // No value was set here. The restore itself counts as a pending change, so a one second
        // tick under the default delay is enough to bring the main file back.
        store.Tick(1f);
        Assert.True(File.Exists(store.path));
    }

    [Fact]
    public void A_byte_order_mark_and_a_leftover_temporary_file_do_not_disturb_loading()
    {
        using var dir = new TempDir();
        // The same valid text serves as the main file here, with marker bytes in front. They are
        // not part of JSON, so loading has to get past them before it parses.
        File.WriteAllText(dir.File("save.json"), GoodBackup, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // Looks like a write that was interrupted before it could replace the main file. Loading
        // must not read it, and the folder listing at the end shows that it is removed as well.
        File.WriteAllText(dir.File("save.json.tmp"), "{ half a wri");

        using var cap = Log.Capture();
        var store = new FileStore(dir.path);

        Assert.Empty(cap.Entries);
        Assert.Equal(77, store.GetInt("coins"));
        Assert.Equal(["save.json"], dir.Names());
    }

    [Fact]
    public void A_memory_only_store_reads_the_file_and_never_writes_or_logs()
    {
        using var dir = new TempDir();
        // No Save is called, so the file exists only because the store writes on Dispose at the
        // end of the using statement.
        using (var first = new FileStore(dir.path)) first.SetInt("coins", 5);
        var before = File.ReadAllBytes(dir.File("save.json"));

        using var cap = Log.Capture();
        using (var store = new FileStore(dir.path, memoryOnly: true))
        {
            Assert.Equal(5, store.GetInt("coins"));
            // The new value is visible to readers, but isDirty stays false, so the change is never
            // treated as waiting to be written.
            store.SetInt("coins", 9);
            store.Tick(10f);
            store.Save();
            Assert.Equal(9, store.GetInt("coins"));
            Assert.False(store.isDirty);
        }

        // Compared after the store is disposed, so a write on Dispose would show up too, and
        // compared as bytes, so even a rewrite with the same values in another layout would fail.
        Assert.Equal(before, File.ReadAllBytes(dir.File("save.json")));
        Assert.Equal(["save.json"], dir.Names());
        Assert.Empty(cap.Entries);
    }
}
