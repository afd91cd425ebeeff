using System.Globalization;
using PerlaStories.Game.arena;
using PerlaStories.Game.story;

namespace PerlaStories.Game.flow;

/// <summary>
/// How the level's last game went, as its panel tells it: the deciding bar (the one that filled and took
/// the story on, or else the one the stage wanted), how many it got against the goal, and the time left
/// on the clock or that it ran out.
/// </summary>
public readonly record struct StageResult(ItemKind Kind, int Count, int Goal, int SecondsLeft, bool TimedOut)
{
    /// <summary>The kind whose full bar takes stage <paramref name="stage"/> on (to the next stage or the level's end), or null when none does.</summary>
    public static ItemKind? WantedAt(IStoryOutline outline, int stage)
    {
        ArgumentNullException.ThrowIfNull(outline);
        for (int i = 0; i < ItemKinds.Count; i++)
        {
            ItemKind kind = ItemKinds.At(i);
            if (kind.BarTag != null && kind.Outcome != StageOutcome.None && outline.EndOf(stage, kind.Outcome) != StoryEnd.LevelFailed)
            {
                return kind;
            }
        }

        return null;
    }

    /// <summary>The result of <paramref name="flow"/>'s current stage, read with <paramref name="outline"/>.</summary>
    public static StageResult Of(LevelFlow flow, IStoryOutline outline)
    {
        ArgumentNullException.ThrowIfNull(flow);
        ItemKind? filled = ItemKinds.Deciding(flow.Outcome);
        ItemKind kind = filled != null && outline.EndOf(flow.Stage, flow.Outcome) != StoryEnd.LevelFailed
            ? filled
            : WantedAt(outline, flow.Stage) ?? filled ?? ItemKinds.Happy;

        // The clock shows the seconds begun, as it did when the game ended.
        int seconds = flow.TimeLeft > 0f ? (int)MathF.Floor(flow.TimeLeft + 1f) : 0;
        // A bar holds no more than its goal: the carriers' last unload may bring more than it lacked.
        int goal = (int)flow.Goal;
        return new StageResult(kind, Math.Min(flow.Delivered(kind), goal), goal, seconds, flow.Outcome == StageOutcome.TimeOut);
    }

    /// <summary>What the panel says, under the line, of a level completed before.</summary>
    public const string CompletedBefore = "Completed before";

    /// <summary>The panel's line: "Happy 16 / 18 · Time ran out", "Happy 18 / 18 · 00:23 left".</summary>
    public string Line()
    {
        string name = Kind.Name.Length > 0 ? char.ToUpperInvariant(Kind.Name[0]) + Kind.Name[1..] : Kind.Name;
        string time = TimedOut
            ? "Time ran out"
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00} left", SecondsLeft / 60, SecondsLeft % 60);
        return string.Format(CultureInfo.InvariantCulture, "{0} {1} / {2} · {3}", name, Count, Goal, time);
    }
}
