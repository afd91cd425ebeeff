/*
 * Paints the open pause menu afresh on each call to Draw, back to front: dimming, card, headings,
 * then the controls in the menu's order, each followed by the focus ring if it has the focus. What
 * is shown, where it lies and what is focused or held comes from PauseMenu, so the view decides
 * nothing and changes nothing in the menu. Draw hands each control to DrawSlider or DrawButton,
 * which build on Rounded for shapes and Write for text. Text takes its colours as vectors and
 * shapes take raylib colours, hence the two kinds of colour fields.
 */
using System.Numerics;
using PerlaStories.Desktop.Interface;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Platform;
using Raylib_cs;
using Rect = PerlaStories.Platform.Rect;

namespace PerlaStories.Desktop.Menu;

/// <summary>
/// Draws the pause menu into the canvas in the game's look: the game dimmed behind an opaque white card
/// with rounded corners, dark headings in the game's font, large rounded buttons in the game's button
/// colours, sliders with a round knob and their value, and the focused control ringed in white on a dark
/// edge, so the ring reads on the card and on a button alike.
/// </summary>
internal sealed class PauseMenuView
{
    private static readonly Vector4 Ink = Hex(0x2D3047);
    private static readonly Vector4 Muted = Hex(0xEE4266);
    private static readonly Color Dim = ToColor(Hex(0x2D3047, 0.6f));
    private static readonly Color Card = ToColor(Hex(0xFFFFFF));
    private static readonly Color CardShadow = ToColor(Hex(0x1A1426, 0.35f));
    private static readonly Color ButtonShadow = ToColor(Hex(0x1A1426, 0.22f));
    private static readonly Color Cool = ToColor(Hex(0x2563D6));
    private static readonly Color CoolPressed = ToColor(Hex(0x1B4BA8));
    private static readonly Color Warm = ToColor(Hex(0xC44D0C));
    private static readonly Color WarmPressed = ToColor(Hex(0x9C3D09));
    private static readonly Color Go = ToColor(Hex(0x1E8A55));
    private static readonly Color GoPressed = ToColor(Hex(0x166B42));
    private static readonly Color Track = ToColor(Hex(0x2D3047, 0.16f));
    private static readonly Color Fill = ToColor(Hex(0x2563D6));
    private static readonly Color Knob = ToColor(Hex(0xFFFFFF));
    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below Ink;
    /// above it, it would convert an all-zero vector.
    /// </summary>
    private static readonly Color InkColor = ToColor(Ink);
    private static readonly Color Ring = ToColor(Hex(0xFFFFFF));
    private static readonly Color RingEdge = ToColor(Hex(0x2D3047));

    /// <summary>
    /// Each slider overwrites this with its percentage, which spares a new string for every slider
    /// in every frame; "100%" takes four of the eight places.
    /// </summary>
    private readonly char[] value = new char[8];

    /// <summary>Draws <paramref name="menu"/> when it is open; <paramref name="fullscreen"/> names the window's state on its button.</summary>
    public void Draw(SceneRenderer renderer, PauseMenu menu, bool fullscreen)
    {
        // A closed menu still holds the card and controls of its last opening, so without this
        // check they would go on being drawn over the game.
        if (!menu.IsOpen)
        {
            return;
        }

        Raylib.DrawRectangle(0, 0, (int)UiRect.CanvasWidth, (int)UiRect.CanvasHeight, Dim);
        Rect card = menu.Card;
        Rounded(new Rect(card.X, card.Y + 8f, card.Width, card.Height), 18f, CardShadow);
        Rounded(card, 18f, Card);

        TextPainter text = renderer.Text;
        var heading = new Rect(card.X, card.Y + 24f, card.Width, MenuLayout.HeadingHeight);
        Write(text, menu.IsAsking ? "Leave the game?" : "PAUSED", 40f, true, heading, TextAlign.Center, Ink);
        if (menu.IsAsking)
        {
            // Lies between the heading, which ends 88 below the card's top, and the two answers,
            // which start at 224.
            Write(text, "The level you are playing is not kept.", 22f, false, new Rect(card.X, card.Y + 110f, card.Width, 60f), TextAlign.Center, Ink);
        }

        // One index serves both spans as well as Focus and Pressed. All of them switch together to
        // the question's two buttons while the menu asks.
        ReadOnlySpan<MenuEntry> entries = menu.Entries;
        ReadOnlySpan<Rect> rects = menu.Rects;
        for (int i = 0; i < entries.Length; i++)
        {
            MenuEntry entry = entries[i];
            Rect area = rects[i];
            if (entry == MenuEntry.Master)
            {
                // The layout leaves this strip free above the first slider only, so the heading is
                // placed from that slider's own position.
                var sound = new Rect(area.X, area.Y - MenuLayout.SoundHeadingHeight, area.Width, MenuLayout.SoundHeadingHeight - 4f);
                Write(text, "SOUND", 20f, true, sound, TextAlign.Left, Ink with { W = 0.7f });
                if (menu.Settings.Current.Muted)
                {
                    Write(text, "muted: M turns it on", 18f, true, sound, TextAlign.Right, Muted);
                }
            }

            if (MenuLayout.IsSlider(entry))
            {
                DrawSlider(text, entry, area, menu.ValueOf(entry));
            }
            else
            {
                // Only a pointer press sets Pressed, so a button activated by key or pad is never
                // drawn sunk. With nothing held it is −1 and matches no index.
                DrawButton(text, entry, area, menu.Pressed == i, fullscreen);
            }

            if (menu.Focus == i)
            {
                // Around a slider the ring leaves room for the knob at either end.
                DrawRing(MenuLayout.IsSlider(entry) ? new Rect(area.X - 24f, area.Y - 6f, area.Width + 48f, area.Height + 12f) : Inflate(area, 4f));
            }
        }
    }

    /// <summary>
    /// Takes the bytes as red, green, blue from the top: 0x2563D6 gives 37, 99 and 214, each
    /// divided by 255. Opacity is passed apart.
    /// </summary>
    private static Vector4 Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    private static Color ToColor(Vector4 c) => WorldRenderer.ToColor(c);

    private static Rect Inflate(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + (2f * by), r.Height + (2f * by));

    private static string Label(MenuEntry entry, bool fullscreen) => entry switch
    {
        MenuEntry.Resume => "RESUME",
        MenuEntry.RestartLevel => "RESTART LEVEL",
        MenuEntry.RetryStage => "RETRY STAGE",
        MenuEntry.Fullscreen => fullscreen ? "LEAVE FULLSCREEN" : "FULLSCREEN",
        MenuEntry.Quit => "QUIT",
        MenuEntry.ConfirmQuit => "QUIT",
        MenuEntry.Stay => "STAY",
        MenuEntry.Master => "Master",
        MenuEntry.Music => "Music",
        _ => "Effects",
    };

    /// <summary>
    /// Raylib wants roundness as a share of half the shorter side, not a radius. A radius of 18 on
    /// a button 60 high gives 36 / 60 = 0.6; the cap at 1 is a full half-circle end.
    /// </summary>
    private static void Rounded(Rect area, float radius, Color color)
    {
        float roundness = MathF.Min(1f, 2f * radius / MathF.Min(area.Width, area.Height));
        Raylib.DrawRectangleRounded(UiRenderer.ToRectangle(area), roundness, 12, color);
    }

    /// <summary>
    /// Wraps and aligns within the box's width and shows the whole text; the default outline colour
    /// has zero alpha.
    /// </summary>
    private static void Write(TextPainter text, ReadOnlySpan<char> words, float size, bool bold, Rect box, TextAlign align, Vector4 color)
    {
        TextLayout layout = text.LayoutOnce(words, size, bold, box.Width, align);
        text.Draw(layout, box, layout.Count, color, default, 1f);
    }

    private static void DrawButton(TextPainter text, MenuEntry entry, Rect area, bool pressed, bool fullscreen)
    {
        (Color face, Color down) = entry switch
        {
            MenuEntry.Resume => (Go, GoPressed),
            MenuEntry.Quit or MenuEntry.ConfirmQuit => (Warm, WarmPressed),
            _ => (Cool, CoolPressed),
        };

        // A soft shadow under the raised button; a held press sinks onto it.
        float drop = pressed ? 1.5f : 5f;
        Rounded(new Rect(area.X, area.Y + drop, area.Width, area.Height), 18f, ButtonShadow);
        // Only the drawing moves, label included; the menu goes on testing the pointer against the
        // unmoved area. The face drops 3, past the shadow's 1.5, so no shadow shows below a held
        // button.
        Rect drawn = pressed ? new Rect(area.X, area.Y + 3f, area.Width, area.Height) : area;
        Rounded(drawn, 18f, pressed ? down : face);
        Write(text, Label(entry, fullscreen), 26f, true, drawn, TextAlign.Center, Vector4.One);
    }

    private void DrawSlider(TextPainter text, MenuEntry entry, Rect area, float amount)
    {
        var labelRow = new Rect(area.X, area.Y, area.Width, 30f);
        Write(text, Label(entry, false), 24f, true, labelRow, TextAlign.Left, Ink);
        // Rounded first, because a float product can land just under a whole number and the cast
        // alone would cut it down by one.
        int percent = (int)MathF.Round(amount * 100f);
        percent.TryFormat(value, out int written, provider: System.Globalization.CultureInfo.InvariantCulture);
        value[written++] = '%';
        Write(text, value.AsSpan(0, written), 24f, false, labelRow, TextAlign.Right, Ink);

        Rect track = MenuLayout.TrackOf(area);
        Rounded(track, track.Height * 0.5f, Track);
        float knobX = track.X + (track.Width * Math.Clamp(amount, 0f, 1f));
        // At zero the fill is left out: its least width, the track's height of 24, would stick out
        // past the knob, which reaches only 16. At 0.05 the knob stands 15 along the 300 track and
        // covers that width.
        if (knobX > track.X + 1f)
        {
            Rounded(new Rect(track.X, track.Y, MathF.Max(track.Height, knobX - track.X), track.Height), track.Height * 0.5f, Fill);
        }

        var knob = new Vector2(knobX, track.Y + (track.Height * 0.5f));
        // Painted from the largest circle to the smallest, so the white face leaves a dark rim 3
        // wide.
        Raylib.DrawCircleV(knob + new Vector2(0f, 2f), 17f, ButtonShadow);
        Raylib.DrawCircleV(knob, 16f, InkColor);
        Raylib.DrawCircleV(knob, 13f, Knob);
    }

    // A white band with a dark edge on both sides, drawn outward from just outside the control.
    private static void DrawRing(Rect around)
    {
        // Despite its name this is the larger rectangle, 2 outside the other. The dark band covers
        // 0 to 10 outward and the white one 2 to 8 over it, which leaves 2 of dark on either side,
        // so the dark one must be drawn first.
        Rect inner = Inflate(around, 2f);
        float roundness = MathF.Min(1f, 2f * 22f / MathF.Min(around.Width, around.Height));
        Raylib.DrawRectangleRoundedLinesEx(UiRenderer.ToRectangle(around), roundness, 12, 10f, RingEdge);
        Raylib.DrawRectangleRoundedLinesEx(UiRenderer.ToRectangle(inner), roundness, 12, 6f, Ring);
    }
}
