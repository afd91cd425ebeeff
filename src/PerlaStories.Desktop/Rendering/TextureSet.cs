using System.Numerics;
using PerlaStories.Game.presentation;
using Raylib_cs;

namespace PerlaStories.Desktop.Rendering;

/// <summary>
/// The generated textures, made once: face textures for the spheres (features only, over the sphere's
/// own colour, premultiplied), a clear texture for plain shapes, and flat interface icons by name
/// ("happy", "angry", "coin"). They are painted on workers while the loading screen shows (it shows none of
/// them: <see cref="StartPainting"/>); each is uploaded when first drawn (waiting for the painting if it is not
/// done yet), and the rest by <see cref="UploadAll"/> once the painting is done.
/// </summary>
internal sealed unsafe class TextureSet : IDisposable
{
    /// <summary>Icon names the interface draws from <c>UiImage.Icon</c>.</summary>
    public const string HappyIcon = Icons.Happy;

    /// <summary>The angry face icon.</summary>
    public const string AngryIcon = Icons.Angry;

    /// <summary>The money icon.</summary>
    public const string CoinIcon = Icons.Coin;

    private const int FaceWidth = 512;
    private const int FaceHeight = 256;
    private const int IconSize = 128;

    private static readonly Vector4 HappyYellow = new(1f, 0.824f, 0.247f, 1f);
    private static readonly Vector4 AngryRed = new(0.933f, 0.259f, 0.4f, 1f);
    private static readonly Vector4 Gold = new(0.957f, 0.631f, 0f, 1f);

    // The faces by FaceTexture, then the three icons.
    private const int HappySlot = (int)FaceTexture.CharacterAngry + 1;
    private const int AngrySlot = HappySlot + 1;
    private const int CoinSlot = HappySlot + 2;

    private readonly Texture2D[] textures = new Texture2D[CoinSlot + 1];
    private readonly byte[]?[] waiting = new byte[]?[CoinSlot + 1];
    private readonly Func<PaintedPixels> paint;
    private readonly Func<byte[], int, int, int, Texture2D> upload;
    private Task<PaintedPixels>? painting;
    private bool taken;

    /// <summary>
    /// The textures <paramref name="painting"/> paints, each uploaded when first asked for; with null, they
    /// are painted once <see cref="StartPainting"/> is called (or the first is asked for).
    /// </summary>
    public TextureSet(Task<PaintedPixels>? painting)
        : this(painting, Paint, Upload)
    {
    }

    /// <summary>
    /// The same, painting with <paramref name="paint"/> and putting each texture on the GPU with
    /// <paramref name="upload"/> (pixels, width, height, levels), so the hand-over can be followed without a window.
    /// </summary>
    internal TextureSet(Task<PaintedPixels>? painting, Func<PaintedPixels> paint, Func<byte[], int, int, int, Texture2D> upload)
    {
        this.painting = painting;
        this.paint = paint;
        this.upload = upload;
        waiting[(int)FaceTexture.None] = new byte[4];
    }

    /// <summary>Whether the painting is done, so <see cref="UploadAll"/> would not wait for it.</summary>
    public bool IsPainted => taken || (painting?.IsCompleted ?? false);

    /// <summary>
    /// Starts painting on workers, unless it has started already or its pixels were taken (a texture drawn
    /// before the deferred loading asked for them all): painting again would only keep a second set in memory.
    /// </summary>
    public void StartPainting()
    {
        if (!taken)
        {
            painting ??= Task.Run(paint);
        }
    }

    /// <summary>Uploads every texture not uploaded yet.</summary>
    public void UploadAll()
    {
        for (int i = 0; i < textures.Length; i++)
        {
            _ = Get(i);
        }
    }

    /// <summary>
    /// Paints every texture in memory with its smaller levels, each on its own worker: pure managed
    /// work, so it runs while the window opens (a software renderer makes mipmaps slowly itself).
    /// </summary>
    public static PaintedPixels Paint()
    {
        int faceCount = (int)FaceTexture.CharacterAngry + 1;
        var pixels = new byte[faceCount + 3][];

        // Two workers, each painting the faces one after another on one canvas: painted all at once, every
        // face's canvas was in memory at the same moment, at the start, when the game's memory peaks.
        var options = new ParallelOptions { MaxDegreeOfParallelism = 2 };
        Parallel.For(1, pixels.Length, options, () => new Painter(FaceWidth, FaceHeight), (i, _, canvas) =>
        {
            pixels[i] = i switch
            {
                _ when i < faceCount => FacePixels(canvas, (FaceTexture)i),
                _ when i == faceCount => MipChain(IconPixels(FaceTexture.EmojiHappy, HappyYellow, new Vector4(0.86f, 0.6f, 0.1f, 1f), 4f), IconSize, IconSize),
                _ when i == faceCount + 1 => MipChain(IconPixels(FaceTexture.EmojiAngry, AngryRed, new Vector4(0.45f, 0.08f, 0.16f, 1f), 9f), IconSize, IconSize),
                _ => MipChain(CoinPixels(), IconSize, IconSize),
            };
            return canvas;
        }, static _ => { });
        return new PaintedPixels(pixels[..faceCount], pixels[faceCount], pixels[faceCount + 1], pixels[faceCount + 2]);
    }

    private static byte[] FacePixels(Painter painter, FaceTexture face)
    {
        painter.Clear();

        // A quarter of the width spans 90 degrees of longitude; half the height spans 90 of latitude.
        FaceArt.Paint(painter, face, new Vector2(FaceWidth * 0.5f, FaceHeight * 0.5f), FaceWidth * 0.25f);
        byte[] chain = new byte[MipChainLength(FaceWidth, FaceHeight)];
        painter.WriteBytes(chain, premultiplied: true);
        FillMipLevels(chain, FaceWidth, FaceHeight);
        return chain;
    }

    public Texture2D Happy => Get(HappySlot);

    public Texture2D Angry => Get(AngrySlot);

    public Texture2D Coin => Get(CoinSlot);

    public Texture2D this[FaceTexture face] => Get((int)face);

    /// <summary>The icon of that name, or false for a name the renderer does not know.</summary>
    public bool TryGetIcon(string? name, out Texture2D texture)
    {
        texture = default;
        if (name == null)
        {
            return false;
        }

        if (name == HappyIcon)
        {
            texture = Happy;
        }
        else if (name == AngryIcon)
        {
            texture = Angry;
        }
        else if (name == CoinIcon)
        {
            texture = Coin;
        }
        else
        {
            return false;
        }

        return true;
    }

    public void Dispose()
    {
        for (int i = 0; i < textures.Length; i++)
        {
            if (textures[i].Id != 0)
            {
                Raylib.UnloadTexture(textures[i]);
            }
        }
    }

    private Texture2D Get(int slot)
    {
        if (!taken && slot != (int)FaceTexture.None)
        {
            StartPainting();
            TakePainted(painting!.Result);
        }

        byte[]? pixels = waiting[slot];
        if (pixels != null)
        {
            // The painted pixels go once they are on the GPU.
            waiting[slot] = null;
            textures[slot] = slot == (int)FaceTexture.None ? upload(pixels, 1, 1, 1)
                : slot < HappySlot ? upload(pixels, FaceWidth, FaceHeight, MipLevels(FaceWidth, FaceHeight))
                : upload(pixels, IconSize, IconSize, MipLevels(IconSize, IconSize));
        }

        return textures[slot];
    }

    private void TakePainted(PaintedPixels painted)
    {
        taken = true;
        painting = null;
        for (int i = 1; i < HappySlot; i++)
        {
            waiting[i] = painted.Faces[i];
        }

        waiting[HappySlot] = painted.Happy;
        waiting[AngrySlot] = painted.Angry;
        waiting[CoinSlot] = painted.Coin;
    }

    private static byte[] IconPixels(FaceTexture face, Vector4 color, Vector4 rim, float rimWidth)
    {
        var painter = new Painter(IconSize, IconSize);
        float c = IconSize * 0.5f;
        float r = (IconSize * 0.5f) - 3f;
        painter.Ellipse(c, c, r, r, rim);
        painter.Ellipse(c, c, r - rimWidth, r - rimWidth, color);
        painter.Ellipse(c - (r * 0.3f), c - (r * 0.42f), r * 0.28f, r * 0.16f, new Vector4(1f, 1f, 1f, 0.35f));
        FaceArt.Paint(painter, face, new Vector2(c, c), r * 1.2f);
        return painter.ToBytes(premultiplied: false, new Vector3(rim.X, rim.Y, rim.Z));
    }

    private static byte[] CoinPixels()
    {
        var painter = new Painter(IconSize, IconSize);
        float c = IconSize * 0.5f;
        float r = (IconSize * 0.5f) - 3f;
        var dark = new Vector4(0.72f, 0.42f, 0f, 1f);
        painter.Ellipse(c, c, r, r, dark);
        painter.Ellipse(c, c, r - 6f, r - 6f, Gold);
        painter.Ring(c, c, r * 0.58f, r * 0.68f, new Vector4(0.85f, 0.52f, 0f, 1f));
        painter.Ellipse(c - (r * 0.3f), c - (r * 0.4f), r * 0.25f, r * 0.14f, new Vector4(1f, 1f, 1f, 0.45f));
        return painter.ToBytes(premultiplied: false, new Vector3(dark.X, dark.Y, dark.Z));
    }

    /// <summary>Number of levels from <paramref name="width"/>×<paramref name="height"/> down to 1×1.</summary>
    internal static int MipLevels(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }

        return levels;
    }

    /// <summary>The picture followed by each smaller level, every pixel the mean of the 2×2 above it.</summary>
    internal static byte[] MipChain(byte[] level0, int width, int height)
    {
        var chain = new byte[MipChainLength(width, height)];
        Array.Copy(level0, chain, width * height * 4);
        FillMipLevels(chain, width, height);
        return chain;
    }

    /// <summary>Bytes of a picture and all its smaller levels.</summary>
    internal static int MipChainLength(int width, int height)
    {
        int levels = MipLevels(width, height);
        int total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * 4;
        }

        return total;
    }

    // Works the smaller levels out below the picture at the start of the chain.
    private static void FillMipLevels(byte[] chain, int width, int height)
    {
        int levels = MipLevels(width, height);
        int source = 0;
        int target = width * height * 4;
        int sw = width;
        int sh = height;
        for (int l = 1; l < levels; l++)
        {
            int tw = Math.Max(1, sw / 2);
            int th = Math.Max(1, sh / 2);
            for (int y = 0; y < th; y++)
            {
                int y0 = Math.Min(sh - 1, y * 2);
                int y1 = Math.Min(sh - 1, (y * 2) + 1);
                for (int x = 0; x < tw; x++)
                {
                    int x0 = Math.Min(sw - 1, x * 2);
                    int x1 = Math.Min(sw - 1, (x * 2) + 1);
                    for (int c = 0; c < 4; c++)
                    {
                        int sum = chain[source + (((y0 * sw) + x0) * 4) + c] + chain[source + (((y0 * sw) + x1) * 4) + c]
                            + chain[source + (((y1 * sw) + x0) * 4) + c] + chain[source + (((y1 * sw) + x1) * 4) + c];
                        chain[target + (((y * tw) + x) * 4) + c] = (byte)((sum + 2) / 4);
                    }
                }
            }

            source = target;
            target += tw * th * 4;
            sw = tw;
            sh = th;
        }

    }

    private static Texture2D Upload(byte[] pixels, int width, int height, int levels)
    {
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(texture, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}

/// <summary>The painted pixels of every texture (RGBA8), ready to upload.</summary>
internal sealed record PaintedPixels(byte[][] Faces, byte[] Happy, byte[] Angry, byte[] Coin);
