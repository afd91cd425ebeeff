namespace PerlaStories.Desktop.Interface;

/// <summary>Glyph widths for text layout.</summary>
internal interface IGlyphMetrics
{
    /// <summary>Horizontal advance of <paramref name="codepoint"/> at <paramref name="fontSize"/> pixels.</summary>
    float Advance(int codepoint, bool bold, float fontSize);
}
