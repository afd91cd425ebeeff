/*
 * Checks the size and line breaks that UiRenderer.LayoutAsDrawn settles on for a label in a given
 * box. A box with room for one line keeps the text on that line and shrinks the font when the text
 * is too wide, while a taller box wraps at the requested size. The results also go through
 * TextFitCheck.Misfit, which returns null for a fit and otherwise a description; the last test
 * feeds it layouts that do not fit, to show that it notices them.
 */
using PerlaStories.Desktop.Interface;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Interface;

public class UiRendererTests
{
    /// <summary>Every character 0.6 of the font size wide, as a bold face is.</summary>
    private sealed class FixedMetrics : IGlyphMetrics
    {
        public float Advance(int codepoint, bool bold, float fontSize) => fontSize * 0.6f;
    }

    [Fact]
    public void InABoxForOneLine_TooWideATextStaysOnItsLine_AndIsDrawnSmallerToFit()
    {
        var layouts = new LabelLayouts(new FixedMetrics());
        TextLabel label = Label("TIME OUT", 140f);

        // 8 characters at 140 px are 672 px: too wide for 510, and the box holds one line of 140 px.
        TextLayout layout = UiRenderer.LayoutAsDrawn(layouts, label, new Rect(15f, 230f, 510f, 200f), 1f);

        Assert.Equal(1, layout.LineCount);
        Assert.InRange(layout.Width, 500f, 510f);
        // The width per font pixel is 8 * 0.6 = 4.8, so 510 px allows a font of about 106.
        Assert.InRange(layout.FontSize, 104f, 107f);
        // The check is given the requested 140, not the shrunken size.
        Assert.Null(PerlaStories.Tests.Desktop.Inspection.TextFitCheck.Misfit(layout, new Rect(15f, 230f, 510f, 200f), 140f));
    }

    [Fact]
    public void InABoxForOneLine_AShortTextKeepsItsSize()
    {
        var layouts = new LabelLayouts(new FixedMetrics());

        TextLayout layout = UiRenderer.LayoutAsDrawn(layouts, Label("3", 140f), new Rect(15f, 230f, 510f, 200f), 1f);

        // One character is 84 px wide, well inside 510, and the text is not enlarged to fill the
        // box.
        Assert.Equal(140f, layout.FontSize);
    }

    [Fact]
    public void InATallerBox_TextWrapsAtSpaces_AtItsSize()
    {
        var layouts = new LabelLayouts(new FixedMetrics());

        TextLayout layout = UiRenderer.LayoutAsDrawn(layouts, Label("It is red, it is fast, and it was not cheap.", 26f), new Rect(0f, 0f, 422f, 132f), 1f);

        Assert.Equal(26f, layout.FontSize);
        // At 15.6 px a character 27 fit in 422 px, so the 44 characters break after "and".
        Assert.Equal(2, layout.LineCount);
        Assert.Null(PerlaStories.Tests.Desktop.Inspection.TextFitCheck.Misfit(layout, new Rect(0f, 0f, 422f, 132f), 26f));
    }

    [Theory]
    [InlineData("TIME OUT", 140f, 420f, 200f, "breaks over 2 lines in a box for one")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", 26f, 200f, 132f, "breaks a word")]
    [InlineData("one two three four five six seven eight nine ten", 26f, 200f, 64f, "needs")]
    public void TheTextCheck_NamesWhatDoesNotFit(string text, float size, float width, float height, string expected)
    {
        // Laid out the way the renderer did before one-line boxes shrank their text: wrapped at the box's width.
        var layout = new TextLayout();
        // Wrapping is forced here, bypassing LayoutAsDrawn. The cases give two lines in a box for
        // one, a 405.6 px word in 200 px, and at least four lines in 64 px of height.
        layout.Layout(text, rich: false, size, bold: true, width, wrap: true, TextAlign.Center, new FixedMetrics());

        string? wrong = PerlaStories.Tests.Desktop.Inspection.TextFitCheck.Misfit(layout, new Rect(0f, 0f, width, height), size);

        Assert.NotNull(wrong);
        Assert.Contains(expected, wrong, StringComparison.Ordinal);
    }

    /// <summary>
    /// Bold and size are set here as the label's own values; nothing attaches it to a scene.
    /// </summary>
    private static TextLabel Label(string text, float size)
    {
        var label = new TextLabel { FontSize = size, Bold = true };
        label.Text = text;
        return label;
    }
}
