using System.Numerics;
using PerlaStories.Game.visuals;

namespace PerlaStories.Desktop.Rendering;

/// <summary>
/// Where each particle of a burst is, as a pure function of its index and the burst's age: nothing is
/// simulated or stored per particle. Offsets are in the burst's units (world units, or canvas pixels
/// with y up for a canvas burst), sizes as a fraction of <see cref="ParticleBurst.Spread"/>.
/// </summary>
internal static class ParticleMath
{
    /// <summary>Gold of a coin burst whose colour was left white.</summary>
    public static readonly Vector4 Gold = new(0.957f, 0.631f, 0f, 1f);

    /// <summary>
    /// Particle <paramref name="index"/> of a burst at <paramref name="age"/> seconds: its offset from the
    /// burst's centre, its size and its spin in radians; false once it has gone.
    /// </summary>
    public static bool Particle(BurstKind kind, int index, int seed, float age, float duration, out Vector3 offset, out float size, out float spin)
    {
        offset = default;
        size = 0f;
        spin = 0f;
        if (duration <= 0f || age < 0f || age >= duration)
        {
            return false;
        }

        float t = age / duration;
        float eased = 1f - ((1f - t) * (1f - t));
        float r1 = Hash(index, seed, 1);
        float r2 = Hash(index, seed, 2);
        float r3 = Hash(index, seed, 3);
        float angle = r1 * MathF.PI * 2f;
        switch (kind)
        {
            case BurstKind.Coins:
                {
                    // Coins fountain upward and turn, shrinking away at the end.
                    float radius = (0.15f + (0.35f * r2)) * eased;
                    offset = new Vector3(MathF.Cos(angle) * radius, (0.5f + (0.9f * r3)) * eased, MathF.Sin(angle) * radius);
                    size = 0.16f * (t > 0.7f ? (1f - t) / 0.3f : 1f);
                    spin = (age * 9f) + (r2 * 6f);
                    break;
                }

            case BurstKind.Sparkle:
                {
                    float elevation = (r2 - 0.3f) * MathF.PI * 0.6f;
                    var direction = new Vector3(MathF.Cos(angle) * MathF.Cos(elevation), MathF.Sin(elevation) + 0.3f, MathF.Sin(angle) * MathF.Cos(elevation));
                    offset = direction * (0.4f + (0.6f * r3)) * eased;
                    size = 0.11f * (1f - t) * (0.7f + (0.6f * r3));
                    spin = (age * 7f) + (r1 * 3f);
                    break;
                }

            default:
                {
                    // Puffs push outward low over the ground and drift up as they swell and thin.
                    float elevation = r2 * MathF.PI * 0.35f;
                    var direction = new Vector3(MathF.Cos(angle) * MathF.Cos(elevation), MathF.Sin(elevation), MathF.Sin(angle) * MathF.Cos(elevation));
                    offset = (direction * (0.5f + (0.5f * r3)) * eased) + new Vector3(0f, 0.25f * t, 0f);
                    size = 0.2f * (0.6f + (0.6f * r3)) * (1f - (t * t)) * (0.6f + (0.8f * eased));
                    spin = r1 * 3f;
                    break;
                }
        }

        return size > 0f;
    }

    /// <summary>The colour a burst's particles take.</summary>
    public static Vector4 ColorOf(ParticleBurst burst)
    {
        ArgumentNullException.ThrowIfNull(burst);
        Vector4 color = burst.Color;
        return burst.Kind == BurstKind.Coins && color.X > 0.99f && color.Y > 0.99f && color.Z > 0.99f ? Gold with { W = color.W } : color;
    }

    private static float Hash(int index, int seed, int salt)
    {
        uint h = (uint)((index * 73856093) ^ (seed * 19349663) ^ (salt * 83492791));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
