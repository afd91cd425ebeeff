using System.Numerics;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Platform;
using Raylib_cs;

namespace PerlaStories.Desktop.Interface;

/// <summary>
/// Draws laid-out text: the first visible characters only, each in its tag colour or the label's,
/// with an outline (drawn for every glyph before any fill, so outlines never cover a neighbour).
/// Keeps one layout per label and lays it out again only when its text or size changes.
/// </summary>
internal sealed class TextPainter
{
    private static readonly Vector2[] OutlineDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private readonly FontSet fonts;
    private readonly TextLayout scratch = new();

    public TextPainter(FontSet fonts)
    {
        this.fonts = fonts;
        Layouts = new LabelLayouts(fonts, () => fonts.Version);
    }

    /// <summary>The labels' cached layouts.</summary>
    public LabelLayouts Layouts { get; }

    /// <summary>Glyphs drawn since the last <see cref="ResetCounters"/> (outline passes included).</summary>
    public int GlyphDraws { get; private set; }

    public void ResetCounters() => GlyphDraws = 0;

    /// <summary>Where this frame's text runs are recorded, or null (almost always).</summary>
    public FrameCapture? Capture { get; set; }

    /// <summary>Forgets every cached layout (a new scene).</summary>
    public void Clear() => Layouts.Clear();

    /// <summary>The layout of <paramref name="label"/>'s whole text at <paramref name="fontSize"/> in a box <paramref name="width"/> wide.</summary>
    public TextLayout LayoutFor(TextLabel label, float fontSize, float width) => Layouts.For(label, fontSize, width);

    /// <summary>Lays out a one-off text (not cached: for texts that change every frame, such as the overlay).</summary>
    public TextLayout LayoutOnce(ReadOnlySpan<char> text, float fontSize, bool bold, float width, TextAlign align)
    {
        scratch.Layout(text, rich: false, fontSize, bold, width, wrap: false, align, fonts);
        return scratch;
    }

    /// <summary>
    /// Draws <paramref name="layout"/> centred vertically in <paramref name="box"/>, at most
    /// <paramref name="visible"/> characters, faded by <paramref name="alpha"/>.
    /// </summary>
    public void Draw(TextLayout layout, Rect box, int visible, Vector4 color, Vector4 outline, float alpha)
    {
        ArgumentNullException.ThrowIfNull(layout);
        float size = layout.FontSize;
        float lineHeight = size * TextLayout.LineSpacing;
        float top = box.Y + ((box.Height - layout.Height) * 0.5f) + ((lineHeight - size) * 0.5f);
        ReadOnlySpan<LaidGlyph> glyphs = layout.Glyphs;
        int count = Math.Min(visible, glyphs.Length);

        if (outline.W > 0.01f)
        {
            // Thick enough to read on any background, never so thick it swallows a big glyph's fill.
            float width = Math.Clamp(size * 0.075f, 1.2f, 4f);
            Color ink = WorldRenderer.ToColor(outline with { W = outline.W * color.W * alpha });
            for (int i = 0; i < count; i++)
            {
                LaidGlyph g = glyphs[i];
                if (!g.IsInk)
                {
                    continue;
                }

                float x = box.X + g.X;
                float y = top + (g.Line * lineHeight);
                foreach (Vector2 d in OutlineDirections)
                {
                    fonts.DrawGlyph(g.Codepoint, g.Bold, size, x + (d.X * width), y + (d.Y * width), ink);
                }

                GlyphDraws += OutlineDirections.Length;
            }

            if (Capture != null)
            {
                foreach (Vector2 d in OutlineDirections)
                {
                    CaptureRuns(Capture, glyphs[..count], new Vector2(box.X + (d.X * width), top + (d.Y * width)), lineHeight, size, ink, tagAlpha: -1f);
                }
            }
        }

        Color plain = WorldRenderer.ToColor(color with { W = color.W * alpha });
        for (int i = 0; i < count; i++)
        {
            LaidGlyph g = glyphs[i];
            if (!g.IsInk)
            {
                continue;
            }

            Color tint = g.HasColor ? Tagged(g.Color, color.W * alpha) : plain;
            fonts.DrawGlyph(g.Codepoint, g.Bold, size, box.X + g.X, top + (g.Line * lineHeight), tint);
            GlyphDraws++;
        }

        if (Capture != null)
        {
            CaptureRuns(Capture, glyphs[..count], new Vector2(box.X, top), lineHeight, size, plain, tagAlpha: color.W * alpha);
        }
    }

    /// <summary>
    /// Records glyphs as text runs: each a stretch of one line in one weight and colour, from the first
    /// glyph's corner. A negative <paramref name="tagAlpha"/> ignores tag colours (an outline pass).
    /// </summary>
    private void CaptureRuns(FrameCapture capture, ReadOnlySpan<LaidGlyph> glyphs, Vector2 origin, float lineHeight, float size, Color plain, float tagAlpha)
    {
        int start = 0;
        while (start < glyphs.Length)
        {
            LaidGlyph first = glyphs[start];
            Color tint = TintOf(first, plain, tagAlpha);
            int end = start + 1;
            while (end < glyphs.Length && glyphs[end].Line == first.Line && glyphs[end].Bold == first.Bold
                && (!glyphs[end].IsInk || TintOf(glyphs[end], plain, tagAlpha).Equals(tint)))
            {
                end++;
            }

            var at = new Vector2(origin.X + first.X, origin.Y + (first.Line * lineHeight));
            capture.Text(fonts.For(first.Bold, size), glyphs[start..end], size, at, tint);
            start = end;
        }
    }

    private static Color TintOf(in LaidGlyph glyph, Color plain, float tagAlpha) =>
        tagAlpha >= 0f && glyph.HasColor ? Tagged(glyph.Color, tagAlpha) : plain;

    private static Color Tagged(uint rgba, float alpha) => new(
        (byte)(rgba >> 24),
        (byte)(rgba >> 16),
        (byte)(rgba >> 8),
        (byte)Math.Clamp((int)((rgba & 0xFF) * alpha), 0, 255));
}
