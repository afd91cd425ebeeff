using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>Overlap tests between spheres and oriented boxes; touching counts as overlapping.</summary>
internal static class ShapeOverlap
{
    // Keeps the separating-axis test sound when two box edges are nearly parallel, where the
    // cross-product axes degenerate to zero length.
    private const float ParallelEpsilon = 1e-6f;

    /// <summary>Whether two spheres overlap.</summary>
    public static bool SphereSphere(Vector3 centerA, float radiusA, Vector3 centerB, float radiusB)
    {
        float reach = radiusA + radiusB;
        return Vector3.DistanceSquared(centerA, centerB) <= reach * reach;
    }

    /// <summary>Whether a sphere overlaps a box of half extents <paramref name="half"/> turned by <paramref name="boxRotation"/>.</summary>
    public static bool SphereBox(Vector3 center, float radius, Vector3 boxCenter, Quaternion boxRotation, Vector3 half)
    {
        Vector3 local = Vector3.Transform(center - boxCenter, Quaternion.Conjugate(boxRotation));
        Vector3 nearest = Vector3.Clamp(local, -half, half);
        return Vector3.DistanceSquared(local, nearest) <= radius * radius;
    }

    /// <summary>Whether two oriented boxes overlap: the separating-axis test over their 15 candidate axes.</summary>
    public static bool BoxBox(Vector3 centerA, Quaternion rotationA, Vector3 halfA, Vector3 centerB, Quaternion rotationB, Vector3 halfB)
    {
        Vector3 a0 = Vector3.Transform(Vector3.UnitX, rotationA);
        Vector3 a1 = Vector3.Transform(Vector3.UnitY, rotationA);
        Vector3 a2 = Vector3.Transform(Vector3.UnitZ, rotationA);
        Vector3 b0 = Vector3.Transform(Vector3.UnitX, rotationB);
        Vector3 b1 = Vector3.Transform(Vector3.UnitY, rotationB);
        Vector3 b2 = Vector3.Transform(Vector3.UnitZ, rotationB);

        // B's axes in A's frame, and the centre offset in A's frame.
        float r00 = Vector3.Dot(a0, b0), r01 = Vector3.Dot(a0, b1), r02 = Vector3.Dot(a0, b2);
        float r10 = Vector3.Dot(a1, b0), r11 = Vector3.Dot(a1, b1), r12 = Vector3.Dot(a1, b2);
        float r20 = Vector3.Dot(a2, b0), r21 = Vector3.Dot(a2, b1), r22 = Vector3.Dot(a2, b2);
        Vector3 offset = centerB - centerA;
        float t0 = Vector3.Dot(offset, a0), t1 = Vector3.Dot(offset, a1), t2 = Vector3.Dot(offset, a2);

        float q00 = MathF.Abs(r00) + ParallelEpsilon, q01 = MathF.Abs(r01) + ParallelEpsilon, q02 = MathF.Abs(r02) + ParallelEpsilon;
        float q10 = MathF.Abs(r10) + ParallelEpsilon, q11 = MathF.Abs(r11) + ParallelEpsilon, q12 = MathF.Abs(r12) + ParallelEpsilon;
        float q20 = MathF.Abs(r20) + ParallelEpsilon, q21 = MathF.Abs(r21) + ParallelEpsilon, q22 = MathF.Abs(r22) + ParallelEpsilon;

        float ha0 = halfA.X, ha1 = halfA.Y, ha2 = halfA.Z;
        float hb0 = halfB.X, hb1 = halfB.Y, hb2 = halfB.Z;

        // A's face axes.
        if (MathF.Abs(t0) > ha0 + (hb0 * q00) + (hb1 * q01) + (hb2 * q02)
            || MathF.Abs(t1) > ha1 + (hb0 * q10) + (hb1 * q11) + (hb2 * q12)
            || MathF.Abs(t2) > ha2 + (hb0 * q20) + (hb1 * q21) + (hb2 * q22))
        {
            return false;
        }

        // B's face axes.
        if (MathF.Abs((t0 * r00) + (t1 * r10) + (t2 * r20)) > (ha0 * q00) + (ha1 * q10) + (ha2 * q20) + hb0
            || MathF.Abs((t0 * r01) + (t1 * r11) + (t2 * r21)) > (ha0 * q01) + (ha1 * q11) + (ha2 * q21) + hb1
            || MathF.Abs((t0 * r02) + (t1 * r12) + (t2 * r22)) > (ha0 * q02) + (ha1 * q12) + (ha2 * q22) + hb2)
        {
            return false;
        }

        // Edge-edge axes: A's axis i crossed with B's axis j.
        return !(MathF.Abs((t2 * r10) - (t1 * r20)) > (ha1 * q20) + (ha2 * q10) + (hb1 * q02) + (hb2 * q01)
            || MathF.Abs((t2 * r11) - (t1 * r21)) > (ha1 * q21) + (ha2 * q11) + (hb0 * q02) + (hb2 * q00)
            || MathF.Abs((t2 * r12) - (t1 * r22)) > (ha1 * q22) + (ha2 * q12) + (hb0 * q01) + (hb1 * q00)
            || MathF.Abs((t0 * r20) - (t2 * r00)) > (ha0 * q20) + (ha2 * q00) + (hb1 * q12) + (hb2 * q11)
            || MathF.Abs((t0 * r21) - (t2 * r01)) > (ha0 * q21) + (ha2 * q01) + (hb0 * q12) + (hb2 * q10)
            || MathF.Abs((t0 * r22) - (t2 * r02)) > (ha0 * q22) + (ha2 * q02) + (hb0 * q11) + (hb1 * q10)
            || MathF.Abs((t1 * r00) - (t0 * r10)) > (ha0 * q10) + (ha1 * q00) + (hb1 * q22) + (hb2 * q21)
            || MathF.Abs((t1 * r01) - (t0 * r11)) > (ha0 * q11) + (ha1 * q01) + (hb0 * q22) + (hb2 * q20)
            || MathF.Abs((t1 * r02) - (t0 * r12)) > (ha0 * q12) + (ha1 * q02) + (hb0 * q21) + (hb1 * q20));
    }

    /// <summary>Half extents of the world-aligned bounding box of an oriented box.</summary>
    public static Vector3 BoundsOfBox(Quaternion rotation, Vector3 half)
    {
        Vector3 x = Vector3.Abs(Vector3.Transform(new Vector3(half.X, 0f, 0f), rotation));
        Vector3 y = Vector3.Abs(Vector3.Transform(new Vector3(0f, half.Y, 0f), rotation));
        Vector3 z = Vector3.Abs(Vector3.Transform(new Vector3(0f, 0f, half.Z), rotation));
        return x + y + z;
    }
}
