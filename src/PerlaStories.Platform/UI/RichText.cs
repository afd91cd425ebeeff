namespace PerlaStories.Platform;

/// <summary>
/// Markup of rich text labels: tags such as &lt;b&gt;, &lt;/color&gt; or &lt;color=#FF0000&gt; change the look
/// and are not visible characters. The one grammar of a tag: '&lt;', an optional '/', a name of letters and
/// '-', anything but '&lt;' or a line break, then '&gt;'. Whatever lays text out reads tags through it, so
/// a reveal's visible count and the drawn glyphs always agree.
/// </summary>
public static class RichText
{
    /// <summary>Length of the tag starting at <paramref name="index"/>, or 0 when no tag starts there.</summary>
    public static int TagLength(ReadOnlySpan<char> text, int index)
    {
        if (index >= text.Length || text[index] != '<')
        {
            return 0;
        }

        int i = index + 1;
        if (i < text.Length && text[i] == '/')
        {
            i++;
        }

        int nameStart = i;
        while (i < text.Length && (char.IsAsciiLetter(text[i]) || text[i] == '-'))
        {
            i++;
        }

        if (i == nameStart)
        {
            return 0;
        }

        while (i < text.Length && text[i] != '>' && text[i] != '<' && text[i] != '\n')
        {
            i++;
        }

        return i < text.Length && text[i] == '>' ? i - index + 1 : 0;
    }

    /// <summary>Number of visible characters of <paramref name="text"/>: every character outside tags.</summary>
    public static int VisibleLength(string text, bool rich)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!rich || text.IndexOf('<', StringComparison.Ordinal) < 0)
        {
            return text.Length;
        }

        int count = 0;
        for (int i = 0; i < text.Length;)
        {
            int tag = TagLength(text, i);
            if (tag > 0)
            {
                i += tag;
                continue;
            }

            count++;
            i++;
        }

        return count;
    }
}
