using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Desktop.Window;

/// <summary>
/// Turns the window's mouse and touch state into the engine's one tracked pointer: a press that starts
/// on the canvas picture, its moves and its release, in canvas coordinates through the letterbox. A
/// touch, when present, wins over the mouse. A press that starts on a bar is ignored until released.
/// </summary>
internal sealed class PointerTracker
{
    private bool held;
    private bool ignoredPress;
    private Vector2 last;

    /// <summary>True while a press is being passed on.</summary>
    public bool IsHeld => held;

    /// <summary>Feeds one frame of raw pointer state (window coordinates) into <paramref name="feed"/>.</summary>
    public void Update(InputFeed feed, bool down, Vector2 windowPosition, in Letterbox letterbox)
    {
        ArgumentNullException.ThrowIfNull(feed);
        Vector2 canvas = letterbox.WindowToCanvas(windowPosition);
        if (down)
        {
            if (held)
            {
                if (canvas != last)
                {
                    last = canvas;
                    feed.PointerMove(canvas);
                }

                return;
            }

            if (ignoredPress)
            {
                return;
            }

            if (!letterbox.IsOnCanvas(canvas))
            {
                ignoredPress = true;
                return;
            }

            held = true;
            last = canvas;
            feed.PointerDown(canvas);
            return;
        }

        ignoredPress = false;
        if (held)
        {
            held = false;
            last = canvas;
            feed.PointerUp(canvas);
        }
    }

    /// <summary>
    /// Forgets the press without a release: the window lost the focus, and the engine cancels the press itself.
    /// </summary>
    public void Forget()
    {
        held = false;
        ignoredPress = true;
    }
}
