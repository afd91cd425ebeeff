using System.Numerics;

namespace PerlaStories.Tests.Desktop.Inspection;

/// <summary>Distances between the segments and rays the look checks measure bodies with.</summary>
internal static class BodyGeometry
{
    /// <summary>Shortest distance between segment <paramref name="a0"/>–<paramref name="a1"/> and segment <paramref name="b0"/>–<paramref name="b1"/>.</summary>
    public static float SegmentDistance(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1)
    {
        Vector3 d1 = a1 - a0;
        Vector3 d2 = b1 - b0;
        Vector3 r = a0 - b0;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= 1e-9f && e <= 1e-9f)
        {
            return r.Length();
        }

        if (a <= 1e-9f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-9f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denominator = (a * e) - (b * b);
                s = denominator > 1e-9f ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        return Vector3.Distance(a0 + (d1 * s), b0 + (d2 * t));
    }

    /// <summary>Shortest distance from point <paramref name="p"/> to segment <paramref name="a"/>–<paramref name="b"/>.</summary>
    public static float PointSegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float length = Vector3.Dot(ab, ab);
        float t = length <= 1e-9f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / length, 0f, 1f);
        return Vector3.Distance(p, a + (ab * t));
    }

    /// <summary>Shortest distance from canvas point <paramref name="p"/> to canvas segment <paramref name="a"/>–<paramref name="b"/>.</summary>
    public static float PointSegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float length = Vector2.Dot(ab, ab);
        float t = length <= 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>
    /// Whether the ray from <paramref name="origin"/> along unit <paramref name="direction"/> passes within
    /// <paramref name="radius"/> of segment <paramref name="a"/>–<paramref name="b"/>, and how far along the ray.
    /// </summary>
    public static bool RayHits(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, float radius, out float along)
    {
        // The point of the segment closest to the ray's line, then the ray's point across from it.
        Vector3 ab = b - a;
        Vector3 w = a - origin;
        float bb = Vector3.Dot(ab, ab);
        float bd = Vector3.Dot(ab, direction);
        float denominator = bb - (bd * bd);
        float s = bb <= 1e-9f ? 0f : denominator > 1e-9f ? Math.Clamp(((bd * Vector3.Dot(w, direction)) - Vector3.Dot(w, ab)) / denominator, 0f, 1f) : 0f;
        Vector3 onSegment = a + (ab * s);
        along = Vector3.Dot(onSegment - origin, direction);
        if (along <= 0f)
        {
            return false;
        }

        Vector3 onRay = origin + (direction * along);
        return Vector3.DistanceSquared(onRay, onSegment) < radius * radius;
    }
}
