using System.Numerics;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Platform;
using Raylib_cs;
using Rect = PerlaStories.Platform.Rect;

namespace PerlaStories.Desktop.Interface;

/// <summary>
/// Text that belongs to the world but is drawn flat after the 3D pass: labels over objects (such as a
/// carrier's "3/6") and the rising pop-ups over them, each projected through the visible camera onto the canvas.
/// </summary>
internal sealed class WorldTextRenderer
{
    private readonly TextPainter text;
    private static readonly Vector4 PopUpShadow = new(0.176f, 0.188f, 0.278f, 0.28f);

    private readonly WorldLabelPlacement placement = new();
    private readonly PopUpPlacement popUps = new();

    public WorldTextRenderer(TextPainter text) => this.text = text;

    /// <summary>Where this frame's calls are recorded, or null (almost always).</summary>
    public FrameCapture? Capture { get; set; }

    /// <summary>Labels and pop-ups drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Forgets which labels were shown (a new scene).</summary>
    public void Clear()
    {
        placement.Clear();
        popUps.Clear();
    }

    /// <summary>Draws the scene's world labels and pop-ups as <paramref name="camera"/> sees them; <paramref name="deltaTime"/> is the real frame time for fades.</summary>
    public void Draw(Scene scene, Camera camera, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(camera);
        Drawn = 0;
        placement.Place(scene, camera, text.Layouts, deltaTime);
        IReadOnlyList<PlacedLabel> placed = placement.Placed;
        for (int i = 0; i < placed.Count; i++)
        {
            PlacedLabel entry = placed[i];
            TextLabel label = entry.Label.Label!;
            WorldLabel world = entry.Label;
            if (world.BackgroundColor.W > 0.01f)
            {
                var pill = new Rectangle(entry.Pill.X, entry.Pill.Y, entry.Pill.Width, entry.Pill.Height);
                Color pillColor = WorldRenderer.ToColor(world.BackgroundColor with { W = world.BackgroundColor.W * entry.Alpha });
                Raylib.DrawRectangleRounded(pill, 1f, 10, pillColor);
                Capture?.Call(new CanvasCall(CanvasCallKind.RoundedRectangle, pillColor, Area: pill, X: 1f, Count: 10));
            }

            text.Draw(entry.Layout, entry.Box, label.VisibleCharacters, label.Color, label.OutlineColor, entry.Alpha);
            Drawn++;
        }

        popUps.Place(scene, camera, text.Layouts.Metrics, placed);
        IReadOnlyList<PlacedPopUp> shown = popUps.Placed;

        // Oldest first, as they came.
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            PlacedPopUp entry = shown[i];
            FloatingTextPopup popup = entry.Popup;
            TextLayout layout = text.LayoutOnce(popup.Text, entry.Size, popup.Bold, 0f, TextAlign.Center);
            Rect box = entry.Box;

            // A soft shadow under the outlined text keeps it readable on the light mat.
            Rect shadow = box with { X = box.X + (entry.Size * 0.03f), Y = box.Y + (entry.Size * 0.06f) };
            text.Draw(layout, shadow, layout.Count, PopUpShadow, PopUpShadow, popup.Alpha);
            text.Draw(layout, box, layout.Count, popup.Color, popup.OutlineColor, popup.Alpha);
            Drawn++;
        }
    }
}
