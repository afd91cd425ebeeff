using System.Runtime.InteropServices;

namespace PerlaStories.Desktop;

/// <summary>
/// The processor time the calling thread has had: what a frame costs the thread that runs it, whatever
/// else the machine (or the process's other threads) is doing. Linux only; elsewhere it reads 0.
/// </summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuTimeId = 3;

    /// <summary>Microseconds of processor time the calling thread has had, or 0 where it cannot be read.</summary>
    public static double Microseconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }

        return ClockGetTime(ThreadCpuTimeId, out TimeSpec time) == 0 ? (time.Seconds * 1e6) + (time.Nanoseconds / 1e3) : 0;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
