using System.Collections.Generic;
using Swivel.Engine;
using Swivel.Engine.Services;
using Swivel.Engine.Storage;
using TRCore.Utils;

namespace TRCore.SaveData;

/// <summary>
/// Base of every save-data bucket: one in-memory table of values by full key, a dirty flag, and
/// one preference-store entry (named by <see cref="GetBucketKey"/>) holding the table as a
/// compressed record. Writes change memory only; <see cref="SaveToDisk"/> writes the record when
/// the table changed.
/// </summary>
public abstract class BucketBase
{
    public const string KEY_VERSION = "version";
    public const string KEY_DATA = "data";
    public const string KEY_COMPRESSED = "compressed";

    protected JsonTable m_data = new();
    protected HashSet<string> m_keysToIgnoreOnServerLoad = new();
    protected bool m_needsSaveToDisk;
    private bool m_recievedRecentServerData;

    /// <summary>Claims this bucket's keys in the routing table; the base claims none.</summary>
    public virtual void AddKeys(Dictionary<string, BucketBase> keyBucketDict) { }

    public virtual void RemoveAnyOldKeys() { }

    public virtual void TransferAnyKeysToAnotherBucket() { }

    /// <summary>The bucket's storage name: its preference-store entry.</summary>
    public abstract string GetBucketKey();

    /// <summary>Called after every load.</summary>
    protected virtual void ProcessDataFromDisk() { }

    protected virtual void HandleLegacyServerData(JsonTable data) { }

    /// <summary>Called at the end of <see cref="HandleServerData"/> with the table the server record carried.</summary>
    protected virtual void HandleBucketServerData(JsonTable data) { }

    /// <summary>A replacement for a legacy full key, or an empty reference when this bucket has none.</summary>
    public virtual string? CutLegacyKey(string fullKey) => null;

    /// <summary>Takes the server's 32-bit integer under <paramref name="param"/> + <paramref name="append"/> when it is greater than the one held.</summary>
    protected virtual void CompareKeysGreater(JsonTable serverData, string param, string append)
    {
        string key = param + append;
        if (serverData.TryGetValue(key, out var server) && m_data.TryGetValue(key, out var local)
            && server.Kind == JsonKind.INT && local.Kind == JsonKind.INT && local.AsInt < server.AsInt)
        {
            m_data[key] = server;
            m_needsSaveToDisk = true;
        }
    }

    /// <summary>The bucket's table itself (not a copy).</summary>
    public JsonTable GetData() => m_data;

    /// <summary>A new record object for the current table, as <see cref="SaveToDisk"/> would store it.</summary>
    public JsonTable? GetCompressedData() => BuildCompressedData();

    public void SetValue(string key, JsonValue value)
    {
        m_data[key] = value;
        m_needsSaveToDisk = true;
    }

    public JsonValue GetValue(string key, JsonValue defaultValue, out bool hasKey)
    {
        hasKey = m_data.TryGetValue(key, out var value);
        return hasKey ? value : defaultValue;
    }

    /// <summary>Removes the key if held; deleting an absent key changes nothing (a pending write stays pending).</summary>
    public void DeleteKey(string key)
    {
        if (m_data.Remove(key))
            m_needsSaveToDisk = true;
    }

    /// <summary>Empties the table and removes the stored entry at once; the next save writes an empty record.</summary>
    public void DeleteAll()
    {
        m_data.Clear();
        Prefs.DeleteKey(GetBucketKey());
        m_needsSaveToDisk = true;
    }

    /// <summary>Writes the record into the preference store when the table changed (no flush).</summary>
    public void SaveToDisk()
    {
        if (m_needsSaveToDisk && BucketRecord.Build(m_data) is { } record && JsonSerializer.JsonEncode(record) is { } text)
            Prefs.SetString(GetBucketKey(), text);
        m_needsSaveToDisk = false;
    }

    /// <summary>
    /// Replaces the table from the stored record, then runs <see cref="ProcessDataFromDisk"/>. An
    /// absent entry keeps the current table. A record that cannot be read (broken text, Base64,
    /// gzip or payload) leaves the bucket empty and usable, and never stops the other buckets
    /// from loading.
    /// </summary>
    public void LoadFromDisk()
    {
        string text = Prefs.GetString(GetBucketKey(), "");
        if (text.Length > 0)
        {
            if (BucketRecord.Read(text) is { } table)
            {
                m_data = table;
            }
            else
            {
                // The values are lost to this session, but not to the player: the file that held them is kept aside.
                m_data = new JsonTable();
                var kept = Runtime.CurrentOrNull?.Preferences.KeepAside($"the save-data bucket '{GetBucketKey()}' is unreadable");
                Log.Warning($"save data: the bucket '{GetBucketKey()}' could not be read; its values start empty{(kept is null ? "" : $" (the file that held it is kept as {kept})")}");
            }
        }
        ProcessDataFromDisk();
    }

    public JsonTable? BuildCompressedData() => BucketRecord.Build(m_data);

    /// <summary>The table a decoded record carries, or an empty reference when its payload is unreadable.</summary>
    public JsonTable? BuildDecompressedData(JsonTable data) => BucketRecord.Unpack(data);

    /// <summary>Merges a server record: fills in only keys the bucket does not hold and that are not ignored; local values win.</summary>
    public void HandleServerData(JsonTable? data)
    {
        if (data is null || BuildDecompressedData(data) is not { } carried)
            return;
        foreach (var (key, value) in carried)
        {
            if (!m_data.ContainsKey(key) && !m_keysToIgnoreOnServerLoad.Contains(key))
                SetValue(key, value);
        }
        HandleBucketServerData(carried);
    }

    public void SetRecievedServerDataFlag(bool recieved) => m_recievedRecentServerData = recieved;

    public bool GetRecievedServerDataFlag() => m_recievedRecentServerData;
}
