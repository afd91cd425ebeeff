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

    /// <summary>The tracked pointer (mouse button or touch) went down at <paramref name="position"/>.</summary>
    public void PointerDown(Vector2 position) => events.Add(new InputEvent(InputEventKind.PointerDown, position, default, false));

    /// <summary>The tracked pointer moved to <paramref name="position"/>.</summary>
    public void PointerMove(Vector2 position) => events.Add(new InputEvent(InputEventKind.PointerMove, position, default, false));

    /// <summary>The tracked pointer went up at <paramref name="position"/>.</summary>
    public void PointerUp(Vector2 position) => events.Add(new InputEvent(InputEventKind.PointerUp, position, default, false));

    /// <summary>The tracked pointer was taken away without a release (a touch cancelled by the system).</summary>
    public void PointerCancel() => events.Add(new InputEvent(InputEventKind.PointerCancel, default, default, false));

    /// <summary><paramref name="key"/> went down.</summary>
    public void KeyDown(Key key) => events.Add(new InputEvent(InputEventKind.KeyDown, default, key, false));

    /// <summary><paramref name="key"/> went up.</summary>
    public void KeyUp(Key key) => events.Add(new InputEvent(InputEventKind.KeyUp, default, key, false));

    /// <summary>The window gained (<c>true</c>) or lost (<c>false</c>) the input focus.</summary>
    public void SetFocus(bool focused) => events.Add(new InputEvent(InputEventKind.Focus, default, default, focused));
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
}

/// <summary>One raw input event.</summary>
internal readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key, bool Focused);
