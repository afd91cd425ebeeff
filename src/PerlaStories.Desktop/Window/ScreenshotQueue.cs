using Raylib_cs;

namespace PerlaStories.Desktop.Window;

/// <summary>Screenshots waiting for their game time; each is taken once from the canvas picture.</summary>
internal sealed class ScreenshotQueue
{
    private readonly ScreenshotRequest[] requests;
    private readonly bool[] taken;
    private int remaining;

    public ScreenshotQueue(IReadOnlyList<ScreenshotRequest> requests)
    {
        ArgumentNullException.ThrowIfNull(requests);
        this.requests = [.. requests];
        taken = new bool[this.requests.Length];
        remaining = this.requests.Length;
    }

    /// <summary>True when every screenshot has been taken.</summary>
    public bool IsDone => remaining == 0;

    /// <summary>Saves the screenshots due at game time <paramref name="now"/>; false if one could not be saved.</summary>
    public bool TakeDue(double now, RenderTexture2D target)
    {
        bool ok = true;
        for (int i = 0; i < requests.Length; i++)
        {
            if (taken[i] || now + 1e-9 < requests[i].At)
            {
                continue;
            }

            taken[i] = true;
            remaining--;
            ok &= Save(requests[i].Path, target);
        }

        return ok;
    }

    /// <summary>Writes the canvas picture to <paramref name="path"/> as a PNG (its folder is made first); false, with one line, when it could not.</summary>
    public static bool Save(string path, RenderTexture2D target)
    {
        // Render textures are stored bottom-up.
        Image image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        bool saved = PngFile.TryWrite(image, path, out string error);
        Raylib.UnloadImage(image);
        if (!saved)
        {
            Console.Error.WriteLine($"PerlaStories: could not write the screenshot {path}: {error}");
        }

        return saved;
    }
}
