using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>A walkable convex polygon on the floor, corners (x, z) counter-clockwise.</summary>
internal sealed class WalkableRegion
{
    private readonly Vector2[] corners;

    public WalkableRegion(Vector2[] corners) => this.corners = corners;

    public int CornerCount => corners.Length;

    public (Vector2 From, Vector2 To) Edge(int index) => (corners[index], corners[(index + 1) % corners.Length]);

    public bool Contains(Vector2 point)
    {
        for (int i = 0; i < corners.Length; i++)
        {
            Vector2 a = corners[i];
            Vector2 b = corners[(i + 1) % corners.Length];

            // Right of an edge is outside; a small tolerance keeps points clamped onto an edge inside.
            if (Cross(b - a, point - a) < -1e-4f * (b - a).Length())
            {
                return false;
            }
        }

        return true;
    }

    public Vector2 ClosestOnBoundary(Vector2 point)
    {
        Vector2 best = corners[0];
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < corners.Length; i++)
        {
            Vector2 a = corners[i];
            Vector2 edge = corners[(i + 1) % corners.Length] - a;
            float t = Math.Clamp(Vector2.Dot(point - a, edge) / MathF.Max(edge.LengthSquared(), 1e-12f), 0f, 1f);
            Vector2 candidate = a + (edge * t);
            float distance = Vector2.DistanceSquared(candidate, point);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = candidate;
            }
        }

        return best;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
