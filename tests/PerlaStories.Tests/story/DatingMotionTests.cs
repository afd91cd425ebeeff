/*
 * Checks how long the dating story's movements take after the arena by running a table of expected
 * motions through one theory. A case builds its own headless host and dating level, plays to the
 * arena of the stage it names, returns with its outcome and lets a TimedMotion check the movement
 * from its start time. The table's keys double as the case names, so the tuples and delegates stay
 * out of the test data. Start times are offsets from the time Return gives back, and the motion
 * builders are shared with OfficeMotionTests.
 */
using System.Numerics;
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;
using static PerlaStories.Tests.Fixtures.StoryFixture;
using static PerlaStories.Tests.story.OfficeMotionTests;

namespace PerlaStories.Tests.story;

/// <summary>The dating story's motions after the arena, each checked by its duration and easing.</summary>
public class DatingMotionTests
{
    /// <summary>
    /// Final camera turn of the failures in both stages, compared with the camera's local rotation.
    /// </summary>
    private static readonly Quaternion WalkOffTurn = Rotations.FromEuler(0.711f, -15.134f, 0f);
    private static readonly Quaternion PassTurn = Rotations.FromEuler(2.6f, -57.21f, 0f);

    // Stage, outcome, start of the motion after the return is called, and the motion.
    private static readonly Dictionary<string, (int Stage, ArenaOutcome Outcome, double Start, Func<StoryFixture, TimedMotion> Motion)> Motions = new()
    {
        ["the story camera widens back to 30 degrees"] = (1, ArenaOutcome.Fail, 0.3, set => Lens(set.StoryLens, 30f, 1f)),
        ["stage 1 failure: the story camera travels to camPosition3"] = (1, ArenaOutcome.Fail, 5.62, set => Walks(set.StoryCamera, set.Manager.camPosition3, 5f)),
        ["stage 1 failure: the story camera turns away"] = (1, ArenaOutcome.Fail, 5.62, set => Turns(set.StoryCamera, WalkOffTurn, 3f)),
        ["stage 1 failure: the story camera widens to 60 degrees"] = (1, ArenaOutcome.Fail, 5.62, set => Lens(set.StoryLens, 60f, 3f)),
        ["stage 1 failure: Perla walks off"] = (1, ArenaOutcome.Fail, 5.62, set => Walks(set.Heroine, set.Manager.gMovePosiotn, 7f)),
        ["stage 1 failure: Perla turns to her way off"] = (1, ArenaOutcome.Fail, 5.62, set => Faces(set.Heroine, set.Manager.gMovePosiotn, 3.5f)),
        ["stage 1 failure: the boyfriend arrives late"] = (1, ArenaOutcome.Fail, 5.62, set => Walks(set.Second, set.Manager.BoyMovePosition, 2.5f)),
        ["stage 1 pass: the story camera turns"] = (1, ArenaOutcome.Pass, 0.61, set => Turns(set.StoryCamera, PassTurn, 0.1f)),
        ["stage 2: the new boyfriend walks in"] = (2, ArenaOutcome.Pass, 0, set => Walks(set.NewBoyfriend!, set.Manager.NewBoyMovePosition, 5f)),
        ["stage 2 pass: the bubble grows for the break-up"] = (2, ArenaOutcome.Pass, 0.61, set => Grows(set.Bubble, 0.6f)),
        ["stage 2 pass: the boyfriend walks off"] = (2, ArenaOutcome.Pass, 6.91, set => Walks(set.Second, set.Manager.BoyMovePosition2, 4.5f)),
        ["stage 2 pass: the boyfriend turns to his way off"] = (2, ArenaOutcome.Pass, 6.91, set => Faces(set.Second, set.Manager.BoyMovePosition2, 2f)),
        ["stage 2 pass: the story camera widens to 60 degrees"] = (2, ArenaOutcome.Pass, 8.21, set => Lens(set.StoryLens, 60f, 3f)),
        ["stage 2 failure: the new boyfriend walks off with Perla"] = (2, ArenaOutcome.Fail, 5.62, set => Walks(set.NewBoyfriend!, set.Manager.gMovePosiotn, 9f)),
        ["stage 2 failure: Perla walks off"] = (2, ArenaOutcome.Fail, 5.62, set => Walks(set.Heroine, set.Manager.gMovePosiotn, 9f)),
        ["stage 2 failure: the story camera turns away"] = (2, ArenaOutcome.Fail, 5.62, set => Turns(set.StoryCamera, WalkOffTurn, 3f)),
        ["stage 2 failure: the story camera travels to camPosition3"] = (2, ArenaOutcome.Fail, 5.62, set => Walks(set.StoryCamera, set.Manager.camPosition3, 8f)),
    };

    /// <summary>
    /// Hands xUnit just the keys, which are plain strings it can show as separate cases; a new
    /// table entry becomes a test without further wiring.
    /// </summary>
    public static TheoryData<string> Names => [.. Motions.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_motion_after_the_arena_takes_its_time(string motion)
    {
        (int stage, ArenaOutcome outcome, double start, Func<StoryFixture, TimedMotion> make) = Motions[motion];
        using HeadlessHost host = NewHost();
        StoryFixture set = DatingLevel(host, ["Stage one"], ["Stage two"]);
        set.EnterArenaOfStage(stage);
        // Time base of the case. The stage 2 walk-off at 6.91, for example, is the 0.61 s reaction
        // plus the 6.3 s until the break-up bubble goes.
        double back = set.Return(outcome);

        // The motion is built after the return, so the delegate picks its objects from the level
        // as the return left it.
        make(set).Check(host, back + start);
    }
}
