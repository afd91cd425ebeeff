using System.Numerics;
using PerlaStories.Desktop.Interface;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Platform;
using Raylib_cs;
using Rect = PerlaStories.Platform.Rect;

namespace PerlaStories.Desktop.Window;

/// <summary>
/// The quiet sign that the game stands still while the window has lost the focus: "Paused" on a dark
/// translucent band across the canvas, from the frame the game sees the focus go until it comes back. The
/// band lies across the centre unless a text or a card of the canvas is there (an outcome panel's heading),
/// then above it, or below. It follows the game's own input, so a replayed run shows it where the recorded one did.
/// </summary>
internal sealed class PauseOverlay
{
    /// <summary>The word shown.</summary>
    public const string Text = "Paused";

    private static readonly Color BandColor = new(45, 48, 71, 165);
    private static readonly Vector4 TextColor = new(1f, 1f, 1f, 0.95f);
    private const float BandHeight = 96f;

    // Where the band may lie, in order: across the centre, higher up, lower down.
    private static readonly float[] BandTops = [432f, 250f, 790f];

    private readonly Engine engine;

    public PauseOverlay(Engine engine) => this.engine = engine;

    /// <summary>Whether the overlay shows now.</summary>
    public bool IsShown => !engine.Input.HasFocus;

    /// <summary>Draws the overlay into the canvas when the game has lost the focus.</summary>
    public void Draw(SceneRenderer renderer)
    {
        if (!IsShown)
        {
            return;
        }

        Rect band = BandFor(engine.ActiveScene);
        Raylib.DrawRectangleRec(new Rectangle(band.X, band.Y, band.Width, band.Height), BandColor);
        TextLayout layout = renderer.Text.LayoutOnce(Text, 44f, true, band.Width, TextAlign.Center);
        renderer.Text.Draw(layout, band, layout.Count, TextColor, default, 1f);
    }

    /// <summary>Where the band lies over <paramref name="scene"/>'s canvas: the first place clear of its drawn texts and cards.</summary>
    public static Rect BandFor(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (float top in BandTops)
        {
            var band = new Rect(0f, top, UiRect.CanvasWidth, BandHeight);
            if (IsClear(scene, band))
            {
                return band;
            }
        }

        return new Rect(0f, BandTops[0], UiRect.CanvasWidth, BandHeight);
    }

    // No drawn text and no drawn opaque card (a panel's, the bubble) under the band; full-screen images are backdrops.
    private static bool IsClear(Scene scene, Rect band)
    {
        IReadOnlyList<UiRect> order = scene.Ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            UiRect rect = order[i];
            if (!UiRenderer.IsDrawn(rect))
            {
                continue;
            }

            Rect area = rect.CanvasRect;
            bool text = rect.SceneObject.Get<TextLabel>() is { Enabled: true, VisibleCharacters: > 0 } && rect.SceneObject.Get<WorldLabel>() == null;
            bool card = rect.SceneObject.Get<UiImage>() is { Enabled: true, Color.W: > 0.6f } && area.Width < UiRect.CanvasWidth - 1f;
            if ((text || card) && Overlap(area, band))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
