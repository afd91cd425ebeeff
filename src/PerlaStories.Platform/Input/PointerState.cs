using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// The tracked pointer in one frame's input snapshot. A frame holds at most one press: a press and its
/// release may fall in the same frame, a second press waits for the next one.
/// </summary>
public readonly record struct PointerState
{
    /// <summary>The pointer went down this frame.</summary>
    public bool WentDown { get; init; }

    /// <summary>The pointer is down at the end of the frame's events.</summary>
    public bool Held { get; init; }

    /// <summary>The pointer went up this frame (a release, not a cancel).</summary>
    public bool WentUp { get; init; }

    /// <summary>The press ended this frame without a release: cancelled by the host or by focus loss.</summary>
    public bool Cancelled { get; init; }

    /// <summary>Latest position, canvas coordinates; where it went up when <see cref="WentUp"/>.</summary>
    public Vector2 Position { get; init; }

    /// <summary>Where the latest press went down, canvas coordinates.</summary>
    public Vector2 DownPosition { get; init; }

    /// <summary>True when the press ended this frame, by release or cancel.</summary>
    public bool Ended => WentUp || Cancelled;
}
