/*
 * Exercises the save-data manager over a real preference store in a temporary directory. Values
 * are held in buckets: the manager finds the bucket that claims a key, reads or writes there, and
 * at a save turns changed buckets into one stored record each. Tests look at the result through
 * the manager or directly through the static Prefs, which needs a running GameWorld. Two kinds of
 * restart are used: a second Started() reads the records from the store that is still open, while
 * FreshStart() first closes the game and opens the directory again.
 */
using System.Text.Json;
using Swivel.Engine.Storage;
using TRCore.SaveData;
using TRCore.Utils;
using JsonSerializer = TRCore.Utils.JsonSerializer;
using JsonValue = TRCore.Utils.JsonValue;

namespace Swivel.Game.Tests.SaveData;

public sealed class SaveDataManagerTests : IDisposable
{
    // Preferences live here across the "fresh starts" of a test.
    private readonly string m_data = Directory.CreateTempSubdirectory("swivel-savedata-").FullName;
    /// <summary>
    /// Not readonly, because FreshStart replaces it in the middle of a test; Dispose closes
    /// whichever world is current.
    /// </summary>
    private GameWorld m_world;

    public SaveDataManagerTests() => m_world = new GameWorld(dataDirectory: m_data);

    public void Dispose()
    {
        // The world goes first, since it works on files in the directory that is deleted next.
        m_world.Dispose();
        Directory.Delete(m_data, recursive: true);
    }

    /// <summary>Ends the running game and starts a new one over the same data directory.</summary>
    private void FreshStart()
    {
        // The old world must let go of the directory before the new one opens it, because a store
        // that finds its directory held by another does not write to it. Managers made earlier
        // belong to the closed game, so a test needs a new one from Started() afterwards.
        m_world.Dispose();
        m_world = new GameWorld(dataDirectory: m_data);
    }

    /// <summary>
    /// Initialise registers the buckets and loads their records, so anything a test wants found at
    /// start-up must be in Prefs before this call. With no delegate, only the framework's own
    /// buckets are registered.
    /// </summary>
    private static SaveDataManager Started(SaveDataManager.IDelegate? del = null)
    {
        var manager = new SaveDataManager();
        manager.Initialise(del);
        return manager;
    }

    /// <summary>
    /// Initialise asks the delegate to fill the list, so these buckets take part in key routing and
    /// loading from the start, unlike one passed to AddBucket later.
    /// </summary>
    private sealed class ProjectBuckets(params BucketBase[] buckets) : SaveDataManager.IDelegate
    {
        public void CreateProjectBuckets(List<BucketBase> bucketsToAdd) => bucketsToAdd.AddRange(buckets);
    }

    /// <summary>Records the per-bucket passes, and can answer for legacy keys.</summary>
    private sealed class RecordingBucket(string key, List<string> log, string? cut = null, params string[] claims) : BucketBase
    {
        public override string GetBucketKey() => key;

        /// <summary>
        /// The indexer overwrites without complaint, so a key claimed twice raises no error here;
        /// it is the manager that has to notice the clash.
        /// </summary>
        public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
        {
            foreach (var claim in claims)
                keyBucketDict[claim] = this;
        }

        protected override void ProcessDataFromDisk() => log.Add($"{key}.load");

        public override void TransferAnyKeysToAnotherBucket() => log.Add($"{key}.transfer");

        public override void RemoveAnyOldKeys() => log.Add($"{key}.removeOld");

        /// <summary>
        /// Null means "no answer" and leaves the question to the next bucket.
        /// </summary>
        public override string? CutLegacyKey(string fullKey) => cut;
    }

    [Fact]
    public void First_start_registers_the_four_framework_buckets_and_reads_defaults()
    {
        var manager = Started();

        Assert.Equal(new[] { "BUCKET_DEVICE", "BUCKET_USE_STATS", "Audio", "BUCKET_HAPTIC_MANAGER" },
            manager.Buckets.Select(b => b.GetBucketKey()));
        // With an empty store, a read hands back the default it was given, so the expected values
        // here come from the callers and not from the buckets.
        Assert.True(manager.GetBool(BucketAudio.MUSIC_ENABLED, "", true));
        Assert.Equal(0, manager.GetInt(BucketUseStats.STATS_BOOT_COUNT, "", 0));
        Assert.Null(manager.GetString(BucketDevice.VENDOR_ID, "", null));
        // No type is tied to a key: one used elsewhere as a bool can be asked for as a float and
        // still gives the float default.
        Assert.Equal(0.5f, manager.GetFloat(BucketAudio.SFX_ENABLED, "", 0.5f));
    }

    [Fact]
    public void Keys_are_routed_to_the_bucket_that_claims_them()
    {
        var manager = Started(new ProjectBuckets(new BucketGDPR(), new BucketBank()));

        Assert.IsType<BucketAudio>(manager.GetBucketForKey("MUSIC_ENABLED"));
        Assert.IsType<BucketUseStats>(manager.GetBucketForKey("original_install_version"));
        Assert.IsType<BucketHaptic>(manager.GetBucketForKey("haptic_enabled"));
        // Buckets claim the bare stem; a sub-key such as "terms" is only appended when a value is
        // read or written.
        Assert.IsType<BucketGDPR>(manager.GetBucketForKey("time_agreed_"));
        Assert.IsType<BucketBank>(manager.GetBucketForKey("bank_currency_ammount"));
        Assert.Null(manager.GetBucketForKey("music_enabled"));      // keys are case-sensitive
        Assert.Null(manager.GetBucketForKey("questComplete"));      // a bucket no delegate supplied
    }

    /// <summary>
    /// A row is a write, a read and the expected result. Results are compared as boxed objects, so
    /// the literal types matter: a long 77 does not equal an int 77, hence 77L and 3f.
    /// </summary>
    public static TheoryData<Action<SaveDataManager>, Func<SaveDataManager, object?>, object?> TypedReads() => new()
    {
        // A value written with SetInt is no text, so GetLong answers the default.
        { m => m.SetInt("stats_boot_count", "", 5), m => m.GetLong("stats_boot_count", "", 77), 77L },
        // Held text that does not parse reads as 0, not as the default.
        { m => m.SetString("stats_install_time", "", "12x"), m => m.GetLong("stats_install_time", "", 77), 0L },
        { m => m.SetString("stats_install_time", "", "-42"), m => m.GetLong("stats_install_time", "", 77), -42L },
        // GetBool is true exactly for a held 1.
        { m => m.SetInt("MUSIC_ENABLED", "", 2), m => m.GetBool("MUSIC_ENABLED", "", true), false },
        { m => m.SetInt("MUSIC_ENABLED", "", 1), m => m.GetBool("MUSIC_ENABLED", "", false), true },
        { m => m.SetBool("MUSIC_ENABLED", "", false), m => m.GetInt("MUSIC_ENABLED", "", 9), 0 },
        // GetFloat reads any held number kind.
        { m => m.SetInt("accumulative_session_time", "", 3), m => m.GetFloat("accumulative_session_time", "", 0), 3f },
        { m => m.SetValue("accumulative_session_time", "", 5_000_000_000L), m => m.GetFloat("accumulative_session_time", "", 0), 5e9f },
        { m => m.SetValue("accumulative_session_time", "", 0.25), m => m.GetFloat("accumulative_session_time", "", 0), 0.25f },
        // A held null string reads as an empty reference, not as the default.
        { m => m.SetString("vendor_id", "", null), m => m.GetString("vendor_id", "", "default"), null },
        // Held values of another kind answer the caller's default.
        { m => m.SetString("stats_boot_count", "", "7"), m => m.GetInt("stats_boot_count", "", 9), 9 },
        { m => m.SetString("accumulative_session_time", "", "7"), m => m.GetFloat("accumulative_session_time", "", 9), 9f },
        { m => m.SetInt("vendor_id", "", 7), m => m.GetString("vendor_id", "", "default"), "default" },
    };

    [Theory]
    [MemberData(nameof(TypedReads))]
    public void Typed_reads_of_held_values(Action<SaveDataManager> write, Func<SaveDataManager, object?> read, object? expected)
    {
        var manager = Started();
        // Nothing is saved between write and read, so these rows cover values as held in memory;
        // the trip through a stored record is tested separately.
        write(manager);

        Assert.Equal(expected, read(manager));
    }

    [Fact]
    public void Old_preference_entries_under_the_bare_key_answer_reads_of_values_no_bucket_holds()
    {
        // These entries go straight into the preference store under plain key names, outside any
        // bucket record and before the manager starts.
        Prefs.SetInt("SFX_ENABLED", 1);
        Prefs.SetFloat("accumulative_session_time", 2.5f);
        Prefs.SetString("vendor_id", "old-vendor");
        // The bare key holds 4 and the full key "agreed_terms" holds 8, so the answer tells which
        // of the two the fallback looked up.
        Prefs.SetInt("agreed_", 4);
        Prefs.SetInt("agreed_terms", 8);
        Prefs.SetString("stats_install_time", "123");
        var manager = Started(new ProjectBuckets(new BucketGDPR()));

        Assert.True(manager.GetBool("SFX_ENABLED", "", false));
        Assert.Equal(2.5f, manager.GetFloat("accumulative_session_time", "", 0));
        Assert.Equal("old-vendor", manager.GetString("vendor_id", "", null));
        Assert.Equal(4, manager.GetInt("agreed_", "terms", 0));            // the bare key, not the full key
        Assert.Equal(77, manager.GetLong("stats_install_time", "", 77));   // 64-bit values have no fallback

        // A held value wins, and reading copies nothing into a bucket.
        manager.SetBool("SFX_ENABLED", "", false);
        Assert.False(manager.GetBool("SFX_ENABLED", "", true));
        manager.Save();
        // This bucket answered for vendor_id from the old entry, yet it has no record after a
        // save, so a fallback read does not count as a change.
        Assert.Equal(JsonValue.Null, Stored("BUCKET_DEVICE"));
    }

    [Fact]
    public void Read_of_a_key_no_bucket_claims_is_the_default_even_with_a_preference_entry_of_that_name()
    {
        Prefs.SetInt("CurrentLevel", 4);
        var manager = Started();

        // The fallback to old entries applies only once a bucket has been found for the key, so
        // the 4 in the store stays unseen here and -1 comes back.
        Assert.Equal(-1, manager.GetInt("CurrentLevel", "", -1));
        Assert.Equal("d", manager.GetString("CurrentLevel", "", "d"));
    }

    [Fact]
    public void Write_or_delete_of_a_key_no_bucket_claims_is_refused_with_its_name()
    {
        var manager = Started();

        // Reads of an unclaimed key quietly give the default, but a write has no bucket to go to
        // and would lose the value, so it throws and names the key.
        var error = Assert.Throws<ArgumentException>(() => manager.SetInt("no_such_key", "", 1));
        Assert.Contains("no_such_key", error.Message);
        Assert.Throws<ArgumentException>(() => manager.DeleteKey("no_such_key", ""));
    }

    [Fact]
    public void Sub_keys_make_a_family_of_values_in_the_bucket_that_claims_the_key()
    {
        var gdpr = new BucketGDPR();
        var manager = Started(new ProjectBuckets(gdpr));

        manager.SetLong("time_agreed_", "terms", 1_700_000_000_123);
        manager.SetBool("agreed_", "terms", true);
        manager.SetBool("agreed_", "privacy", false);

        // Key and sub-key are joined with no separator: "time_agreed_" + "terms" gives
        // "time_agreed_terms". The names come back in the order in which they were first written.
        Assert.Equal(new[] { "time_agreed_terms", "agreed_terms", "agreed_privacy" }, gdpr.GetData().Keys);
        Assert.Equal(1_700_000_000_123, manager.GetLong("time_agreed_", "terms", 0));
        Assert.True(manager.GetBool("agreed_", "terms", false));
        Assert.False(manager.GetBool("agreed_", "privacy", true));
        // Claiming the stem is enough for a read to be routed, but a sub-key never written still
        // gives the default.
        Assert.False(manager.GetBool("agreed_", "other", false));
    }

    /// <summary>
    /// Decodes a bucket's record from the open preference store, whether or not it has reached the
    /// disk. A bucket without a record gives JsonValue.Null, so callers need no check of their own.
    /// </summary>
    private static JsonValue Stored(string bucketKey) =>
        Prefs.HasKey(bucketKey) ? JsonSerializer.JsonDecode(Prefs.GetString(bucketKey)) : JsonValue.Null;

    /// <summary>
    /// 2^53 + 1 = 9007199254740993 is the first positive whole number that a double cannot hold; a
    /// detour through floating point would return 9007199254740992.
    /// </summary>
    public static TheoryData<long> LongValues() => new()
    {
        (1L << 53) + 1, (1L << 62) + 12345, long.MaxValue, long.MinValue, -1, 0,
    };

    [Theory]
    [MemberData(nameof(LongValues))]
    public void A_64_bit_value_survives_a_save_and_a_fresh_start_exactly(long value)
    {
        var manager = Started();
        manager.SetLong("stats_install_time", "", value);
        manager.Save();

        FreshStart();

        // The default 12345 is none of the tested values, so a lost value cannot pass as a match.
        Assert.Equal(value, Started().GetLong("stats_install_time", "", 12345));
    }

    /// <summary>
    /// A value type with public fields and a nested array; together with the Offer class it covers
    /// both structs and classes as list or dictionary elements.
    /// </summary>
    private struct Waypoint
    {
        public float x;
        public float y;
        public string name;
        public int[] tags;
    }

    private sealed class Offer
    {
        public string id = "";
        public double price;
        public long shownAt;
        /// <summary>
        /// Starts as an empty list, so an offer that sets no regions must come back with an empty
        /// list and not with null.
        /// </summary>
        public List<string> regions = new();
    }

    [Fact]
    public void Every_kind_of_value_survives_a_save_and_a_fresh_start()
    {
        // Mixes escaped quotes, a non-ASCII letter, an empty array and the edges of float:
        // -3.4028235E+38 is the lowest finite value and float.Epsilon the smallest above zero.
        var waypoints = new List<Waypoint>
        {
            new() { x = 0.1f, y = -3.4028235E+38f, name = "Zoë \"A\"", tags = [1, 2] },
            new() { x = float.Epsilon, y = 1e-7f, name = "", tags = [] },
        };
        // 0.1 + 0.2 is 0.30000000000000004, which needs all 17 significant digits to come back.
        // The int keys, one of them negative, must survive as well.
        var offers = new Dictionary<int, Offer>
        {
            [3] = new() { id = "starter", price = 0.1 + 0.2, shownAt = long.MaxValue, regions = { "EU", "US" } },
            [-1] = new() { id = "é", price = double.Epsilon, shownAt = -5 },
        };
        var manager = Started(new ProjectBuckets(new BucketQuests(), new BucketSpecialOffer()));
        manager.SetInt("stats_boot_count", "", int.MinValue);
        manager.SetBool("MUSIC_ENABLED", "", false);
        manager.SetFloat("accumulative_session_time", "", 0.1f);
        manager.SetString("vendor_id", "", "vendor \u00e9 \U0001F600 \"quoted\"\n");
        // A null string is stored as a value of its own: the read after the restart passes
        // "default" and must still get null.
        manager.SetString("original_install_version", "", null);
        manager.SetList("questComplete", "", new List<int> { 1, -2, int.MaxValue });
        // The key does not fix the type of its value; elsewhere questActive holds a dictionary or
        // plain text.
        manager.SetList("questActive", "", new List<string?> { "a", null, "" });
        manager.SetList("subQuestStep", "", new List<double> { 0.1, 1e300, -0.0, 5e-324 });
        manager.SetList("elementIsRunning", "", waypoints);
        manager.SetDictionary("objectiveAccumulation", "", new Dictionary<string, long> { ["b"] = long.MinValue, ["a"] = 2 });
        manager.SetDictionary("last_offer_time", "", offers);
        manager.Save();

        FreshStart();
        var back = Started(new ProjectBuckets(new BucketQuests(), new BucketSpecialOffer()));

        Assert.Equal(int.MinValue, back.GetInt("stats_boot_count", "", 0));
        Assert.False(back.GetBool("MUSIC_ENABLED", "", true));
        Assert.Equal(0.1f, back.GetFloat("accumulative_session_time", "", 0));
        Assert.Equal("vendor \u00e9 \U0001F600 \"quoted\"\n", back.GetString("vendor_id", "", null));
        Assert.Null(back.GetString("original_install_version", "", "default"));
        Assert.Equal(new List<int> { 1, -2, int.MaxValue }, back.GetList<int>("questComplete", ""));
        Assert.Equal(new List<string?> { "a", null, "" }, back.GetList<string?>("questActive", ""));
        // Compared by bit pattern, because -0.0 equals 0.0 as a number and a lost sign would go
        // unnoticed.
        Assert.Equal(new[] { 0.1, 1e300, -0.0, 5e-324 }.Select(BitConverter.DoubleToInt64Bits),
            back.GetList<double>("subQuestStep", "").Select(BitConverter.DoubleToInt64Bits));
        var w = back.GetList<Waypoint>("elementIsRunning", "");
        // Default struct equality compares the tags arrays by reference, which fails after
        // loading, so the fields are put into tuples with the tags joined as text.
        Assert.Equal(waypoints.Select(p => (p.x, p.y, p.name, string.Join(",", p.tags))), w.Select(p => (p.x, p.y, p.name, string.Join(",", p.tags))));
        Assert.Equal(new Dictionary<string, long> { ["b"] = long.MinValue, ["a"] = 2 }, back.GetDictionary<string, long>("objectiveAccumulation", ""));
        var o = back.GetDictionary<int, Offer>("last_offer_time", "");
        // The entries keep the order in which they were added, 3 before -1, and are not sorted by
        // key.
        Assert.Equal(new[] { 3, -1 }, o.Keys);
        Assert.Equal(("starter", 0.1 + 0.2, long.MaxValue, "EU,US"), (o[3].id, o[3].price, o[3].shownAt, string.Join(",", o[3].regions)));
        Assert.Equal(("é", double.Epsilon, -5L, ""), (o[-1].id, o[-1].price, o[-1].shownAt, string.Join(",", o[-1].regions)));
    }

    [Fact]
    public void Lists_and_dictionaries_are_held_as_their_holder_records()
    {
        var manager = Started(new ProjectBuckets(new BucketQuests()));
        manager.SetList("questComplete", "", new List<int> { 1, 2 });
        manager.SetDictionary("questActive", "", new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 });

        // GetString shows the form in which a collection is held: JSON text under the ordinary
        // key. A dictionary becomes two parallel arrays, so "x" belongs to 1 and "y" to 2 by
        // position alone.
        Assert.Equal("{\"savedList\":[1,2]}", manager.GetString("questComplete", "", null));
        Assert.Equal("{\"key\":[\"x\",\"y\"],\"value\":[1,2]}", manager.GetString("questActive", "", null));
    }

    [Fact]
    public void Lists_and_dictionaries_never_written_or_unreadable_are_empty()
    {
        var manager = Started(new ProjectBuckets(new BucketQuests()));
        manager.SetString("questActive", "", "not a list");

        // These reads take no default. A key with nothing held, with unreadable text or with no
        // bucket gives an empty collection, so callers can loop over the result without a null
        // check.
        Assert.Empty(manager.GetList<int>("questComplete", ""));
        Assert.Empty(manager.GetDictionary<string, int>("questComplete", ""));
        Assert.Empty(manager.GetList<int>("questActive", ""));
        Assert.Empty(manager.GetDictionary<string, int>("questActive", ""));
        Assert.Empty(manager.GetList<int>("unclaimed", ""));
    }

    [Fact]
    public void Saving_twice_without_a_change_writes_once()
    {
        var manager = Started();
        manager.SetInt("stats_boot_count", "", 1);
        manager.Save();
        // Planting the marker goes round the manager, so the bucket still counts as unchanged
        // after the first save and the next one must skip it.
        Prefs.SetString("BUCKET_USE_STATS", "marker");   // a second write would replace this

        manager.Save();

        Assert.Equal("marker", Prefs.GetString("BUCKET_USE_STATS"));
    }

    [Fact]
    public void Writes_reach_the_preference_store_only_at_a_save_pause_or_quit()
    {
        var manager = Started();
        manager.SetInt("stats_boot_count", "", 1);
        Assert.False(Prefs.HasKey("BUCKET_USE_STATS"));

        // False means that the game is resuming; only going into a pause saves.
        manager.DoOnApplicationPause(false);
        Assert.False(Prefs.HasKey("BUCKET_USE_STATS"));

        manager.DoOnApplicationPause(true);
        Assert.True(Prefs.HasKey("BUCKET_USE_STATS"));

        // A new value, so that the 2 read after the restart must come from the save at quit and
        // not from the 1 saved at the pause.
        manager.SetInt("stats_boot_count", "", 2);
        manager.DoOnApplicationQuit();
        FreshStart();
        Assert.Equal(2, Started().GetInt("stats_boot_count", "", 0));
    }

    [Fact]
    public void Only_changed_buckets_are_written()
    {
        var manager = Started();
        manager.SetBool("haptic_enabled", "", false);

        manager.SaveToDisk();

        // A bucket's record appears in the store only once it is written, so the existing records
        // show exactly which buckets were saved.
        Assert.Equal(new[] { "BUCKET_HAPTIC_MANAGER" },
            manager.Buckets.Select(b => b.GetBucketKey()).Where(Prefs.HasKey));
    }

    [Fact]
    public void Save_with_nothing_changed_writes_no_record_but_still_flushes_the_store()
    {
        var manager = Started();
        // Written through Prefs and not through the manager, so no bucket is marked as changed and
        // the save below finds no record to write.
        Prefs.SetInt("CurrentLevel", 3);    // a value the game keeps in the store directly

        manager.Save();
        FreshStart();

        Assert.Equal(3, Prefs.GetInt("CurrentLevel"));
        Assert.All(manager.Buckets, b => Assert.False(Prefs.HasKey(b.GetBucketKey())));
    }

    [Fact]
    public void Delete_key_removes_one_value_and_the_next_save_writes_it()
    {
        var manager = Started();
        manager.SetInt("stats_boot_count", "", 4);
        manager.SetInt("stats_session_count", "", 5);
        // Puts both values into the stored record, so that the save after the deletion has
        // something to replace.
        manager.Save();

        manager.DeleteKey("stats_boot_count", "");
        manager.Save();
        FreshStart();

        var back = Started();
        // If the deletion had not been saved, the 4 from the first record would return here. The
        // next check shows that the other value in the same record is kept.
        Assert.Equal(-1, back.GetInt("stats_boot_count", "", -1));
        Assert.Equal(5, back.GetInt("stats_session_count", "", -1));
    }

    [Fact]
    public void Single_argument_delete_also_removes_the_old_preference_entry()
    {
        Prefs.SetInt("SFX_ENABLED", 1);
        var manager = Started();
        manager.SetBool("SFX_ENABLED", "", true);

        // Both copies have to go: with only the bucket's value deleted, the read below would fall
        // back to the old entry and answer true again.
        manager.DeleteKeyInternal("SFX_ENABLED");

        Assert.False(Prefs.HasKey("SFX_ENABLED"));
        Assert.False(manager.GetBool("SFX_ENABLED", "", false));
    }

    [Fact]
    public void Delete_all_removes_every_record_at_once_and_the_next_save_writes_empty_ones()
    {
        var manager = Started();
        manager.SetInt("stats_boot_count", "", 4);
        manager.SetBool("MUSIC_ENABLED", "", false);
        manager.Save();

        manager.DeleteAll();
        // The records vanish at once, without a save. The held values go too, as the next read
        // shows: it gives the default true, not the false set before.
        Assert.All(manager.Buckets, b => Assert.False(Prefs.HasKey(b.GetBucketKey())));
        Assert.True(manager.GetBool("MUSIC_ENABLED", "", true));

        // DeleteAll leaves the buckets marked as changed, so this save writes a record for each of
        // them, including those that never had a value.
        manager.Save();
        foreach (var bucket in manager.Buckets)
        {
            var record = Stored(bucket.GetBucketKey()).AsTable;
            Assert.Equal("{}", Compression.DecompressStringGZip(record["data"].AsString));
        }
    }

    [Fact]
    public void Stored_records_are_the_external_format()
    {
        var manager = Started();
        manager.SetBool("MUSIC_ENABLED", "", false);
        manager.SetBool("SFX_ENABLED", "", true);
        manager.Save();

        // Read with the platform's JSON parser and not the project's own, so a mistake shared by
        // the project's writer and reader would still show up here.
        using var record = JsonDocument.Parse(Prefs.GetString("Audio"));
        Assert.Equal("0.0.1.0", record.RootElement.GetProperty("version").GetString());
        Assert.True(record.RootElement.GetProperty("compressed").GetBoolean());
        // The outer record is plain JSON, but its data field is a string: the compressed form of a
        // second JSON table that holds the values.
        string table = Compression.DecompressStringGZip(record.RootElement.GetProperty("data").GetString()!);
        using var values = JsonDocument.Parse(table);
        Assert.Equal(0, values.RootElement.GetProperty("MUSIC_ENABLED").GetInt32());
        Assert.Equal(1, values.RootElement.GetProperty("SFX_ENABLED").GetInt32());
    }

    [Fact]
    public void A_plain_legacy_record_loads()
    {
        // The older shape is the table of values itself, with no version, compressed or data
        // fields around it.
        Prefs.SetString("Audio", "{\"MUSIC_ENABLED\":0}");

        Assert.False(Started().GetBool("MUSIC_ENABLED", "", true));
    }

    [Fact]
    public void A_corrupt_record_leaves_its_bucket_empty_and_the_others_load()
    {
        var manager = Started();
        manager.SetInt("stats_boot_count", "", 4);
        manager.SetBool("MUSIC_ENABLED", "", false);
        manager.SetBool("haptic_enabled", "", false);
        manager.Save();
        // The record is valid JSON, but "####" is not Base64, so it fails only when the data is
        // unpacked. It goes in after the save, which would otherwise overwrite it.
        Prefs.SetString("BUCKET_USE_STATS", "{\"compressed\":true, \"data\":\"####\"}");

        var back = Started();

        Assert.Equal(0, back.GetInt("stats_boot_count", "", 0));
        Assert.False(back.GetBool("MUSIC_ENABLED", "", true));
        Assert.False(back.GetBool("haptic_enabled", "", true));
        // A bucket that failed to load must stay usable: it accepts a write, and the next save
        // replaces the corrupt record.
        back.SetInt("stats_boot_count", "", 1);
        back.Save();
        Assert.Equal(1, Started().GetInt("stats_boot_count", "", 0));
    }

    [Fact]
    public void A_second_bucket_with_the_same_bucket_key_is_ignored_unless_replacing()
    {
        var log = new List<string>();
        var second = new BucketAudio();
        var manager = Started(new ProjectBuckets(second));
        // The framework's audio bucket already holds this bucket key, so the delegate's copy is
        // dropped and the count stays at four.
        Assert.DoesNotContain(second, manager.Buckets);
        Assert.Equal(4, manager.Buckets.Count);

        var replacement = new RecordingBucket("Audio", log);
        manager.AddBucket(replacement, allowReplaceBucket: true);
        // The replacement does not take over the old position: "Audio" moves from third place to
        // the end of the list.
        Assert.Equal(new[] { "BUCKET_DEVICE", "BUCKET_USE_STATS", "BUCKET_HAPTIC_MANAGER", "Audio" }, manager.Buckets.Select(b => b.GetBucketKey()));
        Assert.Same(replacement, manager.Buckets[^1]);

        // Routing was built at start-up: a bucket added later claims nothing.
        manager.AddBucket(new BucketBank());
        Assert.Null(manager.GetBucketForKey("bank_currency_ammount"));
    }

    [Fact]
    public void A_key_claimed_by_two_buckets_stops_start_up_with_its_name()
    {
        var manager = new SaveDataManager();
        // The framework's haptic bucket already claims this key. Start-up fails instead of picking
        // a winner, since values could otherwise end up in the wrong record.
        var error = Assert.Throws<InvalidOperationException>(() =>
            manager.Initialise(new ProjectBuckets(new RecordingBucket("OTHER", new List<string>(), null, "haptic_enabled"))));
        Assert.Contains("haptic_enabled", error.Message);
    }

    [Fact]
    public void Every_bucket_loads_before_the_transfer_and_old_key_passes_in_registration_order()
    {
        var log = new List<string>();
        Started(new ProjectBuckets(new RecordingBucket("A", log), new RecordingBucket("B", log)));

        // One phase runs over both buckets before the next begins. A bucket that transfers keys
        // can therefore rely on the target being loaded, and old keys are removed only when the
        // transfers are done.
        Assert.Equal(new[] { "A.load", "B.load", "A.transfer", "B.transfer", "A.removeOld", "B.removeOld" }, log);
    }

    [Fact]
    public void Legacy_key_cut_takes_the_first_bucket_answer_or_keeps_the_key()
    {
        var log = new List<string>();
        // None of the framework buckets answers for this key, so it comes back unchanged.
        Assert.Equal("agreed_x", Started().CutLegacyKey("agreed_x"));
        var manager = Started(new ProjectBuckets(new RecordingBucket("A", log), new RecordingBucket("B", log, "first"), new RecordingBucket("C", log, "second")));
        // A gives null and is passed over, B answers "first", and the "second" offered by C is not
        // used, so registration order decides.
        Assert.Equal("first", manager.CutLegacyKey("agreed_x"));
        Assert.False(manager.WantsServerTransfer());
    }
}
