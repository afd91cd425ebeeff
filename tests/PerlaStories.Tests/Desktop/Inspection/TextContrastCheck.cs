using System.Numerics;
using PerlaStories.Desktop.Interface;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Inspection;

/// <summary>
/// Every canvas text drawn on an opaque backdrop (a card, a button, a panel) reads against it: at least
/// 4.5:1 for text under 24 px, 3:1 for larger text (the usual contrast ratios), the backdrop being the
/// interface images under the text's middle, blended in draw order. A text with an outline that stands
/// out from its fill reads on anything and is left out, as is text over the world alone, and text still
/// growing in with its panel (it is judged at its size).
/// </summary>
internal sealed class TextContrastCheck
{
    public const string Name = "text contrast";

    private readonly HashSet<TextLabel> reported = [];

    public void Inspect(Scene scene, double now, List<Finding> into)
    {
        IReadOnlyList<UiRect> order = scene.Ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            UiRect rect = order[i];
            TextLabel? label = rect.SceneObject.Get<TextLabel>();
            if (label == null || !label.Enabled || label.VisibleCharacters == 0 || rect.SceneObject.Get<WorldLabel>() != null || !UiRenderer.IsDrawn(rect)
                || rect.CanvasScale.Y < 0.95f)
            {
                continue;
            }

            Vector4 outline = label.OutlineColor;
            if (outline.W > 0.5f && Contrast(Opaque(label.Color), Opaque(outline)) >= 3f)
            {
                continue;
            }

            Vector2 middle = rect.CanvasRect.Center;
            (Vector3 backdrop, float cover) = Backdrop(order, i, middle);
            if (cover < 0.9f)
            {
                continue;
            }

            Vector3 ink = Vector3.Lerp(backdrop, Opaque(label.Color), Math.Clamp(label.Color.W, 0f, 1f));
            float size = label.FontSize * rect.CanvasScale.Y;
            float needed = size < 24f ? 4.5f : 3f;
            float ratio = Contrast(ink, backdrop);
            if (ratio < needed && reported.Add(label))
            {
                into.Add(new Finding(Name, now, $"\u201C{label.Text}\u201D ({rect.SceneObject.Name}, {size:0} px) is {Hex(ink)} on {Hex(backdrop)}: {ratio:0.00}:1, under {needed}:1"));
            }
        }
    }

    /// <summary>The contrast ratio of two colours (relative luminance, sRGB).</summary>
    public static float Contrast(Vector3 a, Vector3 b)
    {
        float la = Luminance(a);
        float lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static (Vector3 Colour, float Cover) Backdrop(IReadOnlyList<UiRect> order, int upTo, Vector2 at)
    {
        Vector3 colour = Vector3.Zero;
        float cover = 0f;
        for (int i = 0; i <= upTo; i++)
        {
            UiRect rect = order[i];
            UiImage? image = rect.SceneObject.Get<UiImage>();
            if (image == null || !image.Enabled || image.Icon != null || image.Color.W <= 0.004f || !UiRenderer.IsDrawn(rect) || !Contains(rect.CanvasRect, at))
            {
                continue;
            }

            float a = Math.Clamp(image.Color.W, 0f, 1f);
            colour = Vector3.Lerp(colour, Opaque(image.Color), a);
            cover += (1f - cover) * a;
        }

        return (cover > 0f ? colour : Vector3.Zero, cover);
    }

    private static bool Contains(Rect r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;

    private static Vector3 Opaque(Vector4 c) => new(c.X, c.Y, c.Z);

    private static float Luminance(Vector3 c) => (0.2126f * Linear(c.X)) + (0.7152f * Linear(c.Y)) + (0.0722f * Linear(c.Z));

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    private static string Hex(Vector3 c) => $"#{(int)MathF.Round(c.X * 255f):X2}{(int)MathF.Round(c.Y * 255f):X2}{(int)MathF.Round(c.Z * 255f):X2}";
}
