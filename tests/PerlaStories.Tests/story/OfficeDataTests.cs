/*
 * Checks how the office story plays the dialogue of its stages and hands over to the arena. The
 * tests start a level with chosen lines, run to StatMsg or to a given line, and measure later
 * events from that time. A stage runs from its lines through title, zoom and fade to the
 * hand-over, where the arena's environment appears. Other cases cover empty stages, a repeated
 * StatMsg and a stage number out of range. Checks one FrameTime before an event and again at it
 * fix its frame.
 */
using System.Numerics;
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;
using static PerlaStories.Tests.Fixtures.StoryFixture;

namespace PerlaStories.Tests.story;

/// <summary>The office story's dialogue stages and its hand-over to the arena.</summary>
public class OfficeDataTests
{
    /// <summary>
    /// The level's starting MaxLimited, from which the goals of the three games are derived.
    /// </summary>
    private const float M = 5f;

    /// <summary>
    /// Stages left null get one default line, so a test spells out only the ones it needs. An empty
    /// array is not null and stays empty, which is how a stage without lines is made.
    /// </summary>
    private static StoryFixture Office(HeadlessHost host, string[] stage1, string[]? stage2 = null, string[]? stage3 = null) =>
        OfficeLevel(host, stage1, stage2 ?? ["Stage two"], stage3 ?? ["Stage three"], new StorySetup { MaxLimited = M });

    /// <summary>
    /// The wait must leave the scene's own label text alone, so clearing it early would fail as
    /// well.
    /// </summary>
    [Fact]
    public void The_first_line_comes_6_1_s_after_StatMsg_with_the_label_untouched_and_the_bubble_hidden_until_then()
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Office(host, ["Good morning boss", "You wanted to see me"]);
        double statMsg = set.RunUntilStatMsg();

        set.RunUntilTime(statMsg + 6.1 - FrameTime);
        Assert.Equal(SceneDialogueText, set.Dialogue.Text);
        Assert.False(set.Bubble.ActiveSelf);
        Assert.Empty(set.DialogueTexts);

        set.RunUntilTime(statMsg + 6.1);
        Assert.Equal("Good morning boss", set.Dialogue.Text);
        Assert.True(set.Bubble.ActiveSelf);
        // The whole text is set at once but no character is visible yet; the reveal is complete
        // within the next 0.7 s.
        Assert.Equal(0, set.Dialogue.VisibleCharacters);

        host.RunFor(0.7);
        Assert.True(set.Dialogue.IsFullyShown);
    }

    /// <summary>
    /// A line takes 1.9 s, so the three start at 0, 1.9 and 3.8 s after the first.
    /// </summary>
    [Fact]
    public void Lines_follow_every_1_9_s_through_Camera3_each_after_a_clearing_reveal()
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Office(host, ["One", "Two", "Three"]);
        set.RunUntilStatMsg();

        double first = set.RunUntilDialogue("One");
        Assert.True(set.Camera3.ActiveSelf);
        Assert.False(set.StoryCamera.ActiveSelf);

        // The bubble grows from 0.7 s after the line, over 0.6 s.
        set.RunUntilTime(first + 0.7 - FrameTime);
        // Growth from 0.7 s over 0.6 s ends at 1.3 s, leaving 0.6 s at full size before the next
        // line.
        Assert.Equal(Vector3.Zero, set.Bubble.Transform.LocalScale);
        set.RunUntilTime(first + 1.3);
        AssertNear(Vector3.One, set.Bubble.Transform.LocalScale);

        double second = set.RunUntilDialogue("Two");
        double third = set.RunUntilDialogue("Three");
        AssertTime(first + 1.9, second, "the second line");
        AssertTime(first + 3.8, third, "the third line");
        // Reading from 1 s before the first line includes the clearing entry that comes just ahead
        // of it.
        Assert.Equal(
            ["", "One", "", "Two", "", "Three"],
            set.DialogueSince(first - 1).Select(e => e.Text));
        Assert.True(set.Camera3.ActiveSelf);
        Assert.False(set.StoryCamera.ActiveSelf);
        // Counts from zero, so the third line has number 2 while the length is 3.
        Assert.Equal(2, set.Manager.squenceNumber);
        Assert.Equal(3, set.Manager.squenceLegth);
    }

    /// <summary>
    /// Counted from the line, the bubble goes at 4.2 s, the title shows at 4.5, the fade at 6.4,
    /// the arena at 6.6, and title and fade end at 6.9.
    /// </summary>
    [Fact]
    public void A_one_line_stage_collapses_the_bubble_4_2_s_after_its_line_then_title_zoom_fade_and_hand_over()
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Office(host, ["Only line"]);
        set.RunUntilStatMsg();
        double line = set.RunUntilDialogue("Only line");

        set.RunUntilTime(line + 4.2 - FrameTime);
        Assert.True(set.Bubble.ActiveSelf);
        AssertNear(Vector3.One, set.Bubble.Transform.LocalScale);
        Assert.True(set.Camera3.ActiveSelf);

        set.RunUntilTime(line + 4.2);
        Assert.False(set.Bubble.ActiveSelf);
        Assert.Equal(Vector3.Zero, set.Bubble.Transform.LocalScale);
        // The story camera takes over from Camera3 in the same frame, ready for the zoom.
        Assert.True(set.StoryCamera.ActiveSelf);
        Assert.False(set.Camera3.ActiveSelf);

        set.RunUntilTime(line + 5.8);
        // The lens is still at 30 degrees at 5.8 s and reaches 2 degrees at 6.5 s, a tenth of a
        // second after the fade appears.
        Assert.Equal(30f, set.StoryLens.FieldOfView, 3);
        set.RunUntilTime(line + 6.4 - FrameTime);
        Assert.False(set.Fade.ActiveSelf);
        set.RunUntilTime(line + 6.4);
        Assert.True(set.Fade.ActiveSelf);
        set.RunUntilTime(line + 6.5);
        Assert.Equal(2f, set.StoryLens.FieldOfView, 3);

        set.RunUntilTime(line + 6.6 - FrameTime);
        Assert.False(set.Environment2.ActiveSelf);
        set.RunUntilTime(line + 6.6);
        Assert.True(set.Environment2.ActiveSelf);
        // The office is still active when the arena appears, so both environments overlap for a
        // moment behind the fade.
        Assert.True(set.Environment1.ActiveSelf);

        set.RunUntilTime(line + 6.9);
        Assert.False(set.Fade.ActiveSelf);
        // Titles set before the line are filtered out, leaving the stage's own title and its
        // removal.
        AssertTimeline([(line + 4.5, "Stage title"), (line + 6.9, "")], [.. set.TitleTexts.Where(e => e.Time > line)]);

        // No clearing reveal after the only line: the label keeps it until the next stage.
        Assert.Equal(["", "Only line"], set.DialogueTexts.Select(e => e.Text));
        Assert.Equal(1, set.Manager.squenceNumber);
    }

    /// <summary>
    /// The factors build on each other: 5, then 5 x 2 = 10, then 10 x 3 = 30.
    /// </summary>
    [Fact]
    public void MaxLimited_is_M_then_2M_then_6M_in_the_three_games()
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Office(host, ["One", "More"], ["Two"], ["Three", "And", "More"]);
        set.RunUntilStatMsg();

        var goals = new List<float>();
        set.EnterArena();
        goals.Add(set.Manager.MaxLimited);
        set.Return(ArenaOutcome.Pass);

        set.RunUntilDialogue("Two");
        // The goal is still the old one when the stage's line appears; it is raised between that
        // line and the hand-over.
        Assert.Equal(M, set.Manager.MaxLimited);
        set.EnterArena();
        goals.Add(set.Manager.MaxLimited);
        set.Return(ArenaOutcome.Pass);

        set.EnterArena();
        goals.Add(set.Manager.MaxLimited);

        Assert.Equal([M, 2 * M, 6 * M], goals);
    }

    [Fact]
    public void The_hand_over_clears_the_flags_and_starts_the_heroine_again_on_layer_0()
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Office(host, ["Only line"]);
        set.RunUntilStatMsg();
        set.RunUntilDialogue("Only line");

        // The flags and layer weights are deliberately put in the wrong state, so that the checks
        // below prove the hand-over resets them.
        set.Manager.isReturn = true;
        set.Manager.isPass = true;
        set.Manager.isFail = true;
        set.HeroineAnimation.SetLayerWeight(0, 0f);
        set.HeroineAnimation.SetLayerWeight(1, 1f);
        int restarts = set.HeroineAnimation.Restarts;
        host.RunUntil(() => set.Environment2.ActiveSelf, 10, "the hand-over");

        Assert.False(set.Manager.isReturn);
        Assert.False(set.Manager.isPass);
        Assert.False(set.Manager.isFail);
        // One more restart and no more, which shows the animation was started afresh a single
        // time.
        Assert.Equal(restarts + 1, set.HeroineAnimation.Restarts);
        Assert.Equal(1f, set.HeroineAnimation.GetLayerWeight(0));
        Assert.False(set.HeroineAnimation.GetBool("isFail"));
        Assert.False(set.HeroineAnimation.GetBool("isPass"));

        // The arena's reset ran: its first carrier is bought and its camera zooms in.
        Assert.Equal(1, set.Arena.instatiateNumber);
        // One second is enough for the arena camera's zoom to end at size 3.
        host.RunFor(1.0);
        Assert.Equal(3f, set.Arena.levelCamera.Get<Camera>()!.OrthographicSize, 3);
    }

    [Fact]
    public void A_pending_loadlevelData_is_cancelled_when_the_stage_starts_so_it_starts_once()
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Office(host, ["Once"]);
        double statMsg = set.RunUntilStatMsg();
        host.RunFor(1.0);
        // A second call 1 s later would, left pending, start the stage again at about 7.1 s. The
        // line must still come 6.1 s after the first call.
        set.Office!.StatMsg();

        double line = set.RunUntilDialogue("Once");
        AssertTime(statMsg + 6.1, line, "the first line");
        int restarts = set.HeroineAnimation.Restarts;
        host.RunFor(10);

        Assert.Equal(1, set.TimesShown("Once"));
        Assert.False(set.Office.IsInvoking("loadlevelData"));
        // The single restart after the line belongs to the hand-over; a repeated stage start would
        // add another.
        Assert.Equal(restarts + 1, set.HeroineAnimation.Restarts);
    }

    /// <summary>
    /// With no lines the sequence begins at the title, so its times are those of a one-line stage
    /// less the 4.2 s spent on the line.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_empty_stage_shows_no_line_and_goes_straight_to_title_zoom_fade_and_hand_over(int emptyStage)
    {
        using HeadlessHost host = NewHost();
        string[][] lines = [["One"], ["Two"], ["Three"]];
        lines[emptyStage - 1] = [];
        StoryFixture set = Office(host, lines[0], lines[1], lines[2]);
        // Start time of the stage under test. It holds for stage 1 and is replaced below for the
        // later ones.
        double start = set.RunUntilStatMsg() + 6.1;
        for (int stage = 1; stage < emptyStage; stage++)
        {
            set.EnterArena();
            set.Return(ArenaOutcome.Pass);
            // Later stages begin 3 s after the transition line that follows the previous pass, so
            // that line gives the new start.
            start = set.RunUntilDialogue(stage == 1 ? "Oh!! Did you get a new car" : "The car looks amazing.") + 3;
        }

        int restarts = set.HeroineAnimation.Restarts;
        double handOver = set.EnterArena();

        // 2.4 s matches the one-line stage, where the hand-over comes 6.6 - 4.2 s after the bubble
        // goes.
        AssertTime(start + 2.4, handOver, "the hand-over");
        Assert.Equal(restarts + 1, set.HeroineAnimation.Restarts);
        Assert.Equal(string.Empty, set.Dialogue.Text);
        Assert.False(set.Bubble.ActiveSelf);
        Assert.Equal(Vector3.Zero, set.Bubble.Transform.LocalScale);
        Assert.DoesNotContain(set.DialogueSince(start), e => e.Text.Length > 0);
        Assert.Contains(set.TitleTexts, e => e.Text == "Stage title" && Math.Abs(e.Time - (start + 0.3)) <= TimeTolerance);
        // Raising the goal does not depend on having lines: an empty stage 1, 2 or 3 still gives
        // 5, 10 or 30.
        Assert.Equal(M * new[] { 1f, 2f, 6f }[emptyStage - 1], set.Manager.MaxLimited);
        Assert.Equal(emptyStage, set.Manager.levelNumber);
        Assert.True(set.StoryCamera.ActiveSelf);
        Assert.False(set.Camera3.ActiveSelf);
    }

    [Fact]
    public void A_stage_number_beyond_3_clears_the_label_and_starts_nothing()
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Office(host, ["One"]);
        set.RunUntilStatMsg();
        // Set between StatMsg and the stage start 6.1 s later, so the start finds a number with no
        // stage.
        set.Manager.levelNumber = 4;
        int restarts = set.HeroineAnimation.Restarts;

        host.RunFor(15);

        Assert.Equal(string.Empty, set.Dialogue.Text);
        Assert.False(set.Bubble.ActiveSelf);
        Assert.True(set.StoryCamera.ActiveSelf);
        Assert.False(set.Camera3.ActiveSelf);
        Assert.Equal(restarts, set.HeroineAnimation.Restarts);
        // No sequence may be left running, as one would be a stage that started without showing
        // it.
        Assert.Equal(0, host.Engine.Sequences.RunningCount);
    }
}
