/*
 * Drives a HeadlessHost with simulated pointer, key and focus events and checks the input state
 * that the engine shows after each Step. Events sent between two steps show up together in the
 * next frame's state, except that a second tap waits for a later frame. Each test builds its own
 * host, so no input carries over between tests; PointerProbe reads the state from inside a
 * behaviour's Update, the others from the engine after the step.
 */
using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void Snapshot_IsTakenBeforeTheFrameUpdates()
    {
        using var host = new HeadlessHost();
        var probe = host.Scene.CreateObject("probe").Add(new PointerProbe());
        // Runs a frame without input first, so the press below arrives while the probe is already
        // in a running scene.
        host.Step();

        host.Input.PointerDown(new Vector2(100, 200));
        host.Step();

        Assert.True(probe.SawWentDown);
        Assert.Equal(new Vector2(100, 200), probe.SawPosition);
    }

    [Fact]
    public void Tap_WithinOneFrame_ReadsAsDownAndUp_ThenNothing()
    {
        using var host = new HeadlessHost();
        host.Input.PointerDown(new Vector2(10, 20));
        // Press, move and release fall in one frame: DownPosition keeps the press at (10, 20),
        // while Position ends at the release, (50, 60).
        host.Input.PointerMove(new Vector2(30, 40));
        host.Input.PointerUp(new Vector2(50, 60));
        host.Step();

        PointerState pointer = host.Engine.Input.Pointer;
        Assert.True(pointer.WentDown);
        Assert.True(pointer.WentUp);
        Assert.False(pointer.Held);
        Assert.Equal(new Vector2(10, 20), pointer.DownPosition);
        Assert.Equal(new Vector2(50, 60), pointer.Position);

        // WentDown and WentUp last one frame, so a step without new events clears them.
        host.Step();
        pointer = host.Engine.Input.Pointer;
        Assert.False(pointer.WentDown || pointer.WentUp || pointer.Held || pointer.Cancelled);
    }

    [Fact]
    public void SecondTapInOneFrame_WaitsForTheNextFrame()
    {
        using var host = new HeadlessHost();
        host.Input.PointerDown(new Vector2(1, 1));
        host.Input.PointerUp(new Vector2(1, 1));
        host.Input.PointerDown(new Vector2(2, 2));
        host.Input.PointerUp(new Vector2(2, 2));
        // Sent after the second tap, so the key waits with it: the first frame shows only the tap
        // at (1, 1), the second the tap at (2, 2) and Space. Events keep their order across
        // frames.
        host.Input.KeyDown(Key.Space);

        host.Step();
        Assert.Equal(new Vector2(1, 1), host.Engine.Input.Pointer.DownPosition);
        Assert.False(host.Engine.Input.KeyHeld(Key.Space));

        host.Step();
        Assert.True(host.Engine.Input.Pointer.WentDown);
        Assert.Equal(new Vector2(2, 2), host.Engine.Input.Pointer.DownPosition);
        Assert.True(host.Engine.Input.KeyPressed(Key.Space));
    }

    [Fact]
    public void Keys_ArePressedOnce_HeldUntilUp_ThenReleasedOnce()
    {
        using var host = new HeadlessHost();
        InputState input = host.Engine.Input;

        host.Input.KeyDown(Key.W);
        host.Step();
        Assert.True(input.KeyPressed(Key.W) && input.KeyHeld(Key.W));

        host.Input.KeyDown(Key.W); // a repeat from the host is not a new press
        host.Step();
        Assert.False(input.KeyPressed(Key.W));
        Assert.True(input.KeyHeld(Key.W));

        host.Input.KeyUp(Key.W);
        host.Step();
        // In the frame of the release the key already reads as not held; KeyReleased is true for
        // that frame only.
        Assert.True(input.KeyReleased(Key.W));
        Assert.False(input.KeyHeld(Key.W));

        host.Step();
        Assert.False(input.KeyReleased(Key.W));
        Assert.False(input.KeyHeld(Key.A));
    }

    [Fact]
    public void FocusLoss_CancelsThePointer_ReleasesKeys_AndIgnoresInputUntilRegained()
    {
        using var host = new HeadlessHost();
        InputState input = host.Engine.Input;
        host.Input.PointerDown(new Vector2(5, 5));
        host.Input.KeyDown(Key.Left);
        host.Step();

        // The pointer and Left are down from the frame before; Right and the second press come
        // after the loss and must leave no trace.
        host.Input.SetFocus(false);
        host.Input.KeyDown(Key.Right);
        host.Input.PointerDown(new Vector2(6, 6));
        host.Step();

        Assert.True(input.FocusLost);
        Assert.False(input.HasFocus);
        // The press ends as cancelled, not as WentUp, so code that acts on a release does not take
        // the loss of focus for a tap.
        Assert.True(input.Pointer.Cancelled);
        Assert.False(input.Pointer.Held || input.Pointer.WentUp || input.Pointer.WentDown);
        // Left reads as released although no KeyUp was sent, so no key stays held while focus is
        // away.
        Assert.True(input.KeyReleased(Key.Left));
        Assert.False(input.KeyHeld(Key.Left) || input.KeyHeld(Key.Right));

        // Focus and a press arrive in the same frame, and the press counts because it comes after
        // the focus.
        host.Input.SetFocus(true);
        host.Input.PointerDown(new Vector2(7, 7));
        host.Step();
        Assert.True(input.FocusGained);
        Assert.True(input.Pointer.WentDown);
    }

    [Fact]
    public void Cancel_EndsThePressWithoutARelease()
    {
        using var host = new HeadlessHost();
        host.Input.PointerDown(new Vector2(5, 5));
        host.Step();
        host.Input.PointerCancel();
        host.Step();

        PointerState pointer = host.Engine.Input.Pointer;
        Assert.True(pointer.Cancelled);
        Assert.False(pointer.WentUp);
        Assert.False(pointer.Held);
    }

    internal sealed class PointerProbe : Behaviour
    {
        public bool SawWentDown { get; private set; }

        public Vector2 SawPosition { get; private set; }

        protected override void Update()
        {
            // Latches the press: WentDown is true for one frame, but the flag and position stay
            // for the test to read after the step.
            if (Input.Pointer.WentDown)
            {
                SawWentDown = true;
                SawPosition = Input.Pointer.Position;
            }
        }
    }
}
