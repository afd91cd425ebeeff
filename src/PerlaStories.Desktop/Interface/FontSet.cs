using Raylib_cs;

namespace PerlaStories.Desktop.Interface;

/// <summary>
/// The interface fonts: DejaVu Sans and DejaVu Sans Bold when installed (raylib's default font
/// otherwise), each rasterised once at a few sizes with the code points the game's texts use, with
/// bilinear filtering. Text picks the smallest size at least as large as it is drawn, so glyphs are
/// only ever shrunk a little. The largest size is made after the first frame to keep start-up quick.
/// </summary>
internal sealed unsafe class FontSet : IGlyphMetrics, IDisposable
{
    /// <summary>Where the fonts are looked for.</summary>
    public const string FontFolder = "/usr/share/fonts/truetype/dejavu";

    private static readonly int[] BaseSizes = [30, 60, 128];

    private readonly Font[,] fonts = new Font[2, 3];
    private readonly bool[,] loaded = new bool[2, 3];
    private readonly int[,][] glyphIndex = new int[2, 3][];
    private readonly string?[] files = new string?[2];
    private readonly int[] codepoints;
    private bool usingDefault;

    public FontSet()
    {
        codepoints = GameCodepoints();
        files[0] = Existing(Path.Combine(FontFolder, "DejaVuSans.ttf"));
        files[1] = Existing(Path.Combine(FontFolder, "DejaVuSans-Bold.ttf")) ?? files[0];
        if (files[0] == null)
        {
            usingDefault = true;
            Font font = Raylib.GetFontDefault();
            for (int w = 0; w < 2; w++)
            {
                for (int s = 0; s < BaseSizes.Length; s++)
                {
                    Set(w, s, font);
                }
            }

            return;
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

    /// <summary>True when the TrueType fonts were not found and raylib's own font stands in.</summary>
    public bool IsFallback => usingDefault;

    /// <summary>Makes the sizes deferred at start-up (call once the first frame is out).</summary>
    public void LoadDeferred()
    {
        if (usingDefault)
        {
            return;
        }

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
        float spacing = usingDefault ? fontSize / 10f : 0f;
        return (advance * fontSize / font.BaseSize) + spacing;
    }

    /// <summary>Draws one glyph with its top-left line corner at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void DrawGlyph(int codepoint, bool bold, float fontSize, float x, float y, Color color)
    {
        int w = bold ? 1 : 0;
        Raylib.DrawTextCodepoint(fonts[w, SizeIndex(w, fontSize)], codepoint, new System.Numerics.Vector2(x, y), fontSize, color);
    }

    public void Dispose()
    {
        if (usingDefault)
        {
            return;
        }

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

    /// <summary>Printable ASCII and the punctuation, accents and signs the stories use.</summary>
    public static int[] GameCodepoints()
    {
        var points = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            points.Add(c);
        }

        foreach (char c in "’‘“”…—–•×·°€£©®éèêëàâäçîïôöùûüñÉÀáíóúÁÍÓÚ¡¿♥★✓")
        {
            points.Add(c);
        }

        return [.. points];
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
        Font font = Raylib.LoadFontEx(files[weight]!, BaseSizes[size], codepoints, codepoints.Length);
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

    private static string? Existing(string path) => File.Exists(path) ? path : null;
}
