using System.Buffers.Binary;

namespace Swivel.Engine.Audio;

/// <summary>Little helpers shared by the header readers.</summary>
internal static class HeaderBytes
{
    /// <summary>Fills <paramref name="buffer"/> from the stream; false when the stream ends first.</summary>
    public static bool Fill(Stream stream, Span<byte> buffer)
    {
        var read = 0;
        while (read < buffer.Length)
        {
            var n = stream.Read(buffer[read..]);
            if (n == 0)
                return false;
            read += n;
        }
        return true;
    }

    public static ushort U16(ReadOnlySpan<byte> b) => BinaryPrimitives.ReadUInt16LittleEndian(b);

    public static uint U32(ReadOnlySpan<byte> b) => BinaryPrimitives.ReadUInt32LittleEndian(b);

    public static ulong U64(ReadOnlySpan<byte> b) => BinaryPrimitives.ReadUInt64LittleEndian(b);
}
