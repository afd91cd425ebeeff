/*
 * Checks the length and easing of the office story's movements after the arena, and supplies the
 * builders that describe such movements. The theory looks a case up by name, plays a fresh level
 * to its stage, returns with its outcome and has the resulting TimedMotion check the object from
 * the expected start. The builders pair a reading of the current value with one of the target and
 * a duration. DatingMotionTests imports them too, so changing one affects both stories.
 */
using System.Numerics;
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;
using static PerlaStories.Tests.Fixtures.StoryFixture;
using static PerlaStories.Tests.Fixtures.TimedMotion;

namespace PerlaStories.Tests.story;

/// <summary>The office story's motions after the arena, each checked by its duration and easing.</summary>
public class OfficeMotionTests
{
    /// <summary>
    /// The camera's end rotation when it turns away after a failure in stage 1 or stage 3.
    /// </summary>
    private static readonly Quaternion WalkOffTurn = Rotations.FromEuler(0.711f, -15.134f, 0f);
    private static readonly Quaternion PassTurn = Rotations.FromEuler(2.6f, -57.21f, 0f);

    // Stage, outcome, start of the motion after the return is called, and the motion.
    private static readonly Dictionary<string, (int Stage, ArenaOutcome Outcome, double Start, Func<StoryFixture, TimedMotion> Motion)> Motions = new()
    {
        ["the story camera widens back to 30 degrees"] = (1, ArenaOutcome.Pass, 0.3, set => Lens(set.StoryLens, 30f, 1f)),
        ["stage 1 failure: the bubble grows for I quit"] = (1, ArenaOutcome.Fail, 0.62, set => Grows(set.Bubble, 0.3f)),
        ["stage 1 failure: the story camera travels to camPosition3"] = (1, ArenaOutcome.Fail, 3.62, set => Walks(set.StoryCamera, set.Manager.camPosition3, 5f)),
        ["stage 1 failure: the story camera turns away"] = (1, ArenaOutcome.Fail, 3.62, set => Turns(set.StoryCamera, WalkOffTurn, 3f)),
        ["stage 1 failure: the story camera widens to 60 degrees"] = (1, ArenaOutcome.Fail, 3.62, set => Lens(set.StoryLens, 60f, 3f)),
        ["stage 1 failure: Perla walks off"] = (1, ArenaOutcome.Fail, 3.62, set => Walks(set.Heroine, set.Manager.gMovePosiotn, 7f)),
        ["stage 1 failure: Perla turns to her way off"] = (1, ArenaOutcome.Fail, 3.62, set => Faces(set.Heroine, set.Manager.gMovePosiotn, 3.5f)),
        ["stage 1 failure: the boss walks to her place"] = (1, ArenaOutcome.Fail, 3.62, set => Walks(set.Second, set.Manager.BoyMovePosition, 2.5f)),
        ["stage 1 pass: the story camera swings to camPosition2"] = (1, ArenaOutcome.Pass, 0.61, set => Walks(set.StoryCamera, set.Manager.camPosition2, 1f)),
        ["stage 1 pass: the story camera turns"] = (1, ArenaOutcome.Pass, 0.61, set => Turns(set.StoryCamera, PassTurn, 0.1f)),
        ["stage 1 pass: the bubble grows for the transition line"] = (1, ArenaOutcome.Pass, 1.61, set => Grows(set.Bubble, 0.3f)),
        ["stage 2 pass: the bubble grows for the transition line"] = (2, ArenaOutcome.Pass, 1.61, set => Grows(set.Bubble, 0.3f)),
        ["stage 2 failure: the bubble grows for the ugly car"] = (2, ArenaOutcome.Fail, 0.61, set => Grows(set.Bubble, 0.1f)),
        ["stage 2 failure: Camera4 widens to 60 degrees"] = (2, ArenaOutcome.Fail, 7.31, set => Lens(set.Camera4.Get<Camera>()!, 60f, 3.7f)),
        ["stage 3 failure: Perla walks off"] = (3, ArenaOutcome.Fail, 0.61, set => Walks(set.Heroine, set.Manager.gMovePosiotn, 7f)),
        ["stage 3 failure: the story camera turns away"] = (3, ArenaOutcome.Fail, 0.61, set => Turns(set.StoryCamera, WalkOffTurn, 3f)),
        ["stage 3 failure: the story camera travels to camPosition3"] = (3, ArenaOutcome.Fail, 0.61, set => Walks(set.StoryCamera, set.Manager.camPosition3, 5f)),
        ["stage 3 failure: the bubble grows when the camera arrives"] = (3, ArenaOutcome.Fail, 5.61, set => Grows(set.Bubble, 0.1f)),
        ["stage 3 pass: the bubble grows for Perla's promise"] = (3, ArenaOutcome.Pass, 0.61, set => Grows(set.Bubble, 0.6f)),
        ["stage 3 pass: Camera4 widens to 60 degrees"] = (3, ArenaOutcome.Pass, 6.31, set => Lens(set.Camera4.Get<Camera>()!, 60f, 3.7f)),
    };

    /// <summary>
    /// Built from the table, so a case cannot be listed without having an entry to look up.
    /// </summary>
    public static TheoryData<string> Names => [.. Motions.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_motion_after_the_arena_takes_its_time(string motion)
    {
        (int stage, ArenaOutcome outcome, double start, Func<StoryFixture, TimedMotion> make) = Motions[motion];
        using HeadlessHost host = NewHost();
        // The level is the same for all cases; its second stage has two lines, so reaching a later
        // arena also passes through a stage with several lines.
        StoryFixture set = OfficeLevel(host, ["Stage one"], ["Stage two", "Still two"], ["Stage three"]);
        set.EnterArenaOfStage(stage);
        double back = set.Return(outcome);

        // The offsets add up from earlier steps: in the stage 3 failure the bubble grows at 5.61,
        // the 0.61 s reaction plus the camera's 5 s of travel.
        make(set).Check(host, back + start);
    }

    /// <summary>
    /// Both positions are passed as functions, so they are read while the check runs and not when
    /// the motion is described. World positions are used on both sides, so mover and mark may have
    /// different parents.
    /// </summary>
    internal static TimedMotion Walks(SceneObject mover, Transform mark, float seconds) =>
        new(mover.Name + " to " + mark.SceneObject.Name, seconds, () => Of(mover.Transform.Position), () => Of(mark.Position));

    /// <summary>
    /// Compares local rotations, because the targets are fixed turns relative to the parent,
    /// whereas Faces works with world rotations. MotionMeasure.Turn has the values measured as
    /// rotations instead of as plain numbers.
    /// </summary>
    internal static TimedMotion Turns(SceneObject turner, Quaternion to, float seconds) =>
        new(turner.Name + " turning", seconds, () => Of(turner.Transform.LocalRotation), () => Of(to), MotionMeasure.Turn);

    /// <summary>A turn to look at a mark, aimed from where the turner stands when it starts.</summary>
    internal static TimedMotion Faces(SceneObject turner, Transform mark, float seconds) =>
        new(turner.Name + " facing " + mark.SceneObject.Name, seconds, () => Of(turner.Transform.Rotation),
            () => Of(Rotations.LookRotation(mark.Position - turner.Transform.Position, Vector3.UnitY)), MotionMeasure.Turn);

    /// <summary>
    /// Follows a single number, the camera's field of view in degrees; a widening and a narrowing
    /// are described the same way.
    /// </summary>
    internal static TimedMotion Lens(Camera camera, float degrees, float seconds) =>
        new(camera.SceneObject.Name + " field of view", seconds, () => Of(camera.FieldOfView), () => Of(degrees));

    /// <summary>
    /// Growth is expected to end at scale one on all three axes. The starting scale is not stated
    /// here, so a case fixes only the end and the duration.
    /// </summary>
    internal static TimedMotion Grows(SceneObject item, float seconds) =>
        new(item.Name + " scale", seconds, () => Of(item.Transform.LocalScale), () => Of(Vector3.One));
}
