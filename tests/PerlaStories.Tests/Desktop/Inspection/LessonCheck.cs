/*
 * Reports a finding when a drawn child rectangle of the running lesson overlaps the clock, a bar's
 * count or the puppet. Inspect gathers the lesson's pieces first, then hands each protected
 * rectangle to Against, which reads that shared list and appends to the caller's findings.
 * PuppetBox poses a reused body and projects it to a canvas rectangle. Without a camera or an
 * active lesson step, nothing is checked.
 */
using System.Numerics;
using PerlaStories.Desktop.Interface;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Game.arena;
using PerlaStories.Game.presentation;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Inspection;

/// <summary>
/// The first arena's lesson, wherever it shows, lies over neither the clock, nor a bar's count as the
/// renderer places it, nor the puppet as the renderer poses it (its limbs and head projected on the canvas).
/// </summary>
internal sealed class LessonCheck
{
    public const string Name = "lesson";

    private readonly CharacterBody puppet = new();
    private readonly List<Rect> pieces = [];

    public void Inspect(Scene scene, Camera? camera, IReadOnlyList<PlacedLabel> labels, double now, List<Finding> into)
    {
        if (camera == null || scene.FindFirst<FirstArenaLesson>() is not { Step: not LessonStep.None } lesson)
        {
            return;
        }

        pieces.Clear();
        Transform root = lesson.Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            UiRect? rect = root.GetChild(i).SceneObject.Get<UiRect>();
            if (rect != null && UiRenderer.IsDrawn(rect))
            {
                pieces.Add(rect.CanvasRect);
            }
        }

        // The rectangle tested is that of the time text's parent, not of the text itself.
        if (scene.FindFirst<GameTimer>() is { } timer && timer.timeText.SceneObject.Transform.Parent?.SceneObject.Get<UiRect>() is { } clock)
        {
            Against(clock.CanvasRect, "the clock", now, into);
        }

        foreach (PlacedLabel label in labels)
        {
            foreach (BarController bar in lesson.bars)
            {
                // Labels are matched to bars by reference, and one faded to 0.02 alpha or less is
                // ignored.
                if (label.Alpha > 0.02f && ReferenceEquals(label.Label, bar.targetTextDisplay.SceneObject.Get<WorldLabel>()))
                {
                    Against(label.Pill, bar.SceneObject.Name + "'s count", now, into);
                }
            }
        }

        if (lesson.puppet.SceneObject.Get<CharacterVisual>() is { } look && PuppetBox(camera, look, now) is { } box)
        {
            Against(box, "the puppet", now, into);
        }
    }

    private void Against(Rect kept, string what, double now, List<Finding> into)
    {
        foreach (Rect piece in pieces)
        {
            // Strict comparisons let rectangles touch: a piece spanning x 0 to 100 does not
            // overlap one starting at 100.
            if (piece.X < kept.X + kept.Width && kept.X < piece.X + piece.Width && piece.Y < kept.Y + kept.Height && kept.Y < piece.Y + piece.Height)
            {
                into.Add(new Finding(Name, now, $"a piece of the lesson at {piece.X:0},{piece.Y:0} {piece.Width:0}x{piece.Height:0} lies over {what}"));
                // One finding per protected rectangle is enough, even when several pieces cover
                // it.
                return;
            }
        }
    }

    // The canvas box of the puppet's posed body: every part's ends, grown by its radius.
    private Rect? PuppetBox(Camera camera, CharacterVisual look, double now)
    {
        puppet.Build(look, now);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (BodyVolume volume in puppet.Volumes)
        {
            // A volume counts only if both its ends project.
            if (!RenderSpace.TryProject(camera, volume.A, out Vector2 a, out float depth) || !RenderSpace.TryProject(camera, volume.B, out Vector2 b, out _))
            {
                continue;
            }

            // The pixel radius uses the depth of end A for both ends.
            float r = volume.Radius * RenderSpace.PixelsPerUnit(camera, depth);
            min = Vector2.Min(min, Vector2.Min(a, b) - new Vector2(r));
            max = Vector2.Max(max, Vector2.Max(a, b) + new Vector2(r));
        }

        // If no volume projected, min still exceeds max, so null makes Inspect skip the puppet.
        return min.X <= max.X ? new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y) : null;
    }
}
