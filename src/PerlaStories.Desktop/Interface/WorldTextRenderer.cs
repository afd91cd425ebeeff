using System.Numerics;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Platform;
using Raylib_cs;
using Rect = PerlaStories.Platform.Rect;

namespace PerlaStories.Desktop.Interface;

/// <summary>
/// Text that belongs to the world but is drawn flat after the 3D pass: labels over objects (such as a
/// carrier's "3/6") and the rising pop-ups, each projected through the visible camera onto the canvas.
/// </summary>
internal sealed class WorldTextRenderer
{
    private readonly TextPainter text;
    private readonly List<WorldLabel> labels = [];
    private readonly List<FloatingTextService> services = [];

    public WorldTextRenderer(TextPainter text) => this.text = text;

    /// <summary>Where this frame's calls are recorded, or null (almost always).</summary>
    public FrameCapture? Capture { get; set; }

    /// <summary>Labels and pop-ups drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Draws the scene's world labels and pop-ups as <paramref name="camera"/> (engine) and <paramref name="view"/> (raylib) see them.</summary>
    public void Draw(Scene scene, Camera camera, Camera3D view)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(camera);
        Drawn = 0;
        float alpha = scene.Engine.Time.FixedAlpha;
        scene.FindAll(labels, activeOnly: true);
        for (int i = 0; i < labels.Count; i++)
        {
            WorldLabel world = labels[i];
            TextLabel? label = world.Enabled ? world.Label : null;
            if (label == null || !label.Enabled || label.VisibleCharacters == 0 || !TryProject(camera, view, world.WorldPosition + FixedStepSmoothing.OffsetFor(world.Anchor.IsAlive() ? world.Anchor! : world.Transform, alpha), out Vector2 at))
            {
                continue;
            }

            float size = label.FontSize;
            TextLayout layout = text.LayoutFor(label, size, 0f);
            float width = layout.Width;
            float height = size * TextLayout.LineSpacing;
            var box = new Rect(at.X - (width * 0.5f), at.Y - (height * 0.5f), width, height);
            if (world.BackgroundColor.W > 0.01f)
            {
                float pad = size * 0.4f;
                var pill = new Rectangle(box.X - pad, box.Y - (pad * 0.2f), width + (pad * 2f), height + (pad * 0.4f));
                Color pillColor = WorldRenderer.ToColor(world.BackgroundColor);
                Raylib.DrawRectangleRounded(pill, 1f, 10, pillColor);
                Capture?.Call(new CanvasCall(CanvasCallKind.RoundedRectangle, pillColor, Area: pill, X: 1f, Count: 10));
            }

            text.Draw(layout, box, label.VisibleCharacters, label.Color, label.OutlineColor, 1f);
            Drawn++;
        }

        scene.FindAll(services, activeOnly: true);
        for (int s = 0; s < services.Count; s++)
        {
            IReadOnlyList<FloatingTextPopup> popups = services[s].Popups;
            for (int i = 0; i < popups.Count; i++)
            {
                FloatingTextPopup popup = popups[i];
                if (popup.Alpha <= 0.01f || !TryProject(camera, view, popup.Position, out Vector2 at))
                {
                    continue;
                }

                float size = popup.FontSize * popup.Scale;
                TextLayout layout = text.LayoutOnce(popup.Text, size, popup.Bold, 0f, TextAlign.Center);
                float width = layout.Width;
                float height = size * TextLayout.LineSpacing;
                var box = new Rect(at.X - (width * 0.5f), at.Y - (height * 0.5f), width, height);
                text.Draw(layout, box, layout.Count, popup.Color, popup.OutlineColor, popup.Alpha);
                Drawn++;
            }
        }
    }

    private static bool TryProject(Camera camera, Camera3D view, Vector3 world, out Vector2 canvas)
    {
        canvas = default;
        if (!camera.Orthographic && !RenderSpace.IsInFront(camera, world))
        {
            return false;
        }

        canvas = Raylib.GetWorldToScreenEx(RenderSpace.ToRender(world), view, (int)UiRect.CanvasWidth, (int)UiRect.CanvasHeight);
        return true;
    }
}
