using System.Diagnostics;
using System.Globalization;
using PerlaStories.Game.arena;
using PerlaStories.Platform;

namespace PerlaStories.Desktop;

/// <summary>
/// Times the frames of a headless run for the game's probe (<c>frame-times</c>): the slowest frame after
/// the first, and the frames that bring the arena in (the first three after it shows, the slowest of them),
/// where the arena's rest hands its items back.
/// </summary>
internal sealed class FrameWatch
{
    /// <summary>Start of the line that carries the figures.</summary>
    public const string Prefix = "frame times: ";

    private readonly List<double> entries = [];
    private bool arenaShown;
    private int sinceEntry = int.MaxValue;
    private long frames;
    private double slowest;
    private double slowestAt;

    /// <summary>Notes the frame that began at <paramref name="started"/> (a stopwatch timestamp) and has just ended.</summary>
    public void Note(Engine engine, long started)
    {
        double micros = Stopwatch.GetElapsedTime(started).TotalMicroseconds;
        if (++frames > 1 && micros > slowest)
        {
            slowest = micros;
            slowestAt = engine.Time.Now;
        }

        bool shown = engine.ActiveScene.FindFirst<ItemRest>() != null;
        if (shown && !arenaShown)
        {
            entries.Add(micros);
            sinceEntry = 0;
        }
        else if (sinceEntry < 2)
        {
            sinceEntry++;
            entries[^1] = Math.Max(entries[^1], micros);
        }

        arenaShown = shown;
    }

    /// <summary>Prints the figures on one line.</summary>
    public void Report(TextWriter output)
    {
        string atEntries = entries.Count == 0 ? "none" : string.Join(" / ", entries.Select(e => e.ToString("0", CultureInfo.InvariantCulture)));
        output.WriteLine(FormattableString.Invariant($"{Prefix}slowest {slowest:0} µs at t={slowestAt:0.000} of {frames} frames; arena entries {atEntries} µs"));
        output.Flush();
    }
}
