/*
 * Tests the preference store against real files in a temporary directory made for each test. Most
 * tests prepare the directory, open a store that sends its warnings to _reports, and then check
 * three things: the value in memory, the value on disk, and the number of warnings. The disk is
 * read through a second, short-lived store. Damaged or odd files are expected to be set aside
 * under a new name, and failed writes to leave the last good file in place. Some tests take
 * permissions away, so cleanup has to restore them before it can delete the directory.
 */
using System.Runtime.InteropServices;
using System.Text;
using Swivel.Engine.Storage;

namespace Swivel.Engine.Tests.Storage;

/// <summary>
/// Informs the platform analyser about the Unix file modes and libc calls used here; it does not
/// skip anything at run time.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("swivel-prefs-").FullName;
    private readonly List<string> _reports = new();

    public void Dispose()
    {
        foreach (var path in Directory.EnumerateFileSystemEntries(_dir, "*", SearchOption.AllDirectories))
            TryMakeWritable(path);
        // Deleting entries needs write permission on the directory that holds them, and some tests
        // remove it from this one.
        TryMakeWritable(_dir);
        Directory.Delete(_dir, recursive: true);
    }

    private string PrefsFile => Path.Combine(_dir, PreferenceStore.FileName);

    /// <summary>
    /// Warnings go to _reports so that tests can count them; a null clock leaves the store to its
    /// own default.
    /// </summary>
    private PreferenceStore Open(Func<TimeSpan>? clock = null) => new(_dir, _reports.Add, clock);

    /// <summary>
    /// Reads what is on disk, not what an open store holds in memory. No report callback is passed,
    /// so a warning from this extra copy cannot disturb the counts in _reports.
    /// </summary>
    private int ReadStored(string key, int defaultValue = 0)
    {
        using var reader = new PreferenceStore(_dir);
        return reader.GetInt(key, defaultValue);
    }

    private string[] AsideFiles() => Directory.GetFiles(_dir, PreferenceStore.FileName + ".unreadable-*");

    [Fact]
    public void Entries_survive_a_save_and_reload_with_their_kinds()
    {
        using (var store = Open())
        {
            store.SetInt("level", 7);
            store.SetFloat("volume", 0.1f);
            store.SetString("name", "Ada \"quoted\"");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
            Assert.True(store.Save());
        }

        using var again = Open();
        Assert.Equal(7, again.GetInt("level"));
        // Exact equality is intended: a float must come back from its text form as the same value.
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.Equal("Ada \"quoted\"", again.GetString("name"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(5, again.GetInt("name", 5)); // wrong kind answers the default
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.Empty(_reports);
    }

    // ---------------------------------------------------------------- saving as things change

    [Fact]
    public void Changes_are_written_at_most_once_a_second_unless_urgent()
    {
        // The lambda passed to Open captures this variable, so adding to it moves the store's
        // clock without waiting.
        var now = TimeSpan.Zero;
        using var store = Open(() => now);

        Assert.False(store.SaveIfDue()); // nothing changed
        store.SetInt("bank", 1);
        Assert.True(store.SaveIfDue()); // the first change goes at once
        store.SetInt("bank", 2);
        now += TimeSpan.FromSeconds(0.5);
        Assert.False(store.SaveIfDue());
        store.SetInt("bank", 3);
        now += TimeSpan.FromSeconds(0.5);
        // Exactly one second after the write at 0 s, so the limit itself counts as due.
        Assert.True(store.SaveIfDue()); // both changes in one write
        Assert.Equal(3, ReadStored("bank"));

        store.SetInt("level", 1);
        // No time has passed since the last write, so a plain change would have to wait; the
        // urgent request lifts that.
        store.RequestSave(urgent: true);
        Assert.True(store.SaveIfDue()); // level progress does not wait
        store.SetInt("level", 1); // the same value is no change
        now += TimeSpan.FromSeconds(5);
        Assert.False(store.SaveIfDue());
        // The first change, the merged pair and the urgent one; the repeated value added none.
        Assert.Equal(3, store.WriteCount);
    }

    [Fact]
    public void A_save_first_lets_owners_put_their_pending_values_in()
    {
        using var store = Open();
        store.Saving += () => store.SetString("bucket", "pending");
        // No entry has been changed at this point, so the request alone must make a save due, and
        // the handler must run before the contents are written.
        store.RequestSave();

        Assert.True(store.SaveIfDue());

        Assert.False(store.SavePending); // putting values in during the save asks for no second one
        using var reader = new PreferenceStore(_dir);
        Assert.Equal("pending", reader.GetString("bucket"));
    }

    // ---------------------------------------------------------------- failed writes

    [Fact]
    public void An_interrupted_write_keeps_the_old_file_reports_once_and_the_next_save_retries()
    {
        using (var store = Open())
        {
            store.SetInt("level", 1);
            Assert.True(store.Save());
            store.SetInt("level", 2);
            // Simulates a crash at the moment before the new file takes the old one's place.
            store.BeforeReplace = () => throw new IOException("power cut");
            Assert.False(store.Save());
            store.SetInt("level", 3);
            Assert.False(store.Save());

            Assert.Equal(3, store.GetInt("level"));
            // Two saves failed but one warning is expected, so a lasting problem does not flood
            // the player with messages.
            var warning = Assert.Single(_reports);
            Assert.Contains(store.FilePath!, warning);
            Assert.Contains("power cut", warning);
            Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
            // Memory has moved on to 3 while the disk still holds 1, the last write that
            // completed.
            Assert.Equal(1, ReadStored("level"));

            store.BeforeReplace = null;
            Assert.True(store.Save());
        }
        Assert.Equal(3, ReadStored("level"));
    }

    [Fact]
    public void A_data_directory_under_a_file_reports_once_plays_from_memory_and_saves_once_it_can()
    {
        // A file in the middle of the path stops the directory from being created even for the
        // superuser, so this test needs no permission changes.
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");
        var data = Path.Combine(blocker, "swivel");
        using var store = new PreferenceStore(data, _reports.Add);

        store.SetInt("level", 4);
        Assert.False(store.Save());
        store.SetInt("level", 5);
        Assert.False(store.Save());

        Assert.Equal(5, store.GetInt("level"));
        var warning = Assert.Single(_reports);
        Assert.Contains(data, warning);
        Assert.Contains($"{blocker} is a file", warning);
        Assert.NotNull(store.DirectoryProblem);

        File.Delete(blocker);
        // The same store instance must try the directory again, so the earlier failure must not be
        // remembered as final.
        Assert.True(store.Save());
        using var reader = new PreferenceStore(data);
        Assert.Equal(5, reader.GetInt("level"));
    }

    [Fact]
    public void A_directory_in_the_store_files_place_is_left_alone_and_never_written()
    {
        Directory.CreateDirectory(PrefsFile);
        // A file inside lets the test notice if the directory were emptied or replaced.
        File.WriteAllText(Path.Combine(PrefsFile, "someone's.txt"), "mine");
        using var store = Open();

        store.SetInt("level", 1);
        Assert.False(store.Save());

        Assert.Equal(1, store.GetInt("level"));
        Assert.Contains("is a directory", Assert.Single(_reports));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(PrefsFile, "someone's.txt")));
    }

    [Fact]
    public void A_second_copy_on_the_same_directory_reads_but_never_writes_so_neither_rolls_the_other_back()
    {
        // Stays open for the whole test, so the second store meets a directory already in use.
        using var first = Open();
        first.SetInt("level", 3);
        Assert.True(first.Save());

        var secondReports = new List<string>();
        using (var second = new PreferenceStore(_dir, secondReports.Add))
        {
            Assert.Equal(3, second.GetInt("level"));
            second.SetInt("level", 1);
            Assert.False(second.Save());
            Assert.Contains("another copy", Assert.Single(secondReports));
            Assert.True(second.HeldByAnotherCopy);
        }

        // The second copy held 1 and has been closed by now; the first must still be able to
        // write, and 4 must be what remains.
        first.SetInt("level", 4);
        Assert.True(first.Save());
        Assert.Equal(4, ReadStored("level"));
        Assert.Empty(_reports);
    }

    [NotRootFact]
    public void A_read_only_directory_reports_once_and_keeps_the_last_good_file()
    {
        using (var store = Open())
        {
            store.SetInt("level", 2);
            store.Save();
        }
        // Read and execute still allow files to be opened, but nothing can be created or renamed
        // in the directory. The save above has to come first for there to be a good file to keep.
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        using var again = Open();

        again.SetInt("level", 3);
        Assert.False(again.Save());
        Assert.False(again.Save());

        Assert.Single(_reports);
        Assert.Equal(2, ReadStored("level"));
    }

    // ---------------------------------------------------------------- hostile files

    public static TheoryData<string, string> UnusableFiles => new()
    {
        { "not JSON", "{ not json" },
        { "not an object", "[1, 2]" },
        { "empty", "" },
        { "nested past any store", new string('[', 5000) },
    };

    /// <summary>
    /// The first argument is unused in the body; it labels the case in the test results.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_moved_aside_reported_once_and_the_store_starts_empty(string _, string text)
    {
        File.WriteAllText(PrefsFile, text);

        using (var store = Open())
        {
            Assert.Equal(0, store.Count);
            Assert.Contains(PreferenceStore.FileName, Assert.Single(_reports));
            // The copy set aside must hold the very text that was refused, so nothing the player
            // had is lost.
            Assert.Equal(text, File.ReadAllText(Assert.Single(AsideFiles())));
            store.SetInt("fresh", 1);
            Assert.True(store.Save());
        }
        Assert.Equal(1, ReadStored("fresh"));
    }

    /// <summary>
    /// Each second value is put in as one entry of an otherwise good file. The int is 2^40, far
    /// over the 2,147,483,647 an int can hold, and 1e39 is over the float maximum of about 3.4e38.
    /// </summary>
    public static TheoryData<string, string> WrongEntries => new()
    {
        { "text where a number belongs", "{\"int\": \"seven\"}" },
        { "an unknown kind", "{\"colour\": 1}" },
        { "an int past 32 bits", "{\"int\": 1099511627776}" },
        { "a float past single precision", "{\"float\": 1e39}" },
        { "a fraction as an int", "{\"int\": 2.5}" },
        { "null text", "{\"text\": null}" },
        { "two kinds at once", "{\"int\": 1, \"text\": \"1\"}" },
        { "no kind", "{}" },
        { "a bare number", "12" },
    };

    [Theory]
    [MemberData(nameof(WrongEntries))]
    public void An_entry_of_the_wrong_kind_is_dropped_alone_and_the_whole_original_is_kept_aside(string _, string entry)
    {
        // Doubled braces stand for single ones in an interpolated string. With the entry 12 the
        // file reads {"CurrentLevel": {"int": 6}, "broken": 12, "Bank": {"text": "900"}}, so there
        // is a good entry on either side of the bad one.
        var text = $"{{\"CurrentLevel\": {{\"int\": 6}}, \"broken\": {entry}, \"Bank\": {{\"text\": \"900\"}}}}";
        File.WriteAllText(PrefsFile, text);

        using (var store = Open())
        {
            Assert.Equal(6, store.GetInt("CurrentLevel"));
            Assert.Equal("900", store.GetString("Bank"));
            Assert.False(store.HasKey("broken"));
            Assert.Contains("'broken'", Assert.Single(_reports));
            Assert.Equal(text, File.ReadAllText(Assert.Single(AsideFiles())));
            Assert.True(store.Save()); // the cleaned store replaces the file; the original stays aside
        }
        Assert.Equal(6, ReadStored("CurrentLevel"));
        // Reopening the cleaned file must not set another copy aside.
        Assert.Single(AsideFiles());
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        // The three mark bytes are written by hand because GetBytes does not add them.
        File.WriteAllBytes(PrefsFile, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"CurrentLevel\": {\"int\": 8}}")]);

        using var store = Open();

        Assert.Equal(8, store.GetInt("CurrentLevel"));
        Assert.Empty(_reports);
        Assert.Empty(AsideFiles());
    }

    [Fact]
    public void A_huge_file_is_set_aside_unread()
    {
        using (var file = new FileStream(PrefsFile, FileMode.Create))
            file.SetLength(PreferenceStore.MaxFileBytes + 1); // sparse: no disk is spent

        using var store = Open();

        Assert.Equal(0, store.Count);
        // The report has to speak of size, which tells this refusal from one for unreadable
        // content.
        Assert.Contains("bytes", Assert.Single(_reports));
        Assert.Single(AsideFiles());
    }

    [Fact]
    public async Task A_pipe_in_the_store_files_place_is_set_aside_without_waiting_for_a_writer()
    {
        // On other systems the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux())
            return;
        // The mode is octal 600, read and write for the owner; mkfifo returns 0 on success.
        Assert.Equal(0, mkfifo(PrefsFile, 0b110_000_000));

        // Opening a pipe to read can block until a writer appears. Running it on another thread
        // with a ten-second limit turns such a hang into a failed test.
        using var store = await Task.Run(() => Open()).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(0, store.Count);
        Assert.Contains("not a regular file", Assert.Single(_reports));
        Assert.Single(AsideFiles());
    }

    [Fact]
    public void A_link_to_a_device_is_set_aside_without_reading_the_device()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // This device never reaches an end, so a store that followed the link and read to the end
        // would not finish.
        File.CreateSymbolicLink(PrefsFile, "/dev/zero");

        using var store = Open();

        Assert.Contains("not a regular file", Assert.Single(_reports));
        // The link itself must have been moved, still pointing at the device, rather than a copy
        // of what it leads to.
        Assert.Equal("/dev/zero", new FileInfo(Assert.Single(AsideFiles())).LinkTarget);
    }

    [Fact]
    public void Aside_copies_never_overwrite_each_other()
    {
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(PrefsFile, "broken " + i);
            // Disposing lets go of the directory, so the next round opens as its holder again.
            Open().Dispose();
        }

        // Sorted because the order in which GetFiles returns names is not guaranteed.
        var kept = AsideFiles().Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["broken 0", "broken 1", "broken 2"], kept);
    }

    [NotRootFact]
    public void A_file_that_can_neither_be_read_nor_moved_is_left_in_place_and_never_written_over()
    {
        File.WriteAllText(PrefsFile, "{\"CurrentLevel\": {\"int\": 9}}");
        File.SetUnixFileMode(PrefsFile, UnixFileMode.None);
        // Both modes are needed: the first stops the file from being read, and this one stops it
        // from being renamed out of the way.
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        using var store = Open();
        store.SetInt("CurrentLevel", 1);
        Assert.False(store.Save());

        Assert.Equal(1, store.GetInt("CurrentLevel")); // plays on from memory
        Assert.Contains("left as it is", Assert.Single(_reports));
        Assert.NotNull(store.ReadOnlyReason);
        // The test has to give itself read permission again before it can compare the contents.
        File.SetUnixFileMode(PrefsFile, UnixFileMode.UserRead);
        Assert.Equal("{\"CurrentLevel\": {\"int\": 9}}", File.ReadAllText(PrefsFile));
    }

    [Fact]
    public void A_kept_aside_copy_is_made_once_and_only_of_the_file_as_it_was_opened()
    {
        // Valid for the store itself; it is the owner of the entry who finds the text useless and
        // asks for a copy.
        File.WriteAllText(PrefsFile, "{\"Audio\": {\"text\": \"unreadable record\"}}");
        using var store = Open();

        var kept = store.KeepAside("a bucket could not be read");
        Assert.Equal(kept, store.KeepAside("again"));
        Assert.Equal("{\"Audio\": {\"text\": \"unreadable record\"}}", File.ReadAllText(kept!));

        using var fresh = new PreferenceStore(Path.Combine(_dir, "other"));
        fresh.SetInt("x", 1);
        fresh.Save();
        // This store found no file when it opened, so there is no original to keep, even though
        // its own save has made one since.
        Assert.Null(fresh.KeepAside("written since it opened"));
    }

    private static void TryMakeWritable(string path)
    {
        try
        {
            // Links are skipped because changing the mode follows them, and one test leaves a link
            // to a device. Failures are swallowed so that one stubborn entry does not stop the
            // rest of the cleanup.
            if (!File.GetAttributes(path).HasFlag(FileAttributes.ReparsePoint))
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// The unsigned 32-bit mode matches mode_t on Linux, where the one caller runs it.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}

/// <summary>A fact about file permissions, which the superuser is not held to: skipped when the tests run as root.</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip is how xUnit is told not to run the test. Windows is checked first, so the
    /// short-circuit keeps the libc call from being made there.
    /// </summary>
    public NotRootFactAttribute()
    {
        if (OperatingSystem.IsWindows() || Environment.UserName == "root" || geteuid() == 0)
            Skip = "permissions do not hold for the superuser; run the tests as an ordinary user";
    }

    /// <summary>
    /// Returns the effective user id, which is 0 for the superuser whatever the account is called.
    /// </summary>
    [DllImport("libc")]
    private static extern uint geteuid();
}
