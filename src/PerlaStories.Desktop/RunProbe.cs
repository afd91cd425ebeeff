using System.Diagnostics;

namespace PerlaStories.Desktop;

/// <summary>
/// Measurements a bench asks of the game run as a child process, through the
/// <c>PERLASTORIES_PROBE</c> environment variable (words separated by commas): <c>first-frame</c> prints
/// the time from process start to the first frame (in the window: the launch colour) and, in the window,
/// to the first picture of the start-up scene, then quits; <c>frame-times</c> (headless) prints the slowest
/// frames; <c>peak-memory</c> prints the process's peak working set and the managed heap's size as it exits;
/// <c>arena:CxI:W:M</c> (headless) plays the office arena steadily with C carriers
/// and I items (<see cref="SteadyArena"/>), W frames unmeasured, then M measured, prints their times and
/// allocations and quits. Kept off the command line: players never need them.
/// </summary>
internal sealed class RunProbe
{
    /// <summary>The environment variable read.</summary>
    public const string Variable = "PERLASTORIES_PROBE";

    /// <summary>The word that asks for the first-frame time.</summary>
    public const string FirstFrameWord = "first-frame";

    /// <summary>The word that asks for the headless frames' times (<see cref="FrameWatch"/>).</summary>
    public const string FrameTimesWord = "frame-times";

    /// <summary>The word that asks for the peak working set.</summary>
    public const string PeakMemoryWord = "peak-memory";

    /// <summary>Start of the line that carries the first-frame time.</summary>
    public const string FirstFramePrefix = "first frame: ";

    /// <summary>Start of the line that carries the time to the window's first picture of the scene.</summary>
    public const string FirstPicturePrefix = "first picture: ";

    /// <summary>Start of the line that carries the peak working set.</summary>
    public const string PeakMemoryPrefix = "peak working set: ";

    /// <summary>Start of the line that carries the managed heap's size as the game exits.</summary>
    public const string ManagedHeapPrefix = "managed heap: ";

    /// <summary>Start of the word that asks for steady arena frames.</summary>
    public const string ArenaWord = "arena:";

    /// <summary>Start of the line that carries the steady arena frames' figures.</summary>
    public const string ArenaPrefix = "arena frames: ";

    private RunProbe(bool firstFrame, bool peakMemory, ArenaRequest? arena, bool frameTimes)
    {
        FirstFrame = firstFrame;
        FrameTimes = frameTimes;
        PeakMemory = peakMemory;
        Arena = arena;
    }

    /// <summary>Print the first-frame time and quit after the first frame.</summary>
    public bool FirstFrame { get; }

    /// <summary>Print the peak working set at exit.</summary>
    public bool PeakMemory { get; }

    /// <summary>Time the frames of a headless run and print the slowest ones.</summary>
    public bool FrameTimes { get; }

    /// <summary>The steady arena to play and measure instead of the game, or null.</summary>
    public ArenaRequest? Arena { get; }

    /// <summary>The probe the environment asks for (none when the variable is unset).</summary>
    public static RunProbe FromEnvironment() => Parse(Environment.GetEnvironmentVariable(Variable));

    /// <summary>The probe named by <paramref name="words"/>; unknown words are ignored.</summary>
    public static RunProbe Parse(string? words)
    {
        bool firstFrame = false;
        bool peakMemory = false;
        bool frameTimes = false;
        ArenaRequest? arena = null;
        foreach (string word in (words ?? string.Empty).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            firstFrame |= word == FirstFrameWord;
            peakMemory |= word == PeakMemoryWord;
            frameTimes |= word == FrameTimesWord;
            if (word.StartsWith(ArenaWord, StringComparison.Ordinal))
            {
                arena = ArenaRequest.Parse(word[ArenaWord.Length..]) ?? arena;
            }
        }

        return new RunProbe(firstFrame, peakMemory, arena, frameTimes);
    }

    /// <summary>
    /// Plays the steady arena <paramref name="request"/> names and prints one line: the measured frames' mean,
    /// median and 99th percentile in microseconds, the processor time the game's thread took a frame
    /// (steadier than the clock on a busy machine) and the bytes allocated per frame.
    /// </summary>
    public static void RunArena(ArenaRequest request, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(output);
        using SteadyArena arena = SteadyArena.Start(request.Carriers, request.Items);
        for (int i = 0; i < request.Warmup; i++)
        {
            arena.Step();
        }

        double[] micros = new double[request.Frames];
        double cpuBefore = ThreadClock.Microseconds();

        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < micros.Length; i++)
        {
            arena.Step();
            long now = Stopwatch.GetTimestamp();
            micros[i] = (now - start) * 1_000_000.0 / Stopwatch.Frequency;
            start = now;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double cpu = (ThreadClock.Microseconds() - cpuBefore) / Math.Max(1, micros.Length);

        double mean = 0;
        foreach (double m in micros)
        {
            mean += m;
        }

        mean = micros.Length == 0 ? 0 : mean / micros.Length;
        Array.Sort(micros);
        double median = micros.Length == 0 ? 0 : micros[micros.Length / 2];
        double p99 = micros.Length == 0 ? 0 : micros[Math.Clamp((int)Math.Ceiling(0.99 * micros.Length) - 1, 0, micros.Length - 1)];
        double perFrame = micros.Length == 0 ? 0 : (double)allocated / micros.Length;
        output.WriteLine(FormattableString.Invariant($"{ArenaPrefix}{micros.Length} frames, mean {mean:0.0} µs, median {median:0.0} µs, p99 {p99:0.0} µs, cpu {cpu:0.0} µs, {perFrame:0.##} B per frame"));
        output.Flush();
    }

    /// <summary>Prints the time since the process started as the first-frame line.</summary>
    public static void ReportFirstFrame(TextWriter output) => ReportSinceStart(output, FirstFramePrefix);

    /// <summary>Prints the time since the process started as the first-picture line.</summary>
    public static void ReportFirstPicture(TextWriter output) => ReportSinceStart(output, FirstPicturePrefix);

    private static void ReportSinceStart(TextWriter output, string prefix)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine($"{prefix}{SinceStartMilliseconds():0} ms after process start");
        output.Flush();
    }

    /// <summary>Milliseconds since the process started (its start time is kept in 10 ms ticks).</summary>
    public static double SinceStartMilliseconds()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }

    /// <summary>Prints the peak working set line, when asked for.</summary>
    public void ReportExit(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (PeakMemory)
        {
            using var process = Process.GetCurrentProcess();
            output.WriteLine($"{PeakMemoryPrefix}{process.PeakWorkingSet64} bytes");

            // What the managed heap takes of it (its live objects, and all it has committed).
            GCMemoryInfo heap = GC.GetGCMemoryInfo();
            output.WriteLine($"{ManagedHeapPrefix}{heap.HeapSizeBytes} bytes, {heap.TotalCommittedBytes} committed");
            output.Flush();
        }
    }
}

/// <summary>A steady arena to measure: carriers, items, unmeasured and measured frames.</summary>
internal sealed record ArenaRequest(int Carriers, int Items, int Warmup, int Frames)
{
    /// <summary>Reads <c>CxI:W:M</c> (as <c>50x1000:6000:6000</c>); null when it is not that.</summary>
    public static ArenaRequest? Parse(string text)
    {
        string[] parts = text.Split(':');
        string[] size = parts[0].Split('x');
        if (parts.Length != 3 || size.Length != 2
            || !int.TryParse(size[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int carriers)
            || !int.TryParse(size[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int items)
            || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int warmup)
            || !int.TryParse(parts[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int frames)
            || carriers > 1000 || items > 100_000)
        {
            return null;
        }

        return new ArenaRequest(carriers, items, warmup, frames);
    }
}
