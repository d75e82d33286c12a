using System.Globalization;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using TRCore.Utils;

namespace Swivel.Game.Tests.Json;

/// <summary>
/// The reader and writer have their own number code; these pin it to the base library's
/// float parsing and 15-digit general format on many values, including halfway cases.
/// </summary>
public class JsonNumberTextTests
{
    private static string G15(double d) => d.ToString("G15", CultureInfo.InvariantCulture);

    private static IEnumerable<double> Awkward()
    {
        // Few-bit values (j / 2^p) are where exact halfway cases of the 16th digit live.
        for (int p = 0; p <= 64; p++)
        {
            for (long j = 1; j <= 4096; j++)
                yield return j / Math.Pow(2, p);
        }
        // Around powers of ten, where the decimal exponent estimate can be off by one.
        for (int k = -6; k <= 16; k++)
        {
            double ten = Math.Pow(10, k);
            double below = ten, above = ten;
            for (int i = 0; i < 40; i++)
            {
                yield return below = Math.BitDecrement(below);
                yield return above = Math.BitIncrement(above);
            }
            yield return ten;
            yield return ten * 0.9999999999999995;
            yield return ten * 0.99999999999999949;
            yield return ten * 0.9999999999999999;
        }
        yield return 999999999999999.4;
        yield return 999999999999999.5;
        yield return 999999999999999.9;
        yield return 0.00009999999999999995;
        yield return 123456789012345.67;
    }

    [Fact]
    public void Awkward_doubles_and_their_floats_are_written_as_the_15_digit_general_format()
    {
        foreach (var d in Awkward())
        {
            foreach (var v in new[] { d, -d, (double)(float)d })
                Assert.Equal(G15(v), JsonSerializer.JsonEncode(v));
        }
    }

    private static readonly Gen<double> AnyFiniteDouble = Gen.Zip(Gen.Choose(int.MinValue, int.MaxValue), Gen.Choose(int.MinValue, int.MaxValue))
        .Select(t => BitConverter.Int64BitsToDouble(((long)t.Item1 << 32) | (uint)t.Item2))
        .Where(double.IsFinite);

    private static readonly Gen<double> FixedRangeDouble = Gen.Zip(Gen.Choose(0, int.MaxValue), Gen.Choose(-4, 14))
        .Select(t => t.Item1 / (double)int.MaxValue * Math.Pow(10, t.Item2 + 1));

    [Property(MaxTest = 3000)]
    public Property Any_double_is_written_as_the_15_digit_general_format() =>
        Prop.ForAll(Arb.From(Gen.OneOf(AnyFiniteDouble, FixedRangeDouble)), d => G15(d) == JsonSerializer.JsonEncode(d));

    [Property(MaxTest = 3000)]
    public Property Any_float_is_written_as_the_15_digit_general_format_of_its_double() =>
        Prop.ForAll(Arb.From(Gen.Choose(int.MinValue, int.MaxValue).Select(BitConverter.Int32BitsToSingle).Where(float.IsFinite)),
            f => G15(f) == JsonSerializer.JsonEncode(f));

    // Number texts with a point, as writers of every kind make them, plus random digit soup.
    private static readonly Gen<string> PointNumberText = Gen.OneOf(
        Gen.Choose(int.MinValue, int.MaxValue).Select(BitConverter.Int32BitsToSingle).Where(float.IsFinite)
            .SelectMany(f => Gen.Elements("G15", "R", "G9", "F3", "E7", "G17"), (f, format) => ((double)f).ToString(format, CultureInfo.InvariantCulture)),
        AnyFiniteDouble.SelectMany(d => Gen.Elements("G15", "R", "E3", "F1"), (d, format) => d.ToString(format, CultureInfo.InvariantCulture)),
        Gen.ArrayOf(Gen.Elements('0', '1', '5', '9', '.', 'e', 'E', '-', '+')).Select(a => "1." + new string(a)),
        Gen.Zip(Gen.Choose(0, 99_999_999), Gen.Choose(0, 30)).Select(t => t.Item1.ToString(CultureInfo.InvariantCulture).Insert(0, "0.") + "e-" + t.Item2))
        .Where(t => t.Contains('.'));

    [Property(MaxTest = 5000)]
    public Property Numbers_with_a_point_read_as_the_base_library_reads_floats() =>
        Prop.ForAll(Arb.From(PointNumberText), text =>
        {
            bool expectedOk = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float expected) && float.IsFinite(expected);
            bool success = false;
            var value = JsonSerializer.JsonDecode(text, ref success);
            // The reader's number ends at the first character that is not part of one; the
            // generated texts contain none, so the whole text is the number.
            return (expectedOk
                ? success && value.Kind == JsonKind.FLOAT && BitConverter.SingleToInt32Bits(value.AsFloat) == BitConverter.SingleToInt32Bits(expected)
                : !success).Label($"{text}: expected {(expectedOk ? expected.ToString("R") : "failure")}, got {value}");
        });

    [Theory]
    // Halfway between two floats in double arithmetic, where a naive double-then-float
    // conversion rounds twice; the exact answers come from the base library.
    [InlineData("1.00000005960464477539062500001")]
    [InlineData("1.000000059604644775390625")]
    [InlineData("16777217.0")]
    [InlineData("16777219.0")]
    [InlineData("0.000000000000000000000000000000000000011754942")]   // near the smallest normal float
    [InlineData("0.0000000000000000000000000000000000000000000014")]  // a subnormal
    [InlineData("340282356779733661637539395458142568447.9")]           // just below the overflow point
    public void Halfway_and_extreme_texts_read_as_the_base_library_reads_them(string text)
    {
        float expected = float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(JsonSerializer.JsonDecode(text).AsFloat));
    }
}
