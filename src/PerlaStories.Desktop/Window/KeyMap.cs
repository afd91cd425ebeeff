using PerlaStories.Platform;
using Raylib_cs;

namespace PerlaStories.Desktop.Window;

/// <summary>
/// The window's keys the game reads, fed to the engine as they go down and up. Enter pressed with Alt
/// held is the window's fullscreen toggle and does not reach the game.
/// </summary>
internal static class KeyMap
{
    /// <summary>Each window key and the game key it becomes.</summary>
    public static readonly (KeyboardKey Window, Key Game)[] Keys =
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
        (KeyboardKey.R, Key.R),
        (KeyboardKey.N, Key.N),
        (KeyboardKey.P, Key.P),
        (KeyboardKey.T, Key.T),
        (KeyboardKey.E, Key.E),
    ];

    private static readonly Func<KeyboardKey, bool> WindowPressed = key => Raylib.IsKeyPressed(key);
    private static readonly Func<KeyboardKey, bool> WindowReleased = key => Raylib.IsKeyReleased(key);

    /// <summary>Feeds this frame's key changes from the window.</summary>
    public static void Feed(InputFeed feed) => Feed(feed, WindowPressed, WindowReleased, IsAltHeld());

    /// <summary>True while either Alt key is held.</summary>
    public static bool IsAltHeld() => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    /// <summary>Feeds the key changes that <paramref name="pressed"/> and <paramref name="released"/> report.</summary>
    public static void Feed(InputFeed feed, Func<KeyboardKey, bool> pressed, Func<KeyboardKey, bool> released, bool altHeld)
    {
        ArgumentNullException.ThrowIfNull(feed);
        ArgumentNullException.ThrowIfNull(pressed);
        ArgumentNullException.ThrowIfNull(released);
        for (int i = 0; i < Keys.Length; i++)
        {
            (KeyboardKey window, Key game) = Keys[i];
            if (pressed(window) && !(altHeld && game == Key.Enter))
            {
                feed.KeyDown(game);
            }

            if (released(window))
            {
                feed.KeyUp(game);
            }
        }
    }
}
