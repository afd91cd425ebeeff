using System.Numerics;
using PerlaStories.Desktop.Interface;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Inspection;

/// <summary>What a frame's picture is at a glance: how much of it black covers, and whose picture shows through.</summary>
internal static class PictureCover
{
    /// <summary>
    /// How much of the canvas the drawn full-screen near-black images cover, 0 (none) to 1 (black), as the
    /// interface draws them over the world (the fade, and whatever keeps it on).
    /// </summary>
    public static float Black(Scene scene)
    {
        float through = 1f;
        IReadOnlyList<UiRect> order = scene.Ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            UiRect rect = order[i];
            UiImage? image = rect.SceneObject.Get<UiImage>();
            if (image == null || !image.Enabled || !UiRenderer.IsDrawn(rect) || !CoversCanvas(rect.CanvasRect))
            {
                continue;
            }

            Vector4 c = image.Color;
            if (MathF.Max(c.X, MathF.Max(c.Y, c.Z)) < 0.15f)
            {
                through *= 1f - Math.Clamp(c.W, 0f, 1f);
            }
        }

        return 1f - through;
    }

    /// <summary>Which set the frame's picture shows: "arena" (its orthographic camera) or "story", and the camera; null without one.</summary>
    public static string? Seen(Camera? camera) =>
        camera == null ? null : (camera.Orthographic ? "arena " : "story ") + camera.SceneObject.Name;

    /// <summary>The set part of <see cref="Seen"/>.</summary>
    public static string? Set(Camera? camera) => camera == null ? null : camera.Orthographic ? "arena" : "story";

    public static bool CoversCanvas(Rect area) =>
        area.X <= 0.5f && area.Y <= 0.5f && area.X + area.Width >= UiRect.CanvasWidth - 0.5f && area.Y + area.Height >= UiRect.CanvasHeight - 0.5f;
}
