/*
 * Drives KeyMap and GamepadMap with made-up key states and pad snapshots, then looks at button
 * counters, held keys and the on-screen stick. Input takes effect in two steps: Feed queues events
 * on the host's input, and host.Step runs the frame that acts on them. GamepadMap keeps state
 * between calls, so each test uses one map for its whole sequence of snapshots.
 */
using System.Numerics;
using PerlaStories.Desktop.Window;
using PerlaStories.Platform;
using PerlaStories.Tests.UI;
using Raylib_cs;

namespace PerlaStories.Tests.Desktop.Window;

/// <summary>
/// The window's keys and a gamepad, mapped into the engine's input without a window or a pad: the
/// window's key codes and pad snapshots go in, buttons act and the stick steers as a player would see.
/// </summary>
public class InputMappingTests
{
    private static readonly Vector2 Canvas = new(540f, 960f);

    [Fact]
    public void Keys_press_the_buttons_that_list_them_and_Alt_Enter_is_left_to_the_window()
    {
        using var host = new HeadlessHost();
        (Counter start, Counter buy) = (UiFixture.AddCounter(host.Scene), UiFixture.AddCounter(host.Scene));
        UiFixture.AddButton(host.Scene, "start", 0, 100, 540, 400, start).Shortcuts = [Key.Space, Key.Enter, Key.PadSouth];
        UiFixture.AddButton(host.Scene, "buy", 20, 700, 200, 180, buy).Shortcuts = [Key.P, Key.PadWest];

        PressWindowKey(host, KeyboardKey.Space);
        PressWindowKey(host, KeyboardKey.KpEnter);
        PressWindowKey(host, KeyboardKey.P);
        PressWindowKey(host, KeyboardKey.T);
        PressWindowKey(host, KeyboardKey.Enter, altHeld: true);

        // Space and the keypad's Enter, which counts as Enter, give the two hits. T is listed by
        // no button, and Enter with Alt held is dropped, otherwise this would be 3.
        Assert.Equal(2, start.Hits);
        Assert.Equal(1, buy.Hits);
    }

    [Fact]
    public void Pad_face_buttons_press_once_per_push_and_a_pad_that_goes_away_lets_go()
    {
        using var host = new HeadlessHost();
        Counter start = UiFixture.AddCounter(host.Scene);
        UiFixture.AddButton(host.Scene, "start", 0, 100, 540, 400, start).Shortcuts = [Key.PadSouth];
        var pad = new GamepadMap();

        Pad(host, pad, new PadSnapshot(true, Bit(Key.PadSouth), Vector2.Zero));
        // The same bit in a second snapshot means still held, so it must not press again.
        Pad(host, pad, new PadSnapshot(true, Bit(Key.PadSouth), Vector2.Zero));
        Assert.Equal(1, start.Hits);
        Assert.True(host.Engine.Input.KeyHeld(Key.PadSouth));

        // A default snapshot has its first field false, as when the pad is unplugged, and the map
        // must release what it had pressed or the key would stay held.
        Pad(host, pad, default);
        Assert.False(host.Engine.Input.KeyHeld(Key.PadSouth));

        Pad(host, pad, new PadSnapshot(true, Bit(Key.PadSouth), Vector2.Zero));
        Assert.Equal(2, start.Hits);
    }

    [Fact]
    public void A_button_held_through_a_focus_change_does_not_press_again_when_the_focus_returns()
    {
        using var host = new HeadlessHost();
        Counter start = UiFixture.AddCounter(host.Scene);
        UiFixture.AddButton(host.Scene, "start", 0, 100, 540, 400, start).Shortcuts = [Key.PadSouth];
        var pad = new GamepadMap();
        var held = new PadSnapshot(true, Bit(Key.PadSouth), Vector2.Zero);

        Pad(host, pad, held);
        host.Input.SetFocus(false);
        // Forget follows the loss of focus, so the map no longer knows that the button is down and
        // must not take the next held snapshot for a new push.
        pad.Forget();
        host.Step();
        host.Input.SetFocus(true);
        Pad(host, pad, held);
        // Only a snapshot with the button up arms it again; the push after it is the second hit,
        // the first being the one before the focus was lost.
        Pad(host, pad, new PadSnapshot(true, 0, Vector2.Zero));
        Pad(host, pad, held);

        Assert.Equal(2, start.Hits);
    }

    [Theory]
    [InlineData(0.05f, 0f, 0f, 0f)] // at rest: nothing is sent
    [InlineData(0.15f, 0f, 0f, 0f)] // sent, but inside the stick's dead zone
    [InlineData(0.6f, 0f, 0.5f, 0f)] // past the dead zone the output starts from 0: (0.6 - 0.2) / 0.8
    [InlineData(0f, -1f, 0f, 1f)] // pushed away from the player: up on screen
    [InlineData(0.6f, 0.8f, 0.6f, -0.8f)] // full throw, down and right
    public void The_left_stick_steers_the_floating_stick_past_its_dead_zone(float x, float y, float horizontal, float vertical)
    {
        using var host = new HeadlessHost();
        Joystick stick = AddStick(host.Scene);
        var pad = new GamepadMap();

        Pad(host, pad, new PadSnapshot(true, 0, new Vector2(x, y)));

        // The dead zone works on the length of the push: (0.6, 0.8) has length 1 and comes out at
        // full strength. The pad's Y grows downwards and Vertical grows upwards, so Y changes
        // sign.
        Assert.Equal(horizontal, stick.Horizontal, 3);
        Assert.Equal(vertical, stick.Vertical, 3);
        Assert.Equal(horizontal != 0f || vertical != 0f, stick.IsSteered);

        // The handle shows the direction as a drag would, from the middle of the stick's area.
        Vector2 offset = stick.HandlePosition - stick.Area.CanvasRect.Center;
        // With a Range of 85, an output of 0.5 puts the handle 42.5 to the right of the centre.
        // Canvas Y grows downwards, hence the minus in the next check.
        Assert.Equal(horizontal * stick.Range, offset.X, 2);
        Assert.Equal(-vertical * stick.Range, offset.Y, 2);

        // Letting go must be sent even though a centred stick sends nothing when it was at rest
        // before, or the joystick would go on steering.
        Pad(host, pad, new PadSnapshot(true, 0, Vector2.Zero));
        Assert.Equal(Vector2.Zero, stick.Axes);
        Assert.False(stick.IsSteered);
    }

    [Fact]
    public void The_d_pad_steers_like_the_arrow_keys_and_wins_over_the_stick()
    {
        using var host = new HeadlessHost();
        Joystick stick = AddStick(host.Scene);
        var pad = new GamepadMap();

        // Right and up together give a diagonal of length 1, so each axis is 1/√2, about 0.7071.
        // The stick is pushed fully left to show that it neither cancels nor weakens the d-pad.
        Pad(host, pad, new PadSnapshot(true, Bit(Key.PadRight) | Bit(Key.PadUp), new Vector2(-1f, 0f)));

        Assert.Equal(0.7071f, stick.Horizontal, 3);
        Assert.Equal(0.7071f, stick.Vertical, 3);
    }

    [Fact]
    public void Stick_noise_below_a_step_sends_nothing()
    {
        using var host = new HeadlessHost();
        var pad = new GamepadMap();
        // Feed is called without a step so that the events stay queued and can be counted. 0.5 is
        // sent, 0.502 is too close to it to be sent, and 0.52 is far enough away, which makes two.
        pad.Feed(host.Input, new PadSnapshot(true, 0, new Vector2(0.5f, 0f)));
        pad.Feed(host.Input, new PadSnapshot(true, 0, new Vector2(0.502f, 0f)));
        pad.Feed(host.Input, new PadSnapshot(true, 0, new Vector2(0.52f, 0f)));

        Assert.Equal(2, host.Input.PendingCount);
    }

    /// <summary>
    /// Press and release go in separate frames. The first function tells KeyMap which keys went
    /// down and the second which went up, with Alt in the same state for both.
    /// </summary>
    private static void PressWindowKey(HeadlessHost host, KeyboardKey key, bool altHeld = false)
    {
        KeyMap.Feed(host.Input, k => k == key, _ => false, altHeld);
        host.Step();
        KeyMap.Feed(host.Input, _ => false, k => k == key, altHeld);
        host.Step();
    }

    /// <summary>
    /// One snapshot is one frame, so consecutive calls stand for consecutive polls of the pad.
    /// </summary>
    private static void Pad(HeadlessHost host, GamepadMap pad, PadSnapshot snapshot)
    {
        pad.Feed(host.Input, snapshot);
        host.Step();
    }

    /// <summary>
    /// A button's bit is its index in GamepadMap.Buttons, so the tests follow that array's order.
    /// Pass only keys it holds: IndexOf gives -1 for others, and C# masks the shift to 31, which
    /// would set the top bit without an error.
    /// </summary>
    private static uint Bit(Key key) => 1u << Array.IndexOf(GamepadMap.Buttons, key);

    /// <summary>
    /// The area takes the full canvas width and reaches its bottom edge, 384 + 576 = 960.
    /// </summary>
    private static Joystick AddStick(Scene scene)
    {
        UiRect area = UiFixture.AddRect(scene, "stick", 0, 384, Canvas.X, 576);
        return area.SceneObject.Add(new Joystick { Range = 85f, VisibleWhenIdle = false });
    }
}
