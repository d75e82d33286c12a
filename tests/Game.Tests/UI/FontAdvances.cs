/*
 * Parses a font file once in the constructor and keeps only an advance per code point, a fallback
 * advance and the em size. The table directory gives the offsets that the later reads depend on,
 * and the character map is then walked to find each code point's glyph and its advance. Measuring
 * afterwards is a lookup and a sum, with no further file access.
 */
using System.Buffers.Binary;

namespace Swivel.Game.Tests.UI;

/// <summary>
/// Glyph advances of a TrueType font read from its own tables (cmap format 4, hmtx), so text can be measured
/// without a window: the width a label's text takes at a size, as the desktop draws it (advances, no kerning).
/// </summary>
internal sealed class FontAdvances
{
    private readonly Dictionary<int, ushort> _advanceByCodepoint = new();
    /// <summary>
    /// Advance of glyph 0, used for code points the map lacks, including those above 0xFFFF, which
    /// format 4 cannot hold.
    /// </summary>
    private readonly ushort _fallback;
    private readonly float _unitsPerEm;

    public FontAdvances(string file)
    {
        var ttf = File.ReadAllBytes(file);
        var tables = new Dictionary<string, int>();
        var count = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var entry = ttf.AsSpan(12 + i * 16);
            // A directory record is 16 bytes: a four-byte tag, a checksum, then the table's offset
            // from the start of the file at byte 8.
            tables[System.Text.Encoding.ASCII.GetString(entry[..4])] = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
        }
        _unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(tables["head"] + 18));
        var metrics = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(tables["hhea"] + 34));
        var hmtx = tables["hmtx"];
        // Glyphs past the last full metric share its advance: with 3 metrics, glyph 10 reads entry
        // 2.
        ushort Advance(int glyph) => BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(hmtx + 4 * Math.Min(glyph, metrics - 1)));
        _fallback = Advance(0);
        var cmap = tables["cmap"];
        var subtables = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(cmap + 2));
        for (var s = 0; s < subtables; s++)
        {
            var record = ttf.AsSpan(cmap + 4 + s * 8);
            var at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            if (BinaryPrimitives.ReadUInt16BigEndian(record) != 3 || BinaryPrimitives.ReadUInt16BigEndian(record[2..]) != 1
                || BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(at)) != 4)
                continue;
            var segments = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(at + 6)) / 2;
            var ends = at + 14;
            // The extra 2 skips the padding word between the end codes and the start codes.
            var starts = ends + segments * 2 + 2;
            var deltas = starts + segments * 2;
            var offsets = deltas + segments * 2;
            for (var g = 0; g < segments; g++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(ends + g * 2));
                int start = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(starts + g * 2));
                var delta = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(deltas + g * 2));
                int offset = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(offsets + g * 2));
                // Stopping at 0xFFFE leaves out the 0xFFFF that closes the segment list.
                for (var c = start; c <= Math.Min(end, 0xFFFE); c++)
                {
                    int glyph;
                    if (offset == 0)
                        glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // A non-zero offset counts in bytes from its own position in the offsets
                        // array, hence the g * 2 in the address.
                        var index = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(offsets + g * 2 + offset + (c - start) * 2));
                        glyph = index == 0 ? 0 : (index + delta) & 0xFFFF;
                    }
                    _advanceByCodepoint[c] = Advance(glyph);
                }
            }
            break;
        }
    }

    /// <summary>The width of one line of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    public float Width(string text, float size)
    {
        var units = 0f;
        foreach (var rune in text.EnumerateRunes())
            units += _advanceByCodepoint.TryGetValue(rune.Value, out var a) ? a : _fallback;
        // Font units scale by size over em: 1000 units at 2000 per em and size 32 give 16.
        return units / _unitsPerEm * size;
    }
}
