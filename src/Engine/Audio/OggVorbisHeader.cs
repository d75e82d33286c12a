using Swivel.Engine.Content;
using static Swivel.Engine.Audio.HeaderBytes;

namespace Swivel.Engine.Audio;

/// <summary>
/// Reads an Ogg Vorbis file's rate and channels from the identification header (the first packet of the first page)
/// and its length from the granule position of the stream's last page, which for Vorbis is the number of sample
/// frames decoded up to the end. Only the first page and the file's tail are read.
/// </summary>
internal static class OggVorbisHeader
{
    private const int PageHeaderSize = 27;
    private const int MaxPageSize = PageHeaderSize + 255 + 255 * 255;
    private const ulong NoGranule = ulong.MaxValue;

    private static readonly uint[] CrcTable = BuildCrcTable();

    public static AudioHeader Read(Stream stream, string file)
    {
        Span<byte> header = stackalloc byte[PageHeaderSize];
        if (!Fill(stream, header) || !header[..4].SequenceEqual("OggS"u8))
            throw Bad(file, "header", "not an Ogg file (no OggS page)");
        if (header[4] != 0)
            throw Bad(file, "first page", $"has Ogg version {header[4]}; 0 expected");
        if ((header[5] & 0x02) == 0)
            throw Bad(file, "first page", "does not begin a stream");
        var serial = U32(header[14..]);

        Span<byte> lacing = stackalloc byte[header[26]];
        if (!Fill(stream, lacing))
            throw Bad(file, "first page", "is cut short");
        var packetLength = 0;
        foreach (var l in lacing)
        {
            packetLength += l;
            if (l < 255)
                break;
        }
        Span<byte> packet = stackalloc byte[30];
        if (packetLength < 8 || !Fill(stream, packet[..Math.Min(packetLength, 30)]))
            throw Bad(file, "first page", "holds no identification header");
        if (packet[..8].SequenceEqual("OpusHead"u8))
            throw Bad(file, "identification header", "is Opus; only Ogg Vorbis is supported");
        if (packet[0] != 1 || !packet[1..7].SequenceEqual("vorbis"u8) || packetLength < 30)
            throw Bad(file, "identification header", "is not Vorbis; only Ogg Vorbis is supported");
        var version = U32(packet[7..]);
        var channels = packet[11];
        var rate = U32(packet[12..]);
        if (version != 0)
            throw Bad(file, "identification header", $"has Vorbis version {version}; 0 expected");
        if (channels == 0 || rate == 0 || rate > int.MaxValue)
            throw Bad(file, "identification header", $"has {channels} channels at {rate} Hz");

        var granule = LastGranuleFromTail(stream, serial);
        if (granule == NoGranule)
            granule = LastGranuleByWalking(stream, serial);
        if (granule == NoGranule)
            throw Bad(file, "last page", "no page gives a sample position (the file may be cut short)");
        if (granule > long.MaxValue)
            throw Bad(file, "last page", $"sample position {granule} is out of range");
        return new AudioHeader((int)rate, channels, (long)granule);
    }

    /// <summary>
    /// Scans the file's tail backwards for the last whole page of the stream with a sample position. A page is at most
    /// 64 KiB, so two of them always hold the last page's start; the page's checksum rules out "OggS" inside audio data.
    /// </summary>
    private static ulong LastGranuleFromTail(Stream stream, uint serial)
    {
        var tailLength = (int)Math.Min(stream.Length, 2L * MaxPageSize);
        var tail = new byte[tailLength];
        var tailStart = stream.Length - tailLength;
        stream.Position = tailStart;
        if (!Fill(stream, tail))
            return NoGranule;
        // The first page holds only the identification header; its position (0) says nothing about the audio.
        var last = tailStart == 0 ? 1 : 0;
        for (var i = tailLength - PageHeaderSize; i >= last; i--)
        {
            if (tail[i] != 'O' || !tail.AsSpan(i, 4).SequenceEqual("OggS"u8) || tail[i + 4] != 0)
                continue;
            var page = tail.AsSpan(i);
            if (U32(page[14..]) != serial || PageLength(page) is not { } pageLength || pageLength > page.Length)
                continue;
            var granule = U64(page[6..]);
            if (granule != NoGranule && Crc(page[..pageLength]) == U32(page[22..]))
                return granule;
        }
        return NoGranule;
    }

    /// <summary>Walks every page from the start: the fallback for files whose tail holds no page of the stream.</summary>
    private static ulong LastGranuleByWalking(Stream stream, uint serial)
    {
        var last = NoGranule;
        Span<byte> header = stackalloc byte[PageHeaderSize];
        Span<byte> lacing = stackalloc byte[255];
        stream.Position = 0;
        var first = true;
        while (Fill(stream, header) && header[..4].SequenceEqual("OggS"u8))
        {
            var segments = lacing[..header[26]];
            if (!Fill(stream, segments))
                break;
            var body = 0;
            foreach (var l in segments)
                body += l;
            if (stream.Position + body > stream.Length)
                break;
            var granule = U64(header[6..]);
            if (U32(header[14..]) == serial && granule != NoGranule && !first)
                last = granule;
            first = false;
            stream.Position += body;
        }
        return last;
    }

    /// <summary>The whole page's size from its header and lacing values, or null when the header itself is cut off.</summary>
    private static int? PageLength(ReadOnlySpan<byte> page)
    {
        if (page.Length < PageHeaderSize)
            return null;
        int segments = page[26];
        if (page.Length < PageHeaderSize + segments)
            return null;
        var body = 0;
        foreach (var l in page.Slice(PageHeaderSize, segments))
            body += l;
        return PageHeaderSize + segments + body;
    }

    /// <summary>The Ogg page checksum: CRC-32 with polynomial 0x04C11DB7, unreflected, computed with the checksum field zeroed.</summary>
    private static uint Crc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (var i = 0; i < page.Length; i++)
        {
            var b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ CrcTable[((crc >> 24) ^ b) & 0xFF];
        }
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var r = i << 24;
            for (var j = 0; j < 8; j++)
                r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }

    private static ContentException Bad(string file, string place, string problem) => new(file, place, problem);
}
