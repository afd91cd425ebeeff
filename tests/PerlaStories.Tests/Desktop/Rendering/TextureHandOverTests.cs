using System.Runtime.CompilerServices;
using PerlaStories.Desktop.Rendering;
using Raylib_cs;

namespace PerlaStories.Tests.Desktop.Rendering;

public class TextureHandOverTests
{
    private const int FaceCount = (int)FaceTexture.CharacterAngry + 1;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_face_drawn_before_the_deferred_loading_leaves_one_painting_and_no_pixels_behind(bool handedOver)
    {
        var painter = new CountingPainter();
        var uploads = new List<byte[]>();
        TextureSet textures = Make(handedOver, painter, uploads);

        // The window's order: the deferred loading starts the painting, a frame draws a face before it is
        // done, and the deferred loading, called again, uploads the rest.
        textures.StartPainting();
        _ = textures[FaceTexture.CharacterNeutral];
        textures.StartPainting();
        Assert.True(textures.IsPainted);
        textures.UploadAll();
        textures.UploadAll();

        Assert.Equal(1, painter.Paintings);
        Assert.Equal(FaceCount + 3, uploads.Count);
        Assert.Equal(uploads.Count, uploads.Distinct().Count());

        // Once on the GPU, the painted pixels are the collector's.
        uploads.Clear();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(painter.LastPainted.IsAlive, "the texture set still holds painted pixels");
        GC.KeepAlive(textures);
    }

    // Made out of line, so no stack slot of the test keeps a painting (and its pixels) alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static TextureSet Make(bool handedOver, CountingPainter painter, List<byte[]> uploads) =>
        new(handedOver ? Task.FromResult(painter.Paint()) : null, painter.Paint, (pixels, _, _, _) =>
        {
            uploads.Add(pixels);
            return new Texture2D { Width = uploads.Count };
        });

    private sealed class CountingPainter
    {
        public int Paintings { get; private set; }

        public WeakReference LastPainted { get; private set; } = new(null);

        [MethodImpl(MethodImplOptions.NoInlining)]
        public PaintedPixels Paint()
        {
            Paintings++;
            var faces = new byte[FaceCount][];
            for (int i = 1; i < FaceCount; i++)
            {
                faces[i] = new byte[4];
            }

            var painted = new PaintedPixels(faces, new byte[4], new byte[4], new byte[4]);
            LastPainted = new WeakReference(painted);
            return painted;
        }
    }
}
