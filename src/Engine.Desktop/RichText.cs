using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>
/// Splits text with &lt;b&gt;, &lt;i&gt; and &lt;color=#RRGGBB[AA]&gt; tags (and their closing tags) into styled runs.
/// Tags nest; a tag left open applies to the end. Anything else in angle brackets, including a
/// tag cut short while text is being typed out, stays visible as written, so a half-typed tag
/// shows its characters rather than hiding text.
/// </summary>
public static class RichText
{
    private const int MaxColourDepth = 16;

    /// <summary>Fills <paramref name="runs"/> (cleared first) with the visible runs of <paramref name="text"/>; reuse the list to avoid allocation.</summary>
    public static void Parse(string text, List<TextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(runs);
        runs.Clear();
        Span<Color> colours = stackalloc Color[MaxColourDepth];
        int colourDepth = 0;
        int bold = 0;
        int italic = 0;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryReadTag(text, i, out int tagLength, out Tag tag, out Color colour))
            {
                AddRun(runs, runStart, i, bold, italic, colours, colourDepth);
                switch (tag)
                {
                    case Tag.BoldOpen: bold++; break;
                    case Tag.BoldClose: bold = Math.Max(0, bold - 1); break;
                    case Tag.ItalicOpen: italic++; break;
                    case Tag.ItalicClose: italic = Math.Max(0, italic - 1); break;
                    case Tag.ColourOpen:
                        if (colourDepth < MaxColourDepth)
                        {
                            colours[colourDepth++] = colour;
                        }
                        else
                        {
                            colours[MaxColourDepth - 1] = colour;
                        }
                        break;
                    case Tag.ColourClose: colourDepth = Math.Max(0, colourDepth - 1); break;
                }
                i += tagLength;
                runStart = i;
            }
            else
            {
                i++;
            }
        }
        AddRun(runs, runStart, text.Length, bold, italic, colours, colourDepth);
    }

    /// <summary>The text with every recognised tag removed (what a reader sees), for tests and measuring by character.</summary>
    public static string VisibleText(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        var builder = new System.Text.StringBuilder(text.Length);
        foreach (TextRun run in runs)
        {
            builder.Append(text, run.Start, run.Length);
        }
        return builder.ToString();
    }

    private enum Tag { BoldOpen, BoldClose, ItalicOpen, ItalicClose, ColourOpen, ColourClose }

    private static void AddRun(List<TextRun> runs, int start, int end, int bold, int italic, ReadOnlySpan<Color> colours, int colourDepth)
    {
        if (end > start)
        {
            bool hasColour = colourDepth > 0;
            runs.Add(new TextRun(start, end - start, bold > 0, italic > 0, hasColour, hasColour ? colours[colourDepth - 1] : default));
        }
    }

    private static bool TryReadTag(string text, int at, out int length, out Tag tag, out Color colour)
    {
        length = 0;
        tag = default;
        colour = default;
        int close = text.IndexOf('>', at + 1);
        if (close < 0)
        {
            return false;
        }
        ReadOnlySpan<char> body = text.AsSpan(at + 1, close - at - 1);
        length = close - at + 1;
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag = Tag.BoldOpen; return true; }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase)) { tag = Tag.BoldClose; return true; }
        if (body.Equals("i", StringComparison.OrdinalIgnoreCase)) { tag = Tag.ItalicOpen; return true; }
        if (body.Equals("/i", StringComparison.OrdinalIgnoreCase)) { tag = Tag.ItalicClose; return true; }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { tag = Tag.ColourClose; return true; }
        const string prefix = "color=";
        if (body.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && TryParseHexColour(body[prefix.Length..], out colour))
        {
            tag = Tag.ColourOpen;
            return true;
        }
        return false;
    }

    /// <summary>Reads #RRGGBB or #RRGGBBAA (the # is required; quotes around it are allowed).</summary>
    internal static bool TryParseHexColour(ReadOnlySpan<char> value, out Color colour)
    {
        colour = default;
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
        {
            value = value[1..^1];
        }
        if (value.Length is not (7 or 9) || value[0] != '#')
        {
            return false;
        }
        if (!uint.TryParse(value[1..], System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out uint packed))
        {
            return false;
        }
        if (value.Length == 7)
        {
            packed = (packed << 8) | 0xFF;
        }
        colour = new Color((byte)(packed >> 24), (byte)(packed >> 16), (byte)(packed >> 8), (byte)packed);
        return true;
    }
}
