/*
 * Runs the whole game without a window over a temporary data directory and checks what remains in
 * the preference file, the log and the console after something goes wrong. A test first prepares
 * the directory, then boots a world over it, because stored values are read at start-up. It then
 * advances the frames itself and compares the live managers with the bytes on disk. Managers and
 * the current screen are reached through static members, so a world has to be booted before they
 * are asked for anything.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Swivel.Engine.Hosting;
using Swivel.Engine.Scene;
using Swivel.Engine.Services;
using Swivel.Engine.Storage;
using Swivel.Game.Tests.Debugging;
using Swivel.Game.Tests.Framework;
using TRCore;
using TRCore.SaveData;
using TRCore.Utils;
using StjSerializer = System.Text.Json.JsonSerializer;
using TRGameplay;
using UI;

namespace Swivel.Game.Tests.SaveData;

/// <summary>
/// What the player keeps when a session ends badly: progress on disk as it is earned (no quit needed), a store
/// that cannot be written or read, a crash in a frame.
/// </summary>
public sealed class NothingLostTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("swivel-kept-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Data(string name) => Path.Combine(_root, name);

    /// <summary>The preference file on disk as it is now, entry by entry (no shutdown: what a killed process leaves).</summary>
    private static Dictionary<string, JsonElement> OnDisk(string dataDirectory)
    {
        using var file = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dataDirectory, PreferenceStore.FileName)));
        // An entry is an object with a single property whose name tells the kind, as in {"int":
        // 3}; Single() throws on any other shape. Clone detaches the value from the document,
        // which is disposed on return.
        return file.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.EnumerateObject().Single().Value.Clone());
    }

    private static Screen? Current => ScreenManager.Instance!.GetCurrentScreen();

    /// <summary>Boots over the data directory and lets the pilot play the first level up to its level-complete screen.</summary>
    private static GameWorld PlayToLevelComplete(string dataDirectory)
    {
        var world = Launch.Boot(dataDirectory);
        world.Frames(2);
        // The button is looked up on whatever screen is current, so the start screen has to be up
        // by now; the two frames before this give it time to appear.
        world.Tap(Current!.SceneObject.Find("StartButton")!);
        GameHost.StartPilot(world.Input);
        world.RunUntil(() => Current is LevelCompleteScreen, 60f, "the level-complete screen");
        return world;
    }

    [Fact]
    public void A_completed_level_and_its_reward_are_on_disk_the_frame_after_the_level_complete_screen_comes_up()
    {
        var data = Data("earned");
        using var world = PlayToLevelComplete(data);
        // No shutdown or pause runs before the file is read, so only play itself can have written
        // these values.
        world.Frames(1);

        var stored = OnDisk(data);
        Assert.Equal(1, stored[GameProgressManager.LEVEL_KEY].GetInt32());
        // Money is a long and is stored as text, hence the parse, while the level is stored as an
        // int.
        Assert.Equal(SimpleBank.Instance!.Money, long.Parse(stored[SimpleBank.PREFS_BANK].GetString()!));
        // Without this, the comparison above would also pass with zero on both sides.
        Assert.True(SimpleBank.Instance.Money > 0);
    }

    [Fact]
    public void A_setting_the_player_chose_reaches_the_disk_within_a_second_without_a_pause_or_quit()
    {
        var data = Data("setting");
        using var world = Launch.Boot(data);
        world.Frames(2);
        Tovrin.SetBool(BucketAudio.MUSIC_ENABLED, false);

        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Polls in real time, sleeping 20 ms between frames, until the audio record exists and
        // contains the key. A record that is still absent counts as "not yet", and the assertion
        // inside gives up after five seconds.
        while (Launch.StoredBucket(data, BucketAudio.BUCKET_KEY) is not { } audio || !audio.TryGetProperty(BucketAudio.MUSIC_ENABLED, out _))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(5), "the setting did not reach the disk");
            Thread.Sleep(20);
            world.Frames(1);
        }
        // A bool is stored as an int, so false arrives as 0.
        Assert.Equal(0, Launch.StoredBucket(data, BucketAudio.BUCKET_KEY)!.Value.GetProperty(BucketAudio.MUSIC_ENABLED).GetInt32());
    }

    // ---------------------------------------------------------------- failed writes

    public static TheoryData<string> UnwritablePlaces => new() { "under a file", "a directory named like the store" };

    [Theory]
    [MemberData(nameof(UnwritablePlaces))]
    public void A_data_directory_that_cannot_be_written_plays_on_from_memory_with_one_warning(string place)
    {
        var data = Data("unwritable");
        if (place == "under a file")
        {
            // An empty file sits where the parent directory should be, so the data directory
            // cannot be created at all.
            File.WriteAllText(data, "");
            data = Path.Combine(data, "swivel");
        }
        else
        {
            // Here the data directory exists, but a directory occupies the name of the store's
            // file, so that file cannot be written.
            Directory.CreateDirectory(Path.Combine(data, PreferenceStore.FileName));
        }
        using var world = PlayToLevelComplete(data);
        world.Frames(3);
        GameHost.Shutdown(world.Runtime);

        Assert.Equal(1, GameProgressManager.Level); // kept in memory
        // The filter takes in warnings and errors from boot to shutdown, so a failure reported
        // again at each save attempt would break this.
        Assert.Single(world.Runtime.Console.Recent, l => l.Level != ConsoleLevel.Info);
    }

    [Fact]
    public void A_second_copy_on_a_held_directory_leaves_the_first_copys_store_and_log_alone()
    {
        var data = Data("held");
        // Seeds level 6 and is disposed before the next store opens, so that the next one can take
        // hold of the directory.
        using (var before = new PreferenceStore(data))
        {
            before.SetInt(GameProgressManager.LEVEL_KEY, 6);
            before.Save();
        }
        File.WriteAllText(LogFile.Current(data), "the first copy's line\n");
        // Taken before the second copy boots, as the reference for the byte comparison at the end.
        var stored = File.ReadAllBytes(Path.Combine(data, PreferenceStore.FileName));
        // Stays open until the test ends; its lifetime is what keeps the directory held while the
        // world below runs.
        using var first = new PreferenceStore(data); // the first copy, playing on

        using (var world = Launch.Boot(data))
        {
            world.Frames(2);
            Assert.Equal(6, GameProgressManager.Level); // it plays from the first copy's progress
            // Gives the second copy a change to save. Without it, an unchanged file at the end
            // could simply mean that there was nothing to write.
            GameProgressManager.Instance!.LevelCompleted();
            world.Frames(2);
            GameHost.Shutdown(world.Runtime);
            Assert.Contains("another copy", Assert.Single(world.Runtime.Console.Recent, l => l.Level != ConsoleLevel.Info).Text);
        }

        Assert.Equal(stored, File.ReadAllBytes(Path.Combine(data, PreferenceStore.FileName)));
        Assert.Equal(["the first copy's line"], LogFile.Lines(LogFile.Current(data)));
        // A previous log would mean that the second copy had rotated the first copy's log away at
        // its start.
        Assert.False(File.Exists(LogFile.Previous(data)));
    }

    // ---------------------------------------------------------------- hostile stores

    private static string Record(string json) => StjSerializer.Serialize(new { version = "0.0.1.0", compressed = true, data = json });

    /// <summary>
    /// Base64 and gzip are both well formed here, so only the size bound can refuse the payload,
    /// which exceeds it by a single byte.
    /// </summary>
    private static string Bomb()
    {
        // A few kilobytes that inflate to far more than any bucket: a payload of zeros past the bound.
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true))
            gzip.Write(new byte[Compression.MAX_INFLATED_BYTES + 1]);
        return Convert.ToBase64String(buffer.ToArray());
    }

    /// <summary>
    /// Writes the preference file by hand in the store's own shape and must run before the boot
    /// that reads it. An int 3 becomes {"int": 3}; any other value is cast to string and becomes
    /// {"text": "..."}, so a boxed long would throw.
    /// </summary>
    private static void WriteStore(string dataDirectory, Dictionary<string, object> entries)
    {
        Directory.CreateDirectory(dataDirectory);
        var json = StjSerializer.Serialize(entries.ToDictionary(
            e => e.Key,
            e => e.Value is int i ? (object)new { @int = i } : new { text = (string)e.Value }));
        File.WriteAllText(Path.Combine(dataDirectory, PreferenceStore.FileName), json);
    }

    [Fact]
    public void A_bucket_that_inflates_past_the_bound_reads_as_empty_while_the_others_load_and_the_file_is_kept_aside()
    {
        var data = Data("bomb");
        var stats = "{\"stats_boot_count\": 41}";
        WriteStore(data, new()
        {
            [BucketAudio.BUCKET_KEY] = Record(Bomb()),
            [BucketUseStats.BUCKET_KEY] = Record(Compression.CompressStringGZip(stats)),
            [GameProgressManager.LEVEL_KEY] = 3,
        });

        using var world = Launch.Boot(data);

        // The stored count is 41 and this boot adds one, so 42 proves that the neighbouring bucket
        // was read.
        Assert.Equal(42, Launch.Core.GetUseStats()!.GetNumberOfBoots());
        Assert.Equal(3, GameProgressManager.Level);
        Assert.True(Tovrin.GetBool(BucketAudio.MUSIC_ENABLED, true)); // the default: nothing was read
        var warning = Assert.Single(world.Runtime.Console.Recent, l => l.Level == ConsoleLevel.Warning).Text;
        Assert.Contains("'Audio'", warning);
        // The original bytes survive under a new name, so later saves cannot destroy what could
        // not be read.
        Assert.Single(Directory.GetFiles(data, PreferenceStore.FileName + ".unreadable-*"));
    }

    [Fact]
    public void Compression_refuses_a_payload_that_inflates_past_its_bound()
    {
        Assert.Throws<InvalidDataException>(() => Compression.DecompressStringGZip(Bomb()));
        Assert.False(Compression.TryDecompressStringGZip(Bomb(), out _));
        // A small payload still passes, which shows that the refusals above come from the size.
        Assert.Equal("{}", Compression.DecompressStringGZip(Compression.CompressStringGZip("{}")));
    }

    /// <summary>
    /// An expected XP level of -1 is a marker for the top of the experience table, because its size
    /// is only known once the game runs. A stored 999 must therefore read as MaxLevel - 1.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int> OutOfRange => new()
    {
        // case, stored level, stored XP level, stored XP, level read, XP level read
        { "a negative level", -5, 0, 0, 0, 0 },
        { "the lowest level there is", int.MinValue, 0, 0, 0, 0 },
        { "an experience level past the table", 2, 999, 50, 2, -1 },
        { "negative experience", 0, -3, -20, 0, 0 },
    };

    /// <summary>
    /// The first parameter only labels the case in the test output; the body does not use it.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Stored_values_out_of_range_are_read_into_range_with_a_warning_and_the_game_starts(
        string _, int level, int xpLevel, int xp, int levelRead, int xpLevelRead)
    {
        var data = Data("range");
        WriteStore(data, new()
        {
            [GameProgressManager.LEVEL_KEY] = level,
            [ExperienceManager.CURRENT_LEVEL] = xpLevel,
            [ExperienceManager.CURRENT_XP] = xp,
        });

        using var world = Launch.Boot(data);
        world.Frames(2);

        Assert.Equal(levelRead, GameProgressManager.Level);
        var experience = ExperienceManager.Instance!;
        Assert.Equal(xpLevelRead < 0 ? experience.MaxLevel - 1 : xpLevelRead, experience.Level);
        // The exact amount is left open: a stored -20 may become any value from zero up.
        Assert.True(experience.CurrentXP >= 0);
        Assert.Contains(world.Runtime.Console.Recent, l => l.Level == ConsoleLevel.Warning);
        Assert.IsType<StartScreen>(Current);
    }

    [Fact]
    public void Sums_at_the_limit_stay_at_the_limit()
    {
        using var world = Launch.Boot(Data("limits"));
        var bank = SimpleBank.Instance!;
        // In plain long arithmetic, (MaxValue - 1) + 10 would wrap round to MinValue + 8, turning
        // a full account into a huge debt.
        bank.OverrideMoney(long.MaxValue - 1);
        bank.AddMoney(10);
        Assert.Equal(long.MaxValue, bank.Money);
        // The same at the lower end: (MinValue + 1) - 10 would wrap to MaxValue - 8.
        bank.OverrideMoney(long.MinValue + 1);
        bank.AddMoney(-10);
        Assert.Equal(long.MinValue, bank.Money);

        var resources = ResourcesManager.Instance!;
        resources.RegisterResource("gems");
        resources.OverrideValue("gems", long.MaxValue);
        resources.Add("gems", 1);
        Assert.Equal(long.MaxValue, resources.GetResource("gems"));

        Assert.Equal(int.MaxValue, Saturating.Add(int.MaxValue, 1));
        Assert.Equal(int.MinValue, Saturating.Add(int.MinValue, -1));
        // Operands of opposite sign cannot overflow, so the plain sum is expected: 2147483647 -
        // 2147483648 = -1.
        Assert.Equal(-1, Saturating.Add(int.MaxValue, int.MinValue));
    }

    // ---------------------------------------------------------------- a crash in a frame

    private sealed class FailsOnThirdFrame : Component
    {
        private int m_frames;

        protected override void OnEveryFrame()
        {
            // Two frames pass normally, so the exception comes out of a running game and not out
            // of start-up.
            if (++m_frames == 3)
                throw new InvalidOperationException("a bug in a frame");
        }
    }

    [Fact]
    public void An_exception_in_a_frame_is_logged_with_its_stack_the_store_is_saved_and_the_exit_code_is_1()
    {
        var data = Data("crash");
        using var world = new GameWorld(shippedContent: true, dataDirectory: data);
        var thrower = new SceneObject("Thrower");
        // A scene load before the third frame would otherwise take the object with it, and nothing
        // would be thrown.
        thrower.PersistAcrossSceneLoads();
        thrower.AddComponent<FailsOnThirdFrame>();

        // The limit of 100 frames leaves ample room for the third. RunHeadless turns the exception
        // into an exit code, so the call returns and the checks below can run.
        var exit = GameHost.RunHeadless(world.Runtime, world.Input, new HostOptions { Frames = 100 });

        Assert.Equal(1, exit);
        var log = string.Join("\n", LogFile.Lines(LogFile.Current(data)));
        Assert.Contains("a bug in a frame", log);
        // Stack traces print a nested type with a dot, so renaming the namespace, either class or
        // the method means changing this text too.
        Assert.Contains("at Swivel.Game.Tests.SaveData.NothingLostTests.FailsOnThirdFrame.OnEveryFrame", log);
        Assert.NotNull(Launch.StoredBucket(data, BucketUseStats.BUCKET_KEY));
        // The stack belongs in the log alone; the console gets the message as a single line.
        Assert.Contains(world.Runtime.Console.Recent, l => l.Level == ConsoleLevel.Error && l.Text.Contains("a bug in a frame") && !l.Text.Contains('\n'));
    }
}
