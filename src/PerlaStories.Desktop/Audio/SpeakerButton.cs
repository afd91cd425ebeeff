using System.Numerics;
using PerlaStories.Platform;
using Raylib_cs;

namespace PerlaStories.Desktop.Audio;

/// <summary>
/// The small speaker in the canvas's top right corner, beside the clock's row and above the arena's
/// indicators, that mutes and unmutes. It takes a press only where no game button or joystick would:
/// a press that begins on it and is released on it toggles; the game never sees that press.
/// </summary>
internal sealed class SpeakerButton
{
    /// <summary>Centre of the button on the 540×960 canvas.</summary>
    public static readonly Vector2 Centre = new(500f, 48f);

    /// <summary>Radius of the drawn disc.</summary>
    public const float Radius = 22f;

    // A finger is bigger than the drawing: presses count a little way outside it.
    private const float HitRadius = 28f;

    private static readonly Color Disc = new(45, 48, 71, 230);
    private static readonly Color DiscPressed = new(70, 74, 104, 240);
    private static readonly Color Glyph = new(255, 255, 255, 240);

    private bool holding;
    private bool wasDown;

    /// <summary>True while the button holds a press.</summary>
    public bool IsHeld => holding;

    /// <summary>True when <paramref name="canvas"/> lies on the button.</summary>
    public static bool Hits(Vector2 canvas) => Vector2.DistanceSquared(canvas, Centre) <= HitRadius * HitRadius;

    /// <summary>
    /// Follows the pointer (<paramref name="down"/> at <paramref name="canvas"/>); true while the button
    /// holds the press, so it is not passed to the game. <paramref name="toggled"/> is set when a press
    /// is released on the button. A press the game already holds, or one that lands on a game control
    /// (<paramref name="ui"/>), is left alone.
    /// </summary>
    public bool Update(bool down, Vector2 canvas, bool gameHoldsPress, UiSystem ui, out bool toggled)
    {
        ArgumentNullException.ThrowIfNull(ui);
        toggled = false;
        bool pressed = down && !wasDown;
        wasDown = down;
        if (!holding)
        {
            if (!pressed || gameHoldsPress || !Hits(canvas) || ui.ButtonAt(canvas) != null || ui.JoystickAt(canvas) != null)
            {
                return false;
            }

            holding = true;
        }

        if (!down)
        {
            holding = false;
            toggled = Hits(canvas);
        }

        return true;
    }

    /// <summary>Forgets a press (the window lost the focus).</summary>
    public void Forget()
    {
        holding = false;
        wasDown = true;
    }

    /// <summary>Draws the button in canvas coordinates: a speaker with waves, or with a cross when muted.</summary>
    public void Draw(bool muted)
    {
        float x = Centre.X;
        float y = Centre.Y;
        Raylib.DrawCircleV(Centre, Radius, holding ? DiscPressed : Disc);
        Raylib.DrawRectangleRec(new Rectangle(x - 11f, y - 4.5f, 6f, 9f), Glyph);

        // The cone, as two triangles (counter-clockwise on screen).
        var inner = new Vector2(x - 5f, y);
        Raylib.DrawTriangle(new Vector2(x - 5f, y - 4.5f), inner, new Vector2(x + 2f, y - 10f), Glyph);
        Raylib.DrawTriangle(new Vector2(x + 2f, y - 10f), inner, new Vector2(x + 2f, y + 10f), Glyph);
        Raylib.DrawTriangle(inner, new Vector2(x - 5f, y + 4.5f), new Vector2(x + 2f, y + 10f), Glyph);
        if (muted)
        {
            Raylib.DrawLineEx(new Vector2(x + 6f, y - 5f), new Vector2(x + 14f, y + 5f), 2.5f, Glyph);
            Raylib.DrawLineEx(new Vector2(x + 6f, y + 5f), new Vector2(x + 14f, y - 5f), 2.5f, Glyph);
        }
        else
        {
            var mouth = new Vector2(x + 2f, y);
            Raylib.DrawRing(mouth, 5f, 7f, -50f, 50f, 10, Glyph);
            Raylib.DrawRing(mouth, 10f, 12f, -50f, 50f, 14, Glyph);
        }
    }
}
