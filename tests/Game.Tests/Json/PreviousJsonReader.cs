using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using TRCore.Utils;
using JsonSerializer = TRCore.Utils.JsonSerializer;
using JsonValue = TRCore.Utils.JsonValue;

namespace Swivel.Game.Tests.Json;

/// <summary>
/// The save-data reader as it stood before its single-pass rewrite (a look-ahead that re-reads the
/// next token from a copy of the position, a number text cut out before it is classified), kept
/// only as the reference the rewritten reader is compared with, input by input.
/// </summary>
internal static class PreviousJsonReader
{
    public static JsonValue Decode(string? json, out bool success)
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

internal ref struct Reader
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
                case JsonSerializer.TOKEN_TRUE:
                    return JsonValue.True;
                case JsonSerializer.TOKEN_FALSE:
                    return JsonValue.False;
                case JsonSerializer.TOKEN_NULL:
                    return JsonValue.Null;
            }
        }
        success = false;
        return JsonValue.Null;
    }

    private JsonValue ParseObject(ref bool success)
    {
        if (!Open())
        {
            success = false;
            return JsonValue.Null;
        }
        int bottom = m_top;
        while (true)
        {
            if (!NextItem('}', out bool closed))
            {
                success = false;
                return JsonValue.Null;
            }
            if (closed)
                return PopTable(bottom);
            char c = m_json[m_index];
            // Anything that is a token is taken for a name (its first character standing in
            // for the quote); what is no token ends the object as the end of the text would.
            if (c != '"' && LookAhead() == JsonSerializer.TOKEN_NONE)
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
        if (!Open())
        {
            success = false;
            return JsonValue.Null;
        }
        int bottom = m_top;
        while (true)
        {
            if (!NextItem(']', out bool closed))
            {
                success = false;
                return JsonValue.Null;
            }
            if (closed)
                return PopArray(bottom);
            var value = ParseValue(ref success);
            if (!success)
                return JsonValue.Null;
            Push(null, value);
        }
    }

    // Steps into an object or array past its "{" or "["; false when that nests too deep.
    private bool Open()
    {
        if (++m_depth > JsonSerializer.MAX_DEPTH)
            return false;
        m_index++;
        return true;
    }

    // Steps past the whitespace and commas before the container's next member or element. False at
    // the end of the text; true otherwise, with closed set (and the container left) when the
    // closing character is next.
    private bool NextItem(char close, out bool closed)
    {
        closed = false;
        while (true)
        {
            EatWhitespace();
            if (m_index == m_json.Length)
                return false;
            char c = m_json[m_index];
            if (c == ',')
            {
                m_index++;
                continue;
            }
            if (c == close)
            {
                m_index++;
                m_depth--;
                closed = true;
            }
            return true;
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

        var builder = m_escaped ??= new StringBuilder(JsonSerializer.BUILDER_CAPACITY);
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
                    if (!JsonSerializer.TryReadHex4(m_json, m_index, out int unit))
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
                        && JsonSerializer.TryReadHex4(m_json, m_index + 2, out int low) && low is >= 0xDC00 and <= 0xDFFF)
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

    private static string Intern(ReadOnlySpan<char> text) => text.ToString();

    private JsonValue ParseNumber(ref bool success)
    {
        EatWhitespace();
        int last = GetLastIndexOfNumber(m_index);
        var text = m_json.Slice(m_index, last - m_index + 1);
        m_index = last + 1;

        if (!JsonSerializer.NumberFromText(text, out var value))
            success = false;
        return value;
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
            return JsonSerializer.TOKEN_NONE;
        char c = m_json[m_index++];
        switch (c)
        {
            case '{': return JsonSerializer.TOKEN_CURLY_OPEN;
            case '}': return JsonSerializer.TOKEN_CURLY_CLOSE;
            case '[': return JsonSerializer.TOKEN_SQUARED_OPEN;
            case ']': return JsonSerializer.TOKEN_SQUARED_CLOSE;
            case ',': return JsonSerializer.TOKEN_COMMA;
            case '"': return JsonSerializer.TOKEN_STRING;
            case ':': return JsonSerializer.TOKEN_COLON;
            case '-':
            case >= '0' and <= '9':
                return JsonSerializer.TOKEN_NUMBER;
        }
        m_index--;
        var rest = m_json[m_index..];
        if (rest.StartsWith("false", StringComparison.Ordinal))
        {
            m_index += 5;
            return JsonSerializer.TOKEN_FALSE;
        }
        if (rest.StartsWith("true", StringComparison.Ordinal))
        {
            m_index += 4;
            return JsonSerializer.TOKEN_TRUE;
        }
        if (rest.StartsWith("null", StringComparison.Ordinal))
        {
            m_index += 4;
            return JsonSerializer.TOKEN_NULL;
        }
        return JsonSerializer.TOKEN_NONE;
    }
}
}
