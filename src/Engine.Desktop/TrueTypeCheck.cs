using System.Buffers.Binary;

namespace Swivel.Engine.Desktop;

/// <summary>
/// Checks that a font file's table directory holds together before the font rasteriser sees it: the rasteriser
/// trusts every offset in the file, so a truncated file or one that is not a font at all makes it read past the end
/// of the data and crash the process, where a content error naming the file is wanted.
/// </summary>
internal static class TrueTypeCheck
{
    private const int HeaderLength = 12;
    private const int RecordLength = 16;
    private const int MaxTables = 256;

    // Tables the rasteriser reads, each with the bytes it reads from it at least.
    private static readonly (string Tag, int MinLength)[] Required =
        [("cmap", 4), ("head", 54), ("hhea", 36), ("hmtx", 4), ("maxp", 6)];

    /// <summary>Why <paramref name="data"/> is no font the rasteriser can read safely, or null when its directory is sound.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < HeaderLength)
            return $"it is {data.Length} bytes long, too short for a font";
        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        var offset = 0;
        if (version == Tag("ttcf"))
        {
            // A collection: the rasteriser reads its first font.
            if (data.Length < 16)
                return "the font collection's header is cut off";
            var first = BinaryPrimitives.ReadUInt32BigEndian(data[12..]);
            if (first > data.Length - HeaderLength)
                return "the font collection's first font lies past the end of the file";
            offset = (int)first;
            version = BinaryPrimitives.ReadUInt32BigEndian(data[offset..]);
        }
        if (version != 0x00010000 && version != Tag("true") && version != Tag("OTTO"))
            return "it does not start like a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[(offset + 4)..]);
        if (tables is 0 or > MaxTables)
            return $"its table count ({tables}) is not that of a font";
        if ((long)offset + HeaderLength + (long)tables * RecordLength > data.Length)
            return "its table directory is cut off";
        var found = new Dictionary<uint, uint>();
        for (var i = 0; i < tables; i++)
        {
            var record = data.Slice(offset + HeaderLength + i * RecordLength, RecordLength);
            var tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            var start = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((long)start + length > data.Length)
                return $"its '{TagText(tag)}' table lies past the end of the file (the file is cut off)";
            found[tag] = length;
        }
        foreach (var (tag, minLength) in Required)
        {
            if (!found.TryGetValue(Tag(tag), out var length))
                return $"it has no '{tag}' table";
            if (length < minLength)
                return $"its '{tag}' table is too short";
        }
        var outlines = (found.ContainsKey(Tag("glyf")) && found.ContainsKey(Tag("loca"))) || found.ContainsKey(Tag("CFF "));
        return outlines ? null : "it has no glyph outlines ('glyf' and 'loca', or 'CFF ')";
    }

    private static uint Tag(string text) =>
        (uint)text[0] << 24 | (uint)text[1] << 16 | (uint)text[2] << 8 | text[3];

    private static string TagText(uint tag) =>
        new([(char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF)]);
}
