using System.Runtime.InteropServices;

namespace PerlaStories.Desktop.Window;

/// <summary>
/// The C library's allocator, tuned for the software renderer: every frame it takes and gives back
/// blocks larger than the allocator's default trim threshold, and the allocator then returned the top of
/// its heap to the system each frame and took it back the next, a page fault for every page. Kept up to
/// 64 MiB free at the top instead (which the next frame uses again), frames of the crowded arena were
/// about a third shorter; the peak memory stayed as it was. Only where the C library is glibc's.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int KeptFree = 64 << 20;

    /// <summary>Keeps freed memory at the top of the heap for reuse; false where the allocator cannot be told.</summary>
    public static bool KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            return MallOpt(TrimThreshold, KeptFree) == 1;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
