using PerlaStories.Platform;

namespace PerlaStories.Desktop.Interface;

/// <summary>
/// Lays a plain or rich text out in lines: &lt;b&gt; and &lt;color=#RRGGBB[AA]&gt; tags change the look
/// (other tags are skipped; what is a tag is the engine's <see cref="RichText"/> grammar), line breaks start new lines, and with wrapping on, long lines break at the
/// last space that fits (or inside a word longer than the width). The whole text is laid out even
/// while only part of it is visible, so words never jump lines as a text types in. Buffers are reused:
/// laying the same label out again builds nothing.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.22f;

    private const int MaxColorDepth = 8;

    private readonly uint[] colorStack = new uint[MaxColorDepth];
    private LaidGlyph[] glyphs = new LaidGlyph[64];
    private float[] lineWidths = new float[8];

    /// <summary>Number of visible characters laid out.</summary>
    public int Count { get; private set; }

    /// <summary>Number of lines (at least 1).</summary>
    public int LineCount { get; private set; }

    /// <summary>Font size the text was laid out at.</summary>
    public float FontSize { get; private set; }

    /// <summary>Height of the block.</summary>
    public float Height => LineCount * FontSize * LineSpacing;

    /// <summary>The laid-out glyphs; the first <see cref="Count"/> are valid.</summary>
    public ReadOnlySpan<LaidGlyph> Glyphs => glyphs.AsSpan(0, Count);

    /// <summary>Width of line <paramref name="line"/> without its trailing spaces.</summary>
    public float LineWidth(int line) => lineWidths[line];

    /// <summary>Width of the widest line.</summary>
    public float Width
    {
        get
        {
            float widest = 0f;
            for (int i = 0; i < LineCount; i++)
            {
                widest = MathF.Max(widest, lineWidths[i]);
            }

            return widest;
        }
    }

    /// <summary>
    /// Lays <paramref name="text"/> out in a box <paramref name="width"/> wide; line starts are placed by
    /// <paramref name="align"/> within that width.
    /// </summary>
    public void Layout(ReadOnlySpan<char> text, bool rich, float fontSize, bool bold, float width, bool wrap, TextAlign align, IGlyphMetrics metrics)
    {
        ArgumentNullException.ThrowIfNull(metrics);
        FontSize = fontSize;
        Count = 0;
        LineCount = 1;
        EnsureLines(1);
        lineWidths[0] = 0f;

        int boldDepth = 0;
        int colorDepth = 0;
        int line = 0;
        int lineStart = 0;
        int lastSpace = -1;
        float x = 0f;
        bool wrapping = wrap && width > 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (rich && c == '<')
            {
                int tag = RichText.TagLength(text, i);
                if (tag > 0)
                {
                    ReadTag(text.Slice(i, tag), ref boldDepth, ref colorDepth);
                    i += tag - 1;
                    continue;
                }
            }

            int codepoint = c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }

            bool glyphBold = bold || boldDepth > 0;
            EnsureGlyphs(Count + 1);
            ref LaidGlyph g = ref glyphs[Count];
            g.Codepoint = codepoint;
            g.Bold = glyphBold;
            g.HasColor = colorDepth > 0;
            g.Color = colorDepth > 0 ? colorStack[colorDepth - 1] : 0u;

            if (codepoint == '\n')
            {
                g.X = x;
                g.Line = line;
                g.Advance = 0f;
                lineWidths[line] = TrimmedWidth(lineStart, Count);
                Count++;
                line = NewLine();
                lineStart = Count;
                lastSpace = -1;
                x = 0f;
                continue;
            }

            float advance = metrics.Advance(codepoint, glyphBold, fontSize);
            if (wrapping && codepoint != ' ' && x + advance > width && Count > lineStart)
            {
                int breakAt = lastSpace >= lineStart ? lastSpace + 1 : Count;
                lineWidths[line] = TrimmedWidth(lineStart, breakAt);
                line = NewLine();
                float shift = breakAt < Count ? glyphs[breakAt].X : x;
                for (int k = breakAt; k < Count; k++)
                {
                    glyphs[k].X -= shift;
                    glyphs[k].Line = line;
                }

                x -= shift;
                lineStart = breakAt;
                lastSpace = -1;
            }

            g = ref glyphs[Count];
            g.X = x;
            g.Line = line;
            g.Advance = advance;
            if (codepoint == ' ')
            {
                lastSpace = Count;
            }

            x += advance;
            Count++;
            lineWidths[line] = x;
        }

        lineWidths[line] = TrimmedWidth(lineStart, Count);
        Align(width, align);
    }

    private void Align(float width, TextAlign align)
    {
        if (align == TextAlign.Left)
        {
            return;
        }

        float factor = align == TextAlign.Center ? 0.5f : 1f;
        for (int i = 0; i < Count; i++)
        {
            ref LaidGlyph g = ref glyphs[i];
            g.X += (width - lineWidths[g.Line]) * factor;
        }
    }

    private float TrimmedWidth(int start, int end)
    {
        // The width reaches the end of the last glyph that is not a space.
        for (int k = end - 1; k >= start; k--)
        {
            if (glyphs[k].Codepoint != ' ' && glyphs[k].Codepoint != '\n')
            {
                return glyphs[k].X + glyphs[k].Advance;
            }
        }

        return 0f;
    }

    private int NewLine()
    {
        LineCount++;
        EnsureLines(LineCount);
        lineWidths[LineCount - 1] = 0f;
        return LineCount - 1;
    }

    private void ReadTag(ReadOnlySpan<char> tag, ref int boldDepth, ref int colorDepth)
    {
        ReadOnlySpan<char> inner = tag[1..^1];
        bool closing = inner.Length > 0 && inner[0] == '/';
        if (closing)
        {
            inner = inner[1..];
        }

        if (inner.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            boldDepth = Math.Max(0, boldDepth + (closing ? -1 : 1));
            return;
        }

        if (inner.StartsWith("color", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                colorDepth = Math.Max(0, colorDepth - 1);
                return;
            }

            int equals = inner.IndexOf('=');
            if (equals > 0 && colorDepth < MaxColorDepth && TryParseColor(inner[(equals + 1)..].Trim().Trim('"'), out uint color))
            {
                colorStack[colorDepth++] = color;
            }
        }
    }

    /// <summary>Reads #RGB, #RRGGBB or #RRGGBBAA as RGBA8.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out uint color)
    {
        color = 0;
        if (value.Length == 0 || value[0] != '#')
        {
            return false;
        }

        value = value[1..];
        if (value.Length == 3)
        {
            uint r = Hex(value[0]);
            uint g = Hex(value[1]);
            uint b = Hex(value[2]);
            if ((r | g | b) > 15)
            {
                return false;
            }

            color = (r * 17 << 24) | (g * 17 << 16) | (b * 17 << 8) | 0xFF;
            return true;
        }

        if (value.Length != 6 && value.Length != 8)
        {
            return false;
        }

        uint result = 0;
        for (int i = 0; i < value.Length; i++)
        {
            uint digit = Hex(value[i]);
            if (digit > 15)
            {
                return false;
            }

            result = (result << 4) | digit;
        }

        color = value.Length == 6 ? (result << 8) | 0xFF : result;
        return true;
    }

    private static uint Hex(char c) => c switch
    {
        >= '0' and <= '9' => (uint)(c - '0'),
        >= 'a' and <= 'f' => (uint)(c - 'a' + 10),
        >= 'A' and <= 'F' => (uint)(c - 'A' + 10),
        _ => 99u,
    };

    private void EnsureGlyphs(int count)
    {
        if (count > glyphs.Length)
        {
            Array.Resize(ref glyphs, Math.Max(count, glyphs.Length * 2));
        }
    }

    private void EnsureLines(int count)
    {
        if (count > lineWidths.Length)
        {
            Array.Resize(ref lineWidths, Math.Max(count, lineWidths.Length * 2));
        }
    }
}
