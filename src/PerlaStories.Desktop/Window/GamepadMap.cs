using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Desktop.Window;

/// <summary>One frame of a gamepad as the window reads it: its buttons held and its left stick.</summary>
/// <param name="Connected">Whether a pad is there at all.</param>
/// <param name="Buttons">Held buttons, one bit per <see cref="GamepadMap.Buttons"/> entry.</param>
/// <param name="LeftStick">The left stick, each axis −1 to 1, +y down as the pad reports it.</param>
internal readonly record struct PadSnapshot(bool Connected, uint Buttons, Vector2 LeftStick);

/// <summary>
/// Turns gamepad snapshots into the engine's input: the face buttons, start and the d-pad go down and
/// up as the game's pad keys; the left stick is passed on (up made positive) whenever it moves, as
/// (0, 0) once it rests within <see cref="RestRadius"/>. A pad that goes away lets go of everything.
/// The window reads the pad through raylib; this mapping needs no pad and no window.
/// </summary>
internal sealed class GamepadMap
{
    /// <summary>A stick this close to its centre is at rest: pads never rest at exactly 0.</summary>
    public const float RestRadius = 0.1f;

    /// <summary>Smallest stick move passed on, so sensor noise does not become input every frame.</summary>
    public const float MoveStep = 1f / 128f;

    /// <summary>The game key of each snapshot button bit, in bit order.</summary>
    public static readonly Key[] Buttons =
    [
        Key.PadSouth, Key.PadEast, Key.PadWest, Key.PadNorth, Key.PadStart,
        Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight,
    ];

    private uint held;
    private Vector2 stick;
    private bool resync;

    /// <summary>Feeds the changes since the last snapshot into <paramref name="feed"/>.</summary>
    public void Feed(InputFeed feed, in PadSnapshot pad)
    {
        ArgumentNullException.ThrowIfNull(feed);
        uint now = pad.Connected ? pad.Buttons : 0u;

        // Buttons still held when the focus comes back were released by the game: they count again
        // only once they have come up.
        uint changed = resync ? now & ~held : now ^ held;
        if (resync)
        {
            resync = false;
            held = now;
            changed = 0;
        }

        for (int i = 0; i < Buttons.Length && changed != 0; i++)
        {
            uint bit = 1u << i;
            if ((changed & bit) == 0)
            {
                continue;
            }

            if ((now & bit) != 0)
            {
                feed.KeyDown(Buttons[i]);
            }
            else
            {
                feed.KeyUp(Buttons[i]);
            }
        }

        held = now;
        Vector2 axes = pad.Connected && float.IsFinite(pad.LeftStick.X) && float.IsFinite(pad.LeftStick.Y)
            ? new Vector2(pad.LeftStick.X, -pad.LeftStick.Y)
            : Vector2.Zero;
        if (axes.Length() < RestRadius)
        {
            axes = Vector2.Zero;
        }

        if (axes == Vector2.Zero ? stick != Vector2.Zero : Vector2.Distance(axes, stick) >= MoveStep)
        {
            stick = axes;
            feed.StickMove(axes);
        }
    }

    /// <summary>
    /// Forgets the pad's state without feeding anything: the game let go of every key and the stick on
    /// losing the focus. Buttons held until the next snapshot are ignored until released.
    /// </summary>
    public void Forget()
    {
        resync = true;
        stick = Vector2.Zero;
    }
}
