/*
 * Checks what the office story does after the player comes back from the arena, for passes,
 * failures and returns with neither flag set. Each test builds its own headless host, opens the
 * office level on it, enters the arena of a stage and only then calls Return, whose result is the
 * zero point for the expected times. The test then steps simulated time forward to offsets from
 * that point and reads cameras, animators, dialogue and recorded finishes on the way. Time only
 * moves forward, so the checks in a test must stay in chronological order. Nothing mutable is
 * shared between tests.
 */
using System.Numerics;
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;
using static PerlaStories.Tests.Fixtures.StoryFixture;

namespace PerlaStories.Tests.story;

/// <summary>The office story's return from the arena, its reactions and the calls that end each stage.</summary>
public class OfficeOutcomeTests
{
    /// <summary>
    /// Must match the logged text character for character, including its spelling and double space,
    /// because the stage number is appended and the result is looked up as a whole line: stage 2
    /// gives "Chane Layer  is Calll 2".
    /// </summary>
    private const string LogLine = "Chane Layer  is Calll ";
    /// <summary>
    /// Local rotation the story camera must hold at camPosition3 after a stage 1 failure.
    /// </summary>
    private static readonly Quaternion WalkOffTurn = Rotations.FromEuler(0.711f, -15.134f, 0f);
    /// <summary>
    /// Local rotation the story camera must have reached 0.1 s after the reaction to a passed stage
    /// 1 or 2.
    /// </summary>
    private static readonly Quaternion PassTurn = Rotations.FromEuler(2.6f, -57.21f, 0f);

    /// <summary>
    /// Gives each stage a distinct first line, so waiting for "Stage two" or "Stage three" proves
    /// which stage began. The caller keeps ownership of the host and disposes it.
    /// </summary>
    private static StoryFixture Office(HeadlessHost host) =>
        OfficeLevel(host, ["Stage one"], ["Stage two", "Still two"], ["Stage three"]);

    [Theory]
    [InlineData(1, ArenaOutcome.Pass, 0.61)]
    [InlineData(1, ArenaOutcome.Fail, 3.62)]
    [InlineData(1, ArenaOutcome.Neither, 0.61)]
    [InlineData(2, ArenaOutcome.Pass, 0.61)]
    [InlineData(2, ArenaOutcome.Fail, 0.61)]
    [InlineData(3, ArenaOutcome.Pass, 0.61)]
    [InlineData(3, ArenaOutcome.Fail, 0.61)]
    [InlineData(3, ArenaOutcome.Neither, 0.61)]
    public void The_return_switches_back_and_runs_the_reaction_step_once_at_its_time(int stage, ArenaOutcome outcome, double reactionAt)
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Office(host);
        set.EnterArenaOfStage(stage);
        // Drops what was logged on the way into the arena, so the counts below cover the return
        // alone.
        set.Log.Clear();
        double back = set.Return(outcome);

        // Looking one frame early and then on the exact time pins the switch to a single frame;
        // checking only at 0.3 s would also accept a switch that came too soon.
        set.RunUntilTime(back + 0.3 - FrameTime);
        Assert.True(set.Environment2.ActiveSelf);
        set.RunUntilTime(back + 0.3);
        Assert.False(set.Environment2.ActiveSelf);
        Assert.True(set.Environment1.ActiveSelf);
        Assert.True(set.Fade.ActiveSelf);

        set.RunUntilTime(back + 0.31);
        Assert.False(set.Fade.ActiveSelf);
        // The stage number doubles as the animator layer index, so stage 2 must have layer 2 at
        // full weight on both characters.
        Assert.Equal(1f, set.SecondAnimation.GetLayerWeight(stage));
        Assert.Equal(1f, set.HeroineAnimation.GetLayerWeight(stage));

        // Runs far beyond the reaction so that a repeated call would show up. The prefix check
        // catches a second call for any stage, while the exact count confirms the right stage
        // number.
        host.RunFor(25);
        string line = LogLine + stage;
        Assert.Single(set.Log.Entries, e => e.Line.StartsWith("Chane Layer", StringComparison.Ordinal));
        Assert.Equal(1, set.Log.Count(line));
        AssertTime(back + reactionAt, set.Log.FirstTime(line)!.Value, "the reaction step");
    }

    /// <summary>
    /// The times are the reaction time plus the length of what follows: a stage 1 failure ends at
    /// 3.62 + 3.5 = 7.12, a stage 2 failure at 0.61 + 6.7 = 7.31, a stage 3 pass at 0.61 + 8.7 =
    /// 9.31 and a stage 3 failure at 0.61 + 13.7 = 14.31.
    /// </summary>
    [Theory]
    [InlineData(1, ArenaOutcome.Pass, StoryEnd.NextStage, 1.61)]
    [InlineData(1, ArenaOutcome.Fail, StoryEnd.LevelFail, 7.12)]
    [InlineData(2, ArenaOutcome.Pass, StoryEnd.NextStage, 1.61)]
    [InlineData(2, ArenaOutcome.Fail, StoryEnd.LevelFail, 7.31)]
    [InlineData(3, ArenaOutcome.Pass, StoryEnd.LevelComplete, 9.31)]
    [InlineData(3, ArenaOutcome.Fail, StoryEnd.LevelFail, 14.31)]
    public void Every_outcome_of_every_stage_ends_in_its_call_once_at_its_time(int stage, ArenaOutcome outcome, StoryEnd end, double at)
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Office(host);
        set.EnterArenaOfStage(stage);
        double back = set.Return(outcome);

        if (end == StoryEnd.NextStage)
        {
            // Advancing a stage records no finish, so the moment is found by watching levelNumber
            // change and reading the host's clock.
            host.RunUntil(() => set.Manager.levelNumber == stage + 1, 5, $"stage {stage + 1}");
            AssertTime(back + at, host.Time, "the stage advance");
            double firstLine = set.RunUntilDialogue(stage == 1 ? "Stage two" : "Stage three");
            // The 3.3 s are 0.3 s until the transition line starts plus 3 s until the next stage
            // speaks.
            AssertTime(back + at + 3.3, firstLine, "the next stage's first line");
            host.RunFor(25);
            Assert.Empty(set.Finishes);
            Assert.Equal(1, set.TimesShown(stage == 1 ? "Stage two" : "Stage three"));
            return;
        }

        // Continues 25 s beyond the expected delay, so that a second finish would be recorded and
        // make Assert.Single fail.
        host.RunFor(at + 25);
        bool completed = end == StoryEnd.LevelComplete;
        (double time, bool sentCompleted, float score) = Assert.Single(set.Finishes);
        AssertTime(back + at, time, end.ToString());
        Assert.Equal(completed, sentCompleted);
        Assert.Equal(completed ? 100f : 70f, score);
        Assert.Equal(completed, set.Manager.levelCompletedPanel.ActiveSelf);
        Assert.Equal(!completed, set.Manager.levelFailPanel.ActiveSelf);
        // A finished level, won or lost, leaves the stage number alone; only the advance handled
        // above raises it.
        Assert.Equal(stage, set.Manager.levelNumber);
    }

    [Fact]
    public void A_stage_1_failure_says_I_quit_then_Perla_walks_off_and_the_boss_takes_her_place()
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Office(host);
        set.EnterArenaOfStage(1);
        double back = set.Return(ArenaOutcome.Fail);

        set.RunUntilTime(back + 0.31);
        Assert.Equal("0", set.Dialogue.Text);
        Assert.True(set.HeroineAnimation.GetBool("isFail"));
        Assert.False(set.HeroineAnimation.GetBool("isPass"));

        // The bubble grows from zero while it shows "0", then "I quit" is typed over it.
        set.RunUntilTime(back + 0.62);
        Assert.True(set.Bubble.ActiveSelf);
        Assert.Equal("0", set.Dialogue.Text);
        double quit = set.RunUntilDialogue("I quit", 2);
        // Typing starts 0.3 s after the bubble check at 0.62 s, and the full line stands another
        // 0.3 s later.
        AssertTime(back + 0.92, quit, "\"I quit\"");
        host.RunUntil(() => set.Dialogue.IsFullyShown, 1, "\"I quit\" to be typed out");
        AssertTime(back + 1.22, host.Time, "\"I quit\" fully shown");
        AssertNear(Vector3.One, set.Bubble.Transform.LocalScale);

        set.RunUntilTime(back + 3.62);
        Assert.False(set.Bubble.ActiveSelf);
        set.RunUntilTime(back + 3.63);
        Assert.Equal(Vector3.Zero, set.Bubble.Transform.LocalScale);

        // The boss reaches his walking point 2.5 s into the reaction and then shows the outcome.
        set.RunUntilTime(back + 3.62 + 2.5 - FrameTime);
        Assert.False(set.SecondAnimation.GetBool("isFail"));
        set.RunUntilTime(back + 3.62 + 2.5);
        AssertNear(set.Manager.BoyMovePosition.Position, set.Second.Transform.Position);
        Assert.True(set.SecondAnimation.GetBool("isFail"));
        Assert.False(set.SecondAnimation.GetBool("isPass"));

        // LevelFail is already recorded at 7.12 s, yet the camera is checked at 8.62 s and Perla
        // at 10.62 s: the walk-off plays on after the finish and must not cause another one.
        set.RunUntilTime(back + 3.62 + 5);
        AssertNear(set.Manager.camPosition3.Position, set.StoryCamera.Transform.Position);
        AssertSameRotation(WalkOffTurn, set.StoryCamera.Transform.LocalRotation);
        Assert.Equal(60f, set.StoryLens.FieldOfView, 3);
        set.RunUntilTime(back + 3.62 + 7);
        AssertNear(set.Manager.gMovePosiotn.Position, set.Heroine.Transform.Position);
        Assert.Single(set.Finishes);
    }

    [Theory]
    [InlineData(1, "Oh!! Did you get a new car", "Stage two")]
    [InlineData(2, "The car looks amazing.", "Stage three")]
    public void A_passed_stage_swings_the_camera_to_camPosition2_says_its_transition_line_and_starts_the_next_stage(int stage, string transition, string nextLine)
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Office(host);
        set.EnterArenaOfStage(stage);
        double back = set.Return(ArenaOutcome.Pass);

        set.RunUntilTime(back + 0.61);
        Assert.True(set.HeroineAnimation.GetBool("isPass"));
        Assert.False(set.HeroineAnimation.GetBool("isFail"));
        Assert.Equal(string.Empty, set.Dialogue.Text);
        set.RunUntilTime(back + 0.71);
        AssertSameRotation(PassTurn, set.StoryCamera.Transform.LocalRotation);

        set.RunUntilTime(back + 1.61 - FrameTime);
        Assert.Equal(stage, set.Manager.levelNumber);
        set.RunUntilTime(back + 1.61);
        Assert.Equal(stage + 1, set.Manager.levelNumber);
        AssertNear(set.Manager.camPosition2.Position, set.StoryCamera.Transform.Position);
        Assert.True(set.Bubble.ActiveSelf);

        double said = set.RunUntilDialogue(transition, 1);
        AssertTime(back + 1.91, said, "the transition line");
        // The transition line must not move the sequence on. It is still 0 here and again when the
        // next stage speaks, so that stage starts from its first line.
        Assert.Equal(0, set.Manager.squenceNumber);
        AssertNear(Vector3.One, set.Bubble.Transform.LocalScale);

        double next = set.RunUntilDialogue(nextLine, 4);
        AssertTime(said + 3, next, "the next stage's first line");
        Assert.Equal(0, set.Manager.squenceNumber);
        Assert.True(set.Camera3.ActiveSelf);
    }

    [Fact]
    public void A_stage_2_failure_fires_Perla_and_ends_on_Camera4_with_the_boss_showing_the_failure()
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Office(host);
        set.EnterArenaOfStage(2);
        double back = set.Return(ArenaOutcome.Fail);

        // The reaction time serves as the origin for the rest of the test; start + 6.7 is the 7.31
        // s after the return expected for this ending.
        double start = back + 0.61;
        set.RunUntilTime(start);
        Assert.True(set.Bubble.ActiveSelf);
        Assert.True(set.HeroineAnimation.GetBool("isFail"));
        Assert.False(set.HeroineAnimation.GetBool("isPass"));
        Assert.True(set.SecondAnimation.GetBool("isFail"));
        Assert.False(set.SecondAnimation.GetBool("isPass"));
        set.RunUntilTime(start + 0.1);
        AssertNear(Vector3.One, set.Bubble.Transform.LocalScale);

        set.RunUntilTime(start + 4.7);
        Assert.True(set.Camera3.ActiveSelf);
        set.RunUntilTime(start + 6.7 - FrameTime);
        Assert.Empty(set.Finishes);
        set.RunUntilTime(start + 6.7);
        AssertTime(start + 6.7, Assert.Single(set.Finishes).Time, "LevelFail()");

        // Clearing the text counts as an entry of its own, so each spoken line is preceded by an
        // empty one. The first line stands for 4 s, a 0.7 s gap follows, and the finish comes 2 s
        // after the second line starts. The apostrophe is the curly character, not the ASCII one.
        AssertTimeline(
            [(start, ""), (start, "It looks like an ugly, stinky car"), (start + 4, ""), (start + 4.7, "Perla you\u2019re fired.")],
            set.DialogueSince(start));
        Assert.True(set.Camera4.ActiveSelf);
        Assert.False(set.Camera3.ActiveSelf);
        Assert.False(set.Bubble.ActiveSelf);
        Assert.True(set.SecondAnimation.GetBool("isFail"));
        Assert.False(set.SecondAnimation.GetBool("isPass"));

        // Camera4 is checked 3.7 s after the finish, which also shows that its zoom triggers no
        // second LevelFail.
        set.RunUntilTime(start + 6.7 + 3.7);
        Assert.Equal(60f, set.Camera4.Get<Camera>()!.FieldOfView, 3);
        Assert.Single(set.Finishes);
    }

    [Fact]
    public void A_stage_3_failure_walks_Perla_off_and_shows_both_her_lines_in_a_full_size_bubble()
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Office(host);
        set.EnterArenaOfStage(3);
        double back = set.Return(ArenaOutcome.Fail);

        double reaction = back + 0.61;
        set.RunUntilTime(reaction);
        Assert.True(set.StoryCamera.ActiveSelf);
        Assert.False(set.Camera3.ActiveSelf);
        Assert.False(set.Bubble.ActiveSelf);

        double first = set.RunUntilDialogue("I am trying my best boss.", 6);
        AssertTime(reaction + 5, first, "\"I am trying my best boss.\"");
        AssertNear(set.Manager.camPosition3.Position, set.StoryCamera.Transform.Position);
        // Waits for the whole line before looking at the bubble, so a bubble that closed or shrank
        // during typing would be caught. The second line gets the same check.
        host.RunUntil(() => set.Dialogue.IsFullyShown, 1.1, "the first line to be typed out");
        Assert.True(set.Bubble.ActiveSelf);
        AssertNear(Vector3.One, set.Bubble.Transform.LocalScale);

        double second = set.RunUntilDialogue("Give me another chance.", 5);
        AssertTime(first + 4.7, second, "\"Give me another chance.\"");
        host.RunUntil(() => set.Dialogue.IsFullyShown, 1.1, "the second line to be typed out");
        Assert.True(set.Bubble.ActiveSelf);
        AssertNear(Vector3.One, set.Bubble.Transform.LocalScale);
        AssertNear(set.Manager.gMovePosiotn.Position, set.Heroine.Transform.Position);

        // The second line starts at 5 + 4.7 = 9.7 s into the reaction and the finish follows 4 s
        // later, at 13.7 s, which these 5 s are enough to cover.
        host.RunFor(5);
        AssertTime(reaction + 13.7, Assert.Single(set.Finishes).Time, "LevelFail()");
    }

    [Fact]
    public void A_stage_3_pass_completes_the_level_through_Camera4_and_never_fails_it()
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Office(host);
        set.EnterArenaOfStage(3);
        double back = set.Return(ArenaOutcome.Pass);

        double start = back + 0.61;
        set.RunUntilTime(start);
        Assert.True(set.Camera4.ActiveSelf);
        Assert.False(set.Camera3.ActiveSelf);
        Assert.False(set.StoryCamera.ActiveSelf);
        Assert.True(set.Bubble.ActiveSelf);
        set.RunUntilTime(start + 0.6);
        AssertNear(Vector3.One, set.Bubble.Transform.LocalScale);

        // Camera4 widens once the second line is typed out, 1 s after it began.
        Camera closing = set.Camera4.Get<Camera>()!;
        // Taken before the widening starts, so the test compares against the camera's own value.
        // It must be unchanged at 4.7 + 1 = 5.7 s and larger 0.02 s later.
        float before = closing.FieldOfView;
        set.RunUntilTime(start + 5.7);
        Assert.Equal(before, closing.FieldOfView);
        set.RunUntilTime(start + 5.72);
        Assert.True(closing.FieldOfView > before);

        host.RunFor(20);
        // The leading space and the two dots belong to the expected text.
        AssertTimeline(
            [(start, ""), (start, " I will try my best to improve boss.."), (start + 4, ""), (start + 4.7, "Anyway, will you give me a ride in your new car")],
            set.DialogueSince(start));
        (double time, bool completed, float score) = Assert.Single(set.Finishes);
        AssertTime(start + 8.7, time, "levelComplete()");
        Assert.True(completed);
        Assert.Equal(100f, score);
        Assert.Equal(60f, closing.FieldOfView, 3);
        Assert.False(set.Manager.levelFailPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_return_with_neither_flag_only_switches_back_and_in_stage_3_shows_the_story_camera(int stage)
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Office(host);
        set.EnterArenaOfStage(stage);
        // Sets both cameras opposite to what stage 3 should leave, so the switch is visible there,
        // and in stages 1 and 2 the same setup must survive untouched.
        set.StoryCamera.SetActive(false);
        set.Camera3.SetActive(true);
        // Counted before the return, so an equal count at the end shows that no dialogue text was
        // recorded in between, not even a clearing one.
        int texts = set.DialogueTexts.Count;
        set.Return(ArenaOutcome.Neither);

        host.RunFor(25);

        Assert.True(set.Environment1.ActiveSelf);
        Assert.False(set.Environment2.ActiveSelf);
        Assert.False(set.Fade.ActiveSelf);
        Assert.Equal(stage == 3, set.StoryCamera.ActiveSelf);
        Assert.Equal(stage != 3, set.Camera3.ActiveSelf);
        Assert.False(set.Camera4.ActiveSelf);
        Assert.Equal(stage, set.Manager.levelNumber);
        Assert.Equal(texts, set.DialogueTexts.Count);
        // Also rules out a call by that name still waiting to run after the 25 s, which the finish
        // list alone could not reveal.
        Assert.False(set.Office!.IsInvoking("loadlevelData"));
        Assert.Empty(set.Finishes);
    }
}
