using System.Buffers.Binary;

namespace Swivel.Engine.Tests.Audio;

/// <summary>Builds small Ogg files page by page, with correct checksums, to put a reader's page search to the test.</summary>
internal sealed class OggFixture
{
    private readonly MemoryStream _bytes = new();
    private uint _sequence;

    /// <summary>The first page: a Vorbis identification header for a stream.</summary>
    public OggFixture Identification(uint serial, int rate, int channels)
    {
        var packet = new byte[30];
        packet[0] = 1;
        "vorbis"u8.CopyTo(packet.AsSpan(1));
        packet[11] = (byte)channels;
        BinaryPrimitives.WriteUInt32LittleEndian(packet.AsSpan(12), (uint)rate);
        packet[28] = 0xB8;
        packet[29] = 1;
        return Page(serial, granule: 0, packet, flags: 0x02);
    }

    /// <summary>A page holding one packet of <paramref name="body"/>.</summary>
    public OggFixture Page(uint serial, ulong granule, byte[] body, byte flags = 0)
    {
        var lacing = new List<byte>();
        var left = body.Length;
        while (left >= 255)
        {
            lacing.Add(255);
            left -= 255;
        }
        lacing.Add((byte)left);
        var page = new byte[27 + lacing.Count + body.Length];
        "OggS"u8.CopyTo(page);
        page[5] = flags;
        BinaryPrimitives.WriteUInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), serial);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(18), _sequence++);
        page[26] = (byte)lacing.Count;
        lacing.ToArray().CopyTo(page, 27);
        body.CopyTo(page, 27 + lacing.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(22), Crc(page));
        _bytes.Write(page);
        return this;
    }

    /// <summary>A body that holds, inside its audio data, something that looks like a page header of the stream.</summary>
    public static byte[] BodyWithFalsePage(uint serial, ulong granule)
    {
        var body = new byte[200];
        "OggS"u8.CopyTo(body.AsSpan(50));
        BinaryPrimitives.WriteUInt64LittleEndian(body.AsSpan(56), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(64), serial);
        body[76] = 1;
        body[77] = 10;
        return body;
    }

    public byte[] ToArray() => _bytes.ToArray();

    private static uint Crc(byte[] page)
    {
        uint crc = 0;
        foreach (var b in page)
        {
            crc ^= (uint)b << 24;
            for (var i = 0; i < 8; i++)
                crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
        }
        return crc;
    }
}
