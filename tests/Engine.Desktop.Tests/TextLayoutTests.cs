/*
 * Tests how text is split into lines of limited width, for plain text and for text with style
 * tags. The Layout helper turns the text into runs, has TextLayout.BreakLines fill a list of
 * lines, and rebuilds what each line shows as one string with slashes between lines. Fixed glyph
 * widths make each expected break countable by hand.
 */
using Swivel.Engine.Desktop;

namespace Swivel.Engine.Desktop.Tests;

public sealed class TextLayoutTests
{
    // Every glyph is 10 px wide, bold ones 12 px: widths below are easy to check by counting.
    private struct FixedAdvance : IGlyphAdvance
    {
        public readonly float Advance(int codepoint, bool bold) => bold ? 12f : 10f;
    }

    [Theory]
    [InlineData("hello world", 0f, "hello world")]
    [InlineData("hello world foo", 110f, "hello world/foo")]
    [InlineData("hello world foo", 100f, "hello/world foo")]
    [InlineData("abcdefghij", 40f, "abcd/efgh/ij")]
    [InlineData("to longword", 40f, "to/long/word")]
    [InlineData("one\ntwo", 0f, "one/two")]
    [InlineData("one\n\ntwo\n", 0f, "one//two/")]
    [InlineData("wrap\r\nwindows", 0f, "wrap/windows")]
    [InlineData("", 50f, "")]
    public void Lines_break_at_newlines_then_at_the_last_space_that_fits_then_inside_long_words(string text, float maxWidth, string expected)
    {
        // A limit of 0 turns wrapping off. At 110 "hello world" (11 glyphs) just fits; at 100 it
        // does not, so the break moves back to the space after "hello".
        Assert.Equal(expected, Layout(text, maxWidth, rich: false, out _));
    }

    [Fact]
    public void Text_laid_out_at_its_own_measured_width_stays_on_one_line()
    {
        // The first pass measures 18 glyphs, 180 px; the second pass uses that as the limit, so a
        // width equal to the limit must still fit.
        Layout("measure me exactly", 0f, rich: false, out List<TextLine> single);
        Assert.Equal("measure me exactly", Layout("measure me exactly", single[0].Width, rich: false, out _));
    }

    [Theory]
    [InlineData("<b>hello</b> world", 60f, "hello/world", new[] { 60f, 50f })]
    [InlineData("<color=#FF0000>ab</color>cd ef", 40f, "abcd/ef", new[] { 40f, 20f })]
    [InlineData("a <i>b</i> c", 0f, "a b c", new[] { 50f })]
    public void Tags_take_no_width_and_bold_glyphs_use_bold_advances(string text, float maxWidth, string expected, float[] widths)
    {
        Assert.Equal(expected, Layout(text, maxWidth, rich: true, out List<TextLine> lines));
        // Bold "hello" is 5 * 12 = 60, and the space at the break adds nothing to it.
        Assert.Equal(widths, lines.Select(l => l.Width));
    }

    private static string Layout(string text, float maxWidth, bool rich, out List<TextLine> lines)
    {
        var runs = new List<TextRun>();
        if (rich)
        {
            RichText.Parse(text, runs);
        }
        else
        {
            runs.Add(TextRun.Plain(text));
        }
        lines = [];
        var metrics = new FixedAdvance();
        TextLayout.BreakLines(text, runs.ToArray(), maxWidth, ref metrics, lines);
        var shown = new List<string>();
        foreach (TextLine line in lines)
        {
            var visible = new System.Text.StringBuilder();
            foreach (TextRun run in runs)
            {
                // Runs and lines are both ranges in the source text, so their overlap is what
                // shows; tag characters lie in no run and drop out.
                int from = Math.Max(run.Start, line.Start);
                int to = Math.Min(run.End, line.End);
                if (to > from)
                {
                    visible.Append(text, from, to - from);
                }
            }
            shown.Add(visible.ToString().Replace("\r", ""));
        }
        return string.Join("/", shown);
    }
}
