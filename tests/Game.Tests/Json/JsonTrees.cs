using FsCheck;
using FsCheck.Fluent;
using TRCore.Utils;

namespace Swivel.Game.Tests.Json;

/// <summary>Generators of value trees for the round-trip properties.</summary>
internal static class JsonTrees
{
    // Texts mix plain ASCII with every kind of unit the writer must escape: quotes, backslashes,
    // controls, DEL, Latin-1, the rest of the plane, proper surrogate pairs and stray surrogates.
    private static Gen<char> AnyUnit(bool straySurrogates) => Gen.Frequency(
        (8, Gen.Choose(0x20, 0x7E).Select(i => (char)i)),
        (2, Gen.Elements('"', '\\', '/', '\b', '\f', '\n', '\r', '\t')),
        (1, Gen.Choose(0x00, 0x1F).Select(i => (char)i)),
        (1, Gen.Choose(0x7F, 0xFF).Select(i => (char)i)),
        (2, Gen.Choose(0x100, 0xD7FF).Select(i => (char)i)),
        (1, Gen.Choose(0xE000, 0xFFFF).Select(i => (char)i)),
        (straySurrogates ? 1 : 0, Gen.Choose(0xD800, 0xDFFF).Select(i => (char)i)));

    private static Gen<string> Text(bool straySurrogates) =>
        Gen.Frequency(
            (6, Gen.ArrayOf(AnyUnit(straySurrogates)).Select(a => new string(a))),
            // Characters above U+FFFF as proper pairs.
            (1, Gen.Choose(0x10000, 0x10FFFF).Select(char.ConvertFromUtf32)));

    /// <summary>Longs that the reader gives back as 64-bit: outside the 32-bit range, at most 15 digits.</summary>
    private static readonly Gen<long> ExactLong =
        Gen.Zip(Gen.Zip(Gen.Choose(0, 465_661), Gen.Choose(0, int.MaxValue)), Gen.Elements(1L, -1L))
            .Select(t => t.Item2 * (2_147_483_648L + ((long)t.Item1.Item1 << 31 | (uint)t.Item1.Item2) % 999_997_852_516_352L));

    /// <summary>Finite floats that are written with a decimal point, so they come back as floats.</summary>
    private static readonly Gen<float> FractionalFloat =
        Gen.Choose(int.MinValue, int.MaxValue)
            .Select(bits => BitConverter.Int32BitsToSingle(bits))
            .Where(f => float.IsFinite(f) && (f != MathF.Floor(f) || Math.Abs((double)f) >= 1e15));

    private static Gen<JsonValue> Scalar(bool straySurrogates) => Gen.Frequency(
        (1, Gen.Constant(JsonValue.Null)),
        (1, Gen.Elements(JsonValue.True, JsonValue.False)),
        (3, Gen.Choose(int.MinValue, int.MaxValue).Select(JsonValue.FromInt)),
        (2, ExactLong.Select(JsonValue.FromLong)),
        (2, FractionalFloat.Select(JsonValue.FromFloat)),
        (3, Text(straySurrogates).Select(JsonValue.FromString)));

    /// <summary>Trees of exactly the kinds and values that the reader produces for the writer's own text.</summary>
    public static Gen<JsonValue> Canonical(bool straySurrogates = true) =>
        Gen.Sized(size => Tree(Math.Min(size, 40), straySurrogates));

    private static Gen<JsonValue> Tree(int size, bool straySurrogates)
    {
        if (size <= 1)
            return Scalar(straySurrogates);
        var child = Gen.Resize(Gen.Sized(s => Tree(s, straySurrogates)), size / 3);
        var table = Gen.ListOf(Gen.Zip(Text(straySurrogates), child)).Select(pairs =>
        {
            var t = new JsonTable();
            foreach (var (name, value) in pairs)
                t[name] = value;
            return JsonValue.FromTable(t);
        });
        var array = Gen.ListOf(child).Select(items => JsonValue.FromArray(new JsonArray(items)));
        return Gen.Frequency((2, Scalar(straySurrogates)), (1, table), (1, array));
    }

    public static Arbitrary<JsonValue> CanonicalArb(bool straySurrogates = true) =>
        Arb.From(Canonical(straySurrogates));
}
