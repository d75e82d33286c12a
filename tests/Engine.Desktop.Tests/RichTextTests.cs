/*
 * Checks that rich text is split into styled runs and that its tags can be stripped. The parsing
 * tests turn the list filled by RichText.Parse into one string through Describe, so an expected
 * value shows text, flags and colour together.
 */
using Raylib_cs;
using Swivel.Engine.Desktop;

namespace Swivel.Engine.Desktop.Tests;

public sealed class RichTextTests
{
    // Each run is written as text|b|i|#RRGGBBAA (flags and colour only when set).
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("a <b>bold</b> word", "a |bold|b| word")]
    [InlineData("<B>loud</B><I>slanted</I>", "loud|b|slanted|i")]
    [InlineData("<b>both <i>kinds</i></b> done", "both |b|kinds|b|i| done")]
    [InlineData("<color=#FF7A00>orange</color>", "orange|#FF7A00FF")]
    [InlineData("<color=#2DC65380>half</color>", "half|#2DC65380")]
    [InlineData("<color=#FF0000>red <color=#0000FF>blue</color> red</color>", "red |#FF0000FF|blue|#0000FFFF| red|#FF0000FF")]
    [InlineData("<b>never closed", "never closed|b")]
    [InlineData("stray </b>close", "stray |close")]
    [InlineData("<size=40>big</size>", "<size=40>big</size>")]
    [InlineData("3 < 4 and 5 > 2", "3 < 4 and 5 > 2")]
    [InlineData("<color=red>named</color>", "<color=red>named")]
    [InlineData("typing <color=#FF", "typing <color=#FF")]
    [InlineData("<b></b>", "")]
    public void Tags_become_styled_runs_and_everything_else_stays_visible(string text, string expected)
    {
        var runs = new List<TextRun>();
        // Closing an inner colour brings back the outer one, as the red, blue, red case shows. An
        // unsupported opening tag stays as text while a known closing tag is dropped even without
        // a partner, hence "<color=red>named".
        RichText.Parse(text, runs);
        Assert.Equal(expected, Describe(text, runs));
    }

    [Fact]
    public void Parsing_into_a_used_list_replaces_its_runs()
    {
        var runs = new List<TextRun>();
        RichText.Parse("<b>one</b> two <i>three</i>", runs);
        // The first call leaves several runs; any of them surviving would show up as extra parts.
        RichText.Parse("four", runs);
        Assert.Equal("four", Describe("four", runs));
    }

    [Theory]
    [InlineData("Hit <b>2</b>/5", "Hit 2/5")]
    [InlineData("<color=#FFFFFF>+$</color>50", "+$50")]
    public void Visible_text_drops_only_the_tags(string text, string visible) =>
        Assert.Equal(visible, RichText.VisibleText(text));

    private static string Describe(string text, List<TextRun> runs)
    {
        var parts = new List<string>();
        foreach (TextRun run in runs)
        {
            // A run holds offsets into the source, tags included, so the text passed here must be
            // the one parsed. In "a <b>bold</b> word" the bold run starts at 5 with length 4.
            parts.Add(text.Substring(run.Start, run.Length));
            if (run.Bold)
            {
                parts.Add("b");
            }
            if (run.Italic)
            {
                parts.Add("i");
            }
            if (run.HasColour)
            {
                Color c = run.Colour;
                // Two hex digits per channel, alpha last: a tag with six digits, #FF7A00, comes
                // out opaque as #FF7A00FF.
                parts.Add($"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}");
            }
        }
        return string.Join("|", parts);
    }
}
