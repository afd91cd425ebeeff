namespace PerlaStories.Platform;

/// <summary>Receives the game's log lines with the game time at which they were written.</summary>
public interface ILogSink
{
    /// <summary>One plain line written at game time <paramref name="time"/>.</summary>
    void Write(double time, string line);
}

/// <summary>The game log: single plain lines, handed to every sink.</summary>
public sealed class GameLog
{
    private readonly GameTime time;
    private readonly List<ILogSink> sinks = [];

    internal GameLog(GameTime time)
    {
        this.time = time;
    }

    /// <summary>True while the engine plays frames no one sees: lines are dropped.</summary>
    internal bool Muted { get; set; }

    /// <summary>Adds a sink.</summary>
    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        sinks.Add(sink);
    }

    /// <summary>Removes a sink.</summary>
    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    /// <summary>Writes one line.</summary>
    public void Write(string line)
    {
        if (Muted)
        {
            return;
        }

        line ??= string.Empty;
        for (int i = 0; i < sinks.Count; i++)
        {
            sinks[i].Write(time.Now, line);
        }
    }
}

/// <summary>Writes log lines to the console.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <inheritdoc />
    public void Write(double time, string line) => Console.WriteLine(line);
}

/// <summary>Keeps every log line, for tests.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<(double Time, string Line)> lines = [];

    /// <summary>The lines written so far, with their game times.</summary>
    public IReadOnlyList<(double Time, string Line)> Entries => lines;

    /// <summary>How many times exactly <paramref name="line"/> was written.</summary>
    public int Count(string line)
    {
        int count = 0;
        foreach ((double _, string written) in lines)
        {
            if (written == line)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>True when <paramref name="line"/> was written at least once.</summary>
    public bool Contains(string line) => Count(line) > 0;

    /// <summary>Game time of the first time <paramref name="line"/> was written, or null.</summary>
    public double? FirstTime(string line)
    {
        foreach ((double time, string written) in lines)
        {
            if (written == line)
            {
                return time;
            }
        }

        return null;
    }

    /// <summary>Forgets the lines written so far.</summary>
    public void Clear() => lines.Clear();

    /// <inheritdoc />
    public void Write(double time, string line) => lines.Add((time, line));
}
