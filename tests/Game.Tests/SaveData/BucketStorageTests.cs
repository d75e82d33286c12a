/*
 * Checks that a bucket stores its key-value table as one JSON text in Prefs, with a Base64 gzip
 * payload, and reads it back, together with plain, corrupt and server-sent tables. A typical test
 * sets values on a TestBucket, saves it and loads a second bucket through Loaded, so the
 * comparison goes through the stored text and not through memory. The format tests use the
 * platform's own JSON and gzip classes instead, so an error shared by the game's writer and reader
 * would still show. Prefs is static, and the tests count on a new GameWorld to start it empty.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Swivel.Game.Tests.Json;
using Swivel.Engine.Storage;
using TRCore.SaveData;
using TRCore.Utils;
using JsonSerializer = TRCore.Utils.JsonSerializer;
using JsonValue = TRCore.Utils.JsonValue;

namespace Swivel.Game.Tests.SaveData;

/// <summary>
/// Many tests here turn on one rule: SaveToDisk writes only if the bucket is dirty. Setting a
/// value, deleting a held key, DeleteAll and a server merge make it dirty; loading, deleting an
/// absent key and unreadable server data do not.
/// </summary>
public sealed class BucketStorageTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the property test swaps in a new world for each generated table;
    /// Dispose then releases whichever one is current.
    /// </summary>
    private GameWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Starts from a new bucket with an empty table, so whatever it holds afterwards was read from
    /// the entry.
    /// </summary>
    private static TestBucket Loaded(string key = TestBucket.KEY)
    {
        var bucket = new TestBucket(key);
        bucket.LoadFromDisk();
        return bucket;
    }

    private static string StandardGzipBase64(string json, CompressionLevel level = CompressionLevel.SmallestSize)
    {
        using var buffer = new MemoryStream();
        // The gzip stream has to be closed before the buffer is read, because its last block and
        // trailer are written only on closing.
        using (var gzip = new GZipStream(buffer, level))
            gzip.Write(Encoding.UTF8.GetBytes(json));
        return Convert.ToBase64String(buffer.ToArray());
    }

    [Fact]
    public void Stored_record_is_standard_json_with_a_base64_gzip_payload_of_the_table()
    {
        var bucket = new TestBucket();
        bucket.SetValue("count", 3);
        bucket.SetValue("volume", 0.25f);
        bucket.SetValue("name", "Zoë \"Z\"");
        bucket.SetValue("nothing", JsonValue.Null);
        // 2^53 + 1, which a double cannot hold exactly; kept as text, it must come back digit for
        // digit.
        bucket.SetValue("install_time", "9007199254740993");
        bucket.SaveToDisk();

        using var record = JsonDocument.Parse(Prefs.GetString(TestBucket.KEY));
        var root = record.RootElement;
        // Names are sorted before the comparison, so the order in which the record writes them
        // does not matter.
        Assert.Equal(new[] { "compressed", "data", "version" }, root.EnumerateObject().Select(p => p.Name).Order());
        Assert.Equal("0.0.1.0", root.GetProperty("version").GetString());
        Assert.Equal(JsonValueKind.True, root.GetProperty("compressed").ValueKind);

        string base64 = root.GetProperty("data").GetString()!;
        Assert.DoesNotContain('\n', base64);
        byte[] gzipBytes = Convert.FromBase64String(base64);
        Assert.Equal(new byte[] { 0x1f, 0x8b }, gzipBytes[..2]);   // an RFC 1952 member
        using var gzip = new GZipStream(new MemoryStream(gzipBytes), CompressionMode.Decompress);
        using var plain = new MemoryStream();
        gzip.CopyTo(plain);
        byte[] utf8 = plain.ToArray();
        Assert.False(utf8.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }), "no byte-order mark");

        using var table = JsonDocument.Parse(utf8);
        var t = table.RootElement;
        // The count shows that nothing was added or dropped: a key with a null value is still a
        // key.
        Assert.Equal(5, t.EnumerateObject().Count());
        Assert.Equal(3, t.GetProperty("count").GetInt32());
        Assert.Equal(0.25f, t.GetProperty("volume").GetSingle());
        Assert.Equal("Zoë \"Z\"", t.GetProperty("name").GetString());
        Assert.Equal(JsonValueKind.Null, t.GetProperty("nothing").ValueKind);
        Assert.Equal("9007199254740993", t.GetProperty("install_time").GetString());
    }

    [Fact]
    public void Record_made_by_standard_tools_loads()
    {
        // The payload writes é as a JSON escape, which the reader must decode to the plain
        // character.
        string payload = StandardGzipBase64("{\"MUSIC_ENABLED\":0,\"volume\":0.5,\"name\":\"caf\\u00e9\"}");
        Prefs.SetString(TestBucket.KEY, $"{{\"data\":\"{payload}\",\"compressed\":true,\"version\":\"0.0.1.0\"}}");

        var bucket = Loaded();

        Assert.True(JsonValue.DeepEquals(new JsonTable { ["MUSIC_ENABLED"] = 0, ["volume"] = 0.5f, ["name"] = "café" }, bucket.GetData()));
        Assert.Equal(1, bucket.LoadsProcessed);
    }

    /// <summary>
    /// Each row pairs a stored text with the table it must give. The last row has no version at
    /// all, and its payload is gzip without compression, which is still a valid gzip stream.
    /// </summary>
    public static TheoryData<string, JsonTable> PlainAndOtherVersions() => new()
    {
        // Older versions kept the table itself, without "compressed".
        { "{\"MUSIC_ENABLED\":0}", new JsonTable { ["MUSIC_ENABLED"] = 0 } },
        { "{}", new JsonTable() },
        // "compressed" false is the plain form too, so the record is the table.
        { "{\"compressed\":false, \"SFX_ENABLED\":1}", new JsonTable { ["compressed"] = false, ["SFX_ENABLED"] = 1 } },
        // Any version loads the same way.
        { $"{{\"version\":\"9.9\", \"compressed\":true, \"data\":\"{StandardGzipBase64("{\"a\":1}")}\"}}", new JsonTable { ["a"] = 1 } },
        { $"{{\"compressed\":true, \"data\":\"{StandardGzipBase64("{\"a\":1}", CompressionLevel.NoCompression)}\"}}", new JsonTable { ["a"] = 1 } },
    };

    [Theory]
    [MemberData(nameof(PlainAndOtherVersions))]
    public void Plain_legacy_records_and_records_of_any_version_load(string stored, JsonTable expected)
    {
        Prefs.SetString(TestBucket.KEY, stored);

        var bucket = Loaded();

        Assert.True(JsonValue.DeepEquals(expected, bucket.GetData()), JsonSerializer.JsonEncode(bucket.GetData()));
    }

    /// <summary>
    /// The rows break the record at one layer after another: the outer JSON, its shape, the
    /// payload's type, the Base64, the gzip data and the inner JSON. The million open brackets
    /// stand for extreme nesting; a reader that recursed without a limit would overflow the stack,
    /// which ends the process and cannot be caught.
    /// </summary>
    public static TheoryData<string> CorruptRecords()
    {
        string valid = StandardGzipBase64("{\"a\":1, \"b\":\"long text to have a few blocks of payload\"}");
        return new()
        {
            "not json",
            "{\"version\":\"0.0.1.0\", \"compressed\":tr",             // cut short
            "[1, 2]",                                                 // JSON, but not an object
            "\"text\"",
            "42",
            "null",
            "{\"compressed\":true}",                                  // no payload
            "{\"compressed\":true, \"data\":5}",
            "{\"compressed\":true, \"data\":null}",
            "{\"compressed\":true, \"data\":\"@@@ not base64 @@@\"}",
            "{\"compressed\":true, \"data\":\"aGVsbG8gd29ybGQ=\"}",    // Base64 of text that is not gzip
            "{\"compressed\":true, \"data\":\"\"}",
            "{\"compressed\":true, \"data\":\"H4sIAAAA\"}",                  // a gzip header cut short
            $"{{\"compressed\":true, \"data\":\"{valid[..(valid.Length / 2)]}\"}}",               // gzip cut in half
            $"{{\"compressed\":true, \"data\":\"{Damaged(valid)}\"}}",                          // gzip body damaged
            $"{{\"compressed\":true, \"data\":\"{StandardGzipBase64("not json")}\"}}",
            $"{{\"compressed\":true, \"data\":\"{StandardGzipBase64("[1]")}\"}}",
            $"{{\"compressed\":true, \"data\":\"{StandardGzipBase64("{\"a\":")}\"}}",
            $"{{\"compressed\":true, \"data\":\"{StandardGzipBase64(new string('[', 1_000_000))}\"}}",
            new string('{', 1_000_000),
        };
    }

    /// <summary>
    /// Changes one byte in the middle and encodes again, so the text stays valid Base64 of the same
    /// length and only the gzip data is wrong.
    /// </summary>
    private static string Damaged(string base64)
    {
        byte[] bytes = Convert.FromBase64String(base64);
        bytes[bytes.Length / 2] ^= 0x55;
        return Convert.ToBase64String(bytes);
    }

    [Theory]
    [MemberData(nameof(CorruptRecords))]
    public void Corrupt_record_leaves_an_empty_usable_bucket(string stored)
    {
        Prefs.SetString(TestBucket.KEY, stored);

        var bucket = Loaded();

        Assert.Empty(bucket.GetData());
        // A failed load still counts as processed, just like a good one or an absent entry.
        Assert.Equal(1, bucket.LoadsProcessed);
        // The bucket must remain usable: a new value is saved over the corrupt entry and loads
        // again as the only key.
        bucket.SetValue("after", 7);
        bucket.SaveToDisk();
        var reloaded = Loaded();
        Assert.True(JsonValue.DeepEquals(new JsonTable { ["after"] = 7 }, reloaded.GetData()));
    }

    /// <summary>
    /// Unlike a corrupt entry, which leaves the table empty, a missing one must not touch values
    /// that are held but not yet saved.
    /// </summary>
    [Fact]
    public void Absent_entry_keeps_the_current_table()
    {
        var bucket = new TestBucket();
        bucket.SetValue("kept", 1);

        bucket.LoadFromDisk();

        Assert.Equal(1, bucket.GetData()["kept"].AsInt);
        Assert.Equal(1, bucket.LoadsProcessed);
    }

    /// <summary>
    /// Setting and then deleting leaves nothing to store, yet the bucket stays dirty, so the save
    /// must still write a record, whose payload is {}.
    /// </summary>
    [Fact]
    public void Dirty_bucket_with_an_empty_table_writes_a_payload_of_empty_braces()
    {
        var bucket = new TestBucket();
        bucket.SetValue("x", 1);
        bucket.DeleteKey("x");
        bucket.SaveToDisk();

        var record = JsonSerializer.JsonDecode(Prefs.GetString(TestBucket.KEY)).AsTable;
        Assert.Equal("{}", Compression.DecompressStringGZip(record["data"].AsString));
    }

    [Fact]
    public void Saving_twice_without_a_change_writes_once()
    {
        var bucket = new TestBucket();
        bucket.SetValue("x", 1);
        bucket.SaveToDisk();
        Prefs.SetString(TestBucket.KEY, "marker");   // a second write would replace this

        bucket.SaveToDisk();

        Assert.Equal("marker", Prefs.GetString(TestBucket.KEY));
    }

    /// <summary>
    /// The entry is in the plain form on purpose: a save after loading would rewrite it as a
    /// compressed record, and the text would differ.
    /// </summary>
    [Fact]
    public void Loading_does_not_make_the_bucket_dirty()
    {
        Prefs.SetString(TestBucket.KEY, "{\"MUSIC_ENABLED\":0}");
        var bucket = Loaded();

        bucket.SaveToDisk();

        Assert.Equal("{\"MUSIC_ENABLED\":0}", Prefs.GetString(TestBucket.KEY));
    }

    /// <summary>
    /// Deleting an absent key must leave the dirty mark as it is: here it must not clear it, and in
    /// the next test it must not set it.
    /// </summary>
    [Fact]
    public void Deleting_an_absent_key_after_a_write_keeps_the_write_pending()
    {
        var bucket = new TestBucket();
        bucket.SetValue("x", 1);
        bucket.DeleteKey("absent");

        bucket.SaveToDisk();

        Assert.Equal(1, Loaded().GetData()["x"].AsInt);
    }

    [Fact]
    public void Deleting_an_absent_key_alone_writes_nothing()
    {
        var bucket = new TestBucket();
        bucket.DeleteKey("absent");

        bucket.SaveToDisk();

        Assert.False(Prefs.HasKey(TestBucket.KEY));
    }

    /// <summary>
    /// The entry goes without waiting for a save, and the bucket is left dirty, so the next save
    /// puts back a record with an empty table.
    /// </summary>
    [Fact]
    public void Delete_all_removes_the_entry_at_once_and_the_next_save_writes_an_empty_table()
    {
        var bucket = new TestBucket();
        bucket.SetValue("x", 1);
        bucket.SaveToDisk();

        bucket.DeleteAll();
        Assert.False(Prefs.HasKey(TestBucket.KEY));

        bucket.SaveToDisk();
        Assert.True(Prefs.HasKey(TestBucket.KEY));
        Assert.Empty(Loaded().GetData());
    }

    [Fact]
    public void Values_come_back_after_save_and_a_fresh_load()
    {
        var bucket = new TestBucket();
        // Covers a negative number, a fraction, text that needs escaping, null, and the largest
        // signed 64-bit value kept as text.
        var expected = new JsonTable
        {
            ["int"] = -7, ["float"] = 0.1f, ["text"] = "é\n\"", ["null"] = JsonValue.Null,
            ["long_text"] = "9223372036854775807", ["bool_as_int"] = 1,
        };
        foreach (var (key, value) in expected)
            bucket.SetValue(key, value);

        bucket.SaveToDisk();

        Assert.True(JsonValue.DeepEquals(expected, Loaded().GetData()));
    }

    /// <summary>
    /// Generated trees whose root is not a table are filtered out, since a bucket can only hold a
    /// table.
    /// </summary>
    [Property(MaxTest = 100)]
    public Property Any_table_the_reader_could_produce_survives_save_and_load() =>
        Prop.ForAll(Arb.From(JsonTrees.Canonical().Select(v => v.TableOrNull).Where(t => t is not null)), table =>
        {
            // All generated tables run in one test instance, so each needs a world with empty
            // Prefs. An empty table shows why: no value is set, the bucket stays clean and nothing
            // is saved, so Loaded would otherwise return the table of the run before.
            m_world.Dispose();
            m_world = new GameWorld();
            var bucket = new TestBucket();
            foreach (var (key, value) in table!)
                bucket.SetValue(key, value);
            bucket.SaveToDisk();
            return JsonValue.DeepEquals(table, Loaded().GetData());
        });

    /// <summary>
    /// The default of 9 is returned only for the key that is not held; the out flag tells a held
    /// value from a default.
    /// </summary>
    [Fact]
    public void Value_reads_report_whether_the_key_is_held()
    {
        var bucket = new TestBucket();
        bucket.SetValue("x", 5);

        Assert.Equal(5, bucket.GetValue("x", 9, out bool has).AsInt);
        Assert.True(has);
        Assert.Equal(9, bucket.GetValue("y", 9, out has).AsInt);
        Assert.False(has);
    }

    [Fact]
    public void Buckets_keep_to_their_own_entries()
    {
        var a = new TestBucket("A");
        var b = new TestBucket("B");
        a.SetValue("x", 1);
        b.SetValue("x", 2);
        a.SaveToDisk();
        b.SaveToDisk();
        // Breaks A only after both have been saved, so B's value shows that one corrupt entry does
        // not spread to another.
        Prefs.SetString("A", "broken");

        Assert.Empty(Loaded("A").GetData());
        Assert.Equal(2, Loaded("B").GetData()["x"].AsInt);
    }

    /// <summary>
    /// A held key normally keeps its local value, 1 against the server's 99. The exception shown is
    /// score_max, where the greater number wins: 10 against 20 gives 20.
    /// </summary>
    [Fact]
    public void Server_data_fills_only_missing_keys_that_are_not_ignored()
    {
        var bucket = new TestBucket();
        bucket.SetValue("local", 1);
        bucket.SetValue("score_max", 10);
        bucket.SetValue("low_max", 1);
        bucket.IgnoreOnServerLoad("secret");
        // Saving first leaves the bucket clean, so the save at the end can write only because the
        // merge made it dirty.
        bucket.SaveToDisk();

        // Never saved itself; it only serves to build a payload in the form that HandleServerData
        // takes.
        var server = new TestBucket("SERVER");
        server.SetValue("local", 99);
        server.SetValue("new", 2);
        server.SetValue("secret", 3);
        server.SetValue("score_max", 20);
        bucket.HandleServerData(server.GetCompressedData());

        var data = bucket.GetData();
        Assert.Equal(1, data["local"].AsInt);         // local values win
        Assert.Equal(2, data["new"].AsInt);
        Assert.False(data.ContainsKey("secret"));
        Assert.Equal(20, data["score_max"].AsInt);    // a greater server count is taken
        Assert.Single(bucket.ServerTables);

        bucket.SaveToDisk();                          // and the merge is written
        Assert.Equal(2, Loaded().GetData()["new"].AsInt);
    }

    /// <summary>
    /// Covers both no data at all and a payload that cannot be decoded; neither may be added to
    /// ServerTables.
    /// </summary>
    [Fact]
    public void Unreadable_server_data_changes_nothing()
    {
        var bucket = new TestBucket();
        bucket.HandleServerData(null);
        bucket.HandleServerData(new JsonTable { ["compressed"] = true, ["data"] = "###" });

        Assert.Empty(bucket.GetData());
        Assert.Empty(bucket.ServerTables);
        // The bucket is still clean, so this save must not create an entry.
        bucket.SaveToDisk();
        Assert.False(Prefs.HasKey(TestBucket.KEY));
    }

    /// <summary>
    /// The flag starts as false and is read back from the same bucket, with no save or load in
    /// between.
    /// </summary>
    [Fact]
    public void Received_server_data_flag_is_kept()
    {
        var bucket = new TestBucket();
        Assert.False(bucket.GetRecievedServerDataFlag());
        bucket.SetRecievedServerDataFlag(true);
        Assert.True(bucket.GetRecievedServerDataFlag());
    }
}
