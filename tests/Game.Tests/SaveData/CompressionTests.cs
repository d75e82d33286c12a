/*
 * Checks text compression from both ends. A property test sends generated text through the
 * compressor and back, while two other tests put the platform's own gzip and Base64 calls on one
 * side. The split matters because a round trip alone would still pass if both directions changed
 * format together.
 */
using System.IO.Compression;
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using TRCore.Utils;

namespace Swivel.Game.Tests.SaveData;

public class CompressionTests
{
    /// <summary>
    /// The first generator stops at 0xD7FF, just below the surrogate range, because a lone
    /// surrogate has no UTF-8 form and could not come back unchanged. Characters above 0xFFFF come
    /// from the second one, as valid pairs.
    /// </summary>
    [Property(MaxTest = 200)]
    public Property Any_text_comes_back_after_compression() =>
        Prop.ForAll(Arb.From(Gen.Frequency(
            (3, Gen.ArrayOf(Gen.Choose(0, 0xD7FF).Select(i => (char)i)).Select(a => new string(a))),
            (1, Gen.Choose(0x10000, 0x10FFFF).Select(char.ConvertFromUtf32)),
            (1, Gen.Choose(0, 50_000).Select(n => new string('x', n))))), text =>
            Compression.DecompressStringGZip(Compression.CompressStringGZip(text)) == text);

    [Fact]
    public void Payload_is_one_line_of_standard_base64_over_a_gzip_stream_of_utf8_without_bom()
    {
        string text = string.Concat(Enumerable.Range(0, 2000).Select(i => $"é{i}"));   // long enough for line breaks, if any were made

        string payload = Compression.CompressStringGZip(text);

        Assert.DoesNotContain('\n', payload);
        Assert.DoesNotContain('\r', payload);
        Assert.Equal(0, payload.Length % 4);                  // "=" padding
        using var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(payload)), CompressionMode.Decompress);
        using var plain = new MemoryStream();
        gzip.CopyTo(plain);
        // GetBytes adds no byte order mark, so a mark written by the compressor would make the
        // arrays differ.
        Assert.Equal(Encoding.UTF8.GetBytes(text), plain.ToArray());
    }

    [Theory]
    [InlineData("utf-8")]
    [InlineData("utf-16")]
    [InlineData("utf-16BE")]
    public void A_byte_order_mark_at_the_start_of_the_payload_selects_its_encoding(string encodingName)
    {
        var encoding = Encoding.GetEncoding(encodingName);
        byte[] bytes = [.. encoding.GetPreamble(), .. encoding.GetBytes("{\"name\":\"Zoë\"}")];
        using var buffer = new MemoryStream();
        // The gzip stream must be disposed before the buffer is read, since closing it writes the
        // last block and the trailer.
        using (var gzip = new GZipStream(buffer, CompressionMode.Compress, leaveOpen: true))
            gzip.Write(bytes);

        Assert.Equal("{\"name\":\"Zoë\"}", Compression.DecompressStringGZip(Convert.ToBase64String(buffer.ToArray())));
    }

    [Theory]
    [InlineData("@@@")]
    [InlineData("aGVsbG8=")]     // Base64, but not gzip
    public void Broken_payloads_are_reported_by_the_try_form(string payload)
    {
        Assert.False(Compression.TryDecompressStringGZip(payload, out var text));
        Assert.Null(text);
        Assert.ThrowsAny<Exception>(() => Compression.DecompressStringGZip(payload));
    }
}
