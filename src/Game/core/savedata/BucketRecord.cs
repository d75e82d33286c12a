using TRCore.Utils;

namespace TRCore.SaveData;

/// <summary>
/// The text a bucket keeps in the preference store: a JSON object with "version", "compressed"
/// (true) and "data" (Base64 of the gzip of the UTF-8 JSON text of the bucket's table). Older
/// versions stored the table itself as a plain JSON object; both forms read.
/// </summary>
internal static class BucketRecord
{
    /// <summary>The record object for a table, or null when the table has no JSON text (it contains itself or nests too deep).</summary>
    public static JsonTable? Build(JsonTable data)
    {
        if (JsonSerializer.JsonEncode(data) is not { } json)
            return null;
        return new JsonTable(3)
        {
            [BucketBase.KEY_VERSION] = EmbededVersion.Version,
            [BucketBase.KEY_COMPRESSED] = true,
            [BucketBase.KEY_DATA] = Compression.CompressStringGZip(json),
        };
    }

    /// <summary>The record's JSON text for a table, or null as for <see cref="Build"/>.</summary>
    public static string? Write(JsonTable data) => Build(data) is { } record ? JsonSerializer.JsonEncode(record) : null;

    /// <summary>
    /// The table a decoded record carries: the decompressed payload when "compressed" is true,
    /// else the record itself (the older plain form). Null when the payload is missing, is not
    /// Base64 or gzip, or does not decode to a JSON object.
    /// </summary>
    public static JsonTable? Unpack(JsonTable record)
    {
        if (!record.TryGetValue(BucketBase.KEY_COMPRESSED, out var compressed)
            || compressed.Kind != JsonKind.BOOLEAN || !compressed.AsBool)
            return record;
        if (!record.TryGetValue(BucketBase.KEY_DATA, out var data) || data.StringOrNull is not { } payload)
            return null;
        if (!Compression.TryDecompressStringGZip(payload, out var json))
            return null;
        return JsonSerializer.JsonDecode(json).TableOrNull;
    }

    /// <summary>The table of a stored record text, or null when the text is not a readable record.</summary>
    public static JsonTable? Read(string text)
    {
        var record = JsonSerializer.JsonDecode(text).TableOrNull;
        return record is null ? null : Unpack(record);
    }
}
