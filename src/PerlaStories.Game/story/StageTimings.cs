namespace PerlaStories.Game.story;

/// <summary>When, in a stage's dialogue, the goal of the stage's game grows by the stage number.</summary>
internal enum GoalGrowth
{
    /// <summary>At the close of the dialogue, as the camera zooms in toward the arena.</summary>
    AtZoom,

    /// <summary>At the story's cut (<see cref="StageTimings.CutStage"/>); stages without a cut keep their goal.</summary>
    AtCut,
}

/// <summary>
/// How a story's stage dialogue is timed, seconds: the waits of the one stage runner that the two
/// stories set differently. Every line is revealed over 0.7 s, the bubble grows 0.7 s after the reveal.
/// </summary>
internal sealed record StageTimings
{
    /// <summary>From the story's start to its first line.</summary>
    public float FirstLine { get; init; } = 6.1f;

    /// <summary>Whether each line begins by clearing the dialogue label at once.</summary>
    public bool ClearsLabelFirst { get; init; }

    /// <summary>The waits, one after the other, from the bubble's growth to the line's end.</summary>
    public float[] LineHolds { get; init; } = [0.5f];

    /// <summary>From a line's end to the next line's reveal (the old line is cleared over 0.3 s meanwhile).</summary>
    public float NextLine { get; init; } = 0.7f;

    /// <summary>From the last line's end to the dialogue's close (0: at once).</summary>
    public float LastLineHold { get; init; }

    /// <summary>From the bubble's collapse to the title's reveal (0: at once).</summary>
    public float TitleDelay { get; init; }

    /// <summary>When the goal grows.</summary>
    public GoalGrowth GoalGrows { get; init; }

    /// <summary>The stage with a cut after a line (0: no cut).</summary>
    public int CutStage { get; init; }

    /// <summary>The number of lines shown when the cut comes.</summary>
    public int CutAfterLine { get; init; }

    /// <summary>The wait after the cut.</summary>
    public float CutHold { get; init; }
}
