using TRCore.Utils;

namespace Swivel.Game.Tests.Json;

public class JsonReaderTests
{
    private static JsonValue Decode(string? text, out bool success)
    {
        success = false;
        return JsonSerializer.JsonDecode(text, ref success);
    }

    private static JsonValue DecodeOk(string text)
    {
        var value = Decode(text, out bool success);
        Assert.True(success, $"'{text}' should decode");
        return value;
    }

    private static void AssertFails(string text)
    {
        var value = Decode(text, out bool success);
        Assert.False(success, $"'{text}' should not decode, got {value}");
        Assert.True(value.IsNull);
    }

    [Theory]
    [InlineData("0", 0)]
    [InlineData("-1", -1)]
    [InlineData("123456789", 123456789)]        // 9 digits
    [InlineData("-12345678", -12345678)]        // 9 characters
    [InlineData("2147483647", int.MaxValue)]    // 10 digits, not above the 32-bit maximum
    [InlineData("-2147483647", -int.MaxValue)]  // 11 characters
    [InlineData("0000000001", 1)]               // leading zeros count as characters
    [InlineData("00000000001", 1)]
    public void Short_integers_decode_as_32_bit(string text, int expected)
    {
        var value = DecodeOk(text);
        Assert.Equal(JsonKind.INT, value.Kind);
        Assert.Equal(expected, value.AsInt);
    }

    [Theory]
    [InlineData("2147483648", 2147483648L)]            // 10 digits above the 32-bit maximum
    [InlineData("-2147483648", -2147483648L)]          // magnitude above 2147483647
    [InlineData("99999999999", 99999999999L)]
    [InlineData("000000000001", 1L)]                   // 12 characters: 64-bit even when small
    [InlineData("-00000000005", -5L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("-9223372036854775808", long.MinValue)]
    public void Long_integers_decode_as_64_bit(string text, long expected)
    {
        var value = DecodeOk(text);
        Assert.Equal(JsonKind.LONG, value.Kind);
        Assert.Equal(expected, value.AsLong);
    }

    [Theory]
    [InlineData("2.5", 2.5f)]
    [InlineData("-0.5", -0.5f)]
    [InlineData("1.5e3", 1500f)]
    [InlineData("1.5E+03", 1500f)]
    [InlineData("2.5E-01", 0.25f)]
    [InlineData("3.", 3f)]
    [InlineData("-.5", -0.5f)]                              // the "-" starts a number token
    [InlineData("0.100000001490116", 0.1f)]                 // what the writer makes of 0.1f
    [InlineData("3.40282346638529E+38", float.MaxValue)]
    public void Numbers_with_a_point_decode_as_32_bit_floats(string text, float expected)
    {
        var value = DecodeOk(text);
        Assert.Equal(JsonKind.FLOAT, value.Kind);
        Assert.Equal(expected, value.AsFloat);
    }

    [Theory]
    [InlineData("1e5")]                   // exponent without a point
    [InlineData("1E+15")]
    [InlineData(".5")]                    // not a number token
    [InlineData("+1")]
    [InlineData("-")]
    [InlineData("1-2")]
    [InlineData("1.2.3")]
    [InlineData("9223372036854775808")]   // beyond 64 bits
    [InlineData("1.0e39")]                // beyond 32-bit float range
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("[1, 1e5]")]              // a bad number fails the whole document
    public void Malformed_numbers_fail(string text) => AssertFails(text);

    public static TheoryData<string, JsonValue> LenientStructure() => new()
    {
        { "[1,,2,]", new JsonArray { 1, 2 } },
        { "[,]", new JsonArray() },
        { "[1 2]", new JsonArray { 1, 2 } },
        { "{,\"a\":1}", new JsonTable { ["a"] = 1 } },
        { "{\"a\":1,,\"b\":2,}", new JsonTable { ["a"] = 1, ["b"] = 2 } },
        { "{\"a\":1 \"b\":2}", new JsonTable { ["a"] = 1, ["b"] = 2 } },
        { "{\"a\":1, \"a\":2}", new JsonTable { ["a"] = 2 } },       // a repeated name replaces
        { "1 2", 1 },                                                  // text after the first value is ignored
        { "[1] garbage", new JsonArray { 1 } },
        { " \t\r\n true", true },
        { "false", false },
        { "falsey", false },
        { "null", JsonValue.Null },
        { "\"\"", "" },
        { "{}", new JsonTable() },
        { "[]", new JsonArray() },
        { "{\"a\" : [ {\"b\" : null} ] }", new JsonTable { ["a"] = new JsonArray { new JsonTable { ["b"] = JsonValue.Null } } } },
    };

    [Theory]
    [MemberData(nameof(LenientStructure))]
    public void Lenient_structure_decodes(string text, JsonValue expected)
    {
        var value = DecodeOk(text);
        Assert.True(JsonValue.DeepEquals(expected, value), $"expected {expected}, got {value}");
    }

    [Fact]
    public void Many_short_names_and_texts_that_repeat_each_read_back_as_themselves()
    {
        // Short texts are shared between reads; thousands of distinct ones (more than are kept) and repeats of
        // them, in names and in values, must each come back as written.
        var table = new JsonTable();
        for (int i = 0; i < 3000; i++)
            table["k" + i] = JsonValue.FromString("v" + (i % 700) + (i % 2 == 0 ? "é" : ""));
        var text = JsonSerializer.JsonEncode(table)!;

        for (int pass = 0; pass < 2; pass++)
        {
            var back = DecodeOk(text).AsTable;
            Assert.Equal(3000, back.Count);
            for (int i = 0; i < 3000; i++)
                Assert.Equal("v" + (i % 700) + (i % 2 == 0 ? "é" : ""), back["k" + i].AsString);
        }
    }

    [Fact]
    public void Object_with_number_and_mixed_array_decodes_to_table_of_exact_kinds()
    {
        var table = DecodeOk("{\"a\":1, \"b\":[true, null, \"x\"]}").AsTable;

        Assert.Equal(2, table.Count);
        Assert.Equal(JsonKind.INT, table["a"].Kind);
        Assert.Equal(1, table["a"].AsInt);
        var b = table["b"].AsArray;
        Assert.Equal(new[] { JsonValue.True, JsonValue.Null, "x" }, b);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\t\r\n")]
    [InlineData("{")]
    [InlineData("[1, 2")]
    [InlineData("{\"a\":1")]
    [InlineData("{\"a\" 1}")]     // missing colon
    [InlineData("{\"a\":}")]
    [InlineData("{\"a\"}")]
    [InlineData("[1:2]")]
    [InlineData("}")]
    [InlineData("]")]
    [InlineData(":")]
    [InlineData("@")]
    [InlineData("nul")]
    [InlineData("tru")]
    [InlineData("True")]
    [InlineData("[1, @]")]
    [InlineData("{5:1}")]
    [InlineData("'a'")]
    public void Malformed_documents_fail(string text) => AssertFails(text);

    [Fact]
    public void Empty_reference_decodes_to_null_with_success()
    {
        var value = Decode(null, out bool success);
        Assert.True(success);
        Assert.True(value.IsNull);
        Assert.True(JsonSerializer.JsonDecode((string?)null).IsNull);
    }

    [Theory]
    [InlineData("\"\\u00e9\"", "é")]
    [InlineData("\"\\u00E9\"", "é")]
    [InlineData("\"caf\\u00e9 au lait\"", "café au lait")]
    [InlineData("\"\\ud83d\\ude00\"", "\U0001F600")]       // a surrogate pair is one character above U+FFFF
    [InlineData("\"\\\" \\\\ \\/ \\b \\f \\n \\r \\t\"", "\" \\ / \b \f \n \r \t")]
    [InlineData("\"a\\qb\"", "ab")]                        // an unknown escape is dropped with its backslash
    [InlineData("\"tab\there\"", "tab\there")]             // raw characters pass unchanged
    [InlineData("\"é\"", "é")]
    public void String_escapes_decode(string text, string expected) =>
        Assert.Equal(expected, DecodeOk(text).AsString);

    // Attribute arguments cannot carry stray surrogates, so these cases are built in code.
    public static TheoryData<string, string> StraySurrogates() => new()
    {
        { "\"\\ud83d\"", "\ud83d" },              // a stray high surrogate is kept
        { "\"\\ud83dx\"", "\ud83dx" },
        { "\"\\ud83d\\u0041\"", "\ud83dA" },    // followed by an escape that is no low surrogate
        { "\"\\ud83d\\ud83d\\ude00\"", "\ud83d\U0001F600" },
        { "\"\\ude00\"", "\ude00" },              // so is a stray low one
    };

    [Theory]
    [MemberData(nameof(StraySurrogates), DisableDiscoveryEnumeration = true)]
    public void Stray_surrogate_escapes_are_kept_as_single_units(string text, string expected) =>
        Assert.Equal(expected.ToCharArray(), DecodeOk(text).AsString.ToCharArray());

    [Theory]
    [InlineData("\"abc")]          // no closing quote
    [InlineData("\"abc\\")]        // backslash as the last character
    [InlineData("\"abc\\\"")]      // the only quote is escaped
    [InlineData("\"\\u12\"")]      // fewer than four characters remain after the u
    [InlineData("\"\\u12")]
    [InlineData("\"\\uzzzz\"")]    // four characters that are not hexadecimal
    [InlineData("\"\\u00g9\"")]
    [InlineData("\"\\ud83d\\uzzzz\"")]
    [InlineData("{\"a\\u12\":1}")]
    public void Broken_strings_fail(string text) => AssertFails(text);

    [Fact]
    public void Object_name_takes_whatever_stands_in_place_of_its_opening_quote()
    {
        // The reader skips one character where a name's quote should be, so 5" reads as "".
        var table = DecodeOk("{5\":1}").AsTable;
        Assert.Equal(1, table[""].AsInt);
    }

    [Fact]
    public void Bytes_decode_as_7_bit_ascii_with_other_bytes_as_question_marks()
    {
        var ascii = JsonSerializer.JsonDecode(System.Text.Encoding.ASCII.GetBytes("{\"a\":[1, 2.5]}"));
        Assert.True(JsonValue.DeepEquals(new JsonTable { ["a"] = new JsonArray { 1, 2.5f } }, ascii));

        var utf8 = JsonSerializer.JsonDecode(System.Text.Encoding.UTF8.GetBytes("\"é\""));
        Assert.Equal("??", utf8.AsString);
    }

    [Theory]
    [InlineData(JsonSerializer.MAX_DEPTH, true)]
    [InlineData(JsonSerializer.MAX_DEPTH + 1, false)]
    public void Nesting_is_read_up_to_the_depth_limit(int depth, bool accepted)
    {
        string arrays = new string('[', depth) + "1" + new string(']', depth);
        string objects = string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
        string mixed = string.Concat(Enumerable.Repeat("{\"a\":[", depth / 2)) + (depth % 2 == 1 ? "[1]" : "1")
            + string.Concat(Enumerable.Repeat("]}", depth / 2));

        foreach (var text in new[] { arrays, objects, mixed })
        {
            Decode(text, out bool success);
            Assert.Equal(accepted, success);
        }
    }

    [Theory]
    [InlineData("[")]
    [InlineData("{\"a\":")]
    [InlineData("[{\"\":")]
    public void A_million_open_brackets_fail_cleanly(string unit)
    {
        string text = string.Concat(Enumerable.Repeat(unit, 1_000_000 / unit.Length + 1));
        var value = Decode(text, out bool success);
        Assert.False(success);
        Assert.True(value.IsNull);
    }
}
