using System.Diagnostics;

namespace PerlaStories.Desktop;

/// <summary>
/// Measurements a bench asks of the game run as a child process, through the
/// <c>PERLASTORIES_PROBE</c> environment variable (words separated by commas): <c>first-frame</c> prints
/// the time from process start to the first frame (in the window: the launch colour) and, in the window,
/// to the first picture of the start-up scene, then quits; <c>peak-memory</c> prints the process's peak
/// working set as it exits. Kept off the command line: players never need them.
/// </summary>
internal sealed class RunProbe
{
    /// <summary>The environment variable read.</summary>
    public const string Variable = "PERLASTORIES_PROBE";

    /// <summary>The word that asks for the first-frame time.</summary>
    public const string FirstFrameWord = "first-frame";

    /// <summary>The word that asks for the peak working set.</summary>
    public const string PeakMemoryWord = "peak-memory";

    /// <summary>Start of the line that carries the first-frame time.</summary>
    public const string FirstFramePrefix = "first frame: ";

    /// <summary>Start of the line that carries the time to the window's first picture of the scene.</summary>
    public const string FirstPicturePrefix = "first picture: ";

    /// <summary>Start of the line that carries the peak working set.</summary>
    public const string PeakMemoryPrefix = "peak working set: ";

    private RunProbe(bool firstFrame, bool peakMemory)
    {
        FirstFrame = firstFrame;
        PeakMemory = peakMemory;
    }

    /// <summary>Print the first-frame time and quit after the first frame.</summary>
    public bool FirstFrame { get; }

    /// <summary>Print the peak working set at exit.</summary>
    public bool PeakMemory { get; }

    /// <summary>The probe the environment asks for (none when the variable is unset).</summary>
    public static RunProbe FromEnvironment() => Parse(Environment.GetEnvironmentVariable(Variable));

    /// <summary>The probe named by <paramref name="words"/>; unknown words are ignored.</summary>
    public static RunProbe Parse(string? words)
    {
        bool firstFrame = false;
        bool peakMemory = false;
        foreach (string word in (words ?? string.Empty).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            firstFrame |= word == FirstFrameWord;
            peakMemory |= word == PeakMemoryWord;
        }

        return new RunProbe(firstFrame, peakMemory);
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
            output.Flush();
        }
    }
}
