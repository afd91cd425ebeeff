using System.Globalization;

namespace PerlaStories.Platform;

/// <summary>
/// The publisher's analytics SDK, kept local: it records the events the game sends and never touches
/// the network.
/// </summary>
public sealed class AnalyticsSdk
{
    private readonly List<AnalyticsEvent> events = [];

    /// <summary>Every event sent so far, in order.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => events;

    /// <summary>True while the engine plays frames no one sees: nothing is sent.</summary>
    internal bool Muted { get; set; }

    /// <summary>Every event, as the trace prints it.</summary>
    public event Action<string>? Called;

    /// <summary>Number of game-finished events sent.</summary>
    public int GameFinishedCount
    {
        get
        {
            int count = 0;
            foreach (AnalyticsEvent sent in events)
            {
                if (sent.Kind == AnalyticsEventKind.GameFinished)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Reports the start of a game, with an optional level text.</summary>
    public void GameStarted(string? level = null)
    {
        if (Muted)
        {
            return;
        }

        events.Add(new AnalyticsEvent(AnalyticsEventKind.GameStarted, level, false, 0f));
        Called?.Invoke(level == null ? "game_started" : "game_started level=" + level);
    }

    /// <summary>Reports the end of a game: completed or not, with a score.</summary>
    public void GameFinished(bool completed, float score)
    {
        if (Muted)
        {
            return;
        }

        events.Add(new AnalyticsEvent(AnalyticsEventKind.GameFinished, null, completed, score));
        Called?.Invoke("game_finished completed=" + (completed ? "true" : "false") + " score=" + score.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>Kinds of analytics events.</summary>
public enum AnalyticsEventKind
{
    /// <summary>A game (level) started.</summary>
    GameStarted,

    /// <summary>A game (level) finished.</summary>
    GameFinished,
}

/// <summary>One analytics event as sent.</summary>
public readonly record struct AnalyticsEvent(AnalyticsEventKind Kind, string? Level, bool Completed, float Score);
