using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;

namespace PerlaStories.Tests.arena;

public sealed class PubbetControllerTests : IDisposable
{
    // One fixed step per frame, so a number of frames is a number of puppet steps.
    private readonly HeadlessHost host = new(frameTime: GameTime.FixedStep);
    private readonly ArenaFixture arena;

    public PubbetControllerTests()
    {
        arena = ArenaFixture.Create(host);
        arena.EnterArena();

        // The stick shows from "GO" on; these tests steer the puppet without playing a game.
        arena.Controller.JoyStic.SetActive(true);
        host.Step();
    }

    private PubbetController Puppet => arena.Puppet;

    public void Dispose() => host.Dispose();

    [Theory]
    // stick (horizontal, vertical) -> world velocity (x, z) with playerSpeed 2
    [InlineData(0f, 1f, -2f, 0f)] // up walks toward world -x
    [InlineData(1f, 0f, 0f, 2f)] // right walks toward world +z
    [InlineData(0f, -0.5f, 1f, 0f)] // half deflection down: half speed toward +x
    [InlineData(-0.5f, 0f, 0f, -1f)] // half deflection left
    [InlineData(0.6f, 0.8f, -1.6f, 1.2f)] // a diagonal of full deflection
    public void Stick_SetsSpeedAndFacing(float horizontal, float vertical, float vx, float vz)
    {
        // Measured near the origin: at the arena's x of about -19855 a float resolves only 0.002 units,
        // which rounds every step of 0.04 units by a few per cent.
        arena.PlacePuppet(Vector3.Zero);
        arena.HoldStick(new Vector2(horizontal, vertical));
        Vector3 from = Puppet.Transform.Position;

        StepFixed(50); // one second

        Vector3 moved = Puppet.Transform.Position - from;
        Assert.Equal(vx, moved.X, 0.01f);
        Assert.Equal(0f, moved.Y);
        Assert.Equal(vz, moved.Z, 0.01f);
        Assert.True(Puppet.isMove);
        Vector3 facing = Puppet.Transform.Forward;
        Vector3 expected = Vector3.Normalize(new Vector3(vx, 0f, vz));
        Assert.True(Vector3.Distance(expected, facing) < 1e-3f, $"faces {facing}, expected {expected}");
    }

    [Fact]
    public void ReleasingTheStick_StopsThePuppetInTheNextStep_WithItsLastFacing()
    {
        arena.HoldStick(new Vector2(1f, 0f));
        StepFixed(5);
        Vector3 facing = Puppet.Transform.Forward;

        arena.ReleaseStick(); // the axes are back at 0 after this frame's interface pass
        Vector3 at = Puppet.Transform.Position;
        StepFixed(1);

        Assert.False(Puppet.isMove);
        Assert.Equal(at, Puppet.Transform.Position);
        Assert.Equal(facing, Puppet.Transform.Forward);
    }

    [Theory]
    // A deflection of d has squared length d²: below 1e-10 it counts as no deflection at all.
    [InlineData(9e-6f, false)] // 8.1e-11
    [InlineData(1.1e-5f, true)] // 1.21e-10
    public void ATinyDeflection_CountsAsMovingOnlyFromSquaredLength1eMinus10(float deflection, bool moves)
    {
        arena.HoldStick(new Vector2(0f, 1f)); // faces world -x
        arena.ReleaseStick();
        arena.Stick.Range = 1e6f; // one canvas pixel is a deflection of 1e-6

        arena.HoldStick(new Vector2(deflection, 0f));
        StepFixed(1);

        Assert.Equal(moves, Puppet.isMove);
        Vector3 expectedFacing = moves ? Vector3.UnitZ : -Vector3.UnitX;
        Assert.True(Vector3.Distance(expectedFacing, Puppet.Transform.Forward) < 1e-3f, $"faces {Puppet.Transform.Forward}");
    }

    [Fact]
    public void LeavingBarA_ClearsIsHappy_ButTheBarStaysCurrent()
    {
        arena.PlacePuppet(ArenaFixture.BarAPosition);
        Assert.True(Puppet.isHappy);
        Assert.Same(arena.BarA.SceneObject, Puppet.currentBar);
        Assert.Same(arena.BarA.SceneObject.GetChild(0), Puppet.endPose);

        arena.PlacePuppet(ArenaFixture.PuppetStart);

        Assert.False(Puppet.isHappy);
        Assert.False(Puppet.isHangry);
        Assert.Same(arena.BarA.SceneObject, Puppet.currentBar);
        Assert.Same(arena.BarA.SceneObject.GetChild(0), Puppet.endPose);
    }

    [Fact]
    public void EnteringBarB_WhileInsideBarA_SetsBothFlags_AndBarBBecomesCurrent()
    {
        // Bar B overlaps the south edge of bar A: z -756.5 .. -756 lies in both.
        arena.BarB.Transform.Position = ArenaFixture.BarAPosition + new Vector3(0f, 0f, -2.5f);
        arena.PlacePuppet(ArenaFixture.BarAPosition + new Vector3(0f, 0f, 0.5f));
        Assert.True(Puppet.isHappy);
        Assert.False(Puppet.isHangry);

        arena.PlacePuppet(ArenaFixture.BarAPosition + new Vector3(0f, 0f, -1.25f));

        Assert.True(Puppet.isHappy);
        Assert.True(Puppet.isHangry);
        Assert.Same(arena.BarB.SceneObject, Puppet.currentBar);
        Assert.Same(arena.BarB.SceneObject.GetChild(0), Puppet.endPose);

        arena.PlacePuppet(ArenaFixture.BarAPosition + new Vector3(0f, 0f, -3.5f)); // inside B only
        Assert.False(Puppet.isHappy);
        Assert.True(Puppet.isHangry);
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("Player")]
    [InlineData("1")]
    [InlineData("apoint")]
    public void AVolumeWithAnyOtherTag_ChangesNothing(string tag)
    {
        arena.PlacePuppet(ArenaFixture.BarAPosition);
        arena.PlacePuppet(ArenaFixture.PuppetStart);
        SceneObject other = arena.Scene.CreateObject("Other zone");
        other.Tag = tag;
        other.Transform.Position = ArenaFixture.PuppetStart + new Vector3(-5f, 0f, 0f);
        other.Add(TriggerVolume.Box(ArenaFixture.BarSize));
        arena.Scene.CreateObject("Other child", other);

        arena.PlacePuppet(other.Transform.Position);
        arena.PlacePuppet(ArenaFixture.PuppetStart);

        Assert.False(Puppet.isHappy);
        Assert.False(Puppet.isHangry);
        Assert.Same(arena.BarA.SceneObject, Puppet.currentBar);
        Assert.Same(arena.BarA.SceneObject.GetChild(0), Puppet.endPose);
    }

    [Fact]
    public void AfterTheGameFinishes_TheStickHasNoEffect_AndTheFlagsAreFrozen()
    {
        arena.PlacePuppet(ArenaFixture.BarAPosition + new Vector3(0f, 0f, 0.5f));
        arena.HoldStick(new Vector2(0f, -1f)); // walking toward +x, still in bar A
        StepFixed(2);
        Assert.True(Puppet.isMove);

        arena.Controller.isGameFinish = true;
        Vector3 at = Puppet.Transform.Position;
        Quaternion facing = Puppet.Transform.Rotation;
        arena.HoldStick(new Vector2(1f, 0f));
        StepFixed(20);
        arena.ReleaseStick();
        StepFixed(20);

        Assert.Equal(at, Puppet.Transform.Position);
        Assert.Equal(facing, Puppet.Transform.Rotation);
        Assert.True(Puppet.isMove);
        Assert.True(Puppet.isHappy);
    }

    [Fact]
    public void Reactivation_PutsThePuppetBackOnItsStartMark_WithEveryFlagCleared()
    {
        arena.PlacePuppet(ArenaFixture.BarAPosition);
        arena.HoldStick(new Vector2(0f, 1f));
        StepFixed(3);
        Assert.True(Puppet.isMove && Puppet.isHappy);

        // Hidden inside the bar: no exit arrives, the activation clears the flags all the same.
        Puppet.SceneObject.SetActive(false);
        Puppet.SceneObject.SetActive(true);

        Assert.Equal(ArenaFixture.PuppetStart, Puppet.Transform.Position);
        Assert.False(Puppet.isMove);
        Assert.False(Puppet.isHappy);
        Assert.False(Puppet.isHangry);
    }

    [Fact]
    public void ALivePuppet_KeepsTheClassWideReference_UntilItIsDestroyed()
    {
        Assert.Same(Puppet, PubbetController.pubbetController);
        NewPuppet("Second puppet");
        host.Step();
        Assert.Same(Puppet, PubbetController.pubbetController);

        arena.Scene.Destroy(Puppet.SceneObject);
        host.Step();
        PubbetController third = NewPuppet("Third puppet");
        host.Step();

        Assert.Same(third, PubbetController.pubbetController);
    }

    private PubbetController NewPuppet(string name) => arena.Scene.CreateObject(name, arena.Arena)
        .Add(new PubbetController { variableJoystick = arena.Stick, startPosition = Puppet.startPosition });

    private void StepFixed(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            host.Step();
        }
    }
}
