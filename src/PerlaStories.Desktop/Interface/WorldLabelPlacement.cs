using System.Numerics;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Platform;

namespace PerlaStories.Desktop.Interface;

/// <summary>A world label as it is drawn this frame: its layout, text box, backing pill and fade.</summary>
internal readonly record struct PlacedLabel(WorldLabel Label, TextLayout Layout, Rect Box, Rect Pill, float Alpha);

/// <summary>
/// Where the scene's world labels go on the canvas this frame and how large they are: each is projected
/// through the visible camera to the point over its object. Shared by the renderer and the checks, so
/// both see the labels where a player does.
/// </summary>
internal sealed class WorldLabelPlacement
{
    private readonly List<WorldLabel> labels = [];
    private readonly List<PlacedLabel> placed = [];

    /// <summary>The labels to draw this frame, in drawing order.</summary>
    public IReadOnlyList<PlacedLabel> Placed => placed;

    /// <summary>Places the world labels of <paramref name="scene"/> as <paramref name="camera"/> sees them.</summary>
    public void Place(Scene scene, Camera camera, LabelLayouts layouts, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(layouts);
        placed.Clear();
        float alpha = scene.Engine.Time.FixedAlpha;
        scene.FindAll(labels, activeOnly: true);
        for (int i = 0; i < labels.Count; i++)
        {
            WorldLabel world = labels[i];
            TextLabel? label = world.Enabled ? world.Label : null;
            Vector3 at = world.WorldPosition + FixedStepSmoothing.OffsetFor(world.Anchor.IsAlive() ? world.Anchor! : world.Transform, alpha);
            if (label == null || !label.Enabled || label.VisibleCharacters == 0 || !RenderSpace.TryProject(camera, at, out Vector2 point, out _))
            {
                continue;
            }

            float size = label.FontSize;
            TextLayout layout = layouts.For(label, size, 0f);
            float width = layout.Width;
            float height = size * TextLayout.LineSpacing;
            var box = new Rect(point.X - (width * 0.5f), point.Y - (height * 0.5f), width, height);
            Rect pill = box;
            if (world.BackgroundColor.W > 0.01f)
            {
                float pad = size * 0.4f;
                pill = new Rect(box.X - pad, box.Y - (pad * 0.2f), width + (pad * 2f), height + (pad * 0.4f));
            }

            placed.Add(new PlacedLabel(world, layout, box, pill, 1f));
        }
    }
}
