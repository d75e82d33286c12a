using System;
using System.Collections.Generic;
using System.Globalization;

namespace TRCore.Utils;

/// <summary>
/// One dynamically typed JSON value: null, a boolean, a 32-bit or 64-bit integer, a 32-bit or
/// 64-bit float, a text, a <see cref="JsonTable"/>, a <see cref="JsonArray"/> or a fixed array of
/// values. A small struct, so numbers and booleans in a tree cost no allocation of their own;
/// <c>default(JsonValue)</c> is null.
/// </summary>
public readonly struct JsonValue : IEquatable<JsonValue>
{
    // Before the values below: their constructor reads it.
    private static readonly KindTag[] s_tags =
    [
        null!, new(JsonKind.BOOLEAN), new(JsonKind.INT), new(JsonKind.LONG), new(JsonKind.FLOAT), new(JsonKind.DOUBLE),
    ];

    public static readonly JsonValue Null = default;
    public static readonly JsonValue True = new(JsonKind.BOOLEAN, 1, null);
    public static readonly JsonValue False = new(JsonKind.BOOLEAN, 0, null);

    /// <summary>Stands in the reference of a scalar value to say its kind, so a value is two words.</summary>
    private sealed class KindTag(JsonKind kind)
    {
        public readonly JsonKind Kind = kind;
    }

    // Two words, so tables and arrays of values stay small. A scalar keeps its payload in the bits
    // (integers and booleans directly, floats as the bits of the widened double) and the tag of its
    // kind in the reference; a text or container is the reference, with its kind in the bits. Null
    // is both empty.
    private readonly object? m_ref;
    private readonly long m_bits;

    private JsonValue(JsonKind kind, long bits, object? reference)
    {
        if (kind == JsonKind.NULL)
        {
            m_ref = null;
            m_bits = 0;
        }
        else if (reference is null)
        {
            m_ref = s_tags[(int)kind];
            m_bits = bits;
        }
        else
        {
            m_ref = reference;
            m_bits = (long)kind;
        }
    }

    public JsonKind Kind
    {
        get
        {
            var reference = m_ref;
            if (reference is null)
                return JsonKind.NULL;
            if (reference.GetType() == typeof(KindTag))
                return System.Runtime.CompilerServices.Unsafe.As<KindTag>(reference).Kind;
            return (JsonKind)m_bits;
        }
    }

    public bool IsNull => m_ref is null;

    /// <summary>True for the four number kinds.</summary>
    public bool IsNumber => Kind is JsonKind.INT or JsonKind.LONG or JsonKind.FLOAT or JsonKind.DOUBLE;

    public static JsonValue FromBool(bool value) => value ? True : False;

    public static JsonValue FromInt(int value) => new(JsonKind.INT, value, null);

    public static JsonValue FromLong(long value) => new(JsonKind.LONG, value, null);

    public static JsonValue FromFloat(float value) => new(JsonKind.FLOAT, BitConverter.DoubleToInt64Bits(value), null);

    public static JsonValue FromDouble(double value) => new(JsonKind.DOUBLE, BitConverter.DoubleToInt64Bits(value), null);

    /// <summary>A text value; an empty reference gives null.</summary>
    public static JsonValue FromString(string? value) => value is null ? Null : new(JsonKind.STRING, 0, value);

    public static JsonValue FromTable(JsonTable? value) => value is null ? Null : new(JsonKind.TABLE, 0, value);

    public static JsonValue FromArray(JsonArray? value) => value is null ? Null : new(JsonKind.ARRAY, 0, value);

    /// <summary>A fixed array of values; the writer writes it like a <see cref="JsonArray"/>, the reader never makes one.</summary>
    public static JsonValue FromFixedArray(JsonValue[]? value) => value is null ? Null : new(JsonKind.FIXED_ARRAY, 0, value);

    public static implicit operator JsonValue(bool value) => FromBool(value);
    public static implicit operator JsonValue(int value) => FromInt(value);
    public static implicit operator JsonValue(long value) => FromLong(value);
    public static implicit operator JsonValue(float value) => FromFloat(value);
    public static implicit operator JsonValue(double value) => FromDouble(value);
    public static implicit operator JsonValue(string? value) => FromString(value);
    public static implicit operator JsonValue(JsonTable? value) => FromTable(value);
    public static implicit operator JsonValue(JsonArray? value) => FromArray(value);
    public static implicit operator JsonValue(JsonValue[]? value) => FromFixedArray(value);

    public bool AsBool => Kind == JsonKind.BOOLEAN ? m_bits != 0 : throw WrongKind(JsonKind.BOOLEAN);

    public int AsInt => Kind == JsonKind.INT ? (int)m_bits : throw WrongKind(JsonKind.INT);

    public long AsLong => Kind == JsonKind.LONG ? m_bits : throw WrongKind(JsonKind.LONG);

    public float AsFloat => Kind == JsonKind.FLOAT ? (float)BitConverter.Int64BitsToDouble(m_bits) : throw WrongKind(JsonKind.FLOAT);

    public double AsDouble => Kind == JsonKind.DOUBLE ? BitConverter.Int64BitsToDouble(m_bits) : throw WrongKind(JsonKind.DOUBLE);

    public string AsString => Kind == JsonKind.STRING ? (string)m_ref! : throw WrongKind(JsonKind.STRING);

    public JsonTable AsTable => Kind == JsonKind.TABLE ? (JsonTable)m_ref! : throw WrongKind(JsonKind.TABLE);

    public JsonArray AsArray => Kind == JsonKind.ARRAY ? (JsonArray)m_ref! : throw WrongKind(JsonKind.ARRAY);

    public JsonValue[] AsFixedArray => Kind == JsonKind.FIXED_ARRAY ? (JsonValue[])m_ref! : throw WrongKind(JsonKind.FIXED_ARRAY);

    /// <summary>The text, or an empty reference when this is not a text.</summary>
    public string? StringOrNull => Kind == JsonKind.STRING ? (string)m_ref! : null;

    /// <summary>The table, or an empty reference when this is not a table.</summary>
    public JsonTable? TableOrNull => Kind == JsonKind.TABLE ? (JsonTable)m_ref! : null;

    /// <summary>The array, or an empty reference when this is not a <see cref="JsonArray"/>.</summary>
    public JsonArray? ArrayOrNull => Kind == JsonKind.ARRAY ? (JsonArray)m_ref! : null;

    /// <summary>Any of the four number kinds as a 64-bit float; false for every other kind.</summary>
    public bool TryGetNumber(out double value)
    {
        switch (Kind)
        {
            case JsonKind.INT:
            case JsonKind.LONG:
                value = m_bits;
                return true;
            case JsonKind.FLOAT:
            case JsonKind.DOUBLE:
                value = BitConverter.Int64BitsToDouble(m_bits);
                return true;
            default:
                value = 0;
                return false;
        }
    }

    public bool Equals(JsonValue other) =>
        Kind == other.Kind && m_bits == other.m_bits && (Kind < JsonKind.STRING
            ? true
            : Kind == JsonKind.STRING ? string.Equals((string)m_ref!, (string)other.m_ref!, StringComparison.Ordinal) : ReferenceEquals(m_ref, other.m_ref));

    public override bool Equals(object? obj) => obj is JsonValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, m_bits, m_ref);

    public static bool operator ==(JsonValue left, JsonValue right) => left.Equals(right);

    public static bool operator !=(JsonValue left, JsonValue right) => !left.Equals(right);

    /// <summary>
    /// Structural equality: same kinds, equal scalars, tables with the same names and deeply equal
    /// values, arrays with deeply equal elements in order. A <see cref="JsonArray"/> and a fixed
    /// array with the same elements are not equal, since they are different kinds.
    /// </summary>
    public static bool DeepEquals(JsonValue a, JsonValue b)
    {
        if (a.Kind != b.Kind)
            return false;
        switch (a.Kind)
        {
            case JsonKind.TABLE:
                var ta = (JsonTable)a.m_ref!;
                var tb = (JsonTable)b.m_ref!;
                if (ta.Count != tb.Count)
                    return false;
                foreach (var (name, value) in ta)
                {
                    if (!tb.TryGetValue(name, out var other) || !DeepEquals(value, other))
                        return false;
                }
                return true;
            case JsonKind.ARRAY:
                return SequenceDeepEquals(AsSpan((JsonArray)a.m_ref!), AsSpan((JsonArray)b.m_ref!));
            case JsonKind.FIXED_ARRAY:
                return SequenceDeepEquals((JsonValue[])a.m_ref!, (JsonValue[])b.m_ref!);
            default:
                return a.Equals(b);
        }
    }

    private static ReadOnlySpan<JsonValue> AsSpan(List<JsonValue> list) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);

    private static bool SequenceDeepEquals(ReadOnlySpan<JsonValue> a, ReadOnlySpan<JsonValue> b)
    {
        if (a.Length != b.Length)
            return false;
        for (int i = 0; i < a.Length; i++)
        {
            if (!DeepEquals(a[i], b[i]))
                return false;
        }
        return true;
    }

    /// <summary>For logs and test failures: containers, texts and keywords as JSON text; numbers with their kind (L, f, d) after them.</summary>
    public override string ToString() => Kind switch
    {
        JsonKind.INT => ((int)m_bits).ToString(CultureInfo.InvariantCulture),
        JsonKind.LONG => m_bits.ToString(CultureInfo.InvariantCulture) + "L",
        JsonKind.FLOAT => AsFloat.ToString("R", CultureInfo.InvariantCulture) + "f",
        JsonKind.DOUBLE => AsDouble.ToString("R", CultureInfo.InvariantCulture) + "d",
        _ => JsonSerializer.JsonEncode(this) ?? "<unwritable>",
    };

    private InvalidOperationException WrongKind(JsonKind wanted) =>
        new($"The JSON value is {Kind}, not {wanted}.");
}
