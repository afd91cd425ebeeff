/*
 * Tests the line that sums up a finished stage: the bar that mattered, its count against the goal
 * and the clock. Each case fills a LevelFlow with deliveries and an outcome, and StageResult.Of
 * combines it with the outline of TwoStages. The outline matters because the bar named is the one
 * whose outcome does not fail the stage, happy in stage 1 and angry in stage 2.
 */
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Game.story;

namespace PerlaStories.Tests.flow;

public sealed class StageResultTests
{
    // Stage 1 goes on with a happy reaction and fails with an angry one; stage 2 ends the level with an angry one.
    private sealed class TwoStages : IStoryOutline
    {
        public int StageCount => 2;

        public StoryEnd EndOf(int stage, StageOutcome outcome) => (stage, outcome) switch
        {
            (1, StageOutcome.Happy) => StoryEnd.NextStage,
            (2, StageOutcome.Angry) => StoryEnd.LevelCompleted,
            _ => StoryEnd.LevelFailed,
        };
    }

    /// <summary>
    /// The clock shows the whole seconds plus one, so 41.2 gives 00:42 and 65 gives 01:06; a
    /// time-out replaces it with words. The count stops at the goal: five angry deliveries still
    /// read 3 / 3.
    /// </summary>
    public static TheoryData<int, StageOutcome, int, int, float, string> Games => new()
    {
        // stage, outcome, happy and angry delivered, time left, the line
        { 1, StageOutcome.TimeOut, 2, 1, 0f, "Happy 2 / 3 · Time ran out" },
        { 1, StageOutcome.Angry, 1, 3, 41.2f, "Happy 1 / 3 · 00:42 left" },
        { 2, StageOutcome.Angry, 2, 5, 65f, "Angry 3 / 3 · 01:06 left" },
        { 2, StageOutcome.Happy, 3, 2, 0.4f, "Angry 2 / 3 · 00:01 left" },
        { 2, StageOutcome.TimeOut, 0, 0, 0f, "Angry 0 / 3 · Time ran out" },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void The_line_names_the_bar_that_decided_its_count_against_the_goal_and_the_clock(int stage, StageOutcome outcome, int happy, int angry, float timeLeft, string line)
    {
        var flow = new LevelFlow { Stage = stage, Goal = 3f, TimeLeft = timeLeft };
        flow.Deliver(ItemKinds.Happy, happy);
        flow.Deliver(ItemKinds.Angry, angry);
        flow.Raise(outcome);

        StageResult result = StageResult.Of(flow, new TwoStages());

        Assert.Equal(line, result.Line());
        // The line's first word names the bar, so the expected kind is derived from it.
        Assert.Equal(line.StartsWith("Happy", StringComparison.Ordinal) ? ItemKinds.Happy : ItemKinds.Angry, result.Kind);
    }
}
