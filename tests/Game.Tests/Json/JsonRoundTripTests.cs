/*
 * Checks that text written by JsonSerializer.JsonEncode can be read again by JsonDecode, and pins
 * down where a value changes kind or is lost on the way. Reread does that round trip for
 * properties over generated trees, floats and ints, and for fixed examples. Another property feeds
 * the reader random token soup, and one parses the writer's output with System.Text.Json, with
 * SameAsNode walking both trees in step, so that agreement does not rest on the project's own
 * reader alone.
 */
using System.Text.Json;
using JsonNode = System.Text.Json.Nodes.JsonNode;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using TRCore.Utils;
using JsonSerializer = TRCore.Utils.JsonSerializer;
using JsonValue = TRCore.Utils.JsonValue;

namespace Swivel.Game.Tests.Json;

public class JsonRoundTripTests
{
    private static JsonValue Reread(JsonValue value)
    {
        var text = JsonSerializer.JsonEncode(value);
        Assert.NotNull(text);
        // Starts false so that the assertion below proves the decoder set it; the text is the
        // failure message.
        bool success = false;
        var back = JsonSerializer.JsonDecode(text, ref success);
        Assert.True(success, text);
        return back;
    }

    [Property(MaxTest = 300)]
    public Property Trees_of_reader_kinds_read_back_equal() =>
        Prop.ForAll(JsonTrees.CanonicalArb(), value =>
            JsonValue.DeepEquals(value, Reread(value)).Label($"tree: {JsonSerializer.JsonEncode(value)}"));

    /// <summary>
    /// Draws bit patterns rather than values, so tiny, huge and subnormal floats turn up; NaN and
    /// the infinities are filtered out.
    /// </summary>
    [Property(MaxTest = 2000)]
    public Property Every_finite_float_reads_back_as_the_same_float() =>
        Prop.ForAll(Arb.From(Gen.Choose(int.MinValue, int.MaxValue).Select(BitConverter.Int32BitsToSingle).Where(float.IsFinite)), f =>
        {
            var back = Reread(f);
            // Integral floats are written without a point and come back as integers of the same value.
            Assert.True(back.TryGetNumber(out double number), back.ToString());
            // Bits are compared after narrowing to float, so 0.1f, written as 0.100000001490116,
            // must return exactly. The zero clause accepts -0 coming back as 0, whose bits differ.
            return (BitConverter.SingleToInt32Bits((float)number) == BitConverter.SingleToInt32Bits(f) || (f == 0 && number == 0))
                .Label($"{f:R} came back as {back}");
        });

    [Property(MaxTest = 1000)]
    public Property Every_int_reads_back_as_the_same_int() =>
        Prop.ForAll(Arb.From(Gen.Choose(int.MinValue, int.MaxValue)), i =>
        {
            var back = Reread(i);
            // Only the 32-bit minimum turns 64-bit: its magnitude is above 2147483647.
            return i == int.MinValue ? back.AsLong == i : back.AsInt == i;
        });

    /// <summary>
    /// Joining fragments gives near-valid text: a quote, a backslash, u, d83d and a quote make a
    /// string with a lone surrogate. An exception fails the property too.
    /// </summary>
    [Property(MaxTest = 500)]
    public Property Decoding_any_text_never_throws_and_failure_gives_null() =>
        Prop.ForAll(Arb.From(Gen.ArrayOf(Gen.Elements("{", "}", "[", "]", ",", ":", "\"", "\\", "u", "d83d", "1", "-", ".", "e", "true", "nul", " ", "a", "é"))
            .Select(parts => string.Concat(parts))), text =>
        {
            bool success = false;
            var value = JsonSerializer.JsonDecode(text, ref success);
            return success || value.IsNull;
        });

    /// <summary>
    /// Stray surrogates are left out because System.Text.Json cannot turn a lone surrogate escape
    /// into a string.
    /// </summary>
    [Property(MaxTest = 200)]
    public Property Our_text_is_standard_json_with_the_same_values() =>
        Prop.ForAll(JsonTrees.CanonicalArb(straySurrogates: false), value =>
        {
            var text = JsonSerializer.JsonEncode(value)!;
            var node = JsonNode.Parse(text);
            return SameAsNode(value, node).Label(text);
        });

    private static bool SameAsNode(JsonValue value, JsonNode? node)
    {
        switch (value.Kind)
        {
            case JsonKind.NULL:
                // JsonNode represents a JSON null as a C# null, so only this case may meet a null
                // node.
                return node is null;
            case JsonKind.BOOLEAN:
                return node!.GetValueKind() is JsonValueKind.True or JsonValueKind.False && node.GetValue<bool>() == value.AsBool;
            case JsonKind.INT:
                return node!.GetValue<JsonElement>().GetInt32() == value.AsInt;
            case JsonKind.LONG:
                return node!.GetValue<JsonElement>().GetInt64() == value.AsLong;
            case JsonKind.FLOAT:
                return node!.GetValue<JsonElement>().GetSingle() == value.AsFloat;
            case JsonKind.STRING:
                return node!.GetValue<string>() == value.AsString;
            case JsonKind.TABLE:
                var obj = node!.AsObject();
                // Equal counts plus every name found mean the same set of names. ContainsKey is
                // needed because the indexer returns null both for a missing name and for a null
                // value.
                return obj.Count == value.AsTable.Count && value.AsTable.All(p => obj.ContainsKey(p.Key) && SameAsNode(p.Value, obj[p.Key]));
            case JsonKind.ARRAY:
                var arr = node!.AsArray();
                return arr.Count == value.AsArray.Count && value.AsArray.Select((v, i) => SameAsNode(v, arr[i])).All(b => b);
            default:
                return false;
        }
    }

    [Fact]
    public void Long_of_16_digits_comes_back_as_a_float_and_one_of_exactly_ten_to_the_15_not_at_all()
    {
        // Why 64-bit values that must stay exact are stored as text.
        var sixteen = Reread(1_234_567_890_123_456L);
        Assert.Equal(JsonKind.FLOAT, sixteen.Kind);
        Assert.Equal(1.23456789012346E+15f, sixteen.AsFloat);

        // The exponent form has no point here, unlike 1.23456789012346E+15 above, and the reader
        // refuses an exponent without one.
        var text = JsonSerializer.JsonEncode(1e15);
        Assert.Equal("1E+15", text);
        // Starts true so that the last assertion proves the decoder cleared it.
        bool success = true;
        Assert.True(JsonSerializer.JsonDecode(text, ref success).IsNull);
        Assert.False(success);
    }

    [Fact]
    public void Double_comes_back_as_the_nearest_float_of_its_15_digit_text()
    {
        var back = Reread(0.1);
        Assert.Equal(JsonKind.FLOAT, back.Kind);
        Assert.Equal(0.1f, back.AsFloat);
    }
}
