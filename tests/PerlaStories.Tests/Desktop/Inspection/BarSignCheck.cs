/*
 * Reports at most one finding per call, because every finding ends Inspect. The gates come first,
 * then the sign's disc and the count's pill are tested against the canvas, and last both are
 * tested against each carrier in turn. Everything is compared as canvas rectangles projected
 * through the camera, with depth kept aside to tell what stands in front. When a gate fails, such
 * as a bar with no sign object, the call ends silently, so no finding does not prove that a sign
 * was looked at.
 */
using System.Numerics;
using PerlaStories.Desktop.Interface;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Game.arena;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Inspection;

/// <summary>
/// While the puppet stands in a bar during play, that bar's sign (the face on its post, and the bar's
/// count over it) is in the picture whole, draws over no carrier that stands behind it, and its count
/// takes no carrier's label's place (the renderer hides the smaller of two labels that meet).
/// </summary>
internal sealed class BarSignCheck
{
    /// <summary>
    /// Stamped on each finding as its check name, which is what BranchWalk.During filters by.
    /// </summary>
    public const string Name = "bar sign";

    /// <summary>How far around a carrier's label point its pill reaches, in pixels, across and down.</summary>
    private static readonly Vector2 LabelReach = new(26f, 14f);

    private readonly List<JoystickPlayerExample> carriers = [];

    public void Inspect(Scene scene, Camera? camera, IReadOnlyList<PlacedLabel> labels, double now, List<Finding> into)
    {
        // The patterns also bind what the rest needs: the bar, its sign, and the sign's projected
        // centre and depth. A moving puppet, or one neither happy nor hangry, ends the call here.
        if (camera is not { Orthographic: true } || scene.FindFirst<Enviroment2Controller>() is not { isGameStart: true, isGameFinish: false }
            || PubbetController.pubbetController is not { isMove: false, currentBar: { } bar } puppet || !(puppet.isHappy || puppet.isHangry)
            || Sign(bar) is not { } sign || !RenderSpace.TryProject(camera, sign.Transform.Position, out Vector2 centre, out float depth))
        {
            return;
        }

        // The sign's X scale is taken as its diameter in world units: scale 1 at 60 pixels per
        // unit gives a radius of 30 and a 60 by 60 square.
        float radius = sign.Transform.LossyScale.X * 0.5f * RenderSpace.PixelsPerUnit(camera, depth);
        var disc = new Rect(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f);
        if (!Inside(disc))
        {
            into.Add(new Finding(Name, now, $"{bar.Name}'s sign is not wholly in the picture (centre at {centre.X:0}, {centre.Y:0})"));
            return;
        }

        // Stays null when the bar's count has no placed label this frame, and then both count
        // tests below are skipped.
        Rect? count = null;
        WorldLabel? countLabel = bar.Get<BarController>()?.targetTextDisplay.SceneObject.Get<WorldLabel>();
        foreach (PlacedLabel label in labels)
        {
            if (ReferenceEquals(label.Label, countLabel))
            {
                count = label.Pill;
            }
        }

        if (count is { } shown && !Inside(shown))
        {
            into.Add(new Finding(Name, now, $"{bar.Name}'s count is cut by the canvas edge"));
            return;
        }

        scene.FindAll(carriers, activeOnly: true);
        foreach (JoystickPlayerExample carrier in carriers)
        {
            // A carrier is measured as an upright line from its position to 1.6 units above; if
            // either end cannot be projected, the carrier is skipped for both tests.
            Vector3 feet = carrier.Transform.Position;
            if (!RenderSpace.TryProject(camera, feet, out Vector2 low, out _)
                || !RenderSpace.TryProject(camera, feet + new Vector3(0f, 1.6f, 0f), out Vector2 high, out float carrierDepth))
            {
                continue;
            }

            // The line is widened by 0.35 units on each side, so at 60 pixels per unit the body is
            // 42 pixels wider than the line's own span.
            float half = 0.35f * RenderSpace.PixelsPerUnit(camera, carrierDepth);
            var body = new Rect(MathF.Min(low.X, high.X) - half, MathF.Min(low.Y, high.Y), MathF.Abs(high.X - low.X) + (half * 2f), MathF.Abs(high.Y - low.Y));
            // Only a carrier deeper than the sign counts; one standing in front may overlap it
            // freely.
            if (depth < carrierDepth && WorldLabelCheck.Overlaps(disc, body, 2f))
            {
                into.Add(new Finding(Name, now, $"{bar.Name}'s sign draws over a carrier"));
                return;
            }

            // The carrier's pill is estimated around its label point, not read from the placed
            // labels, so a label already hidden by the clash is still tested. A point at (100,
            // 200) gives 74 to 126 across and 186 to 214 down.
            if (count is { } pill && carrier.totalAmountText.SceneObject.Get<WorldLabel>() is { } own
                && RenderSpace.TryProject(camera, own.WorldPosition, out Vector2 at, out _)
                && WorldLabelCheck.Overlaps(pill, new Rect(at.X - LabelReach.X, at.Y - LabelReach.Y, LabelReach.X * 2f, LabelReach.Y * 2f), 0f))
            {
                into.Add(new Finding(Name, now, $"{bar.Name}'s count takes the place of a carrier's label"));
                return;
            }
        }
    }

    /// <summary>
    /// Finds the sign by name among the bar's direct children, so renaming it or nesting it deeper
    /// makes Inspect skip the bar.
    /// </summary>
    private static SceneObject? Sign(SceneObject bar)
    {
        string name = bar.Name + " sign";
        for (int i = 0; i < bar.Transform.ChildCount; i++)
        {
            SceneObject child = bar.Transform.GetChild(i).SceneObject;
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>
    /// Touching the canvas edge still counts as inside.
    /// </summary>
    private static bool Inside(Rect area) =>
        area.X >= 0f && area.Y >= 0f && area.X + area.Width <= UiRect.CanvasWidth && area.Y + area.Height <= UiRect.CanvasHeight;
}
