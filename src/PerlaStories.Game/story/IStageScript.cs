using PerlaStories.Platform;

namespace PerlaStories.Game.story;

/// <summary>
/// What the one stage runner asks of a story: its lines and titles, its timings, and the few small
/// steps in which the stories differ. Everything else of a stage is the runner's.
/// </summary>
internal interface IStageScript
{
    /// <summary>The dialogue timings.</summary>
    StageTimings Timings { get; }

    /// <summary>The titles; the first is shown as each stage's dialogue closes.</summary>
    string[] Titles { get; }

    /// <summary>The lines of stage <paramref name="stage"/>, or null for a stage the story does not have.</summary>
    string[]? LinesOf(int stage);

    /// <summary>As each line's sequence begins (the cameras that show a line).</summary>
    void LineBegins();

    /// <summary>The story's cut, after <see cref="StageTimings.CutAfterLine"/> lines of <see cref="StageTimings.CutStage"/>.</summary>
    void Cut();

    /// <summary>As the dialogue closes, right after the bubble collapses (the camera back to the story).</summary>
    void DialogueCloses();

    /// <summary>As the return from the arena begins, before the story set is shown again.</summary>
    void ReturnBegins();

    /// <summary>After the story set is shown again: the lead-in to the stage's reaction, which ends by playing it.</summary>
    IEnumerator<Wait> ReactionLeadIn();
}
