using System.Numerics;
using PerlaStories.Desktop.Interface;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Inspection;

/// <summary>
/// Every canvas text drawn fits its box as the renderer lays it out: on one line in a box that holds
/// one line, within the box's width and height otherwise, and never broken inside a word. Each
/// distinct text, size and box is checked once.
/// </summary>
internal sealed class TextFitCheck(LabelLayouts layouts)
{
    public const string Name = "text";

    private readonly HashSet<(TextLabel Label, string Text, float Size, float Width, float Height)> seen = [];

    public void Inspect(Scene scene, double now, List<Finding> into)
    {
        IReadOnlyList<UiRect> order = scene.Ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            UiRect rect = order[i];
            if (!UiRenderer.IsDrawn(rect))
            {
                continue;
            }

            TextLabel? label = rect.SceneObject.Get<TextLabel>();
            if (label == null || !label.Enabled || label.VisibleCharacters == 0 || rect.SceneObject.Get<WorldLabel>() != null)
            {
                continue;
            }

            Vector2 scale = rect.CanvasScale;
            float uniform = MathF.Min(scale.X, scale.Y);
            if (uniform < 0.3f)
            {
                continue;
            }

            Rect area = rect.CanvasRect;
            TextLayout layout = UiRenderer.LayoutAsDrawn(layouts, label, area, uniform);
            if (!seen.Add((label, label.Text, MathF.Round(layout.FontSize * 4f) / 4f, MathF.Round(area.Width), MathF.Round(area.Height))))
            {
                continue;
            }

            string? wrong = Misfit(layout, area, label.FontSize * uniform);
            if (wrong != null)
            {
                into.Add(new Finding(Name, now, $"{label.TraceName} \u201C{label.Text}\u201D {wrong}"));
            }
        }
    }

    /// <summary>
    /// What is wrong with <paramref name="layout"/> in <paramref name="area"/> for a label of <paramref name="size"/>
    /// pixels, or null when it fits.
    /// </summary>
    public static string? Misfit(TextLayout layout, Rect area, float size)
    {
        ArgumentNullException.ThrowIfNull(layout);
        bool oneLineBox = UiRenderer.HoldsOneLine(area.Height, size);
        if (oneLineBox && layout.LineCount > 1)
        {
            return $"breaks over {layout.LineCount} lines in a box for one ({layout.FontSize:0} px in {area.Width:0}×{area.Height:0})";
        }

        ReadOnlySpan<LaidGlyph> glyphs = layout.Glyphs;
        for (int g = 1; g < glyphs.Length; g++)
        {
            if (glyphs[g].Line != glyphs[g - 1].Line && glyphs[g - 1].IsInk && glyphs[g].IsInk)
            {
                return $"breaks a word at character {g} ({layout.FontSize:0} px in {area.Width:0} px)";
            }
        }

        if (layout.Width > area.Width + 1f)
        {
            return $"is {layout.Width:0} px wide in a box of {area.Width:0} ({layout.FontSize:0} px)";
        }

        if (layout.Height > area.Height + 1f)
        {
            return $"needs {layout.Height:0} px of height in a box of {area.Height:0} ({layout.LineCount} lines of {layout.FontSize:0} px)";
        }

        return null;
    }
}
