using PerlaStories.Platform;
using Raylib_cs;

namespace PerlaStories.Desktop.Window;

/// <summary>The window's keys the game reads, fed to the engine as they go down and up.</summary>
internal static class KeyMap
{
    private static readonly (KeyboardKey Window, Key Game)[] Keys =
    [
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.F3, Key.F3),
    ];

    /// <summary>Feeds this frame's key changes.</summary>
    public static void Feed(InputFeed feed)
    {
        ArgumentNullException.ThrowIfNull(feed);
        for (int i = 0; i < Keys.Length; i++)
        {
            (KeyboardKey window, Key game) = Keys[i];
            if (Raylib.IsKeyPressed(window))
            {
                feed.KeyDown(game);
            }

            if (Raylib.IsKeyReleased(window))
            {
                feed.KeyUp(game);
            }
        }
    }
}
