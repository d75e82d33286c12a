using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Swivel.Engine.Storage;

/// <summary>
/// The key/value preference store: integer, float and text entries kept in memory and written to one file
/// atomically (temporary file, flushed, renamed over the old one, directory synced), so the last good file
/// survives any interrupted write.
/// </summary>
/// <remarks>
/// <para>Saving as things change: every change asks for a save; <see cref="SaveIfDue"/> (the runtime calls it at
/// the end of each frame) writes at most once per <see cref="SaveInterval"/> of wall-clock time, and at once when a
/// change asked for it urgently (<see cref="RequestSave"/> with true). <see cref="Save"/> writes now. Owners of
/// values that live elsewhere until a save (the game's save-data buckets) put them in through <see cref="Saving"/>.</para>
/// <para>A failed write never throws: it is reported once (until a write succeeds again), the store keeps its
/// values in memory, and the next save tries again.</para>
/// <para>The store holds a lock on its directory for its life: a second store (another copy of the game) on the
/// same directory reads the file but never writes it, so neither copy rolls back the other's progress.</para>
/// <para>Reading is defensive: only a regular file of at most <see cref="MaxFileBytes"/> is read (anything else is
/// set aside unread); an entry of the wrong shape is dropped alone while a copy of the whole original is kept aside;
/// a file that can neither be read nor moved is left in place and never written over.</para>
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "preferences.json";
    public const string LockFileName = "preferences.lock";

    /// <summary>Larger files are not preferences: a store of this game holds a few kilobytes.</summary>
    public const long MaxFileBytes = 8L << 20;

    /// <summary>Changes are written at most this often, unless one is urgent.</summary>
    public static readonly TimeSpan SaveInterval = TimeSpan.FromSeconds(1);

    private enum Kind { Int, Float, Text }

    private readonly record struct Entry(Kind Kind, long Int, float Float, string? Text);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _loadNotes = new();
    private readonly string? _directory;
    private readonly Action<string> _report;
    private readonly Func<TimeSpan> _clock;
    private FileStream? _lock;
    private bool _dirty;
    private bool _savePending;
    private bool _saveUrgent;
    private bool _inSave;
    private bool _failureReported;
    private TimeSpan? _lastWrite;

    /// <summary>Called after the temporary file is written and before it replaces the store's file; tests use it to interrupt a write.</summary>
    internal Action? BeforeReplace { get; set; }

    /// <summary>A store that lives only in memory (saving does nothing).</summary>
    public PreferenceStore()
    {
        _report = _ => { };
        _clock = WallClock;
    }

    /// <summary>
    /// A store backed by <see cref="FileName"/> in <paramref name="directory"/>. Every problem met while opening it
    /// (unusable directory, another copy holding it, a file set aside) is given to <paramref name="report"/> once.
    /// </summary>
    /// <param name="clock">Wall-clock time for the save interval; tests give their own.</param>
    public PreferenceStore(string directory, Action<string>? report = null, Func<TimeSpan>? clock = null)
    {
        _directory = directory;
        _report = report ?? (_ => { });
        _clock = clock ?? WallClock;
        if (OpenDirectory())
            Load();
    }

    private static readonly Stopwatch s_wall = Stopwatch.StartNew();

    private static TimeSpan WallClock() => s_wall.Elapsed;

    public string? FilePath => _directory is null ? null : Path.Combine(_directory, FileName);

    public int Count => _entries.Count;

    /// <summary>Why this store never writes its file this session (null when it does): another copy holds the directory, or the file there could not be read or kept aside.</summary>
    public string? ReadOnlyReason { get; private set; }

    /// <summary>Whether another store (another copy of the game) holds the directory, so this one never writes there.</summary>
    public bool HeldByAnotherCopy { get; private set; }

    /// <summary>Set when the data directory could not be created or opened at start; saves still retry it.</summary>
    public string? DirectoryProblem { get; private set; }

    /// <summary>What opening the store found when all was well, one line each (loaded, first start); problems go to the report.</summary>
    public IReadOnlyList<string> LoadNotes => _loadNotes;

    /// <summary>Files written since the store was opened.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Whether a change waits for its save.</summary>
    public bool SavePending => _savePending;

    /// <summary>Raised at the start of every save so values kept elsewhere can be put into the store first.</summary>
    public event Action? Saving;

    /// <summary>Raised after the file was written (its path).</summary>
    public event Action<string>? Saved;

    /// <summary>Raised when a write failed (the path and the reason), every time, also when the warning was already given.</summary>
    public event Action<string, string>? SaveFailed;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry(Kind.Text, 0, 0, value));
    }

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key))
            Changed();
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0)
            return;
        _entries.Clear();
        Changed();
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out var old) && old == entry)
            return;
        _entries[key] = entry;
        Changed();
    }

    private void Changed()
    {
        _dirty = true;
        RequestSave();
    }

    // ---------------------------------------------------------------- saving

    /// <summary>
    /// Asks for a save: at the next <see cref="SaveIfDue"/> once <see cref="SaveInterval"/> has passed since the
    /// last write, or at the next one whatever the interval when <paramref name="urgent"/>.
    /// </summary>
    public void RequestSave(bool urgent = false)
    {
        if (_directory is null || _inSave)
            return;
        _savePending = true;
        _saveUrgent |= urgent;
    }

    /// <summary>Saves when a requested save is due; returns whether it wrote.</summary>
    public bool SaveIfDue()
    {
        if (!_savePending)
            return false;
        if (!_saveUrgent && _lastWrite is { } last && _clock() - last < SaveInterval)
            return false;
        var before = WriteCount;
        Save();
        return WriteCount != before;
    }

    /// <summary>Saves now: <see cref="Saving"/>, then the file is written when anything changed. False when the write failed (reported) or this store does not write.</summary>
    public bool Save()
    {
        _savePending = false;
        _saveUrgent = false;
        if (_directory is null)
            return true;
        _inSave = true;
        try
        {
            Saving?.Invoke();
        }
        finally
        {
            _inSave = false;
        }
        if (!_dirty)
            return true;
        if (ReadOnlyReason is not null)
            return false;
        return Write();
    }

    /// <summary>Writes the store to disk now when it changed (see <see cref="Save"/>).</summary>
    public bool Flush() => Save();

    private bool Write()
    {
        var target = FilePath!;
        var temporary = $"{target}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.tmp";
        try
        {
            // A directory or lock that could not be had at start (fixed since) is tried again.
            if (_lock is null)
            {
                Directory.CreateDirectory(_directory!);
                if (!TryLock(out var other) && other)
                    return false;
            }
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialize());
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke();
            File.Move(temporary, target, overwrite: true);
            SyncDirectory(_directory!);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            TryDelete(temporary);
            var reason = Reason(e);
            SaveFailed?.Invoke(target, reason);
            if (!_failureReported)
            {
                _failureReported = true;
                _report($"could not save preferences to {target}: {reason}; playing on with them in memory, the next save tries again");
            }
            return false;
        }
        _dirty = false;
        _failureReported = false;
        _lastWrite = _clock();
        WriteCount++;
        Saved?.Invoke(target);
        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, e) in _entries.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int: writer.WriteNumber("int", e.Int); break;
                    case Kind.Float: writer.WriteNumber("float", e.Float); break;
                    default: writer.WriteString("text", e.Text); break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    // ---------------------------------------------------------------- opening

    // Creates the directory and takes its lock; false when the directory cannot be used at all.
    private bool OpenDirectory()
    {
        try
        {
            Directory.CreateDirectory(_directory!);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            DirectoryProblem = DirectoryFailure(_directory!, e);
            _failureReported = true;
            _report($"cannot use the data directory {_directory}: {DirectoryProblem}; this session's progress is kept in memory only");
            return false;
        }
        // A directory that may be read but not written still loads; the first save reports it.
        TryLock(out _);
        return true;
    }

    // Takes the directory's lock; other is true when another store (another copy of the game) holds it, which
    // makes this store read-only for its life.
    private bool TryLock(out bool other)
    {
        other = false;
        var path = Path.Combine(_directory!, LockFileName);
        try
        {
            _lock = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException e) when (e is not (DirectoryNotFoundException or FileNotFoundException or PathTooLongException) && File.Exists(path) && !Directory.Exists(path))
        {
            other = true;
            HeldByAnotherCopy = true;
            ReadOnlyReason = $"another copy of the game is using {_directory}";
            _report($"{ReadOnlyReason}; this copy plays on without saving so neither undoes the other's progress");
            return false;
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            return false;
        }
    }

    private void Load()
    {
        var path = FilePath!;
        var (kind, size) = FileProbe.Probe(path);
        if (kind == FileKind.Missing)
        {
            _loadNotes.Add($"no saved preferences at {path} yet: a first start");
            return;
        }
        if (kind == FileKind.Directory)
        {
            // Someone's folder, not a broken file: left alone, and the store cannot take its place.
            ReadOnlyReason = $"{path} is a directory";
            var directoryNote = $"preference file {path} is a directory; it is left as it is and this session's progress is kept in memory only";
            _failureReported = true;
            _report(directoryNote);
            return;
        }
        if (kind != FileKind.Regular)
        {
            SetAside(path, "it is not a regular file (a device, pipe or socket)");
            return;
        }
        if (size > MaxFileBytes)
        {
            SetAside(path, $"it is {size} bytes, far more than preferences take");
            return;
        }
        byte[] bytes;
        try
        {
            bytes = ReadAtMost(path, MaxFileBytes);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            SetAside(path, $"it cannot be read ({Reason(e)})");
            return;
        }
        var dropped = new List<string>();
        try
        {
            using var document = JsonDocument.Parse(WithoutByteOrderMark(bytes), new JsonDocumentOptions { MaxDepth = 8 });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("it does not hold an object of entries");
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (TryReadEntry(property.Value, out var entry))
                    _entries[property.Name] = entry;
                else
                    dropped.Add(property.Name);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            _entries.Clear();
            SetAside(path, $"it is not a preference file ({e.Message})");
            return;
        }
        foreach (var key in dropped)
            _entries.Remove(key);
        if (dropped.Count == 0)
        {
            _loadNotes.Add($"loaded {_entries.Count} preferences from {path}");
            return;
        }
        // The rest loads; the original, with the entries that were dropped, is kept beside it.
        var names = string.Join(", ", dropped.Take(5).Select(k => "'" + k + "'")) + (dropped.Count > 5 ? $" and {dropped.Count - 5} more" : "");
        string note;
        try
        {
            var copy = _keptAside = AsideFiles.Copy(path, "unreadable");
            note = $"preferences {path}: dropped {dropped.Count} unreadable entr{(dropped.Count == 1 ? "y" : "ies")} ({names}), loaded the other {_entries.Count}; the original is kept as {copy}";
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            ReadOnlyReason = $"{path} holds unreadable entries and could not be copied aside ({Reason(e)})";
            note = $"preferences {path}: dropped {dropped.Count} unreadable entr{(dropped.Count == 1 ? "y" : "ies")} ({names}) and could not keep a copy ({Reason(e)}); this session does not write over it";
        }
        _dirty = true;
        _report(note);
    }

    /// <summary>
    /// Keeps a copy of the file as it was opened beside it, once a session, because a value inside it (a save-data
    /// bucket) could not be read and its next save would replace it. Returns the copy's path, or null when there is no
    /// file, the store has written since it opened, or the copy failed (reported).
    /// </summary>
    public string? KeepAside(string why)
    {
        if (_keptAside is not null || FilePath is not { } path || WriteCount > 0 || FileProbe.Probe(path).Kind != FileKind.Regular)
            return _keptAside;
        try
        {
            _keptAside = AsideFiles.Copy(path, "unreadable");
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            _report($"preferences {path}: {why}, and no copy could be kept ({Reason(e)})");
        }
        return _keptAside;
    }

    private string? _keptAside;

    // Moves an unusable file out of the way so the game starts fresh and keeps it for inspection; one that cannot be
    // moved stays where it is and is never written over this session.
    private void SetAside(string path, string why)
    {
        string note;
        try
        {
            var aside = AsideFiles.Move(path, "unreadable");
            note = $"preference file {path} could not be used ({why}); moved aside to {aside}, starting with empty preferences";
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            ReadOnlyReason = $"{path} could not be used ({why}) nor moved aside ({Reason(e)})";
            note = $"preference file {path} could not be used ({why}) and could not be moved aside ({Reason(e)}); it is left as it is, this session starts with empty preferences and does not save";
        }
        _report(note);
    }

    private static byte[] ReadAtMost(string path, long limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > limit)
                throw new IOException($"it grew past {limit} bytes while being read");
        }
        return buffer.ToArray();
    }

    private static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;

    // An entry is an object with exactly one member: "int" (a whole number of 32 bits), "float" (a finite number of
    // single precision) or "text" (a string).
    private static bool TryReadEntry(JsonElement value, out Entry entry)
    {
        entry = default;
        if (value.ValueKind != JsonValueKind.Object)
            return false;
        using var members = value.EnumerateObject();
        if (!members.MoveNext())
            return false;
        var member = members.Current;
        if (members.MoveNext())
            return false;
        switch (member.Name)
        {
            case "int" when member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var i):
                entry = new Entry(Kind.Int, i, 0, null);
                return true;
            case "float" when member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetSingle(out var f) && float.IsFinite(f):
                entry = new Entry(Kind.Float, 0, f, null);
                return true;
            case "text" when member.Value.ValueKind == JsonValueKind.String:
                entry = new Entry(Kind.Text, 0, 0, member.Value.GetString());
                return true;
            default:
                return false;
        }
    }

    private static bool IsFileFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;

    // The operating system's words without the exception's framing, e.g. "Read-only file system".
    private static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        DirectoryNotFoundException => "a folder on the way does not exist",
        _ => e.Message.TrimEnd('.'),
    };

    // Why a directory could not be made, in the player's terms: the nearest existing path above it is a file, or
    // a folder that takes no new entries (read-only, not ours, a system folder such as /proc).
    private static string DirectoryFailure(string directory, Exception e)
    {
        for (var above = Path.GetDirectoryName(Path.GetFullPath(directory)); !string.IsNullOrEmpty(above); above = Path.GetDirectoryName(above))
        {
            if (File.Exists(above))
                return $"{above} is a file, not a folder";
            if (Directory.Exists(above))
                return $"no folder can be made in {above} ({Reason(e)})";
        }
        return Reason(e);
    }

    /// <summary>Releases the directory's lock; nothing is written (save first).</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    private static void SyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return;
        // A rename is only durable once the directory entry itself reaches the disk.
        var fd = open(directory, 0 /* O_RDONLY */);
        if (fd < 0)
            return;
        fsync(fd);
        close(fd);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc")]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);
}
