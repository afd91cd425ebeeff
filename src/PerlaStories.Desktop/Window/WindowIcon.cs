using System.Runtime.InteropServices;
using PerlaStories.Desktop.Rendering;
using Raylib_cs;

namespace PerlaStories.Desktop.Window;

/// <summary>
/// The window's icon (the taskbar's, Alt-Tab's): the game's icon at the sizes desktops pick from, painted
/// on a worker once the window's first pictures are out and set when ready. A macOS window has no icon
/// of its own: there the application bundle's icon shows.
/// </summary>
internal sealed class WindowIcon
{
    private static readonly int[] Sizes = [16, 32, 48, 64, 128];

    private Task<byte[][]>? painting;
    private bool done = OperatingSystem.IsMacOS();

    /// <summary>Starts the painting, and sets the icon once it is painted; costs nothing after that.</summary>
    public void Update()
    {
        if (done)
        {
            return;
        }

        painting ??= Task.Run(static () => Array.ConvertAll(Sizes, IconArt.Paint));
        if (!painting.IsCompleted)
        {
            return;
        }

        done = true;
        Set(painting.Result);
    }

    private static unsafe void Set(byte[][] pixels)
    {
        var handles = new GCHandle[pixels.Length];
        Image* images = stackalloc Image[pixels.Length];
        try
        {
            for (int i = 0; i < pixels.Length; i++)
            {
                handles[i] = GCHandle.Alloc(pixels[i], GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = Sizes[i],
                    Height = Sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            Raylib.SetWindowIcons(images, pixels.Length);
        }
        finally
        {
            foreach (GCHandle handle in handles)
            {
                if (handle.IsAllocated)
                {
                    handle.Free();
                }
            }
        }
    }
}
