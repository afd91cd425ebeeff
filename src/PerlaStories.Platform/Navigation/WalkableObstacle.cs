using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>An obstacle on the floor: a box (min to max) or a disc (centre and radius), corners as (x, z).</summary>
internal readonly struct WalkableObstacle(Vector2 min, Vector2 max, float radius, bool isDisc)
{
    /// <summary>Points where segment <paramref name="a"/>–<paramref name="b"/> crosses the outline grown by <paramref name="clearance"/> (square corners for a box); returns how many.</summary>
    public int Crossings(Vector2 a, Vector2 b, float clearance, Span<Vector2> into)
    {
        Vector2 d = b - a;
        int found = 0;
        if (isDisc)
        {
            float reach = radius + clearance;
            Vector2 f = a - min;
            float qa = Vector2.Dot(d, d);
            float qb = 2f * Vector2.Dot(f, d);
            float qc = Vector2.Dot(f, f) - (reach * reach);
            float discriminant = (qb * qb) - (4f * qa * qc);
            if (qa < 1e-12f || discriminant < 0f)
            {
                return 0;
            }

            float root = MathF.Sqrt(discriminant);
            found = Keep(a, d, (-qb - root) / (2f * qa), into, found);
            return Keep(a, d, (-qb + root) / (2f * qa), into, found);
        }

        Vector2 low = min - new Vector2(clearance);
        Vector2 high = max + new Vector2(clearance);
        if (MathF.Abs(d.X) > 1e-12f)
        {
            found = KeepInside(a, d, (low.X - a.X) / d.X, low, high, axis: 1, into, found);
            found = KeepInside(a, d, (high.X - a.X) / d.X, low, high, axis: 1, into, found);
        }

        if (MathF.Abs(d.Y) > 1e-12f)
        {
            found = KeepInside(a, d, (low.Y - a.Y) / d.Y, low, high, axis: 0, into, found);
            found = KeepInside(a, d, (high.Y - a.Y) / d.Y, low, high, axis: 0, into, found);
        }

        return found;
    }

    /// <summary>Moves <paramref name="point"/> to the nearest place at least <paramref name="clearance"/> from the obstacle; false when it is there already.</summary>
    public bool PushOut(ref Vector2 point, float clearance)
    {
        if (isDisc)
        {
            float reach = radius + clearance;
            Vector2 away = point - min;
            float distanceSquared = away.LengthSquared();
            if (distanceSquared >= reach * reach)
            {
                return false;
            }

            // A point at the very centre has no direction of its own: leave toward +x.
            float distance = MathF.Sqrt(distanceSquared);
            point = distance > 1e-6f ? min + (away * (reach / distance)) : min + new Vector2(reach, 0f);
            return true;
        }

        Vector2 nearest = Vector2.Clamp(point, min, max);
        Vector2 offset = point - nearest;
        float outside = offset.LengthSquared();
        if (outside > 0f)
        {
            if (outside >= clearance * clearance)
            {
                return false;
            }

            point = nearest + (offset * (clearance / MathF.Sqrt(outside)));
            return true;
        }

        // Inside the box: leave through the nearest side.
        float left = point.X - min.X;
        float right = max.X - point.X;
        float near = point.Y - min.Y;
        float far = max.Y - point.Y;
        float least = MathF.Min(MathF.Min(left, right), MathF.Min(near, far));
        if (least <= 0f && clearance <= 0f)
        {
            // On the rim, and nothing to keep clear.
            return false;
        }

        if (least == left)
        {
            point.X = min.X - clearance;
        }
        else if (least == right)
        {
            point.X = max.X + clearance;
        }
        else if (least == near)
        {
            point.Y = min.Y - clearance;
        }
        else
        {
            point.Y = max.Y + clearance;
        }

        return true;
    }

    private static int Keep(Vector2 a, Vector2 d, float t, Span<Vector2> into, int found)
    {
        if (t >= 0f && t <= 1f && found < into.Length)
        {
            into[found++] = a + (d * t);
        }

        return found;
    }

    private static int KeepInside(Vector2 a, Vector2 d, float t, Vector2 low, Vector2 high, int axis, Span<Vector2> into, int found)
    {
        Vector2 hit = a + (d * t);
        float along = axis == 0 ? hit.X : hit.Y;
        float from = axis == 0 ? low.X : low.Y;
        float to = axis == 0 ? high.X : high.Y;
        return along >= from && along <= to ? Keep(a, d, t, into, found) : found;
    }
}
