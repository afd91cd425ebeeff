/*
 * Measure runs a frame callback on the calling thread and returns the wall time of each measured
 * frame along with the thread's allocations and processor time. The properties and Percentile
 * derive their figures from that stored list on request and give 0 when it is empty.
 */
using System.Diagnostics;

namespace PerlaStories.Bench;

/// <summary>Times and allocations of a run of frames, measured on the calling thread.</summary>
public sealed class FrameStats
{
    private readonly List<double> frameMicros;

    private FrameStats(List<double> frameMicros, long allocatedBytes, double cpuMicros)
    {
        this.frameMicros = frameMicros;
        AllocatedBytes = allocatedBytes;
        CpuMicrosPerFrame = cpuMicros;
    }

    /// <summary>The measuring thread's processor time a frame: steadier than the clock on a busy machine.</summary>
    public double CpuMicrosPerFrame { get; }

    public int Frames => frameMicros.Count;

    public long AllocatedBytes { get; }

    public double BytesPerFrame => Frames == 0 ? 0 : (double)AllocatedBytes / Frames;

    public double MeanMicros => frameMicros.Count == 0 ? 0 : frameMicros.Average();

    public double Percentile(double p)
    {
        if (frameMicros.Count == 0)
        {
            return 0;
        }

        // Sorts a copy, so the stored times keep their frame order.
        var sorted = frameMicros.ToArray();
        Array.Sort(sorted);
        // Nearest rank, without interpolation: for p = 50 and 5 frames, ceil(2.5) - 1 = 2 picks
        // the third smallest. The clamp turns the -1 of p = 0 into the first entry.
        int index = Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }

    /// <summary>Runs <paramref name="warmup"/> unmeasured frames, then <paramref name="frames"/> measured ones.</summary>
    public static FrameStats Measure(Action frame, int warmup, int frames)
    {
        for (int i = 0; i < warmup; i++)
        {
            frame();
        }

        // Sized before the allocation counter is read, so adding the times does not grow the list
        // and count as the frames' own allocation.
        var times = new List<double>(frames);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        double cpuBefore = PerlaStories.Desktop.ThreadClock.Microseconds();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            frame();
            long now = Stopwatch.GetTimestamp();
            times.Add((now - start) * 1_000_000.0 / Stopwatch.Frequency);
            // Each frame starts where the last one ended, so storing a time falls into the next
            // frame's figure.
            start = now;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before - (times.Capacity * 0);
        // The maximum avoids a division by zero when no frames are asked for.
        double cpu = (PerlaStories.Desktop.ThreadClock.Microseconds() - cpuBefore) / Math.Max(1, frames);
        return new FrameStats(times, allocated, cpu);
    }
}
