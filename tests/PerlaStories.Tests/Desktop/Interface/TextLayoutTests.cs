/*
 * Checks how TextLayout turns a string into placed glyphs: line breaks, alignment, rich-text tags
 * and colours. Each test calls Layout with made-up metrics and then reads the line count, widths
 * and glyphs back from the same object. Because widths depend only on font size and boldness, the
 * expected positions can be worked out by hand, without a font. The last test also holds repeated
 * layouts to zero allocations.
 */
using PerlaStories.Desktop.Interface;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Interface;

public class TextLayoutTests
{
    /// <summary>Every character half the font size wide; bold ones a little wider.</summary>
    private sealed class FixedMetrics : IGlyphMetrics
    {
        public float Advance(int codepoint, bool bold, float fontSize) => fontSize * (bold ? 0.6f : 0.5f);
    }

    private static readonly FixedMetrics Metrics = new();

    [Fact]
    public void LongLines_WrapAtTheLastSpaceThatFits()
    {
        var layout = new TextLayout();

        // 10 px per character, 95 px wide: nine characters a line.
        layout.Layout("one two three four", rich: false, 20f, bold: false, 95f, wrap: true, TextAlign.Left, Metrics);

        // "one two three" would need 130 px, so "three" moves down; "three four" needs 100 px,
        // still over 95, so "four" gets a third line.
        Assert.Equal(3, layout.LineCount);
        Assert.Equal(1, layout.Glyphs[8].Line);
        Assert.Equal(0f, layout.Glyphs[8].X);
        Assert.Equal(2, layout.Glyphs[14].Line);
        Assert.True(layout.Width <= 95f);
        // Seven characters of 10 px: the space at which the line broke is not part of its width.
        Assert.Equal(70f, layout.LineWidth(0));
    }

    [Fact]
    public void AWordLongerThanTheBox_BreaksInside()
    {
        var layout = new TextLayout();

        layout.Layout("abcdefghijklmnop", rich: false, 20f, bold: false, 100f, wrap: true, TextAlign.Left, Metrics);

        Assert.Equal(2, layout.LineCount);
        // Ten letters fill the 100 px exactly and still fit; the eleventh, index 10, starts the
        // next line.
        Assert.Equal(1, layout.Glyphs[10].Line);
    }

    [Fact]
    public void WithoutWrapping_OnlyLineBreaksStartLines()
    {
        var layout = new TextLayout();

        layout.Layout("one two three\nfour", rich: false, 20f, bold: false, 50f, wrap: false, TextAlign.Left, Metrics);

        Assert.Equal(2, layout.LineCount);
        // Thirteen characters of 10 px run past the 50 px box, which is ignored when wrapping is
        // off.
        Assert.Equal(130f, layout.LineWidth(0));
    }

    [Fact]
    public void Tags_AreNotCharacters_AndSetBoldAndColour()
    {
        const string text = "<b>Perla:</b> he’s <color=#EE4266>late</color>!";
        var layout = new TextLayout();

        layout.Layout(text, rich: true, 20f, bold: false, 400f, wrap: true, TextAlign.Left, Metrics);

        // Glyph indexes count visible characters only: "Perla:" takes 0 to 5, the "h" is 7 and the
        // "l" of "late" is 12.
        Assert.Equal(RichText.VisibleLength(text, rich: true), layout.Count);
        Assert.True(layout.Glyphs[0].Bold);
        Assert.False(layout.Glyphs[7].Bold);
        Assert.Equal('l', layout.Glyphs[12].Codepoint);
        Assert.True(layout.Glyphs[12].HasColor);
        // Colours are packed as red, green, blue, alpha from the high byte down; a six-digit value
        // gets full alpha.
        Assert.Equal(0xEE4266FFu, layout.Glyphs[12].Color);
        Assert.False(layout.Glyphs[^1].HasColor);
    }

    [Fact]
    public void PlainText_ShowsTagsAsCharacters()
    {
        var layout = new TextLayout();

        layout.Layout("<b>x</b>", rich: false, 20f, bold: false, 400f, wrap: false, TextAlign.Left, Metrics);

        // Three characters for the opening tag, one for the x and four for the closing tag.
        Assert.Equal(8, layout.Count);
    }

    [Theory]
    [InlineData(TextAlign.Left, 0f)]
    [InlineData(TextAlign.Center, 35f)]
    [InlineData(TextAlign.Right, 70f)]
    public void Lines_ArePlacedByAlignment(TextAlign align, float firstX)
    {
        var layout = new TextLayout();

        layout.Layout("GO!", rich: false, 20f, bold: false, 100f, wrap: true, align, Metrics);

        // "GO!" is 30 px wide in a 100 px box, leaving 70 px: none, half or all of it goes before
        // the first glyph.
        Assert.Equal(firstX, layout.Glyphs[0].X);
    }

    [Fact]
    public void TypingText_KeepsItsLines_BecauseTheWholeTextIsLaidOut()
    {
        var full = new TextLayout();
        full.Layout("one two three four", rich: false, 20f, bold: false, 95f, wrap: true, TextAlign.Left, Metrics);

        // "three" belongs to line 1 from its first letter, even before the rest is typed.
        Assert.Equal(1, full.Glyphs[8].Line);
    }

    [Theory]
    [InlineData("#3BCEAC", 0x3BCEACFFu)]
    [InlineData("#3BCEAC80", 0x3BCEAC80u)]
    [InlineData("#fff", 0xFFFFFFFFu)]
    public void Colours_ReadInTheUsualForms(string value, uint expected)
    {
        // The short form doubles each digit, and eight digits carry their own alpha, here 80.
        Assert.True(TextLayout.TryParseColor(value, out uint color));
        Assert.Equal(expected, color);
    }

    [Fact]
    public void LayingOutAgain_BuildsNothing()
    {
        var layout = new TextLayout();
        const string text = "<b>Perla:</b> He’s late again… <color=#EE4266>twenty minutes</color> — and not a single word!";
        // Laid out once before the counter is read, so memory needed by the first pass is not
        // counted against the repeats.
        layout.Layout(text, true, 26f, false, 422f, true, TextAlign.Left, Metrics);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            layout.Layout(text, true, 26f, false, 422f, true, TextAlign.Left, Metrics);
        }

        // The counter covers the current thread only, so tests running in parallel cannot disturb
        // it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
