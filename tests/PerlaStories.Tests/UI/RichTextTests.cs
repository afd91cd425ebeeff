/*
 * Pins down which character runs RichText treats as tags, and that VisibleLength counts whatever
 * is left over.
 */
using PerlaStories.Platform;

namespace PerlaStories.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// The expected number is the tag's length from that position, brackets included, and 0 means
    /// no tag starts there. In "a &lt;i&gt;b" the tag starts at 2 and is 3 long, while position 0
    /// holds a plain letter.
    /// </summary>
    [Theory]
    [InlineData("<b>bold", 0, 3)]
    [InlineData("</b>", 0, 4)]
    [InlineData("<color=#FF0000>red", 0, 15)]
    [InlineData("<line-height=50%>", 0, 17)]
    [InlineData("a <i>b", 2, 3)]
    [InlineData("a <i>b", 0, 0)]
    [InlineData("<>", 0, 0)]
    [InlineData("</>", 0, 0)]
    [InlineData("<=red>", 0, 0)]
    [InlineData("< b>", 0, 0)]
    [InlineData("<3 you>", 0, 0)]
    [InlineData("<b", 0, 0)]
    [InlineData("<b\n>", 0, 0)]
    [InlineData("<color=#F\nF0000>", 0, 0)]
    [InlineData("<b <i>", 0, 0)]
    [InlineData("<b <i>", 3, 3)]
    public void A_tag_is_a_name_then_anything_but_a_line_break_or_another_tag_up_to_its_close(string text, int at, int expected)
    {
        Assert.Equal(expected, RichText.TagLength(text, at));
    }

    /// <summary>
    /// The first text has 15 characters, and its tags take 3 and 4, which leaves 8. With rich text
    /// off the tags count too.
    /// </summary>
    [Theory]
    [InlineData("<b>Hi</b> there", true, 8)]
    [InlineData("<b>Hi</b> there", false, 15)]
    [InlineData("1 <> 2 </> 3", true, 12)]
    [InlineData("<b\n>x", true, 5)]
    public void Only_the_characters_outside_tags_are_visible(string text, bool rich, int expected)
    {
        Assert.Equal(expected, RichText.VisibleLength(text, rich));
    }
}
