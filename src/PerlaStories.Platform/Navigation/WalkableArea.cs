using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// Where navigation agents may walk, on the floor plane: a union of convex regions (rectangles or
/// convex polygons on the x–z plane) minus the obstacles the scene places (boxes and discs).
/// The regions bound the agents' centres, as a baked walkable surface already shrunk by the
/// walkers' size would; obstacles keep each agent's radius clear. An area without regions is the
/// whole, unbounded floor with only its obstacles. Points are world positions; their height is
/// ignored and kept. Corners given as <see cref="Vector2"/> are (x, z).
/// </summary>
public sealed class WalkableArea
{
    // Projection onto the area and out of obstacles alternates; a few rounds settle any
    // arrangement that a scene sensibly builds.
    private const int ProjectionRounds = 4;

    private readonly List<WalkableRegion> regions = [];
    private readonly List<WalkableObstacle> obstacles = [];

    /// <summary>Number of walkable regions; 0 for an unbounded floor.</summary>
    public int RegionCount => regions.Count;

    /// <summary>Number of obstacles.</summary>
    public int ObstacleCount => obstacles.Count;

    /// <summary>Adds the walkable rectangle from (<paramref name="minX"/>, <paramref name="minZ"/>) to (<paramref name="maxX"/>, <paramref name="maxZ"/>).</summary>
    public WalkableArea AddRectangle(float minX, float minZ, float maxX, float maxZ)
    {
        (minX, maxX) = Ordered(minX, maxX);
        (minZ, maxZ) = Ordered(minZ, maxZ);
        return AddConvexPolygon([new(minX, minZ), new(maxX, minZ), new(maxX, maxZ), new(minX, maxZ)]);
    }

    /// <summary>Adds a walkable convex polygon with corners (x, z) in either winding.</summary>
    public WalkableArea AddConvexPolygon(ReadOnlySpan<Vector2> corners)
    {
        if (corners.Length < 3)
        {
            throw new ArgumentException("A walkable polygon has at least three corners.", nameof(corners));
        }

        Vector2[] points = corners.ToArray();
        float area = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            if (!float.IsFinite(points[i].X) || !float.IsFinite(points[i].Y))
            {
                throw new ArgumentException("Polygon corners must be finite.", nameof(corners));
            }

            area += Cross(points[i], points[(i + 1) % points.Length]);
        }

        if (MathF.Abs(area) < 1e-9f)
        {
            throw new ArgumentException("A walkable polygon must enclose an area.", nameof(corners));
        }

        if (area < 0f)
        {
            Array.Reverse(points);
        }

        // Counter-clockwise now: every turn must be to the left for a convex polygon.
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 a = points[i];
            Vector2 b = points[(i + 1) % points.Length];
            Vector2 c = points[(i + 2) % points.Length];
            if (Cross(b - a, c - b) < -1e-6f * (b - a).Length() * (c - b).Length())
            {
                throw new ArgumentException("A walkable polygon must be convex; use several regions for other shapes.", nameof(corners));
            }
        }

        regions.Add(new WalkableRegion(points));
        return this;
    }

    /// <summary>Adds a box obstacle from (<paramref name="minX"/>, <paramref name="minZ"/>) to (<paramref name="maxX"/>, <paramref name="maxZ"/>).</summary>
    public WalkableArea AddBoxObstacle(float minX, float minZ, float maxX, float maxZ)
    {
        (minX, maxX) = Ordered(minX, maxX);
        (minZ, maxZ) = Ordered(minZ, maxZ);
        obstacles.Add(new WalkableObstacle(new Vector2(minX, minZ), new Vector2(maxX, maxZ), 0f, isDisc: false));
        return this;
    }

    /// <summary>Adds a disc obstacle of <paramref name="radius"/> around (<paramref name="x"/>, <paramref name="z"/>).</summary>
    public WalkableArea AddDiscObstacle(float x, float z, float radius)
    {
        obstacles.Add(new WalkableObstacle(new Vector2(x, z), new Vector2(x, z), MathF.Max(0f, radius), isDisc: true));
        return this;
    }

    /// <summary>Removes every obstacle.</summary>
    public void ClearObstacles() => obstacles.Clear();

    /// <summary>Whether an agent of radius <paramref name="clearance"/> may stand with its centre at <paramref name="point"/>.</summary>
    public bool Contains(Vector3 point, float clearance = 0f)
    {
        var flat = new Vector2(point.X, point.Z);
        return InRegions(flat) && !Blocked(flat, MathF.Max(0f, clearance));
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> for an agent of radius
    /// <paramref name="clearance"/>; the point itself when it is walkable. The height is kept.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 point, float clearance = 0f)
    {
        Vector2 flat = ClosestPoint(new Vector2(point.X, point.Z), MathF.Max(0f, clearance));
        return new Vector3(flat.X, point.Y, flat.Y);
    }

    internal bool Contains(Vector2 point, float clearance) => InRegions(point) && !Blocked(point, clearance);

    internal Vector2 ClosestPoint(Vector2 point, float clearance)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y))
        {
            return point;
        }

        Vector2 result = ClampToRegions(point);
        for (int round = 0; round < ProjectionRounds && obstacles.Count > 0; round++)
        {
            bool pushed = false;
            for (int i = 0; i < obstacles.Count; i++)
            {
                if (obstacles[i].PushOut(ref result, clearance))
                {
                    pushed = true;
                }
            }

            if (!pushed)
            {
                break;
            }

            result = ClampToRegions(result);
        }

        // Tested a shade short of the clearance: a point pushed exactly onto the rim may round inward.
        return obstacles.Count == 0 || !Blocked(result, clearance * 0.999f) ? result : NearestFree(point, clearance, result);
    }

    /// <summary>
    /// Where an obstacle meets the rim of the area the simple projection can bounce between the two;
    /// the answer then lies where an obstacle's outline crosses a region's edge, or on either alone.
    /// </summary>
    private Vector2 NearestFree(Vector2 point, float clearance, Vector2 fallback)
    {
        // A few float steps beyond the clearance, so that the candidates test as free despite rounding.
        float margin = clearance + (MathF.Max(MathF.Abs(point.X), MathF.Abs(point.Y)) * 4e-7f) + 1e-5f;
        Vector2 best = fallback;
        float bestDistance = float.PositiveInfinity;
        Span<Vector2> crossings = stackalloc Vector2[4];
        for (int i = 0; i < obstacles.Count; i++)
        {
            Vector2 pushed = point;
            obstacles[i].PushOut(ref pushed, margin);
            Consider(ClampToRegions(pushed), point, clearance, ref best, ref bestDistance);
        }

        for (int r = 0; r < regions.Count; r++)
        {
            WalkableRegion region = regions[r];
            for (int e = 0; e < region.CornerCount; e++)
            {
                (Vector2 a, Vector2 b) = region.Edge(e);
                Consider(a, point, clearance, ref best, ref bestDistance);
                for (int i = 0; i < obstacles.Count; i++)
                {
                    int found = obstacles[i].Crossings(a, b, margin, crossings);
                    for (int k = 0; k < found; k++)
                    {
                        Consider(crossings[k], point, clearance, ref best, ref bestDistance);
                    }
                }
            }
        }

        return best;
    }

    private void Consider(Vector2 candidate, Vector2 point, float clearance, ref Vector2 best, ref float bestDistance)
    {
        float distance = Vector2.DistanceSquared(candidate, point);
        if (distance < bestDistance && InRegions(candidate) && !Blocked(candidate, clearance))
        {
            best = candidate;
            bestDistance = distance;
        }
    }

    private bool InRegions(Vector2 point)
    {
        if (regions.Count == 0)
        {
            return true;
        }

        for (int i = 0; i < regions.Count; i++)
        {
            if (regions[i].Contains(point))
            {
                return true;
            }
        }

        return false;
    }

    private bool Blocked(Vector2 point, float clearance)
    {
        for (int i = 0; i < obstacles.Count; i++)
        {
            Vector2 probe = point;
            if (obstacles[i].PushOut(ref probe, clearance))
            {
                return true;
            }
        }

        return false;
    }

    private Vector2 ClampToRegions(Vector2 point)
    {
        if (InRegions(point))
        {
            return point;
        }

        Vector2 best = point;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < regions.Count; i++)
        {
            Vector2 candidate = regions[i].ClosestOnBoundary(point);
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

    private static (float Low, float High) Ordered(float a, float b) => a <= b ? (a, b) : (b, a);
}
