using Raylib_cs;

namespace PerlaStories.Desktop.Interface;

/// <summary>
/// The interface fonts: the game's own (<see cref="GameFonts"/>), plain and bold, loaded only from
/// beside the executable and each rasterised once at a few sizes with the characters the game draws,
/// with bilinear filtering. Text picks the smallest size at least as large as it is drawn, so glyphs are
/// only ever shrunk a little. To keep start-up quick, the sizes the first frame needs are rasterised on a
/// worker while the window opens (<see cref="Rasterize"/>: only their upload waits for the window), and
/// the largest size is made after the first frame. Each atlas goes to the GPU as its coverage alone
/// (<see cref="CoverageAtlas"/>).
/// Glyph widths are kept in a <see cref="GlyphAdvances"/>, which a check without a window can fill from
/// the same files (<see cref="MeasureWithoutWindow"/>) to measure text exactly as the window does.
/// </summary>
internal sealed unsafe class FontSet : IGlyphMetrics, IDisposable
{
    private static readonly int[] BaseSizes = GlyphAdvances.BaseSizes;

    private readonly Font[,] fonts = new Font[2, 3];
    private readonly GlyphAdvances advances = new();
    private readonly byte[]?[] fileData = new byte[]?[2];
    private readonly int[] codepoints;

    /// <summary>The fonts in <see cref="GameFonts.Folder"/>, which the game checked before opening the window.</summary>
    public FontSet()
        : this(GameFonts.Folder)
    {
    }

    public FontSet(string folder)
        : this(Rasterize(folder))
    {
    }

    /// <summary>The fonts rasterised by <see cref="Rasterize"/>, uploaded now (the window must be open).</summary>
    public FontSet(RasterizedFonts rasterized)
    {
        ArgumentNullException.ThrowIfNull(rasterized);
        codepoints = rasterized.Codepoints;
        for (int w = 0; w < 2; w++)
        {
            fileData[w] = rasterized.FileData[w];
            for (int s = 0; s < BaseSizes.Length - 1; s++)
            {
                Font font = rasterized.Fonts[w, s];
                font.Texture = CoverageAtlas.Upload(rasterized.Atlases[w, s]);
                Raylib.UnloadImage(rasterized.Atlases[w, s]);
                Keep(w, s, font);
            }
        }
    }

    /// <summary>
    /// The glyphs and atlases of the sizes the first frame needs, made from the files in <paramref name="folder"/>
    /// without a window, as raylib's own font loading makes them: any thread may call it.
    /// </summary>
    public static RasterizedFonts Rasterize(string folder)
    {
        int[] codepoints = GameFonts.Codepoints();
        var files = new string[2];
        var fileData = new byte[2][];
        var fonts = new Font[2, BaseSizes.Length - 1];
        var atlases = new Image[2, BaseSizes.Length - 1];
        for (int w = 0; w < 2; w++)
        {
            files[w] = Path.Combine(folder, GameFonts.Files[w]);
            if (!File.Exists(files[w]))
            {
                throw new FileNotFoundException($"The game's font {files[w]} is missing.", files[w]);
            }

            fileData[w] = File.ReadAllBytes(files[w]);
            for (int s = 0; s < BaseSizes.Length - 1; s++)
            {
                fonts[w, s] = RasterizeSize(fileData[w], BaseSizes[s], codepoints, out atlases[w, s]);
            }
        }

        return new RasterizedFonts(fileData, codepoints, fonts, atlases);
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
                if (!advances.IsLoaded(w, s))
                {
                    Load(w, s);
                    Version++;
                }
            }

            // Every size is made: the file's bytes were only kept for this.
            fileData[w] = null;
        }
    }

    /// <summary>
    /// Frees the glyphs' own pictures, which raylib keeps in memory beside the atlas for drawing text into
    /// images on the processor (the contact sheet's headings); the window draws every glyph from the atlas
    /// on the GPU and never needs them. Call once every size is loaded.
    /// </summary>
    public void DropGlyphImages()
    {
        for (int w = 0; w < 2; w++)
        {
            for (int s = 0; s < BaseSizes.Length; s++)
            {
                if (!advances.IsLoaded(w, s))
                {
                    continue;
                }

                Font font = fonts[w, s];
                for (int i = 0; i < font.GlyphCount; i++)
                {
                    // A glyph without pixels is what raylib's unloading frees as nothing.
                    Raylib.UnloadImage(font.Glyphs[i].Image);
                    font.Glyphs[i].Image = default;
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

    /// <summary>
    /// The advances of the game's fonts in <paramref name="folder"/> (beside the executable when not given),
    /// read without a window, as the window measures text once every size is loaded.
    /// </summary>
    public static GlyphAdvances MeasureWithoutWindow(string? folder = null)
    {
        folder ??= GameFonts.Folder;
        return GlyphAdvances.FromFiles(Path.Combine(folder, GameFonts.Files[0]), Path.Combine(folder, GameFonts.Files[1]), GameFonts.Codepoints());
    }

    // Raylib's font loading without its last step, the texture upload: the glyphs rasterised, packed into
    // an atlas with the same padding, and each glyph's image cut from the atlas.
    private static Font RasterizeSize(byte[] data, int size, int[] codepoints, out Image atlas)
    {
        const int Padding = 4;
        var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = Padding };
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            font.Glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
        }

        if (font.Glyphs == null)
        {
            throw new InvalidDataException($"The game's font could not be rasterised at {size} px.");
        }

        Rectangle* recs = null;
        atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, size, Padding, 0);
        font.Recs = recs;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        return font;
    }

    // From the bytes read at start, so a size made during play reads no file.
    private void Load(int weight, int size)
    {
        byte[] data = fileData[weight] ?? throw new InvalidOperationException("The font sizes were all made already.");
        Font font = RasterizeSize(data, BaseSizes[size], codepoints, out Image atlas);
        font.Texture = CoverageAtlas.Upload(atlas);
        Raylib.UnloadImage(atlas);
        Keep(weight, size, font);
    }

    private void Keep(int weight, int size, Font font)
    {
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fonts[weight, size] = font;
        advances.Set(weight, size, font.Glyphs, font.GlyphCount, font.BaseSize);
    }
}
