using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using TRCore.Utils;
using JsonSerializer = TRCore.Utils.JsonSerializer;
using JsonValue = TRCore.Utils.JsonValue;

namespace Swivel.Game.Tests.Json;

/// <summary>
/// The single-pass reader accepts exactly what the previous reader accepted and builds the same
/// tree (same kinds, same values), on inputs chosen for the paths where the two are written
/// differently: names behind a stand-in for their quote, keywords, number texts that mix digits
/// with signs, points and exponents, escapes at the very end, characters that are no token.
/// </summary>
public class JsonReaderComparisonTests
{
    private static Property Same(string text)
    {
        var expected = PreviousJsonReader.Decode(text, out bool expectedSuccess);
        bool success = !expectedSuccess;
        var actual = JsonSerializer.JsonDecode(text, ref success);
        return (success == expectedSuccess && JsonValue.DeepEquals(expected, actual) && SameOrder(expected, actual))
            .Label($"'{text}': expected {(expectedSuccess ? expected.ToString() : "refusal")}, got {(success ? actual.ToString() : "refusal")}");
    }

    private static void AssertSame(string text)
    {
        var expected = PreviousJsonReader.Decode(text, out bool expectedSuccess);
        bool success = !expectedSuccess;
        var actual = JsonSerializer.JsonDecode(text, ref success);
        Assert.True(success == expectedSuccess, $"'{text}': accepted {success}, previously {expectedSuccess}");
        Assert.True(JsonValue.DeepEquals(expected, actual) && SameOrder(expected, actual), $"'{text}': {actual}, previously {expected}");
    }

    // The written text shows the order of every table's names, which equality does not look at.
    private static bool SameOrder(JsonValue expected, JsonValue actual) =>
        JsonSerializer.JsonEncode(expected) == JsonSerializer.JsonEncode(actual);

    // Read one after another on one thread, so the names one text leaves on the member stack are
    // tried first for the next: a name read before at the same place that is a prefix or an
    // extension of the new one, its escaped twin, or one cut off by the end of the text must not be
    // taken for it.
    public static TheoryData<string[]> TextsReadInTurn => new()
    {
        new[] { "{\"ab\":1}", "{\"abc\":2}", "{\"ab\":3}", "{\"a\":4}", "{\"ab", "{\"ab\"", "{\"ab\" :5}", "{\"ab\":6}" },
        new[] { "{\"a\\\"b\":1}", "{\"a\\\"b\":2}", "{\"a\\\\b\":3}", "{\"a\\u0062\":4}", "{\"ab\":5}", "{\"a\\u0062\":6}" },
        new[] { "[{\"x\":1,\"y\":2},{\"x\":3,\"y\":4},{\"y\":5,\"x\":6},{\"x\":{\"x\":7,\"y\":8},\"y\":9},{\"x\":10,\"x\":11}]" },
        new[] { "{\"k\":1}", "{5\":1}", "{\"5\":1}", "{k\":1}", "{\"k\":1, \"k\":2}", "{\"\":1}", "{\"\":2}" },
        new[] { "{\"a_name_longer_than_any_kept_text\":1}", "{\"a_name_longer_than_any_kept_text\":2}", "{\"a_name_longer_than_any_kept_texts\":3}" },
    };

    [Theory]
    [MemberData(nameof(TextsReadInTurn))]
    public void Names_read_at_the_same_place_as_before_read_as_before(string[] texts)
    {
        foreach (var text in texts)
            AssertSame(text);
    }

    [Theory]
    // Names behind whatever token stands where their quote should be.
    [InlineData("{{a\":1}")]
    [InlineData("{[a\":1}")]
    [InlineData("{]a\":1}")]
    [InlineData("{:a\":1}")]
    [InlineData("{-a\":1}")]
    [InlineData("{7a\":1}")]
    [InlineData("{truex\":1}")]
    [InlineData("{falsex\":1}")]
    [InlineData("{nullx\":1}")]
    [InlineData("{tru\":1}")]
    [InlineData("{x\":1}")]
    [InlineData("{ \u0000\":1}")]
    [InlineData("{\"a\"\t:\n1\r}")]
    [InlineData("{\"a\":1\"b\":2}")]
    [InlineData("{\"a\":nullx}")]
    [InlineData("{\"a\":truefalse}")]
    [InlineData("{\"a\\u00e9\\n\":\"\\ud83d\\ude00\"}")]
    // Number texts.
    [InlineData("-0")]
    [InlineData("--1")]
    [InlineData("-+1")]
    [InlineData("1+")]
    [InlineData("1e")]
    [InlineData("1.e5")]
    [InlineData("1.5e+5e")]
    [InlineData("0.0000000000000000000000000001")]
    [InlineData("123456789012345678")]
    [InlineData("1234567890123456789")]
    [InlineData("-1234567890123456789")]
    [InlineData("12345678901234567890")]
    [InlineData("9999999999999999999")]
    [InlineData("-9223372036854775808")]
    [InlineData("-0.0")]
    [InlineData("00.5")]
    [InlineData("0.000000000000001234")]
    [InlineData("0.1234567890123456")]
    [InlineData("123456789012345.6")]
    [InlineData("12345678901234.5")]
    [InlineData("1234567890123456.5")]
    [InlineData("0.00000000000000000000001")]
    [InlineData("1.5.")]
    [InlineData("1.5-")]
    [InlineData("[0.5,-0.5]")]
    [InlineData("999999999")]
    [InlineData("-999999999")]
    [InlineData("[1,-2,3.5,-0.25,12345678901,-12345678901]")]
    [InlineData("[1x]")]
    [InlineData("[1 -]")]
    [InlineData("[-]")]
    [InlineData("5")]
    [InlineData("5 ")]
    // Strings and their ends.
    [InlineData("\"")]
    [InlineData("\"\\")]
    [InlineData("\"\\u")]
    [InlineData("\"\\u00e")]
    [InlineData("\"\\u00e9")]
    [InlineData("\"\\ud83d\\ude0")]
    [InlineData("\"\\ud83d\\ude00")]
    [InlineData("\"abc\\x\\\"def\"")]
    [InlineData("[\"a\" \"b\",\"\"]")]
    // Keywords and non-tokens.
    [InlineData("t")]
    [InlineData("fals")]
    [InlineData("[true,false,null]")]
    [InlineData("[null null]")]
    [InlineData("[}")]
    [InlineData("{]")]
    [InlineData("[,,,]")]
    [InlineData("{,,,}")]
    [InlineData("\u0000")]
    [InlineData("\u00a0 1")]
    public void Chosen_inputs_read_as_before(string text) => AssertSame(text);

    // A string's end (or first escape) at every place in and around the units searched in place
    // (the first 32) and the first vector of the search after them, with the text ending right
    // after it or going on.
    public static TheoryData<string> StringEnds()
    {
        var data = new TheoryData<string>();
        for (int length = 0; length <= 50; length++)
        {
            string plain = new string('a', length);
            data.Add("\"" + plain + "\"");
            data.Add("[\"" + plain + "\", 1]");
            data.Add("\"" + plain);
            data.Add("\"" + plain + "\\n" + plain + "\"");
            data.Add("{\"" + plain + "\":\"" + plain + "\\\"\"}");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(StringEnds))]
    public void Strings_end_where_they_did_before(string text) => AssertSame(text);

    private static readonly Gen<string> TokenSoup =
        Gen.ArrayOf(Gen.Elements(
                "{", "}", "[", "]", ",", ":", "\"", "\\", "\\u", "d83d", "\\ude00", "00e9", "1", "23", "-", "+", ".", "e", "E",
                "true", "false", "null", "nul", "tr", " ", "\t", "\n", "a", "é", "\u0000"))
            .Select(parts => string.Concat(parts));

    [Property(MaxTest = 3000)]
    public Property Any_soup_of_token_pieces_reads_as_before() => Prop.ForAll(Arb.From(TokenSoup), Same);

    // Decimal texts with the point anywhere, leading zeros and up to 20 digits: both sides of the
    // exact fast path for floats.
    private static readonly Gen<string> DecimalText =
        from negative in Gen.Elements("", "-")
        from digits in Gen.ArrayOf(Gen.Frequency((3, Gen.Choose('0', '9').Select(c => (char)c)), (1, Gen.Constant('0'))))
        from point in Gen.Choose(0, 20)
        from tail in Gen.Elements("", "", "", "e5", "E-3", ".", "x", " ")
        let body = new string(digits.Take(20).ToArray())
        select negative + body.Insert(Math.Min(point, body.Length), ".") + tail;

    [Property(MaxTest = 3000)]
    public Property Decimal_texts_read_as_before() => Prop.ForAll(Arb.From(DecimalText), Same);

    // The writer's text of a tree with one character deleted, doubled or replaced: mostly valid
    // documents that go wrong in one place.
    private static readonly Gen<string> DamagedDocument =
        from tree in JsonTrees.Canonical()
        let text = JsonSerializer.JsonEncode(tree)!
        from at in Gen.Choose(0, text.Length)
        from how in Gen.Choose(0, 3)
        from c in Gen.Elements('{', '}', '[', ']', ',', ':', '"', '\\', '-', '.', 'e', '0', '9', 't', 'n', ' ', 'x')
        select how switch
        {
            0 => text,
            1 => at < text.Length ? text.Remove(at, 1) : text,
            2 => text.Insert(at, c.ToString()),
            _ => at < text.Length ? text.Remove(at, 1).Insert(at, c.ToString()) : text,
        };

    [Property(MaxTest = 2000)]
    public Property Damaged_documents_read_as_before() => Prop.ForAll(Arb.From(DamagedDocument), Same);
}
