/*
 * Checks how the on-screen joystick turns a drag or held keys into axes. A press inside its area
 * sets the base where it went down; the offset from there, limited to Range and with a dead zone
 * around zero, gives Horizontal and Vertical. Screen y grows downward while Vertical grows upward,
 * so the sign flips. The stick follows that press until it ends, and keys count only while no
 * press holds it. AddStick builds the same stick for the tests, which then play input and read the
 * axes.
 */
using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Tests.UI;

public class JoystickTests
{
    /// <summary>
    /// Given to the stick in AddStick and used for the expected values, so the two cannot drift
    /// apart.
    /// </summary>
    private const float Range = 85f;
    /// <summary>
    /// Well inside the stick's area, with more than Range of room on all four sides.
    /// </summary>
    private static readonly Vector2 Down = new(270, 700);

    [Theory]
    // drag from the press point (canvas pixels, y down) -> horizontal, vertical
    [InlineData(42.5f, 0f, 0.5f, 0f)] // half range right
    [InlineData(-42.5f, 0f, -0.5f, 0f)] // half range left
    [InlineData(0f, -42.5f, 0f, 0.5f)] // half range up the screen is +vertical
    [InlineData(0f, 85f, 0f, -1f)] // full range down
    [InlineData(0f, -400f, 0f, 1f)] // far past the range still reads full
    [InlineData(60.1f, -60.1f, 0.7071f, 0.7071f)] // full range diagonal
    public void Drag_GivesAxesByDirectionAndDistance(float dx, float dy, float horizontal, float vertical)
    {
        using var host = new HeadlessHost();
        Joystick joystick = AddStick(host);

        UiFixture.Press(host, Down);
        UiFixture.MoveTo(host, Down + new Vector2(dx, dy));

        // The tolerance of 0.04 leaves room for the dead zone: output starts at its edge, so half
        // the range reads a little under 0.5. On the diagonal, 60.1 on both axes is a length of
        // 85, which gives 0.7071 each and not 1.
        Assert.Equal(horizontal, joystick.Horizontal, 0.04f);
        Assert.Equal(vertical, joystick.Vertical, 0.04f);
    }

    [Theory]
    [InlineData(4f, 0f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(0f, -4f)]
    public void Drag_InsideTheDeadZone_ReadsExactlyZero(float dx, float dy)
    {
        using var host = new HeadlessHost();
        Joystick joystick = AddStick(host);

        UiFixture.Press(host, Down);
        UiFixture.MoveTo(host, Down + new Vector2(dx, dy));

        Assert.Equal(Vector2.Zero, joystick.Axes);
        // The handle still follows the finger inside the dead zone; only the output is held at
        // zero.
        Assert.Equal(Down + new Vector2(dx, dy), joystick.HandlePosition);
    }

    [Fact]
    public void Output_GrowsSmoothlyFromZeroPastTheDeadZone()
    {
        using var host = new HeadlessHost();
        Joystick joystick = AddStick(host);
        UiFixture.Press(host, Down);

        float previous = 0f;
        for (float dx = 0f; dx <= Range; dx += 1f)
        {
            UiFixture.MoveTo(host, Down + new Vector2(dx, 0f));
            float step = joystick.Horizontal - previous;
            // A plain ramp adds about 1/85 ≈ 0.012 per pixel. A dead zone that merely cut off
            // small values would jump at its edge, by 4/85 ≈ 0.047 or more, and fail the limit.
            // The lower bound of 0 forbids stepping back.
            Assert.InRange(step, 0f, 0.03f);
            previous = joystick.Horizontal;
        }

        Assert.Equal(1f, previous, 0.001f);
    }

    [Fact]
    public void Base_AppearsWhereThePressWentDown_AndTheHandleStaysInRange()
    {
        using var host = new HeadlessHost();
        Joystick joystick = AddStick(host);

        UiFixture.Press(host, new Vector2(100, 800));
        UiFixture.MoveTo(host, new Vector2(400, 800));

        Assert.True(joystick.IsHeld);
        Assert.Equal(new Vector2(100, 800), joystick.BaseCenter);
        // The pointer is 300 pixels away, but the handle stops at 100 + 85 = 185.
        Assert.Equal(new Vector2(100 + Range, 800), joystick.HandlePosition);
    }

    [Theory]
    [InlineData("release")]
    [InlineData("cancel")]
    [InlineData("focus")]
    [InlineData("hide")]
    public void Axes_ReturnToZero_WhenThePressEnds(string how)
    {
        using var host = new HeadlessHost();
        Joystick joystick = AddStick(host);
        UiFixture.Press(host, Down);
        UiFixture.MoveTo(host, Down + new Vector2(80, -30));
        Assert.NotEqual(Vector2.Zero, joystick.Axes);

        switch (how)
        {
            case "release":
                host.Input.PointerUp(Down + new Vector2(80, -30));
                break;
            case "cancel":
                host.Input.PointerCancel();
                break;
            case "focus":
                host.Input.SetFocus(false);
                break;
            default:
                joystick.SceneObject.SetActive(false);
                break;
        }

        host.Step();
        Assert.Equal(Vector2.Zero, joystick.Axes);
        Assert.False(joystick.IsHeld);

        // Coming back does not revive the old press.
        joystick.SceneObject.SetActive(true);
        host.Input.SetFocus(true);
        // This offset would read almost fully left if the stick still followed the old press; no
        // new press has been made.
        UiFixture.MoveTo(host, Down + new Vector2(-80, 0));
        Assert.Equal(Vector2.Zero, joystick.Axes);
    }

    [Fact]
    public void FollowsOnlyAPressThatBeganInItsArea()
    {
        using var host = new HeadlessHost();
        Joystick joystick = AddStick(host);

        UiFixture.Press(host, new Vector2(270, 100)); // above the area
        UiFixture.MoveTo(host, Down);
        // The second move would give a clear reading if the stick took over a press on entering
        // its area.
        UiFixture.MoveTo(host, Down + new Vector2(60, 0));

        Assert.False(joystick.IsHeld);
        Assert.Equal(Vector2.Zero, joystick.Axes);
    }

    [Fact]
    public void HeldStick_KeepsFollowingItsPressOutsideTheArea()
    {
        using var host = new HeadlessHost();
        Joystick joystick = AddStick(host);

        UiFixture.Press(host, new Vector2(270, 400));
        // The area begins at y 384, so the pointer is now above it, 200 pixels from the base and
        // past the full range.
        UiFixture.MoveTo(host, new Vector2(270, 200));

        Assert.Equal(1f, joystick.Vertical, 0.001f);
    }

    /// <summary>
    /// Arrow and letter keys act alike. Two keys at right angles give a vector of length 1, so
    /// diagonals are no faster, and opposite keys cancel out.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.Up, Key.D }, 0.7071f, 0.7071f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0f, 0f)]
    public void Keys_DriveTheAxes_WhenNoPressHoldsTheStick(Key[] keys, float horizontal, float vertical)
    {
        using var host = new HeadlessHost();
        Joystick joystick = AddStick(host);
        foreach (Key key in keys)
        {
            host.Input.KeyDown(key);
        }

        host.Step();
        Assert.Equal(horizontal, joystick.Horizontal, 0.001f);
        Assert.Equal(vertical, joystick.Vertical, 0.001f);

        foreach (Key key in keys)
        {
            host.Input.KeyUp(key);
        }

        host.Step();
        Assert.Equal(Vector2.Zero, joystick.Axes);
    }

    [Fact]
    public void APressOverridesTheKeys_WhileItHoldsTheStick()
    {
        using var host = new HeadlessHost();
        Joystick joystick = AddStick(host);
        host.Input.KeyDown(Key.Right);
        UiFixture.Press(host, Down);
        UiFixture.MoveTo(host, Down + new Vector2(-Range, 0));
        Assert.Equal(-1f, joystick.Horizontal, 0.001f);

        // The Right key has been down all along, so its reading returns as soon as the press lets
        // go.
        UiFixture.Release(host, Down);
        Assert.Equal(1f, joystick.Horizontal, 0.001f);
    }

    [Fact]
    public void HiddenStick_ReadsZero_AndIgnoresPressesAndKeys()
    {
        using var host = new HeadlessHost();
        Joystick joystick = AddStick(host);
        joystick.SceneObject.SetActive(false);

        host.Input.KeyDown(Key.Up);
        UiFixture.Press(host, Down);
        UiFixture.MoveTo(host, Down + new Vector2(Range, 0));
        Assert.Equal(Vector2.Zero, joystick.Axes);
        Assert.False(joystick.IsHeld);

        // Shown while the press is held: that press is not its own.
        joystick.SceneObject.SetActive(true);
        // A drag of Range downward would read -1 if the stick had adopted the press, so the +1
        // below can come only from the key.
        UiFixture.MoveTo(host, Down + new Vector2(0, Range));
        Assert.False(joystick.IsHeld);
        Assert.Equal(1f, joystick.Vertical, 0.001f); // the key still held
    }

    private static Joystick AddStick(HeadlessHost host)
    {
        // The lower 60 % of the screen.
        UiRect area = UiFixture.AddRect(host.Scene, "JoyStic", 0, 384, 540, 576);
        return area.SceneObject.Add(new Joystick { Range = Range });
    }
}
