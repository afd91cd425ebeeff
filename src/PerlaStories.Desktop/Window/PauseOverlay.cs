using System.Numerics;
using PerlaStories.Desktop.Interface;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Platform;
using Raylib_cs;
using Rect = PerlaStories.Platform.Rect;

namespace PerlaStories.Desktop.Window;

/// <summary>
/// The quiet sign that the game stands still while the window has lost the focus: "Paused" on a dark
/// translucent band across the centre of the canvas, from the frame the game sees the focus go until
/// it comes back. It follows the game's own input, so a replayed run shows it where the recorded one did.
/// </summary>
internal sealed class PauseOverlay
{
    /// <summary>The word shown.</summary>
    public const string Text = "Paused";

    private static readonly Color BandColor = new(45, 48, 71, 165);
    private static readonly Vector4 TextColor = new(1f, 1f, 1f, 0.95f);
    private static readonly Rect Band = new(0f, 432f, UiRect.CanvasWidth, 96f);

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

        Raylib.DrawRectangleRec(new Rectangle(Band.X, Band.Y, Band.Width, Band.Height), BandColor);
        TextLayout layout = renderer.Text.LayoutOnce(Text, 44f, true, Band.Width, TextAlign.Center);
        renderer.Text.Draw(layout, Band, layout.Count, TextColor, default, 1f);
    }
}
