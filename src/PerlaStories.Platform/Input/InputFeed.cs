using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// Raw input events in arrival order, written by the host (the desktop window, or a test by hand) and
/// read once per frame into the engine's <see cref="InputState"/>. Pointer positions are in canvas
/// coordinates (540×960, origin top left).
/// </summary>
public sealed class InputFeed
{
    private readonly List<InputEvent> events = new(64);

    internal InputFeed()
    {
    }

    /// <summary>Number of events waiting for the next snapshot.</summary>
    public int PendingCount => events.Count;

    internal List<InputEvent> Events => events;

    /// <summary>Sees every event as it arrives (a recording of the run), or null.</summary>
    internal IInputTap? Tap { get; set; }

    /// <summary>Keeps the active scene's input, to play the scene again.</summary>
    internal SceneRerun? Log { get; set; }

    /// <summary>The tracked pointer (mouse button or touch) went down at <paramref name="position"/>.</summary>
    public void PointerDown(Vector2 position) => Add(new InputEvent(InputEventKind.PointerDown, position, default, false));

    /// <summary>The tracked pointer moved to <paramref name="position"/>.</summary>
    public void PointerMove(Vector2 position) => Add(new InputEvent(InputEventKind.PointerMove, position, default, false));

    /// <summary>The tracked pointer went up at <paramref name="position"/>.</summary>
    public void PointerUp(Vector2 position) => Add(new InputEvent(InputEventKind.PointerUp, position, default, false));

    /// <summary>The tracked pointer was taken away without a release (a touch cancelled by the system).</summary>
    public void PointerCancel() => Add(new InputEvent(InputEventKind.PointerCancel, default, default, false));

    /// <summary><paramref name="key"/> went down.</summary>
    public void KeyDown(Key key) => Add(new InputEvent(InputEventKind.KeyDown, default, key, false));

    /// <summary><paramref name="key"/> went up.</summary>
    public void KeyUp(Key key) => Add(new InputEvent(InputEventKind.KeyUp, default, key, false));

    /// <summary>The window gained (<c>true</c>) or lost (<c>false</c>) the input focus.</summary>
    public void SetFocus(bool focused) => Add(new InputEvent(InputEventKind.Focus, default, default, focused));

    /// <summary>
    /// A gamepad's steering stick is at <paramref name="axes"/> (each −1 to 1, +y up on screen); sent when
    /// it moves, and (0, 0) when it comes back to rest or the pad goes away.
    /// </summary>
    public void StickMove(Vector2 axes) => Add(new InputEvent(InputEventKind.Stick, axes, default, false));

    /// <summary>Adds an event as it arrived, recorded or replayed.</summary>
    internal void Add(in InputEvent e)
    {
        events.Add(e);
        Tap?.Input(e);
        Log?.Input(e);
    }
}

/// <summary>Kinds of raw input events.</summary>
internal enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    PointerCancel,
    KeyDown,
    KeyUp,
    Focus,
    Stick,
}

/// <summary>One raw input event.</summary>
internal readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key, bool Focused);
