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

    private static readonly int[] BaseSizes = GlyphAdvances.BaseSizes;

    private readonly Font[,] fonts = new Font[2, 3];
    private readonly GlyphAdvances advances = new();
    private readonly string?[] files = new string?[2];
    private readonly int[] codepoints;
    private bool usingDefault;

    public FontSet()
    {
        codepoints = GameCodepoints();
        (files[0], files[1]) = FindFiles();
        if (files[0] == null)
        {
            usingDefault = true;
            advances.SpacingFactor = 0.1f;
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
                if (!advances.IsLoaded(w, s))
                {
                    Load(w, s);
                    Version++;
                }
            }
        }
    }

    /// <summary>The font to draw text of <paramref name="fontSize"/> pixels with.</summary>
    public Font For(bool bold, float fontSize) => fonts[bold ? 1 : 0, advances.SizeIndex(bold ? 1 : 0, fontSize)];

    /// <inheritdoc />
    public float Advance(int codepoint, bool bold, float fontSize) => advances.Advance(codepoint, bold, fontSize);

    /// <summary>Draws one glyph with its top-left line corner at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void DrawGlyph(int codepoint, bool bold, float fontSize, float x, float y, Color color)
    {
        int w = bold ? 1 : 0;
        Raylib.DrawTextCodepoint(fonts[w, advances.SizeIndex(w, fontSize)], codepoint, new System.Numerics.Vector2(x, y), fontSize, color);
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
                if (advances.IsLoaded(w, s))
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

    private void Load(int weight, int size)
    {
        Font font = Raylib.LoadFontEx(files[weight]!, BaseSizes[size], codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Set(weight, size, font);
    }

    private void Set(int weight, int size, Font font)
    {
        fonts[weight, size] = font;
        advances.Set(weight, size, font.Glyphs, font.GlyphCount, font.BaseSize);
    }

    /// <summary>The regular and bold font files, or nulls when neither is installed (raylib's own font is used then).</summary>
    public static (string? Regular, string? Bold) FindFiles()
    {
        string? regular = Existing(Path.Combine(FontFolder, "DejaVuSans.ttf"));
        string? bold = Existing(Path.Combine(FontFolder, "DejaVuSans-Bold.ttf")) ?? regular;
        return (regular, bold);
    }

    /// <summary>
    /// The advances of the game's fonts without a window, as the window measures text once every size is
    /// loaded; null when the font files are not installed.
    /// </summary>
    public static GlyphAdvances? MeasureWithoutWindow()
    {
        (string? regular, string? bold) = FindFiles();
        return regular == null || bold == null ? null : GlyphAdvances.FromFiles(regular, bold, GameCodepoints());
    }

    private static string? Existing(string path) => File.Exists(path) ? path : null;
}
