using Raylib_cs;

namespace PerlaStories.Desktop.Window;

/// <summary>
/// Writes a picture as a PNG file: encoded in memory, then written by the game itself, whole or not at
/// all (<see cref="SafeFile"/>), so a full disk is a failure with its reason, never an empty file reported
/// as saved.
/// </summary>
internal static unsafe class PngFile
{
    /// <summary>Writes <paramref name="image"/> to <paramref name="path"/>; false with the reason in <paramref name="error"/>.</summary>
    public static bool TryWrite(Image image, string path, out string error)
    {
        int size = 0;
        byte* encoded;
        fixed (byte* type = ".png\0"u8)
        {
            encoded = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        }

        if (encoded == null || size <= 0)
        {
            error = "the picture could not be made into a PNG";
            return false;
        }

        try
        {
            int length = size;
            return SafeFile.TryReplace(path, stream => stream.Write(new ReadOnlySpan<byte>(encoded, length)), out error);
        }
        finally
        {
            Raylib.MemFree(encoded);
        }
    }
}
