using Swivel.Engine.Content;
using static Swivel.Engine.Audio.HeaderBytes;

namespace Swivel.Engine.Audio;

/// <summary>
/// Reads a RIFF/WAVE file's "fmt " and "data" chunks without decoding any sample. Integer PCM (8, 16, 24, 32 bit)
/// and IEEE float (32, 64 bit) are accepted, also inside the extensible format; compressed encodings are not,
/// because their sample count is not the data size over the frame size and devices do not play them.
/// </summary>
internal static class WavHeader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioHeader Read(Stream stream, string file)
    {
        Span<byte> riff = stackalloc byte[12];
        if (!Fill(stream, riff) || !riff[..4].SequenceEqual("RIFF"u8) || !riff[8..12].SequenceEqual("WAVE"u8))
            throw Bad(file, "header", "not a WAV file (no RIFF/WAVE header)");

        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[40];
        var haveFormat = false;
        int channels = 0, rate = 0, blockAlign = 0;
        var length = stream.Length;
        while (Fill(stream, chunk))
        {
            var size = U32(chunk[4..]);
            var bodyStart = stream.Position;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16)
                    throw Bad(file, "fmt chunk", $"is {size} bytes; at least 16 expected");
                var body = fmt[..(int)Math.Min(size, 40u)];
                if (!Fill(stream, body))
                    throw Bad(file, "fmt chunk", "is cut short");
                var format = U16(body);
                channels = U16(body[2..]);
                rate = (int)Math.Min(U32(body[4..]), int.MaxValue);
                blockAlign = U16(body[12..]);
                var bits = U16(body[14..]);
                // The extensible format names the real encoding in the first two bytes of its sub-format GUID.
                if (format == FormatExtensible)
                {
                    if (body.Length < 26)
                        throw Bad(file, "fmt chunk", "extensible format without its sub-format");
                    format = U16(body[24..]);
                }
                var supported = format switch
                {
                    FormatPcm => bits is 8 or 16 or 24 or 32,
                    FormatFloat => bits is 32 or 64,
                    _ => false,
                };
                if (!supported)
                    throw Bad(file, "fmt chunk", $"encoding {format} with {bits} bits is not supported (integer PCM or IEEE float expected)");
                if (channels == 0 || rate == 0)
                    throw Bad(file, "fmt chunk", $"has {channels} channels at {rate} Hz");
                if (blockAlign != channels * (bits / 8))
                    throw Bad(file, "fmt chunk", $"frame size {blockAlign} does not match {channels} channels of {bits} bits");
                haveFormat = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat)
                    throw Bad(file, "data chunk", "comes before the fmt chunk");
                // Writers that stream to disk leave the size at 0xFFFFFFFF (or too large); the samples present count.
                var available = Math.Max(0, length - bodyStart);
                var dataSize = size > available ? available : size;
                return new AudioHeader(rate, channels, dataSize / blockAlign);
            }
            var next = bodyStart + size + (size & 1);
            if (next > length)
                break;
            stream.Position = next;
        }
        throw Bad(file, "chunks", haveFormat ? "no data chunk" : "no fmt chunk");
    }

    private static ContentException Bad(string file, string place, string problem) => new(file, place, problem);
}
