/*
 * Checks how a character's pose follows from its animation state and the time. Walk, Idle, Happy
 * and Angry are called directly with a time of their own, while Solve takes a state and the host's
 * clock and chooses the motion. The Figure helper loads a scene with one character and returns its
 * state; a test then sets parameters, may let the host run, and solves. Many angles have loose
 * limits, so small changes to the motion pass.
 */
using PerlaStories.Desktop.Rendering;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Rendering;

public class PoseSolverTests
{
    [Fact]
    public void Walking_SwingsLegsOppositeAndArmsAgainstLegs()
    {
        CharacterPose pose = PoseSolver.Walk(0.15f, 3f);

        Assert.NotEqual(0f, pose.LeftLegSwing);
        Assert.Equal(-pose.LeftLegSwing, pose.RightLegSwing, 3);
        // A negative product means the arm and the leg of the same side swing in opposite
        // directions.
        Assert.True(pose.LeftArmSwing * pose.LeftLegSwing < 0f);
    }

    [Fact]
    public void StandingStill_DoesNotWalk()
    {
        using var host = new HeadlessHost();
        AnimationState state = Figure(host);
        host.RunFor(0.5);

        CharacterPose pose = PoseSolver.Solve(state, host.Time);

        Assert.Equal(0f, pose.LeftLegSwing);
        Assert.Equal(Mood.Neutral, pose.Mood);
    }

    [Fact]
    public void APass_HopsWithArmsUpAndASmile_AFailStampsAngryAndFlushed()
    {
        using var host = new HeadlessHost();
        AnimationState state = Figure(host);
        state.SetBool("isPass", true);
        host.RunFor(0.2);

        CharacterPose happy = PoseSolver.Solve(state, host.Time);
        // isPass is left on, so the angry pose also shows that a fail wins over a pass.
        state.SetBool("isFail", true);
        host.RunFor(0.2);
        CharacterPose angry = PoseSolver.Solve(state, host.Time);

        Assert.Equal(Mood.Happy, happy.Mood);
        Assert.True(happy.LeftArmSwing < -120f && happy.RightArmSwing < -120f, "arms up");
        Assert.True(happy.Lift > 0f);
        Assert.Equal(Mood.Angry, angry.Mood);
        Assert.True(angry.LeftArmSpread > 25f && angry.RightArmSpread > 25f, "arms down and out");
        Assert.True(angry.Flush > 0.2f);
    }

    [Fact]
    public void AReaction_BurstsForAWhile_ThenSettlesIntoAStanceThatKeepsItsMood()
    {
        // By this time the burst is over and the change into the stance is complete; the 3 seconds
        // added below put the check well past it.
        float settled = PoseSolver.BurstSeconds + PoseSolver.SettleSeconds;
        CharacterPose happyBurst = PoseSolver.Happy(1f);
        CharacterPose happyHalf = PoseSolver.Happy(PoseSolver.BurstSeconds + (PoseSolver.SettleSeconds * 0.5f));
        CharacterPose happyStance = PoseSolver.Happy(settled + 3f);
        CharacterPose angryStance = PoseSolver.Angry(settled + 3f);

        Assert.True(happyBurst.LeftArmSwing < -140f, "arms up in the burst");
        // Halfway through settling, the arms must lie between raised (below -140) and lowered
        // (above -20), which rules out a jump from one pose to the other.
        Assert.InRange(happyHalf.LeftArmSwing, -110f, -60f);
        Assert.True(happyStance.LeftArmSwing > -20f && happyStance.Lift < 0.03f, "arms down, no more hopping");
        Assert.Equal(Mood.Happy, happyStance.Mood);
        Assert.Equal(Mood.Angry, angryStance.Mood);
        Assert.True(angryStance.Flush > 0.2f);
        Assert.InRange(angryStance.LeftArmSpread, 15f, 30f);
        Assert.Equal(0f, angryStance.RightLegSwing);
    }

    [Fact]
    public void AHappyOrAngryCharacterWhoWalks_WalksWithThatFace()
    {
        using var host = new HeadlessHost();
        AnimationState state = Figure(host);
        state.SetBool("isPass", true);
        state.SetFloat("MoveSpeed", 2f);
        host.RunFor(0.3);

        CharacterPose happyWalk = PoseSolver.Solve(state, host.Time);
        state.SetBool("isFail", true);
        // No time passes between the two calls, so the new mood comes from isFail alone, with
        // isPass still on.
        CharacterPose angryWalk = PoseSolver.Solve(state, host.Time);

        Assert.Equal(Mood.Happy, happyWalk.Mood);
        Assert.NotEqual(0f, happyWalk.LeftLegSwing);
        // A happy figure standing still has its arms beyond -120 at first; here walking takes over
        // the limbs and the reaction keeps the face.
        Assert.True(happyWalk.LeftArmSwing > -60f, "arms swing, not raised");
        Assert.Equal(Mood.Angry, angryWalk.Mood);
        Assert.NotEqual(0f, angryWalk.LeftLegSwing);
    }

    [Fact]
    public void AFigureOnAChildObject_TakesItsPoseFromItsParentsState()
    {
        using var host = new HeadlessHost();
        CharacterVisual figure = null!;
        AnimationState state = null!;
        // The state sits on the parent and the visual on the child, so StateOf has to look beyond
        // the figure's own object.
        host.Engine.LoadScene("fixture", s =>
        {
            SceneObject walker = s.CreateObject("walker");
            state = walker.Add(new AnimationState().DefineBool("isPass").DefineBool("isFail").DefineFloat("MoveSpeed").DefineLayers(1));
            figure = s.CreateObject("walker figure", walker).Add(new CharacterVisual());
        });

        Assert.Same(state, PoseSolver.StateOf(figure));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EachStageLayer_HasItsOwnIdle(int layer)
    {
        using var host = new HeadlessHost();
        AnimationState state = Figure(host);
        state.SetLayerWeight(layer, 1f);

        Assert.Equal(layer, PoseSolver.StrongestStageLayer(state));
        // The time is the same on both sides, so the layer alone makes the difference.
        Assert.NotEqual(PoseSolver.Idle(0.5f, 0), PoseSolver.Idle(0.5f, layer));
    }

    [Fact]
    public void AReactivatedState_StartsItsMotionOver()
    {
        using var host = new HeadlessHost();
        AnimationState state = Figure(host);
        state.SetFloat("MoveSpeed", 2f);
        host.RunFor(0.4);
        CharacterPose later = PoseSolver.Solve(state, host.Time);

        state.SceneObject.SetActive(false);
        state.SceneObject.SetActive(true);
        // Set again so that the pose is a walk whether or not the parameter outlives the switch.
        state.SetFloat("MoveSpeed", 2f);

        Assert.Equal(0f, state.StateTime);
        Assert.Equal(PoseSolver.Walk(0f, 2f), PoseSolver.Solve(state, host.Time));
        // Gives the check above its worth: if the walk looked the same at 0.4 seconds as at 0,
        // that equality would prove nothing about a restart.
        Assert.NotEqual(later, PoseSolver.Walk(0f, 2f));
    }

    private static AnimationState Figure(HeadlessHost host)
    {
        // Filled in by the scene callback, which LoadScene has to run before it returns.
        AnimationState state = null!;
        host.Engine.LoadScene("fixture", s =>
        {
            SceneObject figure = s.CreateObject("figure");
            figure.Add(new CharacterVisual());
            state = figure.Add(new AnimationState().DefineBool("isPass").DefineBool("isFail").DefineFloat("MoveSpeed").DefineLayers(4));
        });
        return state;
    }
}
