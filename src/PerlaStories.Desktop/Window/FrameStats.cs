namespace PerlaStories.Desktop.Window;

/// <summary>
/// Per-frame costs kept in a ring: whole frame, engine update, drawing, instanced draw calls and bytes
/// allocated on the game thread. Recording builds nothing; the report sorts copies once, at the end.
/// </summary>
internal sealed class FrameStats
{
    private const int Capacity = 4096;

    private readonly double[] frame = new double[Capacity];
    private readonly double[] update = new double[Capacity];
    private readonly double[] draw = new double[Capacity];
    private readonly long[] allocated = new long[Capacity];
    private int next;

    /// <summary>Frames recorded in total.</summary>
    public long Frames { get; private set; }

    /// <summary>Frames in the ring.</summary>
    public int Count => (int)Math.Min(Frames, Capacity);

    public int LastDrawCalls { get; set; }

    public int LastInstances { get; set; }

    public int LastPrimitives { get; set; }

    /// <summary>Process start to the window's launch frame (its first, in the launch colour).</summary>
    public double FirstFrameMilliseconds { get; set; } = double.NaN;

    /// <summary>Process start to the first frame with the scene drawn in it.</summary>
    public double FirstPictureMilliseconds { get; set; } = double.NaN;

    public void Record(double frameMs, double updateMs, double drawMs, long bytes)
    {
        frame[next] = frameMs;
        update[next] = updateMs;
        draw[next] = drawMs;
        allocated[next] = bytes;
        next = (next + 1) % Capacity;
        Frames++;
    }

    /// <summary>Mean over the last <paramref name="frames"/> frames of frame, update and draw time, and bytes.</summary>
    public (double Frame, double Update, double Draw, double Bytes) Recent(int frames)
    {
        int n = Math.Min(frames, Count);
        if (n == 0)
        {
            return default;
        }

        double f = 0, u = 0, d = 0, b = 0;
        for (int k = 1; k <= n; k++)
        {
            int i = (next - k + Capacity) % Capacity;
            f += frame[i];
            u += update[i];
            d += draw[i];
            b += allocated[i];
        }

        return (f / n, u / n, d / n, b / n);
    }

    /// <summary>Writes medians of the steady part (the first <paramref name="warmup"/> frames left out).</summary>
    public void Report(TextWriter output, int warmup)
    {
        ArgumentNullException.ThrowIfNull(output);
        int n = Count;
        int skip = Frames > Capacity ? 0 : Math.Min(warmup, Math.Max(0, n - 1));
        int steady = n - skip;
        output.WriteLine($"first frame drawn: {FirstFrameMilliseconds:0} ms after process start (the launch colour); the scene's first picture: {FirstPictureMilliseconds:0} ms");
        if (steady <= 0)
        {
            output.WriteLine("frames: none recorded");
            return;
        }

        double[] f = Steady(frame, skip, steady);
        double[] u = Steady(update, skip, steady);
        double[] d = Steady(draw, skip, steady);
        long[] bytes = new long[steady];
        long totalBytes = 0;
        long steadyFrames = 0;
        for (int k = 0; k < steady; k++)
        {
            bytes[k] = allocated[Index(skip + k)];
            totalBytes += bytes[k];
            steadyFrames += bytes[k] == 0 ? 1 : 0;
        }

        Array.Sort(bytes);
        output.WriteLine($"frames: {Frames} ({steady} steady after {skip} warm-up)");
        output.WriteLine($"frame ms: median {Median(f):0.00}, p95 {Percentile(f, 0.95):0.00}, max {f[^1]:0.00}");
        output.WriteLine($"update ms: median {Median(u):0.000}; draw ms: median {Median(d):0.00}, p95 {Percentile(d, 0.95):0.00}");
        output.WriteLine($"bytes allocated per frame: median {bytes[steady / 2]}, max {bytes[^1]}, mean {(double)totalBytes / steady:0.0}; frames with 0 bytes: {steadyFrames}/{steady}");
        output.WriteLine($"last frame: {LastDrawCalls} instanced draw calls, {LastInstances} instances, {LastPrimitives} 2D primitives and glyphs");
    }

    private int Index(int k) => Frames > Capacity ? (next + k) % Capacity : k;

    private double[] Steady(double[] source, int skip, int count)
    {
        var copy = new double[count];
        for (int k = 0; k < count; k++)
        {
            copy[k] = source[Index(skip + k)];
        }

        Array.Sort(copy);
        return copy;
    }

    private static double Median(double[] sorted) => sorted[sorted.Length / 2];

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
}
