using System.Runtime.InteropServices;
using Raylib_cs;

namespace PerlaStories.Desktop.Interface;

/// <summary>
/// Puts a font atlas on the GPU at one byte a pixel. raylib's atlas is gray and alpha, its gray always white,
/// and uploads as two channels; this keeps only the alpha (the glyphs' coverage) in a one-channel texture and
/// tells the GPU to read it as white with that alpha, so text samples exactly the same values from half the
/// memory. Where raylib's library does not show its GL loader's entry points (a build that keeps them hidden)
/// or the atlas is not plain white, the atlas goes up as raylib uploads it.
/// </summary>
internal static unsafe class CoverageAtlas
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleR = 0x8E42;
    private const int GlTextureSwizzleG = 0x8E43;
    private const int GlTextureSwizzleB = 0x8E44;
    private const int GlTextureSwizzleA = 0x8E45;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    private static delegate* unmanaged<int, int, int, void> texParameteri;
    private static bool looked;

    /// <summary>The atlas <paramref name="atlas"/> (gray and alpha) as a texture; the image stays the caller's.</summary>
    public static Texture2D Upload(Image atlas)
    {
        delegate* unmanaged<int, int, int, void> setParameter = TexParameteri();
        int pixels = atlas.Width * atlas.Height;
        if (setParameter == null || atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1 || pixels <= 0)
        {
            return Raylib.LoadTextureFromImage(atlas);
        }

        byte[] coverage = new byte[pixels];
        if (!TryTakeCoverage(new ReadOnlySpan<byte>(atlas.Data, pixels * 2), coverage))
        {
            return Raylib.LoadTextureFromImage(atlas);
        }

        uint id;
        fixed (byte* data = coverage)
        {
            id = Rlgl.LoadTexture(data, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, 1);
        }

        if (id == 0)
        {
            return Raylib.LoadTextureFromImage(atlas);
        }

        // raylib reads a one-channel texture as gray and opaque; a glyph is white with its coverage as alpha.
        Rlgl.EnableTexture(id);
        setParameter(GlTexture2D, GlTextureSwizzleR, GlOne);
        setParameter(GlTexture2D, GlTextureSwizzleG, GlOne);
        setParameter(GlTexture2D, GlTextureSwizzleB, GlOne);
        setParameter(GlTexture2D, GlTextureSwizzleA, GlRed);
        Rlgl.DisableTexture();
        return new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>
    /// The alpha of each gray-and-alpha pixel of <paramref name="grayAlpha"/> into <paramref name="coverage"/>;
    /// false when a pixel's gray is not white, which one channel read as white could not show.
    /// </summary>
    public static bool TryTakeCoverage(ReadOnlySpan<byte> grayAlpha, Span<byte> coverage)
    {
        if (grayAlpha.Length != coverage.Length * 2)
        {
            throw new ArgumentException("A gray-and-alpha picture has two bytes for each pixel of coverage.", nameof(coverage));
        }

        for (int i = 0; i < coverage.Length; i++)
        {
            if (grayAlpha[i * 2] != byte.MaxValue)
            {
                return false;
            }

            coverage[i] = grayAlpha[(i * 2) + 1];
        }

        return true;
    }

    // glTexParameteri as raylib's GL loader found it once the window opened, or null.
    private static delegate* unmanaged<int, int, int, void> TexParameteri()
    {
        if (!looked)
        {
            looked = true;
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out IntPtr raylib)
                && NativeLibrary.TryGetExport(raylib, "glad_glTexParameteri", out IntPtr slot))
            {
                texParameteri = (delegate* unmanaged<int, int, int, void>)Marshal.ReadIntPtr(slot);
            }
        }

        return texParameteri;
    }
}
