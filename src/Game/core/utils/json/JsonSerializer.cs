using System;
using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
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
        var reader = new Reader(json);
        try
        {
            var value = reader.ParseValue(ref success);
            return success ? value : JsonValue.Null;
        }
        finally
        {
            reader.Dispose();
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

    private ref struct Reader
    {
        private readonly ReadOnlySpan<char> m_json;
        private int m_index;
        private int m_depth;
        private StringBuilder? m_escaped;
        private string?[] m_names;
        private JsonValue[] m_values;
        private int m_top;

        public Reader(string json)
        {
            m_json = json.AsSpan();
            m_index = 0;
            m_depth = 0;
            m_escaped = null;
            m_names = ArrayPool<string?>.Shared.Rent(64);
            m_values = ArrayPool<JsonValue>.Shared.Rent(64);
            m_top = 0;
        }

        // Look-ahead classifies the next character in place instead of re-reading a token from
        // a copy of the position: every step eats whitespace first anyway, so eating it here for
        // good changes nothing, and the single-character tokens need no second look.

        public JsonValue ParseValue(ref bool success)
        {
            EatWhitespace();
            if (m_index < m_json.Length)
            {
                char c = m_json[m_index];
                if (c == '"')
                {
                    var text = ParseString(ref success);
                    return success ? JsonValue.FromString(text) : JsonValue.Null;
                }
                if (c == '-' || (uint)(c - '0') <= 9)
                    return ParseNumber(ref success);
                if (c == '{')
                    return ParseObject(ref success);
                if (c == '[')
                    return ParseArray(ref success);
                switch (NextToken())
                {
                    case TOKEN_TRUE:
                        return JsonValue.True;
                    case TOKEN_FALSE:
                        return JsonValue.False;
                    case TOKEN_NULL:
                        return JsonValue.Null;
                }
            }
            success = false;
            return JsonValue.Null;
        }

        private JsonValue ParseObject(ref bool success)
        {
            if (++m_depth > MAX_DEPTH)
            {
                success = false;
                return JsonValue.Null;
            }
            int bottom = m_top;
            m_index++; // the "{"
            while (true)
            {
                EatWhitespace();
                if (m_index == m_json.Length)
                {
                    success = false;
                    return JsonValue.Null;
                }
                char c = m_json[m_index];
                if (c == ',')
                {
                    m_index++;
                    continue;
                }
                if (c == '}')
                {
                    m_index++;
                    m_depth--;
                    return PopTable(bottom);
                }
                // Anything that is a token is taken for a name (its first character standing in
                // for the quote); what is no token ends the object as the end of the text would.
                if (c != '"' && LookAhead() == TOKEN_NONE)
                {
                    success = false;
                    return JsonValue.Null;
                }
                var name = ParseString(ref success);
                if (!success)
                    return JsonValue.Null;
                EatWhitespace();
                if (m_index == m_json.Length || m_json[m_index] != ':')
                {
                    success = false;
                    return JsonValue.Null;
                }
                m_index++;
                var value = ParseValue(ref success);
                if (!success)
                    return JsonValue.Null;
                Push(name, value);
            }
        }

        private JsonValue ParseArray(ref bool success)
        {
            if (++m_depth > MAX_DEPTH)
            {
                success = false;
                return JsonValue.Null;
            }
            int bottom = m_top;
            m_index++; // the "["
            while (true)
            {
                EatWhitespace();
                if (m_index == m_json.Length)
                {
                    success = false;
                    return JsonValue.Null;
                }
                char c = m_json[m_index];
                if (c == ',')
                {
                    m_index++;
                    continue;
                }
                if (c == ']')
                {
                    m_index++;
                    m_depth--;
                    return PopArray(bottom);
                }
                var value = ParseValue(ref success);
                if (!success)
                    return JsonValue.Null;
                Push(null, value);
            }
        }

        // Members and elements of the open containers wait on one scratch stack until their
        // container closes, so each table and array is made once at its final size.
        private void Push(string? name, JsonValue value)
        {
            if (m_top == m_values.Length || m_top == m_names.Length)
            {
                var names = ArrayPool<string?>.Shared.Rent(m_top * 2);
                var values = ArrayPool<JsonValue>.Shared.Rent(m_top * 2);
                m_names.AsSpan(0, m_top).CopyTo(names);
                m_values.AsSpan(0, m_top).CopyTo(values);
                ReturnScratch();
                m_names = names;
                m_values = values;
            }
            m_names[m_top] = name;
            m_values[m_top] = value;
            m_top++;
        }

        private JsonValue PopTable(int bottom)
        {
            var table = new JsonTable(m_top - bottom);
            for (int i = bottom; i < m_top; i++)
                table[m_names[i]!] = m_values[i];   // a repeated name replaces the earlier value
            m_top = bottom;
            return table;
        }

        private JsonValue PopArray(int bottom)
        {
            int count = m_top - bottom;
            var array = new JsonArray(count);
            CollectionsMarshal.SetCount(array, count);
            m_values.AsSpan(bottom, count).CopyTo(CollectionsMarshal.AsSpan(array));
            m_top = bottom;
            return array;
        }

        private void ReturnScratch()
        {
            ArrayPool<string?>.Shared.Return(m_names, clearArray: true);
            ArrayPool<JsonValue>.Shared.Return(m_values, clearArray: true);
        }

        public void Dispose()
        {
            ReturnScratch();
            m_names = Array.Empty<string?>();
            m_values = Array.Empty<JsonValue>();
        }

        private string? ParseString(ref bool success)
        {
            EatWhitespace();
            m_index++; // the opening quote (or whatever stands in its place)
            if (m_index > m_json.Length)
            {
                success = false;
                return null;
            }

            // Common case: no escapes, so the string is one slice of the text.
            var rest = m_json[m_index..];
            int stop = rest.IndexOfAny('"', '\\');
            if (stop < 0)
            {
                success = false;
                return null;
            }
            if (rest[stop] == '"')
            {
                m_index += stop + 1;
                return Intern(rest[..stop]);
            }

            var builder = m_escaped ??= new StringBuilder(BUILDER_CAPACITY);
            builder.Clear();
            while (true)
            {
                rest = m_json[m_index..];
                stop = rest.IndexOfAny('"', '\\');
                if (stop < 0)
                    break;
                builder.Append(rest[..stop]);
                m_index += stop + 1;
                if (rest[stop] == '"')
                    return builder.ToString();

                // A backslash.
                if (m_index >= m_json.Length)
                    break;
                char c = m_json[m_index++];
                switch (c)
                {
                    case '"': builder.Append('"'); break;
                    case '\\': builder.Append('\\'); break;
                    case '/': builder.Append('/'); break;
                    case 'b': builder.Append('\b'); break;
                    case 'f': builder.Append('\f'); break;
                    case 'n': builder.Append('\n'); break;
                    case 'r': builder.Append('\r'); break;
                    case 't': builder.Append('\t'); break;
                    case 'u':
                        if (!TryReadHex4(m_index, out int unit))
                        {
                            success = false;
                            return null;
                        }
                        m_index += 4;
                        builder.Append((char)unit);
                        // A high surrogate combines with an escaped low surrogate right after it
                        // into one code point. Alone, it is kept as the unit it is, so every
                        // string the writer writes (also one with a stray surrogate) reads back.
                        if (unit is >= 0xD800 and <= 0xDBFF
                            && m_index + 6 <= m_json.Length
                            && m_json[m_index] == '\\' && m_json[m_index + 1] == 'u'
                            && TryReadHex4(m_index + 2, out int low) && low is >= 0xDC00 and <= 0xDFFF)
                        {
                            builder.Append((char)low);
                            m_index += 6;
                        }
                        break;
                    default:
                        // An unknown escape is dropped together with its backslash.
                        break;
                }
            }
            success = false;
            return null;
        }

        // Names and short texts repeat (every record of a list has the same members): the last text read for each
        // slot is kept, per thread and across reads, and handed out again instead of a new copy when it matches.
        private const int INTERN_SLOTS = 512;
        private const int INTERN_MAX_LENGTH = 24;

        [ThreadStatic]
        private static string?[]? t_interned;

        private static string Intern(ReadOnlySpan<char> text)
        {
            int length = text.Length;
            if (length == 0)
                return string.Empty;
            if (length > INTERN_MAX_LENGTH)
                return text.ToString();
            var slots = t_interned ??= new string?[INTERN_SLOTS];
            uint hash = (uint)length * 0x9E3779B1u;
            hash = (hash ^ text[0]) * 0x01000193u;
            hash = (hash ^ text[length - 1]) * 0x01000193u;
            hash = (hash ^ text[length >> 1]) * 0x01000193u;
            if (length > 3)
                hash = (hash ^ text[length - 2]) * 0x01000193u;
            int slot = (int)(hash >> 23);
            var known = slots[slot];
            if (known is not null && known.AsSpan().SequenceEqual(text))
                return known;
            var made = text.ToString();
            slots[slot] = made;
            return made;
        }

        private readonly bool TryReadHex4(int at, out int value)
        {
            value = 0;
            if (at + 4 > m_json.Length)
                return false;
            for (int i = 0; i < 4; i++)
            {
                int digit = HexDigit(m_json[at + i]);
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

        private JsonValue ParseNumber(ref bool success)
        {
            EatWhitespace();
            int last = GetLastIndexOfNumber(m_index);
            var text = m_json.Slice(m_index, last - m_index + 1);
            m_index = last + 1;

            if (text.Contains('.'))
            {
                // A float that overflows to infinity is not a number this reader accepts.
                if (JsonNumbers.TryParseFloat(text, out float f) && float.IsFinite(f))
                    return JsonValue.FromFloat(f);
                success = false;
                return JsonValue.FromFloat(0f);
            }
            if (!JsonNumbers.TryParseInteger(text, out long l))
            {
                success = false;
                return text.Length <= 9 ? JsonValue.FromInt(0) : JsonValue.FromLong(0);
            }
            // Up to 9 characters always fit 32 bits; 10 or 11 do when the magnitude does;
            // 12 or more are 64-bit whatever their value.
            if (text.Length <= 9 || (text.Length <= 11 && l >= -int.MaxValue && l <= int.MaxValue))
                return JsonValue.FromInt((int)l);
            return JsonValue.FromLong(l);
        }

        private readonly int GetLastIndexOfNumber(int index)
        {
            int last = index;
            for (; last < m_json.Length; last++)
            {
                char c = m_json[last];
                if (!((c >= '0' && c <= '9') || c == '+' || c == '-' || c == '.' || c == 'e' || c == 'E'))
                    break;
            }
            return last - 1;
        }

        private void EatWhitespace()
        {
            while (m_index < m_json.Length)
            {
                char c = m_json[m_index];
                if (c != ' ' && c != '\t' && c != '\n' && c != '\r')
                    return;
                m_index++;
            }
        }

        private int LookAhead()
        {
            int saved = m_index;
            int token = NextToken();
            m_index = saved;
            return token;
        }

        private int NextToken()
        {
            EatWhitespace();
            if (m_index == m_json.Length)
                return TOKEN_NONE;
            char c = m_json[m_index++];
            switch (c)
            {
                case '{': return TOKEN_CURLY_OPEN;
                case '}': return TOKEN_CURLY_CLOSE;
                case '[': return TOKEN_SQUARED_OPEN;
                case ']': return TOKEN_SQUARED_CLOSE;
                case ',': return TOKEN_COMMA;
                case '"': return TOKEN_STRING;
                case ':': return TOKEN_COLON;
                case '-':
                case >= '0' and <= '9':
                    return TOKEN_NUMBER;
            }
            m_index--;
            var rest = m_json[m_index..];
            if (rest.StartsWith("false", StringComparison.Ordinal))
            {
                m_index += 5;
                return TOKEN_FALSE;
            }
            if (rest.StartsWith("true", StringComparison.Ordinal))
            {
                m_index += 4;
                return TOKEN_TRUE;
            }
            if (rest.StartsWith("null", StringComparison.Ordinal))
            {
                m_index += 4;
                return TOKEN_NULL;
            }
            return TOKEN_NONE;
        }
    }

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
            foreach (var (name, value) in table)
            {
                if (!first)
                    Append(", ");
                first = false;
                SerializeString(name);
                Append(':');
                if (!SerializeValue(value, depth))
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
