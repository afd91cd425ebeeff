using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// The frame's input snapshot: the tracked pointer, keys held, pressed and released, and window focus.
/// Taken from the <see cref="InputFeed"/> once per frame, before the interface and the frame updates.
/// Losing focus cancels a held pointer and releases every held key, since their ups never arrive.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] pressed = new bool[KeyCount];
    private readonly bool[] released = new bool[KeyCount];
    private bool pointerHeld;
    private Vector2 pointerPosition;
    private Vector2 downPosition;

    internal InputState()
    {
    }

    /// <summary>The tracked pointer this frame.</summary>
    public PointerState Pointer { get; private set; }

    /// <summary>A gamepad's steering stick, each axis −1 to 1 (+y up on screen), before any dead zone.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>Whether the window has the input focus.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>The window lost the focus this frame.</summary>
    public bool FocusLost { get; private set; }

    /// <summary>The window gained the focus this frame.</summary>
    public bool FocusGained { get; private set; }

    /// <summary>Some key went down this frame.</summary>
    public bool AnyKeyPressed { get; private set; }

    /// <summary><paramref name="key"/> is down.</summary>
    public bool KeyHeld(Key key) => (uint)key < (uint)KeyCount && held[(int)key];

    /// <summary><paramref name="key"/> went down this frame.</summary>
    public bool KeyPressed(Key key) => (uint)key < (uint)KeyCount && pressed[(int)key];

    /// <summary><paramref name="key"/> went up this frame.</summary>
    public bool KeyReleased(Key key) => (uint)key < (uint)KeyCount && released[(int)key];

    /// <summary>Takes over everything <paramref name="other"/> holds: keys, pointer, stick and focus.</summary>
    internal void CopyFrom(InputState other)
    {
        Array.Copy(other.held, held, held.Length);
        Array.Copy(other.pressed, pressed, pressed.Length);
        Array.Copy(other.released, released, released.Length);
        pointerHeld = other.pointerHeld;
        pointerPosition = other.pointerPosition;
        downPosition = other.downPosition;
        Pointer = other.Pointer;
        Stick = other.Stick;
        HasFocus = other.HasFocus;
        FocusLost = other.FocusLost;
        FocusGained = other.FocusGained;
        AnyKeyPressed = other.AnyKeyPressed;
    }

    /// <summary>Reads the feed's events into this frame's snapshot.</summary>
    internal void Capture(InputFeed feed)
    {
        Array.Clear(pressed);
        Array.Clear(released);
        FocusLost = false;
        FocusGained = false;
        AnyKeyPressed = false;
        bool wentDown = false;
        bool wentUp = false;
        bool cancelled = false;

        List<InputEvent> events = feed.Events;
        int consumed = 0;
        for (; consumed < events.Count; consumed++)
        {
            InputEvent e = events[consumed];
            if (e.Kind == InputEventKind.PointerDown && HasFocus && !pointerHeld && (wentDown || wentUp || cancelled))
            {
                // One press per frame, so a quick second tap is seen as its own press, not merged.
                break;
            }

            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    if (HasFocus && !pointerHeld)
                    {
                        pointerHeld = true;
                        wentDown = true;
                        downPosition = e.Position;
                    }

                    pointerPosition = e.Position;
                    break;
                case InputEventKind.PointerMove:
                    pointerPosition = e.Position;
                    break;
                case InputEventKind.PointerUp:
                    pointerPosition = e.Position;
                    if (pointerHeld)
                    {
                        pointerHeld = false;
                        wentUp = true;
                    }

                    break;
                case InputEventKind.PointerCancel:
                    if (pointerHeld)
                    {
                        pointerHeld = false;
                        cancelled = true;
                    }

                    break;
                case InputEventKind.KeyDown:
                    if (HasFocus && IsKnown(e.Key) && !held[(int)e.Key])
                    {
                        held[(int)e.Key] = true;
                        pressed[(int)e.Key] = true;
                        AnyKeyPressed = true;
                    }

                    break;
                case InputEventKind.KeyUp:
                    if (IsKnown(e.Key) && held[(int)e.Key])
                    {
                        held[(int)e.Key] = false;
                        released[(int)e.Key] = true;
                    }

                    break;
                case InputEventKind.Stick:
                    Stick = HasFocus ? Clamp(e.Position) : Vector2.Zero;
                    break;
                case InputEventKind.Focus:
                    if (e.Focused == HasFocus)
                    {
                        break;
                    }

                    HasFocus = e.Focused;
                    if (e.Focused)
                    {
                        FocusGained = true;
                        break;
                    }

                    FocusLost = true;
                    Stick = Vector2.Zero;
                    if (pointerHeld)
                    {
                        pointerHeld = false;
                        cancelled = true;
                    }

                    for (int k = 0; k < KeyCount; k++)
                    {
                        if (held[k])
                        {
                            held[k] = false;
                            released[k] = true;
                        }
                    }

                    break;
            }
        }

        events.RemoveRange(0, consumed);
        Pointer = new PointerState
        {
            WentDown = wentDown,
            Held = pointerHeld,
            WentUp = wentUp,
            Cancelled = cancelled,
            Position = pointerPosition,
            DownPosition = downPosition,
        };
    }

    private static bool IsKnown(Key key) => (uint)key < (uint)KeyCount;

    private static Vector2 Clamp(Vector2 axes) =>
        float.IsFinite(axes.X) && float.IsFinite(axes.Y) ? Vector2.Clamp(axes, -Vector2.One, Vector2.One) : Vector2.Zero;
}
