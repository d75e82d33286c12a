/*
 * Pins the exact text that JsonSerializer.JsonEncode gives for numbers, strings, containers and
 * nested trees. The expected values are whole strings, so spacing, escapes and digit counts are
 * all part of the contract. Plain C# literals convert implicitly to JsonValue, which lets the
 * theory rows pass ints, floats and bools straight in. A tree that cannot be written shows up as a
 * null result rather than an exception. The tests share no state and can run in any order.
 */
using TRCore.Utils;

namespace Swivel.Game.Tests.Json;

public class JsonWriterTests
{
    /// <summary>
    /// The rows sit on both sides of each switch in form: 0.0001 stays plain while 0.00001 becomes
    /// 1E-05, and 15 integer digits stay plain while 1e15 turns to exponent form. Digits past the
    /// fifteenth are rounded, not cut: 1234567890123456 ends in ...346 rather than ...345. Longs
    /// follow the same rule, so large ones do not read back exactly.
    /// </summary>
    public static TheoryData<JsonValue, string> Numbers() => new()
    {
        { 5, "5" },
        { -5, "-5" },
        { int.MinValue, "-2147483648" },
        { 2147483648L, "2147483648" },
        { 999_999_999_999_999L, "999999999999999" },              // 15 digits stay exact
        { 1_234_567_890_123_456L, "1.23456789012346E+15" },       // 16 digits: exponent form, 15 digits kept
        { 1_000_000_000_000_000L, "1E+15" },
        { long.MaxValue, "9.22337203685478E+18" },
        { long.MinValue, "-9.22337203685478E+18" },
        { 0.1f, "0.100000001490116" },                            // a 32-bit float is widened first
        { 2.5f, "2.5" },
        { 3f, "3" },
        { 0.1, "0.1" },
        { 1.5, "1.5" },
        { 0.0001, "0.0001" },
        { 0.00001, "1E-05" },
        { 0.000015, "1.5E-05" },
        { 1e15, "1E+15" },
        { 1.5e20, "1.5E+20" },
        { 123456789012345.0, "123456789012345" },
        { 1e100, "1E+100" },
        { 1.0 / 3.0, "0.333333333333333" },
        { -0.0, "-0" },
        { 1e-300, "1E-300" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Numbers_are_written_with_at_most_15_significant_digits(JsonValue value, string expected) =>
        Assert.Equal(expected, JsonSerializer.JsonEncode(value));

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void Non_finite_numbers_are_written_as_null_so_the_document_stays_readable(double number)
    {
        // The cast to float keeps NaN and the infinities, so both widths reach the writer as
        // non-finite values. The ordinary member beside them shows that the rest of the table
        // survives.
        var table = new JsonTable { ["bad"] = number, ["badFloat"] = (float)number, ["good"] = 1 };

        var text = JsonSerializer.JsonEncode(table);

        // Starts as false, so the assertion below passes only if the decoder itself reports
        // success.
        bool success = false;
        var back = JsonSerializer.JsonDecode(text, ref success).AsTable;
        Assert.True(success, text);
        Assert.True(back["bad"].IsNull);
        Assert.True(back["badFloat"].IsNull);
        Assert.Equal(1, back["good"].AsInt);
    }

    /// <summary>
    /// The space and the tilde are the first and last characters written as they are, apart from
    /// the quote and the backslash. U+001F and U+007F, just outside that range, are escaped.
    /// </summary>
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("a/b", "\"a/b\"")]                            // the slash is not escaped
    [InlineData("say \"hi\"", "\"say \\\"hi\\\"\"")]
    [InlineData("back\\slash", "\"back\\\\slash\"")]
    [InlineData("\b\t\n\f\r", "\"\\b\\t\\n\\f\\r\"")]
    [InlineData("\u0001\u001f", "\"\\u0001\\u001f\"")]       // other controls in lower-case hex
    [InlineData("\u007f", "\"\\u007f\"")]
    [InlineData("é", "\"\\u00e9\"")]
    [InlineData("\u20ac", "\"\\u20ac\"")]
    [InlineData("\U0001F600", "\"\\ud83d\\ude00\"")]         // above U+FFFF: both surrogate units escaped
    [InlineData(" ~", "\" ~\"")]
    [InlineData("", "\"\"")]
    public void Strings_are_written_as_ascii_with_escapes(string text, string expected) =>
        Assert.Equal(expected, JsonSerializer.JsonEncode(text));

    /// <summary>
    /// The x between the two halves keeps them from forming a pair, so each must come out as its
    /// own escape instead of being replaced or refused.
    /// </summary>
    [Fact]
    public void Stray_surrogates_are_written_as_escaped_units() =>
        Assert.Equal("\"\\ud83dx\\ude00\"", JsonSerializer.JsonEncode("\ud83dx\ude00"));

    [Fact]
    public void Members_are_separated_by_comma_space_and_joined_by_a_bare_colon()
    {
        var table = new JsonTable { ["a"] = 1, ["b"] = new JsonArray { true, JsonValue.Null, "x" } };

        Assert.Equal("{\"a\":1, \"b\":[true, null, \"x\"]}", JsonSerializer.JsonEncode(table));
    }

    public static TheoryData<JsonValue, string> Containers() => new()
    {
        { new JsonTable(), "{}" },
        { new JsonArray(), "[]" },
        { new JsonValue[] { 1, "two", false }, "[1, \"two\", false]" },      // a fixed array is written like an array
        { new JsonArray { new JsonValue[0], new JsonTable { ["k"] = new JsonArray() } }, "[[], {\"k\":[]}]" },
        { new JsonTable { ["é"] = 1 }, "{\"\\u00e9\":1}" },
        { JsonValue.Null, "null" },
        { true, "true" },
        { false, "false" },
    };

    [Theory]
    [MemberData(nameof(Containers))]
    public void Containers_and_keywords_are_written(JsonValue value, string expected) =>
        Assert.Equal(expected, JsonSerializer.JsonEncode(value));

    [Theory]
    [InlineData(JsonSerializer.MAX_DEPTH, true)]
    [InlineData(JsonSerializer.MAX_DEPTH + 1, false)]
    public void Trees_are_written_up_to_the_depth_limit(int depth, bool written)
    {
        // The innermost 1 adds no level of its own: depth counts containers only. A depth of 2
        // builds [[1]] and {"a":{"a":1}}, and exactly MAX_DEPTH containers must still be written.
        JsonValue arrays = 1;
        JsonValue tables = 1;
        for (int i = 0; i < depth; i++)
        {
            arrays = new JsonArray { arrays };
            tables = new JsonTable { ["a"] = tables };
        }

        Assert.Equal(written, JsonSerializer.JsonEncode(arrays) is not null);
        Assert.Equal(written, JsonSerializer.JsonEncode(tables) is not null);
    }

    [Fact]
    public void A_tree_that_contains_itself_is_not_writable()
    {
        var table = new JsonTable();
        var array = new JsonArray { 1 };
        // The cycle is closed only after both containers exist. The array holds 1 ahead of itself,
        // so text already produced before the loop is met must not be returned as a partial
        // result.
        table["self"] = table;
        array.Add(array);

        Assert.Null(JsonSerializer.JsonEncode(table));
        Assert.Null(JsonSerializer.JsonEncode(array));
    }
}
