using PerlaStories.Game.flow;

namespace PerlaStories.Game.autopilot;

/// <summary>A plan: one word per stage ("happy,angry"); stages past its end repeat its last word.</summary>
public sealed class AutopilotPlan
{
    private readonly PlanWord[] words;

    private AutopilotPlan(PlanWord[] words) => this.words = words;

    /// <summary>The plan of <paramref name="words"/>, one for each stage in order.</summary>
    public static AutopilotPlan Of(IEnumerable<PlanWord> words)
    {
        PlanWord[] list = [.. words];
        return list.Length > 0 ? new AutopilotPlan(list) : throw new ArgumentException("a plan has a word for at least one stage", nameof(words));
    }

    /// <summary>The words in stage order.</summary>
    public IReadOnlyList<PlanWord> Words => words;

    /// <summary>The word for stage <paramref name="stage"/> (1 for the first).</summary>
    public PlanWord ForStage(int stage) => words[Math.Clamp(stage - 1, 0, words.Length - 1)];

    /// <summary>The outcome <paramref name="word"/> plays a stage's game toward.</summary>
    public static StageOutcome OutcomeOf(PlanWord word) => word switch
    {
        PlanWord.Happy => StageOutcome.Happy,
        PlanWord.Angry => StageOutcome.Angry,
        _ => StageOutcome.TimeOut,
    };

    /// <summary>Reads "happy,angry,timeout"-style text; on failure says which word is wrong.</summary>
    public static bool TryParse(string? text, out AutopilotPlan? plan, out string error)
    {
        plan = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the plan is empty: give one word per stage, each happy, angry or timeout (e.g. happy,angry)";
            return false;
        }

        string[] parts = text.Split(',', StringSplitOptions.TrimEntries);
        var words = new PlanWord[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            switch (parts[i].ToLowerInvariant())
            {
                case "happy":
                    words[i] = PlanWord.Happy;
                    break;
                case "angry":
                    words[i] = PlanWord.Angry;
                    break;
                case "timeout":
                    words[i] = PlanWord.Timeout;
                    break;
                default:
                    error = $"'{parts[i]}' is not a plan word: use happy, angry or timeout";
                    return false;
            }
        }

        plan = new AutopilotPlan(words);
        error = string.Empty;
        return true;
    }

    /// <summary>The plan as the command line writes it, e.g. "happy,angry".</summary>
    public override string ToString() => string.Join(",", words.Select(w => w.ToString().ToLowerInvariant()));

    /// <summary>Reads a plan or throws <see cref="FormatException"/>.</summary>
    public static AutopilotPlan Parse(string text) =>
        TryParse(text, out AutopilotPlan? plan, out string error) ? plan! : throw new FormatException(error);
}
