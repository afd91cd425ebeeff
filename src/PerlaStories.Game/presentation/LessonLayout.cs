using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>Where the hand of the first arena's lesson is in its drag, and how opaque, at a moment of its loop.</summary>
/// <param name="Offset">The fingertip's offset from the stick's place, canvas pixels.</param>
/// <param name="Alpha">How opaque the hand is, 0 to 1.</param>
public readonly record struct HandPose(Vector2 Offset, float Alpha);

/// <summary>
/// The first arena's lesson as shapes on the canvas: the hand's loop (it presses at the stick's place,
/// drags to one side, lifts, and next time drags to the other side) and the rule that keeps every piece of
/// the lesson off what the player must see.
/// </summary>
public static class LessonLayout
{
    /// <summary>How long the hand takes to appear, pressing.</summary>
    public const float PressSeconds = 0.35f;

    /// <summary>How long one drag takes.</summary>
    public const float DragSeconds = 1f;

    /// <summary>How long the hand holds at the end of a drag.</summary>
    public const float HoldSeconds = 0.4f;

    /// <summary>How long the hand takes to lift away.</summary>
    public const float LiftSeconds = 0.35f;

    /// <summary>One whole loop: press, drag, hold, lift and a rest with no hand.</summary>
    public const float LoopSeconds = 2.4f;

    /// <summary>How far the hand drags, canvas pixels.</summary>
    public const float DragLength = 110f;

    /// <summary>The hand's pose <paramref name="seconds"/> into the lesson: even loops drag right, odd ones left, eased in and out.</summary>
    public static HandPose HandAt(float seconds)
    {
        if (!(seconds > 0f))
        {
            return new HandPose(Vector2.Zero, 0f);
        }

        int loop = (int)(seconds / LoopSeconds);
        float t = seconds - (loop * LoopSeconds);
        float side = (loop & 1) == 0 ? 1f : -1f;
        if (t < PressSeconds)
        {
            return new HandPose(Vector2.Zero, t / PressSeconds);
        }

        t -= PressSeconds;
        if (t < DragSeconds)
        {
            float u = t / DragSeconds;
            float eased = u * u * (3f - (2f * u));
            return new HandPose(new Vector2(side * DragLength * eased, 0f), 1f);
        }

        t -= DragSeconds;
        var end = new Vector2(side * DragLength, 0f);
        if (t < HoldSeconds)
        {
            return new HandPose(end, 1f);
        }

        t -= HoldSeconds;
        return t < LiftSeconds ? new HandPose(end, 1f - (t / LiftSeconds)) : new HandPose(end, 0f);
    }

    /// <summary>True when <paramref name="a"/> and <paramref name="b"/> share any area.</summary>
    public static bool Overlaps(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>True when <paramref name="box"/> lies whole on the canvas and over none of the first <paramref name="count"/> of <paramref name="avoid"/>.</summary>
    public static bool IsClear(Rect box, Rect[] avoid, int count)
    {
        ArgumentNullException.ThrowIfNull(avoid);
        if (box.X < 0f || box.Y < 0f || box.X + box.Width > UiRect.CanvasWidth || box.Y + box.Height > UiRect.CanvasHeight)
        {
            return false;
        }

        for (int i = 0; i < count && i < avoid.Length; i++)
        {
            if (Overlaps(box, avoid[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="centre"/>.</summary>
    public static Rect Around(Vector2 centre, Vector2 size) => new(centre.X - (size.X * 0.5f), centre.Y - (size.Y * 0.5f), size.X, size.Y);
}
