using Raylib_cs;

namespace PerlaStories.Desktop.Interface;

/// <summary>
/// The interface fonts: the game's own (<see cref="GameFonts"/>), plain and bold, loaded only from
/// beside the executable and each rasterised once at a few sizes with the characters the game draws,
/// with bilinear filtering. Text picks the smallest size at least as large as it is drawn, so glyphs are
/// only ever shrunk a little. The largest size is made after the first frame to keep start-up quick.
/// </summary>
internal sealed unsafe class FontSet : IGlyphMetrics, IDisposable
{
    private static readonly int[] BaseSizes = [30, 60, 128];

    private readonly Font[,] fonts = new Font[2, 3];
    private readonly bool[,] loaded = new bool[2, 3];
    private readonly int[,][] glyphIndex = new int[2, 3][];
    private readonly string[] files = new string[2];
    private readonly int[] codepoints;

    /// <summary>The fonts in <see cref="GameFonts.Folder"/>, which the game checked before opening the window.</summary>
    public FontSet()
        : this(GameFonts.Folder)
    {
    }

    public FontSet(string folder)
    {
        codepoints = GameFonts.Codepoints();
        for (int w = 0; w < 2; w++)
        {
            files[w] = Path.Combine(folder, GameFonts.Files[w]);
            if (!File.Exists(files[w]))
            {
                throw new FileNotFoundException($"The game's font {files[w]} is missing.", files[w]);
            }
        }

        for (int w = 0; w < 2; w++)
        {
            for (int s = 0; s < BaseSizes.Length - 1; s++)
            {
                Load(w, s);
            }
        }
    }

    /// <summary>Changes when fonts are added, so cached layouts are made again.</summary>
    public int Version { get; private set; }

    /// <summary>Makes the sizes deferred at start-up (call once the first frame is out).</summary>
    public void LoadDeferred()
    {
        for (int w = 0; w < 2; w++)
        {
            for (int s = 0; s < BaseSizes.Length; s++)
            {
                if (!loaded[w, s])
                {
                    Load(w, s);
                    Version++;
                }
            }
        }
    }

    /// <summary>The font to draw text of <paramref name="fontSize"/> pixels with.</summary>
    public Font For(bool bold, float fontSize) => fonts[bold ? 1 : 0, SizeIndex(bold ? 1 : 0, fontSize)];

    /// <inheritdoc />
    public float Advance(int codepoint, bool bold, float fontSize)
    {
        int w = bold ? 1 : 0;
        int s = SizeIndex(w, fontSize);
        Font font = fonts[w, s];
        int index = Lookup(w, s, codepoint);
        GlyphInfo glyph = font.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
        return advance * fontSize / font.BaseSize;
    }

    /// <summary>Draws one glyph with its top-left line corner at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void DrawGlyph(int codepoint, bool bold, float fontSize, float x, float y, Color color)
    {
        int w = bold ? 1 : 0;
        Raylib.DrawTextCodepoint(fonts[w, SizeIndex(w, fontSize)], codepoint, new System.Numerics.Vector2(x, y), fontSize, color);
    }

    public void Dispose()
    {
        for (int w = 0; w < 2; w++)
        {
            for (int s = 0; s < BaseSizes.Length; s++)
            {
                if (loaded[w, s])
                {
                    Raylib.UnloadFont(fonts[w, s]);
                }
            }
        }
    }

    private int SizeIndex(int weight, float fontSize)
    {
        int best = -1;
        for (int s = 0; s < BaseSizes.Length; s++)
        {
            if (!loaded[weight, s])
            {
                continue;
            }

            best = s;
            if (BaseSizes[s] >= fontSize * 0.95f)
            {
                break;
            }
        }

        return Math.Max(best, 0);
    }

    private int Lookup(int weight, int size, int codepoint)
    {
        int[] map = glyphIndex[weight, size];
        if ((uint)codepoint < (uint)map.Length && map[codepoint] >= 0)
        {
            return map[codepoint];
        }

        return (uint)'?' < (uint)map.Length && map['?'] >= 0 ? map['?'] : 0;
    }

    private void Load(int weight, int size)
    {
        Font font = Raylib.LoadFontEx(files[weight], BaseSizes[size], codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Set(weight, size, font);
    }

    private void Set(int weight, int size, Font font)
    {
        fonts[weight, size] = font;
        loaded[weight, size] = true;
        int top = 0;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            top = Math.Max(top, font.Glyphs[i].Value);
        }

        var map = new int[top + 1];
        Array.Fill(map, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            map[font.Glyphs[i].Value] = i;
        }

        glyphIndex[weight, size] = map;
    }
}
