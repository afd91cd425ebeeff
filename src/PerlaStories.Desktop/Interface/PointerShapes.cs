using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Desktop.Interface;

/// <summary>The shapes that point at something in the picture: a speech bubble's tail and the arrows at the canvas edge.</summary>
internal static class PointerShapes
{
    /// <summary>
    /// The bubble tail's corners (in raylib's winding): from the edge of <paramref name="area"/> that faces the
    /// speaker's head at <paramref name="speaker"/> toward it, or straight down from the left third without one.
    /// </summary>
    public static (Vector2 Left, Vector2 Tip, Vector2 Right) TailToward(Rect area, float radius, Vector2? speaker)
    {
        float size = MathF.Min(area.Width, area.Height);
        float half = size * 0.085f;
        float reach = size * 0.18f;
        if (speaker is not Vector2 head)
        {
            var down = new Vector2(area.X + (area.Width * 0.3f), area.Y + area.Height - 2f);
            return Wound(down - new Vector2(half, 0f), down + new Vector2(0f, reach + 2f), down + new Vector2(half, 0f));
        }

        float inset = radius + half;
        Vector2 start;
        Vector2 along;
        if (head.Y > area.Y + area.Height || head.Y < area.Y)
        {
            // Below (or above) the bubble: from its bottom (or top) edge, the nearest point across from the head.
            bool below = head.Y > area.Y + area.Height;
            start = new Vector2(Math.Clamp(head.X, area.X + inset, area.X + area.Width - inset), below ? area.Y + area.Height - 2f : area.Y + 2f);
            along = new Vector2(1f, 0f);
        }
        else
        {
            bool leftSide = head.X < area.X + (area.Width * 0.5f);
            start = new Vector2(leftSide ? area.X + 2f : area.X + area.Width - 2f, Math.Clamp(head.Y, area.Y + inset, area.Y + area.Height - inset));
            along = new Vector2(0f, 1f);
        }

        Vector2 toward = head - start;
        float distance = toward.Length();
        Vector2 direction = distance > 1e-3f ? toward / distance : new Vector2(0f, 1f);

        // Out from the edge, never lying along it.
        var outward = new Vector2(along.Y, along.X) * (Vector2.Dot(direction, new Vector2(along.Y, along.X)) >= 0f ? 1f : -1f);
        if (Vector2.Dot(direction, outward) < 0.45f)
        {
            direction = Vector2.Normalize(outward + (direction * 0.8f));
        }

        float length = Math.Clamp(distance * 0.5f, reach * 0.6f, reach * 1.5f);
        return Wound(start - (along * half), start + (direction * length), start + (along * half));
    }

    /// <summary>The triangle's corners in the order raylib fills on the y-down canvas; the middle corner stays in the middle.</summary>
    public static (Vector2, Vector2, Vector2) Wound(Vector2 a, Vector2 b, Vector2 c)
    {
        // raylib fills only a triangle whose corners turn the other way on the y-down canvas.
        float cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        return cross < 0f ? (a, b, c) : (c, b, a);
    }

    /// <summary>
    /// Where an edge arrow's badge goes for a target seen at canvas point <paramref name="target"/> that reaches
    /// <paramref name="reach"/> pixels round it: false while any of it is on the canvas; otherwise the point of
    /// <paramref name="bounds"/> where the line from their middle to the target leaves them (a little inside),
    /// and the direction toward the target.
    /// </summary>
    public static bool ArrowAt(Rect bounds, Vector2 target, float reach, out Vector2 badge, out Vector2 direction)
    {
        badge = default;
        direction = default;
        if (target.X >= -reach && target.X <= UiRect.CanvasWidth + reach && target.Y >= -reach && target.Y <= UiRect.CanvasHeight + reach)
        {
            return false;
        }

        Vector2 centre = bounds.Center;
        Vector2 toward = target - centre;
        float t = float.MaxValue;
        if (toward.X != 0f)
        {
            t = MathF.Min(t, ((toward.X > 0f ? bounds.X + bounds.Width : bounds.X) - centre.X) / toward.X);
        }

        if (toward.Y != 0f)
        {
            t = MathF.Min(t, ((toward.Y > 0f ? bounds.Y + bounds.Height : bounds.Y) - centre.Y) / toward.Y);
        }

        direction = Vector2.Normalize(toward);
        badge = centre + (toward * t) - (direction * 12f);
        return true;
    }
}
