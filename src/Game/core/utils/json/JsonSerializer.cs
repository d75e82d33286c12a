using System;
using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Text;

namespace TRCore.Utils;

/// <summary>
/// The framework's JSON reader and writer over <see cref="JsonValue"/> trees. The reader is
/// lenient (commas anywhere, text after the first value ignored) and has its own number rules:
/// integers come back as 32-bit or 64-bit integers by length and size, numbers with a "." as
/// 32-bit floats. The writer writes numbers with at most 15 significant digits. Stateless and
/// safe to call from any thread.
/// </summary>
public static class JsonSerializer
{
    public const int TOKEN_NONE = 0;
    public const int TOKEN_CURLY_OPEN = 1;
    public const int TOKEN_CURLY_CLOSE = 2;
    public const int TOKEN_SQUARED_OPEN = 3;
    public const int TOKEN_SQUARED_CLOSE = 4;
    public const int TOKEN_COLON = 5;
    public const int TOKEN_COMMA = 6;
    public const int TOKEN_STRING = 7;
    public const int TOKEN_NUMBER = 8;
    public const int TOKEN_TRUE = 9;
    public const int TOKEN_FALSE = 10;
    public const int TOKEN_NULL = 11;

    /// <summary>Initial capacity, in characters, of the writer's output buffer and of the reader's buffer for escaped strings.</summary>
    public const int BUILDER_CAPACITY = 2000;

    /// <summary>
    /// Deepest nesting of objects and arrays that is read or written. Both sides recurse once per
    /// level, so without a bound a hostile or corrupt text (or a tree that contains itself) would
    /// overflow the stack, which no caller can catch. Stored records nest two or three levels.
    /// </summary>
    public const int MAX_DEPTH = 512;

    /// <summary>The decoded value, or null when the text is not accepted (or is an empty reference).</summary>
    public static JsonValue JsonDecode(string? json)
    {
        bool success = true;
        return JsonDecode(json, ref success);
    }

    /// <summary>The decoded value; <paramref name="success"/> is false (and the value null) when the text was not accepted. An empty reference decodes to null with success.</summary>
    public static JsonValue JsonDecode(string? json, ref bool success)
    {
        success = true;
        if (json is null)
            return JsonValue.Null;
        var reader = new Reader(json, ReaderScratch.ForThisThread());
        try
        {
            success = reader.ParseValue(out var value);
            return success ? value : JsonValue.Null;
        }
        finally
        {
            reader.Release();
        }
    }

    /// <summary>Decodes the bytes as 7-bit ASCII (every other byte becomes "?"), then as text.</summary>
    public static JsonValue JsonDecode(byte[]? json)
    {
        if (json is null)
            return JsonValue.Null;
        return JsonDecode(Encoding.ASCII.GetString(json));
    }

    /// <summary>The JSON text of the value, or an empty reference when the tree nests deeper than <see cref="MAX_DEPTH"/> (a tree that contains itself does).</summary>
    public static string? JsonEncode(JsonValue json)
    {
        var writer = new Writer(BUILDER_CAPACITY);
        try
        {
            return writer.SerializeValue(json, 0) ? writer.ToString() : null;
        }
        finally
        {
            writer.Dispose();
        }
    }

    // ---------------------------------------------------------------- reading

    /// <summary>
    /// What a thread's reads share: the scratch stack that members and elements wait on until their
    /// container closes, the buffer for strings with escapes, and the short texts read lately. Made
    /// once per thread and handed to each read, so a read allocates only the tree it returns.
    /// </summary>
    private sealed class ReaderScratch
    {
        // Names and short texts repeat (every record of a list has the same members, every bucket
        // the same kinds of keys): texts read lately are kept, four to each set of slots picked by
        // their hash, and handed out again instead of a new copy when they match.
        public const int INTERN_SLOTS = 2048;
        public const int INTERN_WAYS = 4;
        public const int INTERN_MAX_LENGTH = 24;

        // A stack grown for one very large document is dropped after it, not kept for the thread's life.
        public const int KEPT_STACK = 4096;
        public const int KEPT_ESCAPED = 64 * 1024;

        public readonly string?[] Interned = new string?[INTERN_SLOTS];
        public readonly int[] InternedHashes = new int[INTERN_SLOTS];
        public int InternVictim;
        public JsonTable.Entry[] Members = new JsonTable.Entry[64];
        public JsonValue[] Elements = new JsonValue[64];
        public char[] Escaped = new char[BUILDER_CAPACITY];

        [ThreadStatic]
        private static ReaderScratch? t_scratch;

        public static ReaderScratch ForThisThread() => t_scratch ??= new ReaderScratch();
    }

    // Single pass over the characters with one position. Each step takes the position past what it
    // read and answers whether the text was accepted; the first refusal ends the whole read. The
    // look-ahead of the token rules is a look at the next character in place: every step skips
    // whitespace first anyway, and single-character tokens need no second look.
    private ref struct Reader
    {
        private readonly ReadOnlySpan<char> m_json;
        private readonly ReaderScratch m_scratch;
        private int m_index;
        private int m_depth;
        private int m_memberTop;
        private int m_memberHighWater;
        private int m_elementTop;
        private int m_elementHighWater;
        private int m_hash;     // the table hash of the last short text read
        private bool m_plain;   // whether the last text read had no escapes

        public Reader(string json, ReaderScratch scratch)
        {
            m_json = json.AsSpan();
            m_scratch = scratch;
            m_index = 0;
            m_depth = 0;
            m_memberTop = 0;
            m_memberHighWater = 0;
            m_elementTop = 0;
            m_elementHighWater = 0;
            m_hash = 0;
            m_plain = false;
        }

        /// <summary>Lets go of everything the read left on the scratch stack, so no tree stays reachable through it.</summary>
        public readonly void Release()
        {
            var scratch = m_scratch;
            if (scratch.Members.Length > ReaderScratch.KEPT_STACK)
            {
                scratch.Members = new JsonTable.Entry[64];
            }
            else
            {
                // Short names stay as the guesses for the next read; values and long names go.
                foreach (ref var member in scratch.Members.AsSpan(0, m_memberHighWater))
                {
                    member.Value = default;
                    if (member.Key is { Length: > ReaderScratch.INTERN_MAX_LENGTH })
                        member.Key = null;
                }
            }
            if (scratch.Elements.Length > ReaderScratch.KEPT_STACK)
                scratch.Elements = new JsonValue[64];
            else
                scratch.Elements.AsSpan(0, m_elementHighWater).Clear();
            if (scratch.Escaped.Length > ReaderScratch.KEPT_ESCAPED)
                scratch.Escaped = new char[BUILDER_CAPACITY];
        }

        private static bool IsWhitespace(char c) => c <= ' ' && ((1UL << c) & WHITESPACE_BITS) != 0;

        private const ulong WHITESPACE_BITS = (1UL << ' ') | (1UL << '\t') | (1UL << '\n') | (1UL << '\r');

        // Most steps start at a token or after one space: both are looked at in place.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private readonly int SkipWhitespace(int i)
        {
            var json = m_json;
            if ((uint)i < (uint)json.Length && json[i] > ' ')
                return i;
            if ((uint)(i + 1) < (uint)json.Length && json[i] == ' ' && json[i + 1] > ' ')
                return i + 1;
            return SkipMoreWhitespace(i);
        }

        private readonly int SkipMoreWhitespace(int i)
        {
            var json = m_json;
            while ((uint)i < (uint)json.Length && IsWhitespace(json[i]))
                i++;
            return i;
        }

        public bool ParseValue(out JsonValue value)
        {
            var json = m_json;
            int i = SkipWhitespace(m_index);
            if ((uint)i < (uint)json.Length)
            {
                char c = json[i];
                switch (c)
                {
                    case '"':
                        if (ReadString(i + 1, out var text))
                        {
                            value = JsonValue.FromString(text);
                            return true;
                        }
                        break;
                    case '{':
                        m_index = i + 1;
                        return ParseObject(out value);
                    case '[':
                        m_index = i + 1;
                        return ParseArray(out value);
                    case 't':
                        if (json[i..].StartsWith("true", StringComparison.Ordinal))
                        {
                            m_index = i + 4;
                            value = JsonValue.True;
                            return true;
                        }
                        break;
                    case 'f':
                        if (json[i..].StartsWith("false", StringComparison.Ordinal))
                        {
                            m_index = i + 5;
                            value = JsonValue.False;
                            return true;
                        }
                        break;
                    case 'n':
                        if (json[i..].StartsWith("null", StringComparison.Ordinal))
                        {
                            m_index = i + 4;
                            value = default;
                            return true;
                        }
                        break;
                    default:
                        if (c == '-' || (uint)(c - '0') <= 9)
                            return ParseNumber(i, out value);
                        break;
                }
            }
            value = default;
            return false;
        }

        // Entered past the "{".
        private bool ParseObject(out JsonValue value)
        {
            value = default;
            if (++m_depth > MAX_DEPTH)
                return false;
            var json = m_json;
            int bottom = m_memberTop;
            int i = m_index;
            while (true)
            {
                i = SkipWhitespace(i);
                if ((uint)i >= (uint)json.Length)
                    return false;
                char c = json[i];
                if (c == ',')
                {
                    i++;
                    continue;
                }
                if (c == '}')
                {
                    m_index = i + 1;
                    m_depth--;
                    value = PopTable(bottom);
                    return true;
                }
                // Anything that is a token is taken for a name (its first character standing in for
                // the quote); what is no token ends the object as the end of the text would.
                if (c != '"' && !StartsToken(i))
                    return false;
                if (!ReadName(i + 1, out int at))
                    return false;
                i = SkipWhitespace(m_index);
                if ((uint)i >= (uint)json.Length || json[i] != ':')
                    return false;
                m_index = i + 1;
                if (!ParseValue(out var member))
                    return false;
                m_scratch.Members[at].Value = member;
                i = m_index;
            }
        }

        // Entered past the "[".
        private bool ParseArray(out JsonValue value)
        {
            value = default;
            if (++m_depth > MAX_DEPTH)
                return false;
            var json = m_json;
            int bottom = m_elementTop;
            int i = m_index;
            while (true)
            {
                i = SkipWhitespace(i);
                if ((uint)i >= (uint)json.Length)
                    return false;
                char c = json[i];
                if (c == ',')
                {
                    i++;
                    continue;
                }
                if (c == ']')
                {
                    m_index = i + 1;
                    m_depth--;
                    value = PopArray(bottom);
                    return true;
                }
                m_index = i;
                if (!ParseValue(out var element))
                    return false;
                PushElement(element);
                i = m_index;
            }
        }

        /// <summary>Whether a token of the token rules begins at <paramref name="i"/> (a non-whitespace character).</summary>
        private readonly bool StartsToken(int i)
        {
            char c = m_json[i];
            switch (c)
            {
                case '{': case '}': case '[': case ']': case ',': case ':': case '"': case '-':
                    return true;
                case 't':
                    return m_json[i..].StartsWith("true", StringComparison.Ordinal);
                case 'f':
                    return m_json[i..].StartsWith("false", StringComparison.Ordinal);
                case 'n':
                    return m_json[i..].StartsWith("null", StringComparison.Ordinal);
                default:
                    return (uint)(c - '0') <= 9;
            }
        }

        // Members and elements of the open containers wait on scratch stacks (one for members, one
        // for elements) until their container closes, so each table and array is made once at its
        // final size, from one bulk copy. A member's spare chain field on the stack marks a name
        // read without escapes, which alone can stand as the guess for the next member read at
        // the same place.
        private const int PLAIN_NAME = 1;

        /// <summary>
        /// Reads a member's name that starts at <paramref name="start"/> onto a new place
        /// <paramref name="at"/> on the member stack, with its table hash. Records of one list
        /// have the same names in the same order and so do the same documents read again: the
        /// name left at the same place by the last object read there is tried first, which needs
        /// neither a search for the closing quote nor a hash.
        /// </summary>
        private bool ReadName(int start, out int at)
        {
            var scratch = m_scratch;
            at = m_memberTop;
            if ((uint)at >= (uint)scratch.Members.Length)
                Array.Resize(ref scratch.Members, at * 2);
            m_memberTop = at + 1;
            if (at + 1 > m_memberHighWater)
                m_memberHighWater = at + 1;

            ref var member = ref scratch.Members[at];
            var json = m_json;
            if (member.Key is { } guess && member.Next == PLAIN_NAME)
            {
                int end = start + guess.Length;
                if ((uint)end < (uint)json.Length && json[end] == '"' && json.Slice(start, guess.Length).SequenceEqual(guess))
                {
                    m_index = end + 1;
                    return true;
                }
            }
            if (!ReadString(start, out var name))
                return false;
            member.Key = name;
            member.Hash = name!.Length <= ReaderScratch.INTERN_MAX_LENGTH ? m_hash : JsonTable.HashOf(name);
            member.Next = m_plain ? PLAIN_NAME : 0;
            return true;
        }

        private void PushElement(JsonValue value)
        {
            var elements = m_scratch.Elements;
            int top = m_elementTop;
            if ((uint)top >= (uint)elements.Length)
            {
                Array.Resize(ref m_scratch.Elements, top * 2);
                elements = m_scratch.Elements;
            }
            elements[top] = value;
            m_elementTop = ++top;
            if (top > m_elementHighWater)
                m_elementHighWater = top;
        }

        private JsonValue PopTable(int bottom)
        {
            var table = JsonTable.FromMembers(m_scratch.Members.AsSpan(bottom, m_memberTop - bottom));
            m_memberTop = bottom;
            return table;
        }

        private JsonValue PopArray(int bottom)
        {
            int count = m_elementTop - bottom;
            var array = new JsonArray(count);
            CollectionsMarshal.SetCount(array, count);
            m_scratch.Elements.AsSpan(bottom, count).CopyTo(CollectionsMarshal.AsSpan(array));
            m_elementTop = bottom;
            return array;
        }

        /// <summary>
        /// Reads a string whose opening quote (or whatever stands in its place) is just before
        /// <paramref name="start"/>, and moves the position past its closing quote.
        /// </summary>
        private bool ReadString(int start, out string? text)
        {
            text = null;
            var json = m_json;
            if (start > json.Length)
                return false;

            // Common case: no escapes, so the string is one slice of the text.
            var rest = json[start..];
            int stop = IndexOfQuoteOrBackslash(rest);
            if (stop < 0)
                return false;
            m_plain = rest[stop] == '"';
            if (m_plain)
            {
                m_index = start + stop + 1;
                text = Intern(rest[..stop]);
                return true;
            }
            return ReadEscapedString(start, stop, out text);
        }

        // Most names and texts are short: their end is looked for in the first 32 units in
        // place before the search over the rest of the text is called.
        private static int IndexOfQuoteOrBackslash(ReadOnlySpan<char> rest)
        {
            const int SHORT = 32;
            if (!Vector128.IsHardwareAccelerated || rest.Length < SHORT)
                return rest.IndexOfAny('"', '\\');
            var units = MemoryMarshal.Cast<char, ushort>(rest);
            var quote = Vector128.Create((ushort)'"');
            var backslash = Vector128.Create((ushort)'\\');
            for (int at = 0; at < SHORT; at += Vector128<ushort>.Count)
            {
                var chunk = Vector128.Create(units[at..]);
                uint found = (Vector128.Equals(chunk, quote) | Vector128.Equals(chunk, backslash)).ExtractMostSignificantBits();
                if (found != 0)
                    return at + BitOperations.TrailingZeroCount(found);
            }
            int later = rest[SHORT..].IndexOfAny('"', '\\');
            return later < 0 ? -1 : SHORT + later;
        }

        private bool ReadEscapedString(int start, int stop, out string? text)
        {
            text = null;
            var json = m_json;
            var buffer = m_scratch.Escaped;
            int length = 0;
            int i = start;
            while (true)
            {
                // Plain characters up to the quote or backslash at i + stop.
                if (length + stop + 2 > buffer.Length)
                    buffer = GrowEscaped(length + stop + 2);
                json.Slice(i, stop).CopyTo(buffer.AsSpan(length));
                length += stop;
                i += stop + 1;
                if (json[i - 1] == '"')
                {
                    m_index = i;
                    text = Intern(buffer.AsSpan(0, length));
                    return true;
                }

                // A backslash.
                if (i >= json.Length)
                    return false;
                char c = json[i++];
                switch (c)
                {
                    case '"': buffer[length++] = '"'; break;
                    case '\\': buffer[length++] = '\\'; break;
                    case '/': buffer[length++] = '/'; break;
                    case 'b': buffer[length++] = '\b'; break;
                    case 'f': buffer[length++] = '\f'; break;
                    case 'n': buffer[length++] = '\n'; break;
                    case 'r': buffer[length++] = '\r'; break;
                    case 't': buffer[length++] = '\t'; break;
                    case 'u':
                        if (!TryReadHex4(m_json, i, out int unit))
                            return false;
                        i += 4;
                        buffer[length++] = (char)unit;
                        // A high surrogate combines with an escaped low surrogate right after it
                        // into one code point. Alone, it is kept as the unit it is, so every
                        // string the writer writes (also one with a stray surrogate) reads back.
                        if (unit is >= 0xD800 and <= 0xDBFF
                            && i + 6 <= json.Length
                            && json[i] == '\\' && json[i + 1] == 'u'
                            && TryReadHex4(m_json, i + 2, out int low) && low is >= 0xDC00 and <= 0xDFFF)
                        {
                            buffer[length++] = (char)low;
                            i += 6;
                        }
                        break;
                    default:
                        // An unknown escape is dropped together with its backslash.
                        break;
                }
                stop = json[i..].IndexOfAny('"', '\\');
                if (stop < 0)
                    return false;
            }
        }

        private readonly char[] GrowEscaped(int needed)
        {
            var bigger = new char[Math.Max(m_scratch.Escaped.Length * 2, needed)];
            m_scratch.Escaped.CopyTo(bigger, 0);
            m_scratch.Escaped = bigger;
            return bigger;
        }

        // Also leaves the table hash of a short text in m_hash.
        private string Intern(ReadOnlySpan<char> text)
        {
            int length = text.Length;
            if (length > ReaderScratch.INTERN_MAX_LENGTH)
                return text.ToString();
            int hash = JsonTable.HashOf(text);
            m_hash = hash;
            if (length == 0)
                return string.Empty;
            var scratch = m_scratch;
            var slots = scratch.Interned;
            var hashes = scratch.InternedHashes;
            int set = hash & (ReaderScratch.INTERN_SLOTS - ReaderScratch.INTERN_WAYS);
            int free = -1;
            for (int way = set; way < set + ReaderScratch.INTERN_WAYS; way++)
            {
                var known = slots[way];
                if (known is null)
                    free = free < 0 ? way : free;
                else if (hashes[way] == hash && known.Length == length && known.AsSpan().SequenceEqual(text))
                    return known;
            }
            if (free < 0)
            {
                // A full set gives up its slots in turn.
                free = set + (scratch.InternVictim++ & (ReaderScratch.INTERN_WAYS - 1));
            }
            var made = text.ToString();
            slots[free] = made;
            hashes[free] = hash;
            return made;
        }

        private static bool IsNumberChar(char c) =>
            (uint)(c - '0') <= 9 || c == '.' || c == 'e' || c == 'E' || c == '-' || c == '+';

        // The number text runs through the last of the consecutive characters of "0123456789+-.eE".
        // A plain run of digits (the usual case) is read as it is scanned; anything else is handed
        // whole to the number rules.
        private bool ParseNumber(int start, out JsonValue value)
        {
            var json = m_json;
            int i = start;
            bool negative = json[i] == '-';
            if (negative)
                i++;
            int digitsStart = i;
            ulong magnitude = 0;
            while ((uint)i < (uint)json.Length)
            {
                uint digit = (uint)(json[i] - '0');
                if (digit > 9)
                    break;
                magnitude = magnitude * 10 + digit;
                i++;
            }
            int digits = i - digitsStart;
            if ((uint)i < (uint)json.Length && IsNumberChar(json[i]))
            {
                if (json[i] == '.' && digits <= 15 && TryReadFraction(i, magnitude, digits, negative, out value))
                    return true;
                do
                    i++;
                while ((uint)i < (uint)json.Length && IsNumberChar(json[i]));
                m_index = i;
                return NumberFromText(json[start..i], out value);
            }
            m_index = i;
            if (digits == 0 || digits > 18)
                return NumberFromText(json[start..i], out value);
            long l = negative ? -(long)magnitude : (long)magnitude;
            value = IntegerOfLength(l, i - start);
            return true;
        }

        // The usual float: digits, a point, digits, nothing else of the number characters after
        // them, and few enough digits for the exact fast path. Anything else goes to the number rules.
        private bool TryReadFraction(int point, ulong mantissa, int integerDigits, bool negative, out JsonValue value)
        {
            value = default;
            var json = m_json;
            int significant = integerDigits;   // leading zeros are not significant
            for (int k = point - integerDigits; k < point && json[k] == '0'; k++)
                significant--;
            int scale = 0;
            int i = point + 1;
            while ((uint)i < (uint)json.Length)
            {
                uint digit = (uint)(json[i] - '0');
                if (digit > 9)
                    break;
                i++;
                scale--;
                if (mantissa == 0 && digit == 0)
                    continue;
                if (++significant > 15)
                    return false;
                mantissa = mantissa * 10 + digit;
            }
            if (integerDigits == 0 && scale == 0)
                return false;
            if ((uint)i < (uint)json.Length && IsNumberChar(json[i]))
                return false;
            if (!JsonNumbers.TryFloatFromDecimal(mantissa, scale, negative, out float f) || !float.IsFinite(f))
                return false;
            m_index = i;
            value = JsonValue.FromFloat(f);
            return true;
        }
    }

    /// <summary>The value of a whole number text by the reader's number rules; false when the text is no number they accept.</summary>
    internal static bool NumberFromText(ReadOnlySpan<char> text, out JsonValue value)
    {
        if (text.Contains('.'))
        {
            // A float that overflows to infinity is not a number this reader accepts.
            if (JsonNumbers.TryParseFloat(text, out float f) && float.IsFinite(f))
            {
                value = JsonValue.FromFloat(f);
                return true;
            }
            value = default;
            return false;
        }
        if (!JsonNumbers.TryParseInteger(text, out long l))
        {
            value = default;
            return false;
        }
        value = IntegerOfLength(l, text.Length);
        return true;
    }

    // Up to 9 characters always fit 32 bits; 10 or 11 do when the magnitude does; 12 or more
    // are 64-bit whatever their value.
    private static JsonValue IntegerOfLength(long l, int length) =>
        length <= 9 || (length <= 11 && l >= -int.MaxValue && l <= int.MaxValue)
            ? JsonValue.FromInt((int)l)
            : JsonValue.FromLong(l);

    /// <summary>The code unit written as the four hexadecimal digits at <paramref name="at"/>; false when there are not four.</summary>
    internal static bool TryReadHex4(ReadOnlySpan<char> json, int at, out int value)
    {
        value = 0;
        if (at + 4 > json.Length)
            return false;
        for (int i = 0; i < 4; i++)
        {
            int digit = HexDigit(json[at + i]);
            if (digit < 0)
                return false;
            value = (value << 4) | digit;
        }
        return true;
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    // ---------------------------------------------------------------- writing

    // Characters written as they are; every other one is escaped.
    private static readonly SearchValues<char> s_plainChars = SearchValues.Create(
        " !#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[]^_`abcdefghijklmnopqrstuvwxyz{|}~");

    /// <summary>Output buffer on pooled arrays, so a large document does not grow a chain of intermediate buffers.</summary>
    private struct Writer
    {
        private char[] m_buffer;
        private int m_length;

        public Writer(int capacity)
        {
            m_buffer = ArrayPool<char>.Shared.Rent(capacity);
            m_length = 0;
        }

        public readonly override string ToString() => new(m_buffer, 0, m_length);

        public void Dispose()
        {
            ArrayPool<char>.Shared.Return(m_buffer);
            m_buffer = Array.Empty<char>();
        }

        public bool SerializeValue(JsonValue value, int depth)
        {
            switch (value.Kind)
            {
                case JsonKind.STRING:
                    SerializeString(value.AsString);
                    return true;
                case JsonKind.TABLE:
                    return SerializeObject(value.AsTable, depth + 1);
                case JsonKind.ARRAY:
                    return SerializeArray(CollectionsMarshal.AsSpan(value.AsArray), depth + 1);
                case JsonKind.INT:
                    AppendFormatted(value.AsInt);
                    return true;
                case JsonKind.LONG:
                    SerializeLong(value.AsLong);
                    return true;
                case JsonKind.FLOAT:
                    SerializeNumber(value.AsFloat);
                    return true;
                case JsonKind.DOUBLE:
                    SerializeNumber(value.AsDouble);
                    return true;
                case JsonKind.BOOLEAN:
                    Append(value.AsBool ? "true" : "false");
                    return true;
                case JsonKind.NULL:
                    Append("null");
                    return true;
                case JsonKind.FIXED_ARRAY:
                    return SerializeArray(value.AsFixedArray, depth + 1);
                default:
                    return false;
            }
        }

        private bool SerializeObject(JsonTable table, int depth)
        {
            if (depth > MAX_DEPTH)
                return false;
            Append('{');
            bool first = true;
            foreach (ref readonly var entry in table.EntriesInOrder)
            {
                if (entry.Key is not { } name)
                    continue;
                if (!first)
                    Append(", ");
                first = false;
                SerializeString(name);
                Append(':');
                if (!SerializeValue(entry.Value, depth))
                    return false;
            }
            Append('}');
            return true;
        }

        private bool SerializeArray(ReadOnlySpan<JsonValue> values, int depth)
        {
            if (depth > MAX_DEPTH)
                return false;
            Append('[');
            for (int i = 0; i < values.Length; i++)
            {
                if (i > 0)
                    Append(", ");
                if (!SerializeValue(values[i], depth))
                    return false;
            }
            Append(']');
            return true;
        }

        private void SerializeString(string text)
        {
            Append('"');
            var rest = text.AsSpan();
            while (true)
            {
                int stop = rest.IndexOfAnyExcept(s_plainChars);
                if (stop < 0)
                {
                    Append(rest);
                    break;
                }
                Append(rest[..stop]);
                char c = rest[stop];
                switch (c)
                {
                    case '"': Append("\\\""); break;
                    case '\\': Append("\\\\"); break;
                    case '\b': Append("\\b"); break;
                    case '\t': Append("\\t"); break;
                    case '\n': Append("\\n"); break;
                    case '\f': Append("\\f"); break;
                    case '\r': Append("\\r"); break;
                    default:
                        Ensure(6);
                        m_buffer[m_length++] = '\\';
                        m_buffer[m_length++] = 'u';
                        ((int)c).TryFormat(m_buffer.AsSpan(m_length), out int written, "x4", CultureInfo.InvariantCulture);
                        m_length += written;
                        break;
                }
                rest = rest[(stop + 1)..];
            }
            Append('"');
        }

        // Integers of up to 15 digits are written exactly as the 15-digit general format of
        // their double would write them, so they skip the conversion.
        private const long EXACT_LIMIT = 999_999_999_999_999;

        private void SerializeLong(long value)
        {
            if (value >= -EXACT_LIMIT && value <= EXACT_LIMIT)
                AppendFormatted(value);
            else
                SerializeNumber(value);
        }

        private void SerializeNumber(double value)
        {
            // Not-a-number and the infinities have no JSON form and the reader would reject the
            // whole text over them; null keeps the rest of the document readable.
            if (!double.IsFinite(value))
            {
                Append("null");
                return;
            }
            Ensure(32);
            JsonNumbers.TryFormatG15(value, m_buffer.AsSpan(m_length), out int written);
            m_length += written;
        }

        private void AppendFormatted(long value)
        {
            Ensure(20);
            value.TryFormat(m_buffer.AsSpan(m_length), out int written, default, CultureInfo.InvariantCulture);
            m_length += written;
        }

        private void Append(char c)
        {
            if (m_length == m_buffer.Length)
                Grow(1);
            m_buffer[m_length++] = c;
        }

        private void Append(ReadOnlySpan<char> text)
        {
            Ensure(text.Length);
            text.CopyTo(m_buffer.AsSpan(m_length));
            m_length += text.Length;
        }

        private void Ensure(int extra)
        {
            if (m_length + extra > m_buffer.Length)
                Grow(extra);
        }

        private void Grow(int extra)
        {
            var bigger = ArrayPool<char>.Shared.Rent(Math.Max(m_buffer.Length * 2, m_length + extra));
            m_buffer.AsSpan(0, m_length).CopyTo(bigger);
            ArrayPool<char>.Shared.Return(m_buffer);
            m_buffer = bigger;
        }
    }
}
