using Raylib_cs;

namespace PerlaStories.Desktop.Interface;

/// <summary>
/// How wide each character of the interface fonts is, by weight and base size: the numbers text
/// layout measures with. The window's <see cref="FontSet"/> fills it from the fonts it rasterises; a
/// check without a window reads the same font files without making textures
/// (<see cref="FromFiles"/>), so both measure every text alike. Text of a size is measured (and
/// drawn) from the smallest base size at least about as large, among the sizes that are loaded.
/// </summary>
internal sealed unsafe class GlyphAdvances : IGlyphMetrics
{
    /// <summary>The sizes each font is rasterised at.</summary>
    public static readonly int[] BaseSizes = [30, 60, 128];

    private readonly float[,][] advances = new float[2, BaseSizes.Length][];
    private readonly int[] baseSizes = new int[BaseSizes.Length];
    private readonly bool[,] loaded = new bool[2, BaseSizes.Length];

    /// <summary>Whether weight <paramref name="weight"/> (0 regular, 1 bold) is loaded at base size number <paramref name="size"/>.</summary>
    public bool IsLoaded(int weight, int size) => loaded[weight, size];

    /// <summary>Takes the advances of <paramref name="count"/> glyphs rasterised at <paramref name="baseSize"/> pixels.</summary>
    public void Set(int weight, int size, GlyphInfo* glyphs, int count, int baseSize)
    {
        int top = '?';
        for (int i = 0; i < count; i++)
        {
            top = Math.Max(top, glyphs[i].Value);
        }

        var table = new float[top + 1];
        Array.Fill(table, float.NaN);
        for (int i = 0; i < count; i++)
        {
            GlyphInfo glyph = glyphs[i];
            table[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : glyph.Image.Width + glyph.OffsetX;
        }

        advances[weight, size] = table;
        baseSizes[size] = baseSize;
        loaded[weight, size] = true;
    }

    /// <summary>Base size number to draw text of <paramref name="fontSize"/> pixels with.</summary>
    public int SizeIndex(int weight, float fontSize)
    {
        int best = -1;
        for (int s = 0; s < BaseSizes.Length; s++)
        {
            if (!loaded[weight, s])
            {
                continue;
            }

            best = s;
            if (baseSizes[s] >= fontSize * 0.95f)
            {
                break;
            }
        }

        return Math.Max(best, 0);
    }

    /// <inheritdoc />
    public float Advance(int codepoint, bool bold, float fontSize)
    {
        int w = bold ? 1 : 0;
        int s = SizeIndex(w, fontSize);
        float[]? table = advances[w, s];
        if (table == null)
        {
            return fontSize * 0.5f;
        }

        float advance = (uint)codepoint < (uint)table.Length ? table[codepoint] : float.NaN;
        if (float.IsNaN(advance))
        {
            advance = table['?'];
        }

        return advance * fontSize / baseSizes[s];
    }

    /// <summary>
    /// The advances of the two font files at every base size, read without a window (no textures are
    /// made), for <paramref name="codepoints"/>.
    /// </summary>
    public static GlyphAdvances FromFiles(string regular, string bold, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
        var result = new GlyphAdvances();
        string[] files = [regular, bold];
        for (int w = 0; w < 2; w++)
        {
            byte[] data = File.ReadAllBytes(files[w]);
            for (int s = 0; s < BaseSizes.Length; s++)
            {
                fixed (byte* bytes = data)
                fixed (int* points = codepoints)
                {
                    GlyphInfo* glyphs = Raylib.LoadFontData(bytes, data.Length, BaseSizes[s], points, codepoints.Length, FontType.Default);
                    if (glyphs == null)
                    {
                        throw new InvalidDataException($"{files[w]} could not be read as a font");
                    }

                    result.Set(w, s, glyphs, codepoints.Length, BaseSizes[s]);
                    Raylib.UnloadFontData(glyphs, codepoints.Length);
                }
            }
        }

        return result;
    }
}
