using PerlaStories.Desktop.Interface;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Inspection;

/// <summary>
/// No two world labels drawn on the canvas lie over each other by more than a few pixels: where they
/// would, the renderer must hide one. And the pop-ups: none drawn strongly lies over a label or over
/// another pop-up. Places both with the renderer's own placement, frame by frame.
/// </summary>
internal sealed class WorldLabelCheck(LabelLayouts layouts)
{
    public const string Name = "labels";

    public const string PopUpName = "pop-ups";

    /// <summary>Fainter than this a fading pop-up no longer hides what is under it.</summary>
    public const float FaintPopUp = 0.3f;

    /// <summary>Pixels two labels' pills may share at an edge.</summary>
    public const float Margin = 3f;

    private readonly WorldLabelPlacement placement = new();
    private readonly PopUpPlacement popUps = new();

    /// <summary>The world labels as drawn in the frame last inspected.</summary>
    public IReadOnlyList<PlacedLabel> Labels => placement.Placed;

    /// <summary>The pop-ups as drawn in the frame last inspected.</summary>
    public IReadOnlyList<PlacedPopUp> PopUps => popUps.Placed;

    public void Inspect(Scene scene, Camera? camera, float deltaTime, double now, List<Finding> into)
    {
        if (camera == null)
        {
            return;
        }

        placement.Place(scene, camera, layouts, deltaTime);
        IReadOnlyList<PlacedLabel> placed = placement.Placed;
        popUps.Place(scene, camera, layouts.Metrics, placed);
        PopUpsClear(placed, now, into);
        var canvas = new Rect(0f, 0f, UiRect.CanvasWidth, UiRect.CanvasHeight);
        for (int i = 0; i < placed.Count; i++)
        {
            PlacedLabel a = placed[i];
            if (a.Alpha <= 0.02f || !Overlaps(a.Pill, canvas, 0f))
            {
                continue;
            }

            for (int j = i + 1; j < placed.Count; j++)
            {
                PlacedLabel b = placed[j];
                if (b.Alpha > 0.02f && Overlaps(a.Pill, b.Pill, Margin))
                {
                    into.Add(new Finding(Name, now, $"{Describe(a)} lies over {Describe(b)} (cameras {camera.SceneObject.Name})"));
                    return;
                }
            }
        }
    }

    private void PopUpsClear(IReadOnlyList<PlacedLabel> labels, double now, List<Finding> into)
    {
        IReadOnlyList<PlacedPopUp> shown = popUps.Placed;
        for (int i = 0; i < shown.Count; i++)
        {
            PlacedPopUp popUp = shown[i];
            if (popUp.Popup.Alpha < FaintPopUp)
            {
                continue;
            }

            foreach (PlacedLabel label in labels)
            {
                if (label.Alpha > 0.02f && Overlaps(popUp.Area, label.Pill, Margin))
                {
                    into.Add(new Finding(PopUpName, now, $"a \u201C{popUp.Popup.Text}\u201D pop-up lies over {Describe(label)}"));
                    return;
                }
            }

            for (int j = i + 1; j < shown.Count; j++)
            {
                if (shown[j].Popup.Alpha >= FaintPopUp && Overlaps(popUp.Area, shown[j].Area, Margin))
                {
                    into.Add(new Finding(PopUpName, now, $"two \u201C{popUp.Popup.Text}\u201D pop-ups lie over each other"));
                    return;
                }
            }
        }
    }

    /// <summary>Whether two rects share more than <paramref name="margin"/> pixels across and down.</summary>
    public static bool Overlaps(Rect a, Rect b, float margin) =>
        MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > margin
        && MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > margin;

    private static string Describe(PlacedLabel label) =>
        $"{label.Label.SceneObject.Transform.Parent?.SceneObject.Name ?? label.Label.SceneObject.Name}'s \u201C{label.Label.Label?.Text}\u201D";
}
