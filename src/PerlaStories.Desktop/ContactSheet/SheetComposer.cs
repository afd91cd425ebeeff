/*
 * Builds contact sheets in two phases. Each Add draws the canvas and its caption into one reused
 * render texture, then reads the result back as an image and appends a matching line to a text
 * index. Write pastes the held images into a grid, saves the PNG and the index beside it, and
 * empties both lists so the next Add starts a new sheet. Dispose frees what a last Write did not
 * consume.
 */
using System.Numerics;
using PerlaStories.Desktop.Interface;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Platform;
using Raylib_cs;
using Rect = PerlaStories.Platform.Rect;

namespace PerlaStories.Desktop.ContactSheet;

/// <summary>
/// Lays pictures of the canvas out in a grid, each at half size with its caption under it, and writes
/// the grid as one PNG with a heading.
/// </summary>
internal sealed class SheetComposer : IDisposable
{
    public const int Columns = 8;
    public const int CellWidth = (int)(UiRect.CanvasWidth / 2f);
    public const int PictureHeight = (int)(UiRect.CanvasHeight / 2f);
    /// <summary>
    /// The time stamp starts 3 pixels into this strip and the caption 23, which leaves 39 pixels
    /// for two lines of 15-pixel text.
    /// </summary>
    public const int CaptionHeight = 62;
    public const int CellHeight = PictureHeight + CaptionHeight;
    public const int Gap = 6;
    public const int HeadingHeight = 56;

    private static readonly Color Backdrop = new(27, 29, 46, 255);
    private static readonly Vector4 CaptionInk = new(0.93f, 0.94f, 0.97f, 1f);
    private static readonly Vector4 TimeInk = new(1f, 0.82f, 0.25f, 1f);

    private readonly SceneRenderer renderer;
    private readonly RenderTexture2D cell;
    private readonly TextLayout caption = new();
    /// <summary>
    /// Images in main memory, owned here: each must be unloaded exactly once, by Write or by
    /// Dispose.
    /// </summary>
    private readonly List<Image> cells = [];
    private readonly List<string> index = [];

    /// <summary>
    /// Needs raylib's graphics context to exist already, as the render texture is made at once. The
    /// renderer stays the caller's to dispose.
    /// </summary>
    public SheetComposer(SceneRenderer renderer)
    {
        this.renderer = renderer;
        cell = Raylib.LoadRenderTexture(CellWidth, CellHeight);
        Raylib.SetTextureFilter(cell.Texture, TextureFilter.Bilinear);
    }

    /// <summary>Pictures added since the last <see cref="Write"/>.</summary>
    public int Count => cells.Count;

    /// <summary>Adds the canvas as it is now, captioned with the game time and <paramref name="what"/>.</summary>
    public void Add(RenderTexture2D canvas, double time, string what)
    {
        Raylib.BeginTextureMode(cell);
        Raylib.ClearBackground(Backdrop);
        // Render textures are stored bottom row first, so the negative height turns the canvas
        // upright.
        var source = new Rectangle(0f, 0f, canvas.Texture.Width, -canvas.Texture.Height);
        Raylib.DrawTexturePro(canvas.Texture, source, new Rectangle(0f, 0f, CellWidth, PictureHeight), Vector2.Zero, 0f, Color.White);
        string stamp = time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s";
        caption.Layout(stamp, rich: false, 17f, bold: true, CellWidth - 12f, wrap: false, TextAlign.Left, renderer.Fonts);
        renderer.Text.Draw(caption, new Rect(6f, PictureHeight + 3f, CellWidth - 12f, caption.Height), caption.Count, TimeInk, default, 1f);
        // Reuses the layout that held the stamp, so the stamp has to be drawn before this.
        caption.Layout(what, rich: false, 15f, bold: false, CellWidth - 12f, wrap: true, TextAlign.Left, renderer.Fonts);
        int lines = Math.Min(caption.LineCount, 2);
        // A longer caption is cut after its second line in the picture; the index keeps it whole.
        renderer.Text.Draw(caption, new Rect(6f, PictureHeight + 23f, CellWidth - 12f, caption.Height), VisibleOnLines(lines), CaptionInk, default, 1f);
        Raylib.EndTextureMode();

        // Read only after EndTextureMode, which flushes the pending drawing into the texture.
        Image image = Raylib.LoadImageFromTexture(cell.Texture);
        Raylib.ImageFlipVertical(ref image);
        cells.Add(image);
        index.Add(index.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\t" + stamp + "\t" + what);
    }

    /// <summary>Why the last <see cref="Write"/> failed, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// Writes the grid to <paramref name="path"/> under <paramref name="heading"/>, and beside it a text file
    /// of its pictures (number, time, caption), then starts a new one; false when it could not be saved.
    /// </summary>
    public bool Write(string path, string heading)
    {
        // Rounds up: 17 pictures give (17 + 7) / 8 = 3 rows. With none, one empty row remains.
        int rows = Math.Max(1, (cells.Count + Columns - 1) / Columns);
        int width = (Columns * CellWidth) + ((Columns + 1) * Gap);
        int height = HeadingHeight + (rows * CellHeight) + ((rows + 1) * Gap);
        Image sheet = Raylib.GenImageColor(width, height, Backdrop);
        Raylib.ImageDrawTextEx(ref sheet, renderer.Fonts.For(true, 30f), heading, new Vector2(Gap * 2, 12f), 30, 0f, Color.White);
        for (int i = 0; i < cells.Count; i++)
        {
            // Picture 10 lands in column 2 (10 % 8) of row 1 (10 / 8).
            int x = Gap + (i % Columns * (CellWidth + Gap));
            int y = HeadingHeight + Gap + (i / Columns * (CellHeight + Gap));
            Image picture = cells[i];
            Raylib.ImageDraw(ref sheet, picture, new Rectangle(0f, 0f, picture.Width, picture.Height), new Rectangle(x, y, picture.Width, picture.Height), Color.White);
            Raylib.UnloadImage(picture);
        }

        // The images were unloaded in the loop, so dropping them here keeps Dispose from freeing
        // them twice.
        cells.Clear();
        string[] lines = [heading, .. index];
        // The index is written only once the PNG is saved, so a failure there leaves the PNG
        // without a new index.
        bool saved = Window.PngFile.TryWrite(sheet, path, out string error)
            && SafeFile.TryReplace(Path.ChangeExtension(path, ".txt"), stream => stream.Write(System.Text.Encoding.UTF8.GetBytes(string.Join('\n', lines) + "\n")), out error);
        Raylib.UnloadImage(sheet);
        // Cleared after a failure too: the pictures are gone by then, and numbering restarts at 0.
        index.Clear();
        Problem = saved ? null : error;
        return saved;
    }

    public void Dispose()
    {
        foreach (Image picture in cells)
        {
            Raylib.UnloadImage(picture);
        }

        cells.Clear();
        Raylib.UnloadRenderTexture(cell);
    }

    private int VisibleOnLines(int lines)
    {
        ReadOnlySpan<LaidGlyph> glyphs = caption.Glyphs;
        int count = 0;
        while (count < glyphs.Length && glyphs[count].Line < lines)
        {
            count++;
        }

        return count;
    }
}
