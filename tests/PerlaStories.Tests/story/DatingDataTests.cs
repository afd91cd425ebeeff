/*
 * Runs the dating level on a headless host and pins its story events to exact times. Dating builds
 * a StoryFixture whose RunUntil methods step the engine to a moment, such as StatMsg or a line
 * appearing, and return its time; the tests add fixed offsets to that. Many checks come in pairs,
 * one frame before an event and at it, so an early event fails as well as a late one. Stage 1
 * follows StatMsg, its hand-over opens the arena, and Return with a pass leads on to stage 2.
 */
using System.Numerics;
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;
using static PerlaStories.Tests.Fixtures.StoryFixture;

namespace PerlaStories.Tests.story;

/// <summary>The dating story's dialogue stages, its stage-2 camera cut and its hand-over to the arena.</summary>
public class DatingDataTests
{
    /// <summary>
    /// The MaxLimited each fixture starts with; the tests compare against M or 2 * M to tell
    /// whether the stage-2 cut has doubled it.
    /// </summary>
    private const float M = 5f;
    /// <summary>
    /// The story camera's local rotation just after a close, in degrees of pitch and yaw.
    /// </summary>
    private static readonly Quaternion ClosingTurn = Rotations.FromEuler(0.711f, -54.916f, 0f);

    /// <summary>
    /// MaxLimited is overwritten with M even when a setup is passed in. The default stage 2 has a
    /// single line, so it never reaches the camera cut, which needs a second one.
    /// </summary>
    private static StoryFixture Dating(HeadlessHost host, string[] stage1, string[]? stage2 = null, StorySetup? setup = null) =>
        DatingLevel(host, stage1, stage2 ?? ["Stage two"], (setup ?? new StorySetup()) with { MaxLimited = M });

    /// <summary>
    /// Numbered from 1, so Lines("Two", 2) gives "Two 1" and "Two 2"; distinct texts let a test
    /// wait for one particular line.
    /// </summary>
    private static string[] Lines(string prefix, int count) => [.. Enumerable.Range(1, count).Select(i => $"{prefix} {i}")];

    [Fact]
    public void The_first_line_comes_6_1_s_after_StatMsg_and_the_second_3_6_s_after_it()
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Dating(host, ["Where is he?", "He is late again"]);
        double statMsg = set.RunUntilStatMsg();

        set.RunUntilTime(statMsg + 6.1 - FrameTime);
        // One frame early, the label still holds the text it had in the scene and no change to it
        // has been recorded.
        Assert.Equal(SceneDialogueText, set.Dialogue.Text);
        Assert.False(set.Bubble.ActiveSelf);
        Assert.Empty(set.DialogueTexts);

        set.RunUntilTime(statMsg + 6.1);
        Assert.Equal("Where is he?", set.Dialogue.Text);
        Assert.True(set.Bubble.ActiveSelf);
        Assert.True(set.StoryCamera.ActiveSelf);

        // The bubble grows from 0.7 s after the line, over 0.6 s.
        set.RunUntilTime(statMsg + 6.8 - FrameTime);
        Assert.Equal(Vector3.Zero, set.Bubble.Transform.LocalScale);
        set.RunUntilTime(statMsg + 7.4);
        AssertNear(Vector3.One, set.Bubble.Transform.LocalScale);

        double second = set.RunUntilDialogue("He is late again");
        AssertTime(statMsg + 6.1 + 3.6, second, "the second line");

        // The label is not cleared before a line: only the clearing reveal before the second one empties it.
        AssertTimeline([(statMsg + 6.1, "Where is he?"), (second, ""), (second, "He is late again")], set.DialogueTexts);
    }

    /// <summary>
    /// Lines are 3.6 s apart and the close comes 2.9 s after the last, so three lines close at 2 *
    /// 3.6 + 2.9 = 10.1 s after the first.
    /// </summary>
    [Theory]
    [InlineData(1, 2.9)]
    [InlineData(2, 6.5)]
    [InlineData(3, 10.1)]
    public void Stage_1_closes_2_9_s_after_its_last_line_then_zooms_fades_and_hands_over_with_MaxLimited_unchanged(int lineCount, double closesAfterFirst)
    {
        using HeadlessHost host = NewHost();
        string[] lines = Lines("Line", lineCount);
        StoryFixture set = Dating(host, lines);
        set.RunUntilStatMsg();
        double first = set.RunUntilDialogue(lines[0]);
        double close = first + closesAfterFirst;

        set.RunUntilTime(close - FrameTime);
        Assert.True(set.Bubble.ActiveSelf);
        set.RunUntilTime(close);
        Assert.False(set.Bubble.ActiveSelf);
        Assert.Equal(Vector3.Zero, set.Bubble.Transform.LocalScale);
        Assert.Equal("Stage title", set.Title.Text);

        // The fade appears 1.9 s after the close, the arena's environment 2.1 s after it, and the
        // fade is gone by 2.4 s, so the switch happens while the fade is up.
        set.RunUntilTime(close + 1.3 + 0.6 - FrameTime);
        Assert.False(set.Fade.ActiveSelf);
        set.RunUntilTime(close + 1.3 + 0.6);
        Assert.True(set.Fade.ActiveSelf);
        set.RunUntilTime(close + 2.0);
        Assert.Equal(2f, set.StoryLens.FieldOfView, 3);
        set.RunUntilTime(close + 2.1 - FrameTime);
        Assert.False(set.Environment2.ActiveSelf);
        set.RunUntilTime(close + 2.1);
        Assert.True(set.Environment2.ActiveSelf);
        set.RunUntilTime(close + 2.4);
        Assert.False(set.Fade.ActiveSelf);

        // The filter drops titles recorded up to the first line, leaving the one set at the close
        // and its clearing.
        AssertTimeline([(close, "Stage title"), (close + 2.4, "")], [.. set.TitleTexts.Where(e => e.Time > first)]);
        // One clearing comes before each line after the first, and none at the close: the last
        // line stays in the label behind the hidden bubble.
        Assert.Equal(lineCount - 1, set.TimesShown(string.Empty));
        Assert.Equal(lines[^1], set.Dialogue.Text);
        Assert.Equal(M, set.Manager.MaxLimited);
    }

    /// <summary>
    /// One line never reaches the cut, two lines close straight after it, and four lines show that
    /// later ones do not cut or double again. With four, the reveals fall at 0, 3.6, 7.7 and 11.3
    /// s, and the close at 14.2 s.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Stage_2_cuts_to_the_boyfriend_once_after_its_second_line_and_doubles_MaxLimited(int lineCount)
    {
        using HeadlessHost host = NewHost();
        string[] lines = Lines("Two", lineCount);
        StoryFixture set = Dating(host, ["One"], lines);
        set.EnterArenaOfStage(1);
        // Read before the stage plays, since the cut turns this object and the checks need its
        // earlier rotation.
        Quaternion boyBefore = set.Second.Transform.Rotation;
        set.Return(ArenaOutcome.Pass);

        var reveals = new List<double> { set.RunUntilDialogue(lines[0], 5) };
        double close;
        if (lineCount == 1)
        {
            close = reveals[0] + 2.9;
        }
        else
        {
            reveals.Add(set.RunUntilDialogue(lines[1], 5));
            AssertTime(reveals[0] + 3.6, reveals[1], "the second line");
            // The cut takes the moment at which a one-line stage would close: 2.9 s after the line
            // on show.
            double cut = reveals[1] + 2.9;

            set.RunUntilTime(cut - FrameTime);
            Assert.Equal(M, set.Manager.MaxLimited);
            Assert.Equal(lines[1], set.Dialogue.Text);
            set.RunUntilTime(cut);
            Assert.Equal(2 * M, set.Manager.MaxLimited);
            Assert.Equal(string.Empty, set.Dialogue.Text);
            AssertNear(set.Manager.camPosition5.Position, set.StoryCamera.Transform.Position);
            Quaternion mark = set.Manager.camPosition5.Rotation;
            AssertSameRotation(Rotations.FromEuler(mark.X, 122f, mark.Z), set.StoryCamera.Transform.LocalRotation);
            AssertSameRotation(Rotations.FromEuler(boyBefore.X, -60f, boyBefore.Z), set.Second.Transform.LocalRotation);

            // With no third line, the stage closes 0.5 s after the cut. Otherwise the loop moves
            // the close to 2.9 s after the last line.
            close = cut + 0.5;
            for (int i = 2; i < lineCount; i++)
            {
                reveals.Add(set.RunUntilDialogue(lines[i], 5));
                // The third line waits 4.1 s instead of 3.6 s because the cut's 0.5 s comes in
                // between; later lines return to the usual pace.
                AssertTime(reveals[i - 1] + (i == 2 ? 4.1 : 3.6), reveals[i], $"line {i + 1}");
                close = reveals[i] + 2.9;
            }
        }

        set.RunUntilTime(close - FrameTime);
        Assert.True(set.Bubble.ActiveSelf);
        set.RunUntilTime(close);
        Assert.False(set.Bubble.ActiveSelf);
        AssertNear(set.Manager.camStartPose.Position, set.StoryCamera.Transform.Position);
        set.EnterArena();
        // Checked again after the hand-over: the doubled value lasts into the arena, and the
        // closing sequence does not double it a second time.
        Assert.Equal(lineCount >= 2 ? 2 * M : M, set.Manager.MaxLimited);
        if (lineCount == 1)
        {
            AssertSameRotation(boyBefore, set.Second.Transform.Rotation);
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    public void Every_close_puts_the_story_camera_back_at_camStartPose(int stage, int stage2Lines)
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Dating(host, ["One"], Lines("Two", stage2Lines));
        set.RunUntilStatMsg();
        if (stage == 2)
        {
            set.EnterArena();
            set.Return(ArenaOutcome.Pass);
        }

        string last = stage == 1 ? "One" : $"Two {stage2Lines}";
        double line = set.RunUntilDialogue(last, 20);
        if (stage == 1)
        {
            // Wherever the camera was put during the lines, the close brings it back.
            set.StoryCamera.Transform.Position = set.Manager.camPosition4!.Position;
            set.StoryCamera.Transform.LocalRotation = Rotations.FromEuler(0f, 90f, 0f);
        }

        // A two-line stage 2 includes the cut, so its close comes 2.9 + 0.5 = 3.4 s after the last
        // line.
        double close = line + (stage == 2 && stage2Lines == 2 ? 3.4 : 2.9);
        set.RunUntilTime(close - FrameTime);
        // The camera must be away from the start pose one frame earlier, or the next check would
        // pass without the close having moved it.
        Assert.False(Vector3.Distance(set.Manager.camStartPose.Position, set.StoryCamera.Transform.Position) < 1e-3f);
        set.RunUntilTime(close);
        AssertNear(set.Manager.camStartPose.Position, set.StoryCamera.Transform.Position);
        // The position is checked at the close itself, the rotation 0.01 s later.
        set.RunUntilTime(close + 0.01);
        AssertSameRotation(ClosingTurn, set.StoryCamera.Transform.LocalRotation);
    }

    [Fact]
    public void The_hand_over_clears_the_flags_and_starts_the_heroine_again_on_layer_0()
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Dating(host, ["Only line"]);
        set.RunUntilStatMsg();
        set.RunUntilDialogue("Only line");

        // Raised by hand while the line is showing, so that the hand-over has something to clear;
        // flags that were already false would prove nothing.
        set.Manager.isReturn = true;
        set.Manager.isPass = true;
        set.Manager.isFail = true;
        // Counted just before the hand-over, because earlier parts of the story may have restarted
        // the animation too.
        int restarts = set.HeroineAnimation.Restarts;
        host.RunUntil(() => set.Environment2.ActiveSelf, 10, "the hand-over");

        Assert.False(set.Manager.isReturn);
        Assert.False(set.Manager.isPass);
        Assert.False(set.Manager.isFail);
        Assert.Equal(restarts + 1, set.HeroineAnimation.Restarts);
        Assert.Equal(1f, set.HeroineAnimation.GetLayerWeight(0));
        Assert.False(set.HeroineAnimation.GetBool("isFail"));
        Assert.False(set.HeroineAnimation.GetBool("isPass"));
        Assert.Equal(1, set.Arena.instatiateNumber);
    }

    [Fact]
    public void A_pending_loadlevelData_is_cancelled_when_the_stage_starts_so_it_starts_once()
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Dating(host, ["Once"]);
        double statMsg = set.RunUntilStatMsg();
        host.RunFor(1.0);
        // This second call comes 1 s after the first, while the stage has yet to start. The line
        // must still arrive 6.1 s after the first call.
        set.Dating!.StatMsg();

        double line = set.RunUntilDialogue("Once");
        AssertTime(statMsg + 6.1, line, "the first line");
        int restarts = set.HeroineAnimation.Restarts;
        // Runs past the point, 1 s after the line, where a start left over from the second call
        // would fall. A line typed afresh then would not be fully shown yet.
        host.RunFor(1.5);
        Assert.True(set.Dialogue.IsFullyShown);
        host.RunFor(10);

        Assert.False(set.Dating.IsInvoking("loadlevelData"));
        // The one restart is the hand-over's; a stage started twice would add more.
        Assert.Equal(restarts + 1, set.HeroineAnimation.Restarts);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void An_empty_stage_shows_no_line_and_closes_at_once(int emptyStage)
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Dating(host, emptyStage == 1 ? [] : ["One"], emptyStage == 2 ? [] : ["Two", "Two more"]);
        // The moment the stage's first line would have appeared: 6.1 s after StatMsg for stage 1,
        // or 1.61 s after the return from the arena for stage 2.
        double start = set.RunUntilStatMsg() + 6.1;
        if (emptyStage == 2)
        {
            set.EnterArena();
            start = set.Return(ArenaOutcome.Pass) + 1.61;
        }

        int restarts = set.HeroineAnimation.Restarts;
        double handOver = set.EnterArena();

        // An empty stage skips the 2.9 s wait after a line, so only the 2.1 s from close to
        // hand-over remains.
        AssertTime(start + 2.1, handOver, "the hand-over");
        Assert.Equal(restarts + 1, set.HeroineAnimation.Restarts);
        Assert.Contains(set.TitleTexts, e => e.Text == "Stage title" && Math.Abs(e.Time - start) <= TimeTolerance);
        Assert.DoesNotContain(set.DialogueSince(start), e => e.Text.Length > 0);
        Assert.False(set.Bubble.ActiveSelf);
        AssertNear(set.Manager.camStartPose.Position, set.StoryCamera.Transform.Position);
        // Holds for an empty stage 2 as well, since the doubling belongs to the cut after a second
        // line.
        Assert.Equal(M, set.Manager.MaxLimited);
        Assert.Equal(emptyStage, set.Manager.levelNumber);
    }

    [Fact]
    public void A_stage_number_beyond_2_starts_nothing_and_leaves_the_label_alone()
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Dating(host, ["One"]);
        set.RunUntilStatMsg();
        // Changed after StatMsg but before the stage starts. Nothing then plays, so the number is
        // read at the start of the stage, not when StatMsg runs.
        set.Manager.levelNumber = 3;
        int restarts = set.HeroineAnimation.Restarts;

        // Well past the 6.1 s at which a first line would have appeared.
        host.RunFor(15);

        Assert.Equal(SceneDialogueText, set.Dialogue.Text);
        Assert.False(set.Bubble.ActiveSelf);
        Assert.Equal(restarts, set.HeroineAnimation.Restarts);
        Assert.Equal(0, host.Engine.Sequences.RunningCount);
    }

    [Fact]
    public void A_new_boyfriend_active_in_the_scene_is_hidden_from_the_first_frame()
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Dating(host, ["One"], setup: new StorySetup { NewBoyfriendActive = true });

        // Checked before the test steps the host itself, then again after one step, so the object
        // is not shown even for a single frame.
        Assert.False(set.NewBoyfriend!.ActiveSelf);
        host.Step();
        Assert.False(set.NewBoyfriend.ActiveSelf);
    }

    [Fact]
    public void A_scene_without_a_new_boyfriend_plays_stage_1_through()
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Dating(host, ["One"], setup: new StorySetup { WithNewBoyfriend = false });

        set.EnterArenaOfStage(1);
        // A failed arena ends the level, so exactly one finish is recorded and it is not a
        // completed one.
        set.Return(ArenaOutcome.Fail);
        host.RunFor(15);

        Assert.False(Assert.Single(set.Finishes).Completed);
    }
}
