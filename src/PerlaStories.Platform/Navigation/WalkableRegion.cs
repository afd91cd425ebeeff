using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>A walkable convex polygon on the floor, corners (x, z) counter-clockwise.</summary>
internal sealed class WalkableRegion
{
    private readonly Vector2[] corners;

    // Each edge from its corner to the next, and how far right of it a point may lie and still be inside:
    // worked out once, as the tests ask for them on every step.
    private readonly Vector2[] edges;
    private readonly float[] tolerances;

    public WalkableRegion(Vector2[] corners)
    {
        this.corners = corners;
        edges = new Vector2[corners.Length];
        tolerances = new float[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            edges[i] = corners[(i + 1) % corners.Length] - corners[i];
            tolerances[i] = -1e-4f * edges[i].Length();
        }
    }

    public int CornerCount => corners.Length;

    public (Vector2 From, Vector2 To) Edge(int index) => (corners[index], corners[(index + 1) % corners.Length]);

    public bool Contains(Vector2 point)
    {
        for (int i = 0; i < corners.Length; i++)
        {
            // Right of an edge is outside; a small tolerance keeps points clamped onto an edge inside.
            if (Cross(edges[i], point - corners[i]) < tolerances[i])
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
            Vector2 edge = edges[i];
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
