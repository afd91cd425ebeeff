using System.Numerics;
using PerlaStories.Desktop.Interface;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Inspection;

/// <summary>
/// The arena's interface reads over the world: no face icon or plain (unoutlined) text of the canvas lies
/// over a world emoji without a plate of its own under it, so the world's emojis never mix with the
/// counters and the bars' faces; and every pop-up's text stands out from what is under it (the mat, or
/// an emoji), by its fill or by its outline, at 3:1 at least.
/// </summary>
internal sealed class ArenaHudCheck
{
    public const string Name = "arena interface";

    /// <summary>Under this much plate an icon or a text reads as lying on the world.</summary>
    public const float Plate = 0.7f;

    private static readonly Vector3 Mat = new(0xA8 / 255f, 0xE6 / 255f, 0xCF / 255f);

    private readonly List<EmojiVisual> emojis = [];

    public void Inspect(Scene scene, Camera? camera, IReadOnlyList<PlacedPopUp> popUps, double now, List<Finding> into)
    {
        if (camera == null || !camera.Orthographic)
        {
            return;
        }

        scene.FindAll(emojis, activeOnly: true);
        Covered(scene, camera, now, into);
        foreach (PlacedPopUp placed in popUps)
        {
            FloatingTextPopup popup = placed.Popup;
            if (popup.Alpha < 0.6f)
            {
                continue;
            }

            Vector2 at = placed.Area.Center;
            Vector3 under = EmojiUnder(camera, at, out EmojiVisual? emoji) ? Opaque(emoji!.Color) : Mat;
            float fill = TextContrastCheck.Contrast(Opaque(popup.Color), under);
            float outline = popup.OutlineColor.W > 0.5f ? TextContrastCheck.Contrast(Opaque(popup.OutlineColor), under) : 0f;
            if (MathF.Max(fill, outline) < 3f)
            {
                into.Add(new Finding(Name, now, $"a \u201C{popup.Text}\u201D pop-up does not stand out from the {(emoji != null ? "emoji" : "mat")} under it (fill {fill:0.0}:1, outline {outline:0.0}:1)"));
                return;
            }
        }
    }

    private void Covered(Scene scene, Camera camera, double now, List<Finding> into)
    {
        IReadOnlyList<UiRect> order = scene.Ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            UiRect rect = order[i];
            if (!UiRenderer.IsDrawn(rect))
            {
                continue;
            }

            bool icon = rect.SceneObject.Get<UiImage>() is { Enabled: true, Icon: not null, Color.W: > 0.5f };
            bool text = rect.SceneObject.Get<TextLabel>() is { Enabled: true, VisibleCharacters: > 0, OutlineColor.W: < 0.5f } && rect.SceneObject.Get<WorldLabel>() == null;
            if ((!icon && !text) || PlateUnder(order, icon ? i - 1 : i, rect.CanvasRect.Center) >= Plate)
            {
                continue;
            }

            Rect area = rect.CanvasRect;
            foreach (EmojiVisual emoji in emojis)
            {
                if (EmojiDisc(camera, emoji, out Vector2 centre, out float radius)
                    && centre.X + radius > area.X && centre.X - radius < area.X + area.Width && centre.Y + radius > area.Y && centre.Y - radius < area.Y + area.Height)
                {
                    into.Add(new Finding(Name, now, $"{rect.SceneObject.Name} lies on a world emoji with no plate under it"));
                    return;
                }
            }
        }
    }

    private bool EmojiUnder(Camera camera, Vector2 at, out EmojiVisual? under)
    {
        foreach (EmojiVisual emoji in emojis)
        {
            if (EmojiDisc(camera, emoji, out Vector2 centre, out float radius) && Vector2.Distance(centre, at) < radius)
            {
                under = emoji;
                return true;
            }
        }

        under = null;
        return false;
    }

    private static bool EmojiDisc(Camera camera, EmojiVisual emoji, out Vector2 centre, out float radius)
    {
        radius = 0f;
        centre = default;
        if (!emoji.Enabled || !RenderSpace.TryProject(camera, emoji.Transform.Position, out centre, out float depth))
        {
            return false;
        }

        Vector3 scale = emoji.Transform.LossyScale;
        radius = MathF.Max(scale.X, scale.Y) * 0.5f * RenderSpace.PixelsPerUnit(camera, depth);
        return radius > 1f;
    }

    // The interface images drawn under a point up to draw position upTo, blended: how much plate is there.
    private static float PlateUnder(IReadOnlyList<UiRect> order, int upTo, Vector2 at)
    {
        float cover = 0f;
        for (int i = 0; i <= upTo; i++)
        {
            UiRect rect = order[i];
            UiImage? image = rect.SceneObject.Get<UiImage>();
            Rect area = rect.CanvasRect;
            if (image is { Enabled: true } && image.Color.W > 0.004f && UiRenderer.IsDrawn(rect) && !PictureCover.CoversCanvas(area)
                && at.X >= area.X && at.X <= area.X + area.Width && at.Y >= area.Y && at.Y <= area.Y + area.Height)
            {
                cover += (1f - cover) * Math.Clamp(image.Color.W, 0f, 1f);
            }
        }

        return cover;
    }

    private static Vector3 Opaque(Vector4 c) => new(c.X, c.Y, c.Z);
}
