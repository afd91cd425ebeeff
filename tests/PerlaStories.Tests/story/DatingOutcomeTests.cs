/*
 * Checks what the dating story does after the arena hands back, for the pass, the failure and the
 * neither-flag return in both stages. A test plays a fresh level to the arena of a stage, calls
 * Return and keeps the time it gives back as the zero point of its checks. It then advances the
 * clock to chosen moments and compares positions, flags, dialogue and finish calls. Checks one
 * FrameTime before a moment and again at it pin an event to its frame. Times only move forward
 * within a test, so the order of the steps matters.
 */
using System.Numerics;
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;
using static PerlaStories.Tests.Fixtures.StoryFixture;

namespace PerlaStories.Tests.story;

/// <summary>The dating story's return from the arena, its reactions, the break-up and the new boyfriend.</summary>
public class DatingOutcomeTests
{
    /// <summary>
    /// Where the camera ends up turned after a failure, in either stage.
    /// </summary>
    private static readonly Quaternion WalkOffTurn = Rotations.FromEuler(0.711f, -15.134f, 0f);
    /// <summary>
    /// Where a stage 1 pass leaves the camera turned, 0.1 s after its reaction starts.
    /// </summary>
    private static readonly Quaternion PassTurn = Rotations.FromEuler(2.6f, -57.21f, 0f);

    /// <summary>
    /// One line per stage keeps the dialogue short and lets "Stage two" identify the start of stage
    /// 2.
    /// </summary>
    private static StoryFixture Dating(HeadlessHost host, StorySetup? setup = null) =>
        DatingLevel(host, ["Stage one"], ["Stage two"], setup);

    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle between them, hence
    /// the factor 2. Abs is needed because q and -q are the same rotation, and Min keeps a product
    /// rounded just above 1 from making Acos return NaN. A dot of 0.7071 gives 45 degrees, doubled
    /// to 90.
    /// </summary>
    private static float DegreesBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * 180f / MathF.PI;

    /// <summary>
    /// The switch back takes the same 0.3 s for both outcomes; only the wait before the reaction
    /// differs, 0.61 s against 5.62 s.
    /// </summary>
    [Theory]
    [InlineData(1, ArenaOutcome.Pass, 0.61)]
    [InlineData(1, ArenaOutcome.Fail, 5.62)]
    [InlineData(2, ArenaOutcome.Pass, 0.61)]
    [InlineData(2, ArenaOutcome.Fail, 5.62)]
    public void The_return_switches_back_and_reacts_at_0_61_s_after_a_pass_and_5_62_s_after_a_failure(int stage, ArenaOutcome outcome, double reactionAt)
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Dating(host);
        set.EnterArenaOfStage(stage);
        double back = set.Return(outcome);
        // Read after Return, so a placement the return makes at once belongs to the baseline and
        // does not count as the reaction.
        Quaternion closed = set.StoryCamera.Transform.LocalRotation;

        set.RunUntilTime(back + 0.3);
        // The story's environment comes back at 0.3 s, and the fade goes one hundredth of a second
        // later.
        Assert.False(set.Environment2.ActiveSelf);
        Assert.True(set.Environment1.ActiveSelf);
        set.RunUntilTime(back + 0.31);
        Assert.False(set.Fade.ActiveSelf);
        // The stage number doubles as the index of the animation layer that must carry full
        // weight.
        Assert.Equal(1f, set.SecondAnimation.GetLayerWeight(stage));
        Assert.Equal(1f, set.HeroineAnimation.GetLayerWeight(stage));

        // Every reaction turns the story camera; nothing turns it before.
        set.RunUntilTime(back + reactionAt - FrameTime);
        Assert.True(DegreesBetween(closed, set.StoryCamera.Transform.LocalRotation) < 1e-3f, "the camera turned before the reaction");
        set.RunUntilTime(back + reactionAt + FrameTime);
        // Checked one frame after the start, because a turn has covered no angle at the instant it
        // begins.
        Assert.True(DegreesBetween(closed, set.StoryCamera.Transform.LocalRotation) > 0.01f, "the camera did not turn at the reaction");

        // Runs on past the ending of the stage so that the log check covers the whole reaction.
        host.RunFor(20);
        Assert.DoesNotContain(set.Log.Entries, e => e.Line.StartsWith("Chane Layer", StringComparison.Ordinal));
    }

    /// <summary>
    /// The times are the reaction plus the length of what follows: 5.62 + 3.5 = 9.12 for a stage 1
    /// failure, 0.61 + 10.6 = 11.21 for a stage 2 pass and 5.62 + 8 = 13.62 for a stage 2 failure.
    /// Note that a pass in stage 2 fails the level and a failure completes it.
    /// </summary>
    [Theory]
    [InlineData(1, ArenaOutcome.Pass, StoryEnd.NextStage, 1.61)]
    [InlineData(1, ArenaOutcome.Fail, StoryEnd.LevelFail, 9.12)]
    [InlineData(2, ArenaOutcome.Pass, StoryEnd.LevelFail, 11.21)]
    [InlineData(2, ArenaOutcome.Fail, StoryEnd.LevelComplete, 13.62)]
    public void Every_outcome_of_every_stage_ends_in_its_call_once_at_its_time(int stage, ArenaOutcome outcome, StoryEnd end, double at)
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Dating(host);
        set.EnterArenaOfStage(stage);
        double back = set.Return(outcome);

        // A stage 1 pass makes no finish call, so its moment is read from the first line of the
        // next stage.
        if (end == StoryEnd.NextStage)
        {
            double line = set.RunUntilDialogue("Stage two", 5);
            AssertTime(back + at, line, "the first line of stage 2");
            Assert.Equal(2, set.Manager.levelNumber);
            // The long extra run would expose a late finish call or a second start of stage 2.
            host.RunFor(25);
            Assert.Empty(set.Finishes);
            Assert.Equal(1, set.TimesShown("Stage two"));
            return;
        }

        // Runs 25 s beyond the expected time, because Assert.Single must also catch a second call
        // that comes later. For the stage 2 failure that is 38.62 s in total.
        host.RunFor(at + 25);
        bool completed = end == StoryEnd.LevelComplete;
        (double time, bool sentCompleted, float score) = Assert.Single(set.Finishes);
        AssertTime(back + at, time, end.ToString());
        Assert.Equal(completed, sentCompleted);
        // The finish call carries 100 for a completed level and 70 for a failed one.
        Assert.Equal(completed ? 100f : 70f, score);
        // The two panels must be opposite, so showing both or neither fails the test.
        Assert.Equal(completed, set.Manager.levelCompletedPanel.ActiveSelf);
        Assert.Equal(!completed, set.Manager.levelFailPanel.ActiveSelf);
    }

    /// <summary>
    /// Follows the pass through its steps: flower hidden at 0.31 s, reaction at 0.61 s, turn done
    /// at 0.71 s and stage 2 at 1.61 s.
    /// </summary>
    [Fact]
    public void A_stage_1_pass_starts_stage_2_when_the_camera_reaches_camPosition2_without_a_transition_line()
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Dating(host, new StorySetup { RedFlowerShown = true });
        set.EnterArenaOfStage(1);
        // Marks the end of the log before the return, so that the slice at the end holds just the
        // texts written afterwards.
        int texts = set.DialogueTexts.Count;
        double back = set.Return(ArenaOutcome.Pass);
        // No time has run since Return, so the camera is placed here at once and does not travel.
        AssertNear(set.Manager.camPosition2.Position, set.StoryCamera.Transform.Position);

        set.RunUntilTime(back + 0.3);
        Assert.True(set.RedFlower!.ActiveSelf);
        set.RunUntilTime(back + 0.31);
        Assert.False(set.RedFlower.ActiveSelf);

        set.RunUntilTime(back + 0.61);
        Assert.True(set.HeroineAnimation.GetBool("isPass"));
        Assert.False(set.HeroineAnimation.GetBool("isFail"));
        set.RunUntilTime(back + 0.71);
        // The turn lasts 0.1 s from the reaction, so it is complete at 0.71 s.
        AssertSameRotation(PassTurn, set.StoryCamera.Transform.LocalRotation);

        set.RunUntilTime(back + 1.61 - FrameTime);
        // One frame earlier the level still counts as stage 1; number, text and bubble change
        // together at 1.61 s.
        Assert.Equal(1, set.Manager.levelNumber);
        set.RunUntilTime(back + 1.61);
        Assert.Equal(2, set.Manager.levelNumber);
        Assert.Equal(0, set.Manager.squenceNumber);
        Assert.Equal("Stage two", set.Dialogue.Text);
        Assert.True(set.Bubble.ActiveSelf);
        AssertNear(set.Manager.camPosition2.Position, set.StoryCamera.Transform.Position);
        // The clearing entry and the first line share one time. An additional entry, such as a
        // transition line, would break the comparison.
        AssertTimeline([(back + 1.61, ""), (back + 1.61, "Stage two")], set.DialogueTexts[texts..]);
    }

    /// <summary>
    /// The three cases are a hidden flower, one that is already visible and a level without a
    /// flower, which must play the same failure.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_stage_1_failure_walks_Perla_off_and_shows_the_red_flower_when_the_boyfriend_arrives(bool withFlower, bool flowerShown)
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Dating(host, new StorySetup { WithRedFlower = withFlower, RedFlowerShown = flowerShown });
        set.EnterArenaOfStage(1);
        Vector3 cameraStart = set.StoryCamera.Transform.Position;
        // Without a flower the count falls back to 0 and is not used again, since the later flower
        // checks are skipped.
        int flowerRestarts = set.RedFlower?.Get<AnimationState>()!.Restarts ?? 0;
        double back = set.Return(ArenaOutcome.Fail);

        // The camera stood at camStartPose before the return and must still stand there after it.
        AssertNear(set.Manager.camStartPose.Position, cameraStart);
        AssertNear(cameraStart, set.StoryCamera.Transform.Position);
        set.RunUntilTime(back + 0.31);
        // The heroine's flags change at 0.31 s, long before the walk-off starts at 5.62 s.
        Assert.True(set.HeroineAnimation.GetBool("isFail"));
        Assert.False(set.HeroineAnimation.GetBool("isPass"));

        double reaction = back + 5.62;
        set.RunUntilTime(reaction + 2.5 - FrameTime);
        // The boyfriend's flag and the flower wait for the end of his 2.5 s walk, so nothing may
        // have changed one frame before it.
        Assert.False(set.SecondAnimation.GetBool("isFail"));
        if (set.RedFlower != null)
        {
            // A flower shown from the start stays visible here, so visibility alone cannot prove
            // the arrival; the restart count below does.
            Assert.Equal(flowerShown, set.RedFlower.ActiveSelf);
            Assert.Equal(flowerRestarts, set.RedFlower.Get<AnimationState>()!.Restarts);
        }

        set.RunUntilTime(reaction + 2.5);
        AssertNear(set.Manager.BoyMovePosition.Position, set.Second.Transform.Position);
        Assert.True(set.SecondAnimation.GetBool("isFail"));
        Assert.False(set.SecondAnimation.GetBool("isPass"));
        if (set.RedFlower != null)
        {
            AnimationState flower = set.RedFlower.Get<AnimationState>()!;
            Assert.True(set.RedFlower.ActiveSelf);
            Assert.True(flower.Enabled);
            // Exactly one restart is expected, whether the flower was hidden or already visible.
            Assert.Equal(flowerRestarts + 1, flower.Restarts);
        }

        set.RunUntilTime(reaction + 3.5);
        // The level fails while the motions still run: the camera needs 5 s from the reaction and
        // Perla 7 s.
        AssertTime(reaction + 3.5, Assert.Single(set.Finishes).Time, "LevelFail()");
        // 7 s is the longest of the motions, so by now the camera and Perla have both reached
        // their marks.
        set.RunUntilTime(reaction + 7);
        AssertNear(set.Manager.camPosition3.Position, set.StoryCamera.Transform.Position);
        AssertSameRotation(WalkOffTurn, set.StoryCamera.Transform.LocalRotation);
        Assert.Equal(60f, set.StoryLens.FieldOfView, 3);
        AssertNear(set.Manager.gMovePosiotn.Position, set.Heroine.Transform.Position);
        Assert.False(set.Bubble.ActiveSelf);
        Assert.Single(set.Finishes);
    }

    /// <summary>
    /// Covers both stages, since the flower has to go before either pass reaction begins.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_red_flower_is_hidden_before_a_pass_reaction(int stage)
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Dating(host, new StorySetup { RedFlowerShown = true });
        set.EnterArenaOfStage(stage);
        // Switched on right before the return, so that its disappearance can only come from the
        // return and not from the play up to the arena.
        set.RedFlower!.SetActive(true);
        double back = set.Return(ArenaOutcome.Pass);

        set.RunUntilTime(back + 0.31 - FrameTime);
        Assert.True(set.RedFlower.ActiveSelf);
        set.RunUntilTime(back + 0.31);
        Assert.False(set.RedFlower.ActiveSelf);
        // The pass flag is still unset when the flower goes; it belongs to the reaction 0.3 s
        // later.
        Assert.False(set.HeroineAnimation.GetBool("isPass"));
    }

    /// <summary>
    /// The times below count from the reaction, 0.61 s after the return: the bubble goes at 6.3 s
    /// and the level fails at 10.6 s.
    /// </summary>
    [Fact]
    public void A_stage_2_pass_plays_the_break_up_and_fails_the_level_10_6_s_after_it_starts()
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Dating(host);
        set.EnterArenaOfStage(2);
        double back = set.Return(ArenaOutcome.Pass);

        set.RunUntilTime(back + 0.01);
        // The boyfriend is at his place with his flags set almost at once, ahead of the scene that
        // begins at 0.61 s.
        AssertNear(set.Manager.BoyMovePosition.Position, set.Second.Transform.Position);
        Assert.True(set.SecondAnimation.GetBool("isPass"));
        Assert.False(set.SecondAnimation.GetBool("isFail"));

        double start = back + 0.61;
        set.RunUntilTime(start);
        Assert.True(set.Bubble.ActiveSelf);
        AssertNear(set.Manager.camPosition5.Position, set.StoryCamera.Transform.Position);
        Quaternion mark = set.Manager.camPosition5.Rotation;
        AssertSameRotation(Rotations.FromEuler(-4.6f, 122f, mark.Z), set.StoryCamera.Transform.LocalRotation);
        set.RunUntilTime(start + 0.6);
        // The bubble has grown to full size 0.6 s into the scene, well before the second line at 2
        // s.
        AssertNear(Vector3.One, set.Bubble.Transform.LocalScale);

        set.RunUntilTime(start + 6.3 - FrameTime);
        // Checked on both sides of 6.3 s, because the bubble's end also marks the start of the
        // boyfriend's walk off.
        Assert.True(set.Bubble.ActiveSelf);
        set.RunUntilTime(start + 6.3);
        Assert.False(set.Bubble.ActiveSelf);
        Assert.True(set.NewBoyfriend!.ActiveSelf);

        set.RunUntilTime(start + 10.6 - FrameTime);
        Assert.Empty(set.Finishes);
        set.RunUntilTime(start + 10.6);
        (double time, bool completed, float score) = Assert.Single(set.Finishes);
        AssertTime(start + 10.6, time, "LevelFail()");
        Assert.False(completed);
        Assert.Equal(70f, score);
        Assert.Equal(60f, set.StoryLens.FieldOfView, 3);
        // Both clearing entries are part of the expected log: one shares its time with the first
        // line, the other falls together with the bubble's end.
        AssertTimeline(
            [(start, ""), (start, "You are so dumb."), (start + 2, "I am breaking up with you"), (start + 6.3, "")],
            set.DialogueSince(start));

        // The boyfriend walks off over 4.5 s from the moment the bubble goes.
        set.RunUntilTime(start + 6.3 + 4.5);
        // The walk ends at 6.3 + 4.5 = 10.8 s, 0.2 s after LevelFail(), so the finish call must
        // not cut it short.
        AssertNear(set.Manager.BoyMovePosition2.Position, set.Second.Transform.Position);
        host.RunFor(10);
        Assert.Single(set.Finishes);
    }

    /// <summary>
    /// The camera arrives 8 s after the reaction and the level completes then, while the two
    /// walkers need 9 s.
    /// </summary>
    [Fact]
    public void A_stage_2_failure_lets_the_new_boyfriend_walk_off_with_Perla_and_completes_the_level()
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Dating(host);
        set.EnterArenaOfStage(2);
        double back = set.Return(ArenaOutcome.Fail);
        AnimationState newBoy = set.NewBoyfriend!.Get<AnimationState>()!;

        double reaction = back + 5.62;
        set.RunUntilTime(reaction);
        Assert.True(newBoy.GetBool("isPass"));
        // By the reaction his first walk, 5 s from the return, is over, so the direction is taken
        // from where he now stands.
        Vector3 toPerlaPoint = set.Manager.gMovePosiotn.Position - set.NewBoyfriend.Transform.Position;
        // Dropping the height leaves a level heading, as he turns toward the point without tilting
        // up or down.
        toPerlaPoint.Y = 0f;
        AssertNear(Vector3.Normalize(toPerlaPoint), set.NewBoyfriend.Transform.Forward);

        set.RunUntilTime(reaction + 8 - FrameTime);
        Assert.Empty(set.Finishes);
        set.RunUntilTime(reaction + 8);
        // Camera position, camera turn and finish call are checked at the same moment, as the
        // level completes on the camera's arrival time.
        AssertNear(set.Manager.camPosition3.Position, set.StoryCamera.Transform.Position);
        AssertSameRotation(WalkOffTurn, set.StoryCamera.Transform.LocalRotation);
        (double time, bool completed, float score) = Assert.Single(set.Finishes);
        AssertTime(reaction + 8, time, "levelComplete()");
        Assert.True(completed);
        Assert.Equal(100f, score);

        set.RunUntilTime(reaction + 9);
        AssertNear(set.Manager.gMovePosiotn.Position, set.NewBoyfriend.Transform.Position);
        AssertNear(set.Manager.gMovePosiotn.Position, set.Heroine.Transform.Position);
        // The walk flag goes off again once he reaches the point.
        Assert.False(newBoy.GetBool("isPass"));
        host.RunFor(10);
        Assert.Single(set.Finishes);
        Assert.False(set.Manager.levelFailPanel.ActiveSelf);
    }

    /// <summary>
    /// The walk in starts with the return itself and not with the reaction, which is why both
    /// outcomes share one timetable.
    /// </summary>
    [Theory]
    [InlineData(ArenaOutcome.Pass)]
    [InlineData(ArenaOutcome.Fail)]
    public void In_stage_2_the_new_boyfriend_walks_to_his_point_in_5_s_whatever_the_outcome(ArenaOutcome outcome)
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Dating(host);
        set.EnterArenaOfStage(2);
        SceneObject newBoyfriend = set.NewBoyfriend!;
        AnimationState walk = newBoyfriend.Get<AnimationState>()!;
        Assert.False(newBoyfriend.ActiveSelf);
        // Read before the return, because the expected heading is measured from the spot where he
        // waits.
        Vector3 from = newBoyfriend.Transform.Position;
        double back = set.Return(outcome);

        // No time has run yet: he must be visible, walking and turned to his point as soon as
        // Return is done.
        Assert.True(newBoyfriend.ActiveSelf);
        Assert.True(walk.GetBool("isPass"));
        Vector3 heading = set.Manager.NewBoyMovePosition.Position - from;
        heading.Y = 0f;
        AssertNear(Vector3.Normalize(heading), newBoyfriend.Transform.Forward);

        set.RunUntilTime(back + 2.5);
        // Halfway through he must still be clearly short of the point, which rules out a jump to
        // it.
        Assert.True(Vector3.Distance(set.Manager.NewBoyMovePosition.Position, newBoyfriend.Transform.Position) > 0.5f);
        set.RunUntilTime(back + 5 - FrameTime);
        Assert.True(walk.GetBool("isPass"));
        set.RunUntilTime(back + 5);
        AssertNear(set.Manager.NewBoyMovePosition.Position, newBoyfriend.Transform.Position);
        Assert.False(walk.GetBool("isPass"));
    }

    /// <summary>
    /// Attribute arguments must be constants, so the expected place is passed as a name and turned
    /// into a Transform inside the test.
    /// </summary>
    [Theory]
    [InlineData(1, ArenaOutcome.Fail, "camStartPose")]
    [InlineData(1, ArenaOutcome.Pass, "camPosition2")]
    [InlineData(2, ArenaOutcome.Pass, "camPosition2")]
    [InlineData(2, ArenaOutcome.Fail, "camPosition2")]
    public void Only_the_stage_1_failure_leaves_the_camera_where_the_close_put_it(int stage, ArenaOutcome outcome, string mark)
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Dating(host);
        set.EnterArenaOfStage(stage);
        set.Return(outcome);

        Transform expected = mark == "camStartPose" ? set.Manager.camStartPose : set.Manager.camPosition2;
        // Checked straight after the return, before a reaction could move the camera.
        AssertNear(expected.Position, set.StoryCamera.Transform.Position);
    }

    /// <summary>
    /// With neither flag set the environments and the fade still change, but no reaction may
    /// follow.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_return_with_neither_flag_only_switches_back(int stage)
    {
        using HeadlessHost host = NewHost();
        StoryFixture set = Dating(host, new StorySetup { RedFlowerShown = true });
        set.EnterArenaOfStage(stage);
        set.RedFlower!.SetActive(true);
        // State is recorded before the return, so the checks at the end can show that 25 s later
        // nothing has moved.
        Vector3 camera = set.StoryCamera.Transform.Position;
        Quaternion turn = set.StoryCamera.Transform.LocalRotation;
        Vector3 boyfriend = set.Second.Transform.Position;
        int texts = set.DialogueTexts.Count;
        set.Return(ArenaOutcome.Neither);

        host.RunFor(25);

        Assert.True(set.Environment1.ActiveSelf);
        Assert.False(set.Environment2.ActiveSelf);
        Assert.False(set.Fade.ActiveSelf);
        // Unlike after a pass, the flower stays visible here.
        Assert.True(set.RedFlower.ActiveSelf);
        Assert.False(set.NewBoyfriend!.ActiveSelf);
        AssertNear(camera, set.StoryCamera.Transform.Position);
        AssertSameRotation(turn, set.StoryCamera.Transform.LocalRotation);
        AssertNear(boyfriend, set.Second.Transform.Position);
        Assert.Equal(stage, set.Manager.levelNumber);
        // An unchanged count also rules out a clearing entry, which the label's text alone might
        // not reveal.
        Assert.Equal(texts, set.DialogueTexts.Count);
        Assert.Empty(set.Finishes);
    }
}
