using System;
using System.Collections.Generic;
using System.Globalization;
using Swivel.Engine;
using Swivel.Engine.Storage;
using TRCore.Debugging;
using TRCore.Utils;
using ObjectSerializer = System.Text.Json.JsonSerializer;
using ObjectSerializerOptions = System.Text.Json.JsonSerializerOptions;

namespace TRCore.SaveData;

/// <summary>
/// The framework's store of small persistent values, grouped in buckets. Callers name a value by
/// key (plus an optional sub-key for a family of values); the manager routes the key to the one
/// bucket that claims it. Writes change memory and ask the preference store for a save: changed
/// buckets reach the store (and the disk) within a second, as well as at <see cref="Save"/>, a
/// pause or a quit, so a setting the player chose survives a crash. Older versions kept values
/// directly in the preference store under the bare key; reads of a value that no bucket holds
/// still find those.
/// </summary>
public class SaveDataManager
{
    /// <summary>Supplies a project's own buckets.</summary>
    public interface IDelegate
    {
        /// <summary>Appends the project's buckets to the given empty list.</summary>
        void CreateProjectBuckets(List<BucketBase> bucketsToAdd);
    }

    // Lists and dictionaries are written by the platform's object serializer, public fields
    // included, so element records are objects of their public fields by name.
    private static readonly ObjectSerializerOptions s_objectOptions = new() { IncludeFields = true };

    private IDelegate? m_delegate;
    private Dictionary<string, BucketBase> m_keyBucketDict = new(StringComparer.Ordinal);
    private Dictionary<string, BucketBase> m_storageKeyBucketDict = new(StringComparer.Ordinal);
    private List<BucketBase> m_buckets = new();

    /// <summary>The registered buckets in registration order.</summary>
    public IReadOnlyList<BucketBase> Buckets => m_buckets;

    /// <summary>Creates the framework's buckets and the delegate's, builds the routing table and loads every bucket.</summary>
    public void Initialise(IDelegate? del)
    {
        m_delegate = del;
        m_buckets = new List<BucketBase>();
        m_keyBucketDict = new Dictionary<string, BucketBase>(StringComparer.Ordinal);
        m_storageKeyBucketDict = new Dictionary<string, BucketBase>(StringComparer.Ordinal);
        CreateBuckets();
        CreateBucketDictionary();
        LoadFromDisk();
        AttachToStore();
    }

    private PreferenceStore? m_store;

    // Every save of the preference store, whatever asked for it, first puts the changed buckets in.
    private void AttachToStore()
    {
        var store = Runtime.CurrentOrNull?.Preferences;
        if (store is null || store == m_store)
            return;
        if (m_store is not null)
        {
            m_store.Saving -= SaveToDisk;
            m_store.Saved -= NoteSaved;
            m_store.SaveFailed -= NoteSaveFailed;
        }
        m_store = store;
        store.Saving += SaveToDisk;
        store.Saved += NoteSaved;
        store.SaveFailed += NoteSaveFailed;
        foreach (var note in store.LoadNotes)
            SessionLog.Note(SharedSystems.Systems.SAVE_DATA, note);
        if (store.ReadOnlyReason is { } reason)
            SessionLog.Note(SharedSystems.Systems.SAVE_DATA, $"this session does not save: {reason}");
    }

    private static void NoteSaved(string path) => SessionLog.Note(SharedSystems.Systems.SAVE_DATA, $"saved to {path}");

    // Every failed attempt, also those after the one warning the player got.
    private static void NoteSaveFailed(string path, string reason) => SessionLog.Note(SharedSystems.Systems.SAVE_DATA, $"saving to {path} failed: {reason}");

    public virtual bool WantsServerTransfer() => false;

    protected virtual void CreateBuckets()
    {
        AddBucket(new BucketDevice());
        AddBucket(new BucketUseStats());
        AddBucket(new BucketAudio());
        AddBucket(new BucketHaptic());
        if (m_delegate is null)
            return;
        var projectBuckets = new List<BucketBase>();
        m_delegate.CreateProjectBuckets(projectBuckets);
        foreach (var bucket in projectBuckets)
            AddBucket(bucket);
    }

    /// <summary>Calls every bucket's transfer hook, in registration order.</summary>
    protected virtual void TransferAnyDataBetweenBuckets()
    {
        foreach (var bucket in m_buckets)
            bucket.TransferAnyKeysToAnotherBucket();
    }

    /// <summary>
    /// Registers a bucket. A second bucket with a bucket key already registered is ignored, unless
    /// <paramref name="allowReplaceBucket"/>, which puts it in the old one's place at the end of
    /// the list. Keys are routed once, at <see cref="Initialise"/>: a bucket added later claims none.
    /// </summary>
    public void AddBucket(BucketBase bucket, bool allowReplaceBucket = false)
    {
        ArgumentNullException.ThrowIfNull(bucket);
        string bucketKey = bucket.GetBucketKey();
        if (m_storageKeyBucketDict.TryGetValue(bucketKey, out var registered))
        {
            if (!allowReplaceBucket)
                return;
            m_buckets.Remove(registered);
        }
        m_buckets.Add(bucket);
        m_storageKeyBucketDict[bucketKey] = bucket;
    }

    /// <summary>Routes every key each bucket claims to it. A key claimed twice is a programming error and stops start-up with its name.</summary>
    private void CreateBucketDictionary()
    {
        var claims = new Dictionary<string, BucketBase>(StringComparer.Ordinal);
        foreach (var bucket in m_buckets)
        {
            claims.Clear();
            bucket.AddKeys(claims);
            foreach (var (key, claimant) in claims)
            {
                if (m_keyBucketDict.TryGetValue(key, out var other) && other != claimant)
                    throw new InvalidOperationException(
                        $"Save-data key '{key}' is claimed by both bucket '{other.GetBucketKey()}' and bucket '{claimant.GetBucketKey()}'.");
                m_keyBucketDict[key] = claimant;
            }
        }
    }

    private void LoadFromDisk()
    {
        foreach (var bucket in m_buckets)
            bucket.LoadFromDisk();
        TransferAnyDataBetweenBuckets();
        RemoveAnyOldKeys();
    }

    private void RemoveAnyOldKeys()
    {
        foreach (var bucket in m_buckets)
            bucket.RemoveAnyOldKeys();
    }

    /// <summary>The first replacement a bucket offers for a legacy full key, else the key unchanged.</summary>
    public string CutLegacyKey(string fullKey)
    {
        foreach (var bucket in m_buckets)
        {
            if (bucket.CutLegacyKey(fullKey) is { } cut)
                return cut;
        }
        return fullKey;
    }

    protected void MoveStuffFromDefaultBucket() { }

    /// <summary>The bucket that claims the key, or an empty reference.</summary>
    public BucketBase? GetBucketForKey(string paramKey) =>
        m_keyBucketDict.TryGetValue(paramKey, out var bucket) ? bucket : null;

    private static string FullKey(string key, string? subKey) =>
        string.IsNullOrEmpty(subKey) ? key : key + subKey;

    // ---------------------------------------------------------------- reads

    public int GetInt(string key, string? subKey, int defaultValue = 0) => GetIntInternal(key, subKey, defaultValue);

    public bool GetBool(string key, string? subKey, bool defaultValue = false) => GetBoolInternal(key, subKey, defaultValue);

    public float GetFloat(string key, string? subKey, float defaultValue = 0f) => GetFloatInternal(key, subKey, defaultValue);

    public long GetLong(string key, string? subKey, long defaultValue = 0) => GetLongInternal(key, subKey, defaultValue);

    public string? GetString(string key, string? subKey, string? defaultValue) => GetStringInternal(key, subKey, defaultValue);

    /// <summary>
    /// The held 32-bit integer. A held 64-bit integer within the 32-bit range counts too: the
    /// reader gives -2147483648 back as 64-bit. Other held kinds answer the default. When nothing
    /// is held, an old preference-store integer under the bare key, if there is one.
    /// </summary>
    public int GetIntInternal(string key, string? subKey, int defaultValue)
    {
        if (GetBucketForKey(key) is not { } bucket)
            return defaultValue;
        var held = bucket.GetValue(FullKey(key, subKey), defaultValue, out bool hasKey);
        if (hasKey)
        {
            return held.Kind switch
            {
                JsonKind.INT => held.AsInt,
                JsonKind.LONG when held.AsLong is >= int.MinValue and <= int.MaxValue => (int)held.AsLong,
                _ => defaultValue,
            };
        }
        return Prefs.HasKey(key) ? Prefs.GetInt(key, defaultValue) : defaultValue;
    }

    /// <summary>True exactly when the integer read (1 for a true default, 0 for false) is 1.</summary>
    public bool GetBoolInternal(string key, string? subKey, bool defaultValue) =>
        GetIntInternal(key, subKey, defaultValue ? 1 : 0) == 1;

    /// <summary>The held number of any kind as a 32-bit float; other held kinds answer the default.</summary>
    public float GetFloatInternal(string key, string? subKey, float defaultValue)
    {
        if (GetBucketForKey(key) is not { } bucket)
            return defaultValue;
        var held = bucket.GetValue(FullKey(key, subKey), defaultValue, out bool hasKey);
        if (hasKey)
            return held.TryGetNumber(out double number) ? (float)number : defaultValue;
        return Prefs.HasKey(key) ? Prefs.GetFloat(key, defaultValue) : defaultValue;
    }

    /// <summary>The held text (a held null is an empty reference); other held kinds answer the default.</summary>
    public string? GetStringInternal(string key, string? subKey, string? defaultValue)
    {
        if (GetBucketForKey(key) is not { } bucket)
            return defaultValue;
        var held = bucket.GetValue(FullKey(key, subKey), JsonValue.Null, out bool hasKey);
        if (hasKey)
            return held.Kind switch
            {
                JsonKind.STRING => held.AsString,
                JsonKind.NULL => null,
                _ => defaultValue,
            };
        return Prefs.HasKey(key) ? Prefs.GetString(key, defaultValue!) : defaultValue;
    }

    /// <summary>
    /// Held text parsed as a signed 64-bit decimal integer (0 when it does not parse); the
    /// default when nothing is held or the held value is not text. No preference-store fallback.
    /// </summary>
    public long GetLongInternal(string key, string? subKey, long defaultValue)
    {
        if (GetBucketForKey(key) is not { } bucket)
            return defaultValue;
        var held = bucket.GetValue(FullKey(key, subKey), defaultValue, out _);
        if (held.Kind != JsonKind.STRING)
            return defaultValue;
        return long.TryParse(held.AsString, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value) ? value : 0;
    }

    /// <summary>The list last written with <see cref="SetList"/>; an empty list when none was (or the text is not one).</summary>
    public List<T> GetList<T>(string key, string? subKey)
    {
        string? text = GetString(key, subKey, "");
        if (string.IsNullOrEmpty(text))
            return new List<T>();
        return TryDeserialize<ListSaveHolder<T>>(text)?.savedList ?? new List<T>();
    }

    /// <summary>The dictionary last written with <see cref="SetDictionary"/>; an empty one when none was.</summary>
    public Dictionary<K, V> GetDictionary<K, V>(string key, string? subKey) where K : notnull
    {
        var dictionary = new Dictionary<K, V>();
        string? text = GetString(key, subKey, "");
        if (string.IsNullOrEmpty(text) || TryDeserialize<TemplateDictionary<K, V>>(text) is not { key: { } keys, value: { } values })
            return dictionary;
        for (int i = 0; i < keys.Count && i < values.Count; i++)
        {
            if (keys[i] is { } k)
                dictionary[k] = values[i];
        }
        return dictionary;
    }

    private static T? TryDeserialize<T>(string text) where T : class
    {
        try
        {
            return ObjectSerializer.Deserialize<T>(text, s_objectOptions);
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            // Text written under this key by something else: read as nothing written.
            return null;
        }
    }

    // ---------------------------------------------------------------- writes

    public void SetInt(string key, string? subKey, int value) => SetIntInternal(key, subKey, value);

    public void SetBool(string key, string? subKey, bool value) => SetBoolInternal(key, subKey, value);

    public void SetFloat(string key, string? subKey, float value) => SetFloatInternal(key, subKey, value);

    public void SetLong(string key, string? subKey, long value) => SetLongInternal(key, subKey, value);

    public void SetString(string key, string? subKey, string? value) => SetStringInternal(key, subKey, value);

    public void SetIntInternal(string key, string? subKey, int value) => SetValue(key, subKey, value);

    public void SetBoolInternal(string key, string? subKey, bool value) => SetValue(key, subKey, value ? 1 : 0);

    public void SetFloatInternal(string key, string? subKey, float value) => SetValue(key, subKey, value);

    /// <summary>Held as decimal text, so values beyond the 15 digits the JSON writer keeps stay exact.</summary>
    public void SetLongInternal(string key, string? subKey, long value) =>
        SetValue(key, subKey, value.ToString(CultureInfo.InvariantCulture));

    public void SetStringInternal(string key, string? subKey, string? value) => SetValue(key, subKey, JsonValue.FromString(value));

    public void SetList<T>(string key, string? subKey, List<T>? list) =>
        SetString(key, subKey, ObjectSerializer.Serialize(new ListSaveHolder<T> { savedList = list }, s_objectOptions));

    /// <summary>Written as its keys and values in enumeration order, so position i of one belongs to position i of the other.</summary>
    public void SetDictionary<K, V>(string key, string? subKey, Dictionary<K, V> dictionary) where K : notnull
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        var holder = new TemplateDictionary<K, V> { key = new List<K>(dictionary.Count), value = new List<V>(dictionary.Count) };
        foreach (var (k, v) in dictionary)
        {
            holder.key.Add(k);
            holder.value.Add(v);
        }
        SetString(key, subKey, ObjectSerializer.Serialize(holder, s_objectOptions));
    }

    /// <summary>Holds the value in the bucket that claims the key and marks it dirty. A key no bucket claims is a programming error.</summary>
    public void SetValue(string key, string? subKey, JsonValue value)
    {
        BucketFor(key).SetValue(FullKey(key, subKey), value);
        Runtime.CurrentOrNull?.Preferences.RequestSave();
    }

    private BucketBase BucketFor(string key) =>
        GetBucketForKey(key) ?? throw new ArgumentException($"No save-data bucket claims the key '{key}'.", nameof(key));

    // ---------------------------------------------------------------- saving and deleting

    /// <summary>Writes every changed bucket into the preference store and flushes the store to disk.</summary>
    public void Save()
    {
        SaveToDisk();
        Prefs.Save();
    }

    /// <summary>Writes every changed bucket into the preference store (no flush).</summary>
    public void SaveToDisk()
    {
        foreach (var bucket in m_buckets)
            bucket.SaveToDisk();
    }

    public void DoOnApplicationPause(bool pause)
    {
        if (pause)
            Save();
    }

    public void DoOnApplicationQuit() => Save();

    public void DeleteKey(string key, string? subKey) => DeleteKeyInternal(key, subKey);

    public void DeleteAll() => DeleteAllInternal();

    public void DeleteKeyInternal(string key, string? subKey) => BucketFor(key).DeleteKey(FullKey(key, subKey));

    /// <summary>Deletes the key from its bucket and the old preference-store entry of the same name, if any.</summary>
    public void DeleteKeyInternal(string key)
    {
        BucketFor(key).DeleteKey(key);
        if (Prefs.HasKey(key))
            Prefs.DeleteKey(key);
    }

    /// <summary>Empties every bucket: each record leaves the preference store at once, and the next save writes empty ones.</summary>
    public void DeleteAllInternal()
    {
        foreach (var bucket in m_buckets)
            bucket.DeleteAll();
    }
}
