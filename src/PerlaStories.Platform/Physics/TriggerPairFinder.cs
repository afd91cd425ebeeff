using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace PerlaStories.Platform;

/// <summary>
/// The search half of a trigger pass: reads where every volume that takes part is, files them in a
/// uniform grid rebuilt for the pass (columns about a body across), and tests each body against what
/// shares its cells, then against the volumes too large for the grid.
/// </summary>
internal sealed class TriggerPairFinder
{
    // A volume touching more cells than this (a large bar or floor zone) is not put in the grid:
    // the bodies test it directly, which is cheaper than filling hundreds of cells.
    private const int MaxCellsPerVolume = 64;
    private const float MinCellSize = 0.05f;

    // Body-volume tests below which the grid is not worth building.
    private const int DirectTestLimit = 4096;

    // Cells are tall columns: play happens on a floor, so most volumes then touch one layer of
    // cells, and the few that stand apart in height are told apart by their bounds.
    private const float CellHeightRatio = 8f;

    private readonly UniformGrid grid = new();
    private readonly List<int> oversized = [];
    private Entry[] entries = new Entry[64];

    // The entries' bounds on their own, packed: most tests end at the bounds, and a body's sweep over
    // every entry then reads a small array instead of the whole entries.
    private Bounds[] bounds = new Bounds[64];
    private int[] testedBy = new int[64];
    private int[] bodyEntries = new int[64];
    private int entryCount;
    private int bodyCount;

    /// <summary>
    /// Writes every overlapping pair with at least one body among <paramref name="volumes"/> into
    /// <paramref name="pairs"/> (grown as needed), unordered; returns how many.
    /// </summary>
    public int Find(List<TriggerVolume> volumes, float cellSize, ref TriggerPair[] pairs)
    {
        int found = 0;
        int bodies = Gather(volumes, cellSize);
        if (bodies > 0 && (long)bodies * entryCount <= DirectTestLimit)
        {
            // A handful of bodies among few volumes: testing every body against everything costs less
            // than filing everything in a grid. Past the limit the grid keeps the cost growing with
            // the number of volumes only.
            FindPairsDirectly(ref pairs, ref found);
        }
        else if (bodies > 0)
        {
            BuildGrid();
            FindPairs(ref pairs, ref found);
        }

        // Drops the references, so that destroyed volumes are not held until the next pass.
        Array.Clear(entries, 0, entryCount);
        entryCount = 0;
        return found;
    }

    private int Gather(List<TriggerVolume> volumes, float cellSize)
    {
        if (entries.Length < volumes.Count)
        {
            entries = new Entry[(int)BitOperations.RoundUpToPowerOf2((uint)volumes.Count)];
            bounds = new Bounds[entries.Length];
            testedBy = new int[entries.Length];
            bodyEntries = new int[entries.Length];
        }

        entryCount = 0;
        bodyCount = 0;

        // With no body in play (the arena hidden) nothing can meet: the pass is over before any maths.
        ReadOnlySpan<TriggerVolume> listed = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(volumes);
        bool anyBody = false;
        for (int i = 0; i < listed.Length && !anyBody; i++)
        {
            anyBody = listed[i].IsBody && TriggerPair.TakesPart(listed[i], listed[i].Serial);
        }

        if (!anyBody)
        {
            return 0;
        }

        int bodies = 0;
        float bodyExtent = 0f;
        for (int i = 0; i < listed.Length; i++)
        {
            TriggerVolume volume = listed[i];
            if (!TriggerPair.TakesPart(volume, volume.Serial))
            {
                continue;
            }

            volume.Transform.GetWorld(out Vector3 position, out Quaternion rotation, out Vector3 lossy);
            Vector3 scale = Vector3.Abs(lossy);
            ref Entry entry = ref entries[entryCount];
            entry.Volume = volume;
            entry.Serial = volume.Serial;
            entry.IsBody = volume.IsBody;
            entry.Shape = volume.Shape;
            Vector3 offset = volume.Center;
            entry.Center = offset == Vector3.Zero ? position : position + Vector3.Transform(offset * lossy, rotation);
            entry.Rotation = rotation;
            Vector3 reach;
            if (volume.Shape == TriggerShape.Sphere)
            {
                entry.Radius = volume.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                reach = new Vector3(entry.Radius);
            }
            else
            {
                entry.Half = volume.Size * 0.5f * scale;
                reach = ShapeOverlap.BoundsOfBox(entry.Rotation, entry.Half);
            }

            entry.Min = entry.Center - reach;
            entry.Max = entry.Center + reach;
            if (!float.IsFinite(entry.Min.X + entry.Min.Y + entry.Min.Z + entry.Max.X + entry.Max.Y + entry.Max.Z))
            {
                // A volume sized or placed with infinities or NaN overlaps nothing.
                entry = default;
                continue;
            }

            bounds[entryCount] = new Bounds(entry.Min, entry.Max);
            if (entry.IsBody)
            {
                bodyEntries[bodyCount++] = entryCount;
                bodies++;
                bodyExtent += 2f * MathF.Max(reach.X, MathF.Max(reach.Y, reach.Z));
            }

            entryCount++;
        }

        // Cells about a body across: a body then touches at most two cells along each axis.
        if (bodies > 0)
        {
            float size = cellSize > 0f ? cellSize : MathF.Max(MinCellSize, bodyExtent / bodies);
            grid.Begin(size, size * CellHeightRatio, entryCount * 2);
        }

        return bodies;
    }

    private void BuildGrid()
    {
        oversized.Clear();
        for (int i = 0; i < entryCount; i++)
        {
            ref Entry entry = ref entries[i];
            entry.Cells = grid.RangeOf(entry.Min, entry.Max);
            entry.Oversized = entry.Cells.CellCount > MaxCellsPerVolume;
            if (entry.Oversized)
            {
                oversized.Add(i);
            }
            else
            {
                grid.Count(entry.Cells);
            }
        }

        grid.Allocate();
        for (int i = 0; i < entryCount; i++)
        {
            if (!entries[i].Oversized)
            {
                grid.Insert(i, entries[i].Cells);
            }
        }
    }

    private void FindPairsDirectly(ref TriggerPair[] pairs, ref int found)
    {
        ReadOnlySpan<Bounds> all = bounds.AsSpan(0, entryCount);
        for (int b = 0; b < bodyCount; b++)
        {
            int i = bodyEntries[b];
            Bounds body = all[i];
            for (int j = 0; j < all.Length; j++)
            {
                // Two bodies meet once: the one listed first tests the other.
                if (body.Overlaps(all[j]) && j != i && (!entries[j].IsBody || j > i))
                {
                    TestShapes(i, j, ref pairs, ref found);
                }
            }
        }
    }

    private void FindPairs(ref TriggerPair[] pairs, ref int found)
    {
        Array.Fill(testedBy, -1, 0, entryCount);
        for (int i = 0; i < entryCount; i++)
        {
            ref Entry body = ref entries[i];
            if (!body.IsBody)
            {
                continue;
            }

            if (body.Oversized)
            {
                // Oversized bodies are in no cell: they test everything, and everything else leaves them be.
                for (int j = 0; j < entryCount; j++)
                {
                    if (j != i && (!entries[j].IsBody || !entries[j].Oversized || j > i))
                    {
                        Test(i, j, ref pairs, ref found);
                    }
                }

                continue;
            }

            UniformGrid.CellRange cells = body.Cells;
            for (int z = cells.MinZ; z <= cells.MaxZ; z++)
            {
                for (int y = cells.MinY; y <= cells.MaxY; y++)
                {
                    for (int x = cells.MinX; x <= cells.MaxX; x++)
                    {
                        ReadOnlySpan<int> bucket = grid.Bucket(x, y, z);
                        for (int k = 0; k < bucket.Length; k++)
                        {
                            int j = bucket[k];
                            if (testedBy[j] == i || j == i)
                            {
                                continue;
                            }

                            testedBy[j] = i;

                            // Two bodies meet once: the one listed first tests the other.
                            if (!entries[j].IsBody || j > i)
                            {
                                Test(i, j, ref pairs, ref found);
                            }
                        }
                    }
                }
            }

            for (int k = 0; k < oversized.Count; k++)
            {
                int j = oversized[k];
                if (!entries[j].IsBody)
                {
                    Test(i, j, ref pairs, ref found);
                }
            }
        }
    }

    private void Test(int i, int j, ref TriggerPair[] pairs, ref int found)
    {
        if (bounds[i].Overlaps(bounds[j]))
        {
            TestShapes(i, j, ref pairs, ref found);
        }
    }

    // The exact test of two entries whose bounds overlap.
    private void TestShapes(int i, int j, ref TriggerPair[] pairs, ref int found)
    {
        ref Entry a = ref entries[i];
        ref Entry b = ref entries[j];

        // Volumes of one object never trigger each other.
        if (a.Volume.SceneObject == b.Volume.SceneObject)
        {
            return;
        }

        bool touching = (a.Shape, b.Shape) switch
        {
            (TriggerShape.Sphere, TriggerShape.Sphere) => ShapeOverlap.SphereSphere(a.Center, a.Radius, b.Center, b.Radius),
            (TriggerShape.Sphere, TriggerShape.Box) => ShapeOverlap.SphereBox(a.Center, a.Radius, b.Center, b.Rotation, b.Half),
            (TriggerShape.Box, TriggerShape.Sphere) => ShapeOverlap.SphereBox(b.Center, b.Radius, a.Center, a.Rotation, a.Half),
            _ => ShapeOverlap.BoxBox(a.Center, a.Rotation, a.Half, b.Center, b.Rotation, b.Half),
        };

        if (!touching)
        {
            return;
        }

        if (found == pairs.Length)
        {
            Array.Resize(ref pairs, pairs.Length * 2);
        }

        bool aFirst = a.Serial < b.Serial;
        ref TriggerPair pair = ref pairs[found++];
        pair.Key = TriggerPair.KeyOf(a.Serial, b.Serial);
        pair.First = aFirst ? a.Volume : b.Volume;
        pair.Second = aFirst ? b.Volume : a.Volume;
        pair.FirstSerial = aFirst ? a.Serial : b.Serial;
        pair.SecondSerial = aFirst ? b.Serial : a.Serial;
    }

    // A box's corners as four lanes each (the fourth 0), so that two boxes are compared in two vector steps.
    private readonly struct Bounds(Vector3 min, Vector3 max)
    {
        private readonly Vector128<float> min = min.AsVector128();
        private readonly Vector128<float> max = max.AsVector128();

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Overlaps(in Bounds other) =>
            Vector128.LessThanOrEqualAll(min, other.max) && Vector128.LessThanOrEqualAll(other.min, max);
    }

    private struct Entry
    {
        public TriggerVolume Volume;
        public int Serial;
        public bool IsBody;
        public bool Oversized;
        public TriggerShape Shape;
        public Vector3 Center;
        public Quaternion Rotation;
        public Vector3 Half;
        public float Radius;
        public Vector3 Min;
        public Vector3 Max;
        public UniformGrid.CellRange Cells;
    }
}
