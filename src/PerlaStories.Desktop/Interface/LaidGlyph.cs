namespace PerlaStories.Desktop.Interface;

/// <summary>One visible character of a laid-out text: its place in the block and its rich-text look.</summary>
internal struct LaidGlyph
{
    /// <summary>The character (a space or line break is kept, so glyph i is visible character i).</summary>
    public int Codepoint;

    /// <summary>Left edge, relative to the block's left edge.</summary>
    public float X;

    /// <summary>Horizontal advance.</summary>
    public float Advance;

    /// <summary>Line number from 0.</summary>
    public int Line;

    /// <summary>Bold from a &lt;b&gt; tag or the label's own weight.</summary>
    public bool Bold;

    /// <summary>Whether a &lt;color&gt; tag sets the colour.</summary>
    public bool HasColor;

    /// <summary>The tag's colour, RGBA8 with red in the high byte.</summary>
    public uint Color;

    /// <summary>Whether the glyph draws anything (not a space or line break).</summary>
    public readonly bool IsInk => Codepoint > ' ';
}
