using System;
using System.Diagnostics.CodeAnalysis;
using System.IO;
using System.IO.Compression;
using System.Text;

namespace TRCore.Utils;

/// <summary>Gzip plus Base64 for texts: the payload form of a stored save-data bucket.</summary>
public static class Compression
{
    // UTF-8 without a byte-order mark, and without throwing on stray surrogates (they become U+FFFD,
    // which cannot happen for the writer's JSON: it escapes everything outside printable ASCII).
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>UTF-8 bytes of the text, gzip-compressed at the default level, as standard Base64 with padding and no line breaks.</summary>
    public static string CompressStringGZip(string inputString)
    {
        ArgumentNullException.ThrowIfNull(inputString);
        byte[] bytes = s_utf8.GetBytes(inputString);
        using var buffer = new MemoryStream(bytes.Length / 2 + 64);
        using (var gzip = new GZipStream(buffer, CompressionMode.Compress, leaveOpen: true))
            gzip.Write(bytes, 0, bytes.Length);
        // The gzip stream is closed above, so its trailer is in the buffer.
        return Convert.ToBase64String(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// A payload that inflates past this many bytes is not a bucket (a stored bucket is a few hundred bytes): a tiny
    /// stream that unpacks to gigabytes would otherwise take the memory and the start-up with it.
    /// </summary>
    public const int MAX_INFLATED_BYTES = 4 << 20;

    /// <summary>
    /// The text of a Base64 gzip payload (UTF-8, unless a byte-order mark says otherwise).
    /// Throws <see cref="FormatException"/> for text that is not Base64 and
    /// <see cref="InvalidDataException"/> for bytes that are not a whole gzip stream or that
    /// inflate past <paramref name="maxInflatedBytes"/>.
    /// </summary>
    public static string DecompressStringGZip(string compressedString, int maxInflatedBytes = MAX_INFLATED_BYTES)
    {
        ArgumentNullException.ThrowIfNull(compressedString);
        byte[] bytes = Convert.FromBase64String(compressedString);
        using var input = new MemoryStream(bytes, writable: false);
        using var gzip = new GZipStream(input, CompressionMode.Decompress);
        using var inflated = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = gzip.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (inflated.Length + read > maxInflatedBytes)
                throw new InvalidDataException($"the payload inflates past {maxInflatedBytes} bytes");
            inflated.Write(chunk, 0, read);
        }
        inflated.Position = 0;
        using var reader = new StreamReader(inflated, s_utf8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary><see cref="DecompressStringGZip"/> that answers false instead of throwing on a broken payload.</summary>
    public static bool TryDecompressStringGZip(string? compressedString, [NotNullWhen(true)] out string? text)
    {
        text = null;
        if (compressedString is null)
            return false;
        try
        {
            text = DecompressStringGZip(compressedString);
            return true;
        }
        catch (Exception ex) when (ex is FormatException or InvalidDataException)
        {
            return false;
        }
    }
}
