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
/// allocations and quits (<c>arena:CxI:W:M:B</c>: B blocks of M frames, each when a line comes on the
/// standard input). Kept off the command line: players never need them.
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

    /// <summary>The line an arena asked for in blocks prints once it is warm, before waiting for its first block.</summary>
    public const string ArenaReadyLine = "arena ready";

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
    /// Plays the steady arena <paramref name="request"/> names and prints one line a measured run of frames:
    /// their mean, median and 99th percentile in microseconds, the processor time the game's thread took a
    /// frame (steadier than the clock on a busy machine) and the bytes allocated per frame. With blocks asked
    /// for, it prints <see cref="ArenaReadyLine"/> once warm and then measures one block each time a line
    /// comes on <paramref name="input"/>, until the blocks are done or the input ends: a bench can take its
    /// own frames and the game's by turns.
    /// </summary>
    public static void RunArena(ArenaRequest request, TextReader input, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);
        using SteadyArena arena = SteadyArena.Start(request.Carriers, request.Items);
        for (int i = 0; i < request.Warmup; i++)
        {
            arena.Step();
        }

        double[] micros = new double[request.Frames];
        if (request.Blocks == 0)
        {
            output.WriteLine(ArenaPrefix + MeasureArena(arena, micros).Line);
            output.Flush();
            return;
        }

        output.WriteLine(ArenaReadyLine);
        output.Flush();
        for (int block = 0; block < request.Blocks && input.ReadLine() != null; block++)
        {
            output.WriteLine(ArenaPrefix + MeasureArena(arena, micros).Line);
            output.Flush();
        }
    }

    /// <summary>
    /// Runs <paramref name="micros"/>' length of frames of <paramref name="arena"/>, each frame's time kept in
    /// it, and sums them up. The bench measures its own frames with it too, so both sides count alike.
    /// </summary>
    public static ArenaFigures MeasureArena(SteadyArena arena, double[] micros)
    {
        ArgumentNullException.ThrowIfNull(arena);
        ArgumentNullException.ThrowIfNull(micros);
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
        return ArenaFigures.Of(micros, cpu, allocated);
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

/// <summary>
/// A steady arena to measure: carriers, items, unmeasured and measured frames, and the number of blocks of
/// measured frames, each on a line of input (0: one run of frames straight after the unmeasured ones).
/// </summary>
internal sealed record ArenaRequest(int Carriers, int Items, int Warmup, int Frames, int Blocks = 0)
{
    /// <summary>Reads <c>CxI:W:M</c> or <c>CxI:W:M:B</c> (as <c>50x1000:6000:6000</c>); null when it is not that.</summary>
    public static ArenaRequest? Parse(string text)
    {
        string[] parts = text.Split(':');
        string[] size = parts[0].Split('x');
        int blocks = 0;
        if (parts.Length is < 3 or > 4 || size.Length != 2
            || !TryCount(size[0], out int carriers)
            || !TryCount(size[1], out int items)
            || !TryCount(parts[1], out int warmup)
            || !TryCount(parts[2], out int frames)
            || (parts.Length == 4 && (!TryCount(parts[3], out blocks) || blocks == 0))
            || carriers > 1000 || items > 100_000)
        {
            return null;
        }

        return new ArenaRequest(carriers, items, warmup, frames, blocks);
    }

    private static bool TryCount(string text, out int count) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out count);
}

/// <summary>What a measured run of steady arena frames took: per frame, in microseconds, and its allocations.</summary>
internal readonly record struct ArenaFigures(int Frames, double Mean, double Median, double P99, double Cpu, double BytesPerFrame)
{
    /// <summary>The figures of frames whose times are <paramref name="micros"/> (sorted in place).</summary>
    public static ArenaFigures Of(double[] micros, double cpuPerFrame, long allocated)
    {
        ArgumentNullException.ThrowIfNull(micros);
        if (micros.Length == 0)
        {
            return new ArenaFigures(0, 0, 0, 0, cpuPerFrame, 0);
        }

        double mean = 0;
        foreach (double m in micros)
        {
            mean += m;
        }

        Array.Sort(micros);
        int p99 = Math.Clamp((int)Math.Ceiling(0.99 * micros.Length) - 1, 0, micros.Length - 1);
        return new ArenaFigures(micros.Length, mean / micros.Length, micros[micros.Length / 2], micros[p99], cpuPerFrame, (double)allocated / micros.Length);
    }

    /// <summary>The probe's line (after <see cref="RunProbe.ArenaPrefix"/>).</summary>
    public string Line =>
        FormattableString.Invariant($"{Frames} frames, mean {Mean:0.0} µs, median {Median:0.0} µs, p99 {P99:0.0} µs, cpu {Cpu:0.0} µs, {BytesPerFrame:0.##} B per frame");
}
