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

    private readonly List<Region> regions = [];
    private readonly List<Obstacle> obstacles = [];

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

        regions.Add(new Region(points));
        return this;
    }

    /// <summary>Adds a box obstacle from (<paramref name="minX"/>, <paramref name="minZ"/>) to (<paramref name="maxX"/>, <paramref name="maxZ"/>).</summary>
    public WalkableArea AddBoxObstacle(float minX, float minZ, float maxX, float maxZ)
    {
        (minX, maxX) = Ordered(minX, maxX);
        (minZ, maxZ) = Ordered(minZ, maxZ);
        obstacles.Add(new Obstacle(new Vector2(minX, minZ), new Vector2(maxX, maxZ), 0f, isDisc: false));
        return this;
    }

    /// <summary>Adds a disc obstacle of <paramref name="radius"/> around (<paramref name="x"/>, <paramref name="z"/>).</summary>
    public WalkableArea AddDiscObstacle(float x, float z, float radius)
    {
        obstacles.Add(new Obstacle(new Vector2(x, z), new Vector2(x, z), MathF.Max(0f, radius), isDisc: true));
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
            Region region = regions[r];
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

    /// <summary>A convex polygon, counter-clockwise.</summary>
    private sealed class Region
    {
        private readonly Vector2[] corners;

        public Region(Vector2[] corners) => this.corners = corners;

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
    }

    /// <summary>A box (min to max) or a disc (centre and radius) on the floor.</summary>
    private readonly struct Obstacle(Vector2 min, Vector2 max, float radius, bool isDisc)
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
}
