using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Swivel.Engine.Storage;

/// <summary>The key/value preference store: integer, float and text entries kept in memory and flushed to one file atomically.</summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private enum Kind { Int, Float, Text }

    private readonly record struct Entry(Kind Kind, long Int, float Float, string? Text);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly string? _directory;
    private bool _dirty;

    /// <summary>Called after the temporary file is written and before it replaces the store's file; tests use it to interrupt a flush.</summary>
    internal Action? BeforeReplace { get; set; }

    /// <summary>A store that lives only in memory (flush does nothing).</summary>
    public PreferenceStore() { }

    /// <summary>A store backed by <see cref="FileName"/> in <paramref name="directory"/>; an unreadable file is moved aside and reported once.</summary>
    public PreferenceStore(string directory, Action<string>? report = null)
    {
        _directory = directory;
        Load(report ?? (_ => { }));
    }

    public string? FilePath => _directory is null ? null : Path.Combine(_directory, FileName);

    public int Count => _entries.Count;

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
            _dirty = true;
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0)
            return;
        _entries.Clear();
        _dirty = true;
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries[key] = entry;
        _dirty = true;
    }

    /// <summary>Writes the store to disk when it changed: temporary file beside the target, flushed, moved over it, directory synced.</summary>
    public void Flush()
    {
        if (_directory is null || !_dirty)
            return;
        Directory.CreateDirectory(_directory);
        var target = FilePath!;
        var temporary = target + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(Serialize());
            stream.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke();
        File.Move(temporary, target, overwrite: true);
        SyncDirectory(_directory);
        _dirty = false;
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

    private void Load(Action<string> report)
    {
        var path = FilePath!;
        if (!File.Exists(path))
            return;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var value = property.Value.EnumerateObject().Single();
                _entries[property.Name] = value.Name switch
                {
                    "int" => new Entry(Kind.Int, value.Value.GetInt32(), 0, null),
                    "float" => new Entry(Kind.Float, 0, value.Value.GetSingle(), null),
                    "text" => new Entry(Kind.Text, 0, 0, value.Value.GetString() ?? throw new FormatException("null text")),
                    _ => throw new FormatException($"unknown entry kind '{value.Name}'"),
                };
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            // Keep the unreadable file for inspection and start empty, so the game always starts.
            _entries.Clear();
            var aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(path, aside, overwrite: true); }
            catch (IOException) { aside = "(could not be moved)"; }
            report($"Preference file {path} could not be read ({ex.Message}); moved aside to {aside}, starting with empty preferences.");
        }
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
