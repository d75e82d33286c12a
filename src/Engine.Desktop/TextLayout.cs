using System.Text;

namespace Swivel.Engine.Desktop;

/// <summary>Greedy line breaking of styled runs: at newlines, at the last space that fits, or inside a word that is wider than the line on its own.</summary>
internal static class TextLayout
{
    // Text measured and then laid out in a box of exactly its width must not wrap on rounding.
    private const float FitTolerance = 0.01f;

    /// <summary>Fills <paramref name="lines"/> (cleared first); <paramref name="maxWidth"/> of zero or less means no wrapping.</summary>
    public static void BreakLines<TMetrics>(string text, ReadOnlySpan<TextRun> runs, float maxWidth, ref TMetrics metrics, List<TextLine> lines)
        where TMetrics : struct, IGlyphAdvance
    {
        lines.Clear();
        bool wrap = maxWidth > 0f;
        int lineStart = runs.Length > 0 ? runs[0].Start : 0;
        int textEnd = runs.Length > 0 ? runs[^1].End : 0;
        float width = 0f;
        int breakAt = -1;
        float widthBeforeBreak = 0f;
        float breakAdvance = 0f;
        foreach (TextRun run in runs)
        {
            int i = run.Start;
            while (i < run.End)
            {
                Rune.DecodeFromUtf16(text.AsSpan(i, run.End - i), out Rune rune, out int used);
                int codepoint = rune.Value;
                if (codepoint == '\n')
                {
                    lines.Add(new TextLine(lineStart, i, width));
                    lineStart = i + used;
                    width = 0f;
                    breakAt = -1;
                    i += used;
                    continue;
                }
                if (codepoint == '\r')
                {
                    i += used;
                    continue;
                }
                float advance = metrics.Advance(codepoint, run.Bold);
                if (wrap && codepoint != ' ' && width > 0f && width + advance > maxWidth + FitTolerance)
                {
                    if (breakAt >= lineStart)
                    {
                        lines.Add(new TextLine(lineStart, breakAt, widthBeforeBreak));
                        width -= widthBeforeBreak + breakAdvance;
                        lineStart = breakAt + 1;
                        breakAt = -1;
                    }
                    if (width > 0f && width + advance > maxWidth + FitTolerance)
                    {
                        // No space to break at: the word is longer than the line, so it is cut here.
                        lines.Add(new TextLine(lineStart, i, width));
                        lineStart = i;
                        width = 0f;
                    }
                }
                if (codepoint == ' ')
                {
                    breakAt = i;
                    widthBeforeBreak = width;
                    breakAdvance = advance;
                }
                width += advance;
                i += used;
            }
        }
        lines.Add(new TextLine(lineStart, Math.Max(lineStart, textEnd), width));
    }
}
