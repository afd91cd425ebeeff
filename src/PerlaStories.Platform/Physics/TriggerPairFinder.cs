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

    // The volumes of the pass being run (entries name them by their place in it).
    private List<TriggerVolume> listedVolumes = [];

    /// <summary>
    /// Writes every overlapping pair with at least one body among <paramref name="volumes"/> into
    /// <paramref name="pairs"/> (grown as needed), unordered; returns how many.
    /// </summary>
    public int Find(List<TriggerVolume> volumes, float cellSize, ref TriggerPair[] pairs)
    {
        int found = 0;
        listedVolumes = volumes;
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

        // The bodies first, exactly. With none in play (the arena hidden) nothing can meet: the pass is over
        // before any more maths.
        ReadOnlySpan<TriggerVolume> listed = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(volumes);
        int bodies = 0;
        float bodyExtent = 0f;
        for (int i = 0; i < listed.Length; i++)
        {
            TriggerVolume volume = listed[i];
            if (!volume.IsBody || !TriggerPair.TakesPart(volume, volume.Serial))
            {
                continue;
            }

            ref Entry entry = ref entries[entryCount];
            entry.Listed = i;
            entry.Serial = volume.Serial;
            entry.IsBody = true;
            if (!Exact(volume, ref entry, out Vector3 min, out Vector3 max, out Vector3 reach))
            {
                // A volume sized or placed with infinities or NaN overlaps nothing.
                continue;
            }

            bounds[entryCount] = new Bounds(min, max);
            bodyEntries[bodyCount++] = entryCount;
            bodies++;
            bodyExtent += 2f * MathF.Max(reach.X, MathF.Max(reach.Y, reach.Z));
            entryCount++;
        }

        if (bodies == 0)
        {
            return 0;
        }

        // Then the rest, leaving out what lies wholly outside the box round all the bodies (it meets none).
        Bounds crowd = bounds[bodyEntries[0]];
        for (int b = 1; b < bodyCount; b++)
        {
            crowd = Bounds.Union(crowd, bounds[bodyEntries[b]]);
        }

        for (int i = 0; i < listed.Length; i++)
        {
            TriggerVolume volume = listed[i];
            if (volume.IsBody || !TriggerPair.TakesPart(volume, volume.Serial))
            {
                continue;
            }

            Transform transform = volume.Transform;
            Vector3 min;
            Vector3 max;
            if (transform.Deferred is { } pending)
            {
                // Somewhere in a box its pose's owner vouches for while the deferral lasts, in any turn, at the
                // largest scale: the exact volume is worked out only if a body comes near.
                int serial = transform.DeferSerial;
                bool known = volume.ReachSerial == serial;
                if (!known && pending.TryReach(transform, out Vector3 low, out Vector3 high, out float largest))
                {
                    known = ReachOfDeferred(volume, low, high, largest, out min, out max);
                    volume.ReachLow = min.AsVector128();
                    volume.ReachHigh = max.AsVector128();
                    volume.ReachSerial = known ? serial : 0;
                }

                if (known)
                {
                    var reachBounds = new Bounds(volume.ReachLow, volume.ReachHigh);
                    if (crowd.Overlaps(reachBounds))
                    {
                        ref Entry deferred = ref entries[entryCount];
                        deferred.Listed = i;
                        deferred.Serial = volume.Serial;
                        deferred.IsBody = false;
                        deferred.Deferred = true;
                        bounds[entryCount] = reachBounds;
                        entryCount++;
                    }

                    continue;
                }
            }

            ref Entry entry = ref entries[entryCount];
            entry.Listed = i;
            entry.Serial = volume.Serial;
            entry.IsBody = false;
            if (!Exact(volume, ref entry, out min, out max, out _))
            {
                continue;
            }

            var exact = new Bounds(min, max);
            if (crowd.Overlaps(exact))
            {
                bounds[entryCount] = exact;
                entryCount++;
            }
        }

        // Cells about a body across: a body then touches at most two cells along each axis.
        if (bodies > 0)
        {
            float size = cellSize > 0f ? cellSize : MathF.Max(MinCellSize, bodyExtent / bodies);
            grid.Begin(size, size * CellHeightRatio, entryCount * 2);
        }

        return bodies;
    }

    // The exact volume: its centre, turn and size in the world, and its bounds; false when not finite.
    private static bool Exact(TriggerVolume volume, ref Entry entry, out Vector3 min, out Vector3 max, out Vector3 reach)
    {
        volume.Transform.GetWorld(out Vector3 position, out Quaternion rotation, out Vector3 lossy);
        Vector3 scale = Vector3.Abs(lossy);
        entry.Deferred = false;
        entry.Shape = volume.Shape;
        Vector3 offset = volume.Center;
        entry.Center = offset == Vector3.Zero ? position : position + Vector3.Transform(offset * lossy, rotation);
        entry.Rotation = rotation;
        if (volume.Shape == TriggerShape.Sphere)
        {
            entry.Radius = volume.Radius * LargestAxis(scale);
            reach = new Vector3(entry.Radius);
        }
        else
        {
            entry.Half = volume.Size * 0.5f * scale;
            reach = ShapeOverlap.BoundsOfBox(entry.Rotation, entry.Half);
        }

        min = entry.Center - reach;
        max = entry.Center + reach;
        return float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z);
    }

    // Bounds of a volume whose object's origin lies between low and high, turned any way, no axis of its
    // scale over largest: the same products as the exact radius, with a margin for the turned offset.
    private static bool ReachOfDeferred(TriggerVolume volume, Vector3 low, Vector3 high, float largest, out Vector3 min, out Vector3 max)
    {
        Vector3 offset = volume.Center;
        float shape = volume.Shape == TriggerShape.Sphere ? volume.Radius * largest : (volume.Size * 0.5f * largest).Length() * 1.0001f;
        float reach = offset == Vector3.Zero ? shape : shape + ((offset.Length() * largest * 1.0001f) + 1e-6f);
        min = low - new Vector3(reach);
        max = high + new Vector3(reach);
        return float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z);
    }

    // A deferred entry that a body's bounds reach: its pose settled, its exact volume worked out. False
    // when that leaves it out of reach (or not finite).
    private bool Exactify(int j, in Bounds body)
    {
        ref Entry entry = ref entries[j];
        if (!Exact(listedVolumes[entry.Listed], ref entry, out Vector3 min, out Vector3 max, out _))
        {
            bounds[j] = Bounds.Empty;
            return false;
        }

        bounds[j] = new Bounds(min, max);
        return body.Overlaps(bounds[j]);
    }

    private void BuildGrid()
    {
        oversized.Clear();
        for (int i = 0; i < entryCount; i++)
        {
            ref Entry entry = ref entries[i];
            entry.Cells = grid.RangeOf(bounds[i].Min, bounds[i].Max);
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
        // The bodies keep together (a crowd round the puppet): what lies outside the box round all of them
        // is passed over in one test.
        ReadOnlySpan<Bounds> all = bounds.AsSpan(0, entryCount);
        ReadOnlySpan<int> bodyList = bodyEntries.AsSpan(0, bodyCount);
        Bounds crowd = all[bodyList[0]];
        for (int b = 1; b < bodyList.Length; b++)
        {
            crowd = Bounds.Union(crowd, all[bodyList[b]]);
        }

        for (int j = 0; j < all.Length; j++)
        {
            if (!crowd.Overlaps(all[j]))
            {
                continue;
            }

            for (int b = 0; b < bodyList.Length; b++)
            {
                // Two bodies meet once: the one listed first tests the other.
                int i = bodyList[b];
                if (all[i].Overlaps(all[j]) && j != i && (!entries[j].IsBody || j > i) && (!entries[j].Deferred || Exactify(j, all[i])))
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
        if (bounds[i].Overlaps(bounds[j]) && (!entries[j].Deferred || Exactify(j, bounds[i])))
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
        TriggerVolume first = listedVolumes[a.Listed];
        TriggerVolume second = listedVolumes[b.Listed];
        if (first.SceneObject == second.SceneObject)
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
        pair.First = aFirst ? first : second;
        pair.Second = aFirst ? second : first;
        pair.FirstSerial = aFirst ? a.Serial : b.Serial;
        pair.SecondSerial = aFirst ? b.Serial : a.Serial;
    }

    // A box's corners as four lanes each (the fourth 0), so that two boxes are compared in two vector steps.
    private readonly struct Bounds
    {
        private readonly Vector128<float> min;
        private readonly Vector128<float> max;

        public Bounds(Vector3 min, Vector3 max)
        {
            this.min = min.AsVector128();
            this.max = max.AsVector128();
        }

        public Bounds(Vector128<float> min, Vector128<float> max)
        {
            this.min = min;
            this.max = max;
        }

        /// <summary>The box round both.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Bounds Union(in Bounds a, in Bounds b) => new(Vector128.Min(a.min, b.min), Vector128.Max(a.max, b.max));

        /// <summary>A box that overlaps nothing.</summary>
        public static Bounds Empty => new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

        public Vector3 Min => min.AsVector3();

        public Vector3 Max => max.AsVector3();

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Overlaps(in Bounds other) =>
            Vector128.LessThanOrEqualAll(min, other.max) && Vector128.LessThanOrEqualAll(other.min, max);
    }

    // The largest of a scale's axes (each 0 or more), as MathF.Max of the three gives it: NaN when one is.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float LargestAxis(Vector3 scale)
    {
        float largest = scale.X > scale.Y ? scale.X : scale.Y;
        largest = largest > scale.Z ? largest : scale.Z;
        return float.IsNaN(scale.X + scale.Y + scale.Z) ? float.NaN : largest;
    }

    private struct Entry
    {
        // The volume's place in the pass's list: an index, so that entries hold no references.
        public int Listed;
        public int Serial;

        // Only its bounds are known: the volume is worked out exactly when a body's bounds reach them.
        public bool Deferred;
        public bool IsBody;
        public bool Oversized;
        public TriggerShape Shape;
        public Vector3 Center;
        public Quaternion Rotation;
        public Vector3 Half;
        public float Radius;
        public UniformGrid.CellRange Cells;
    }
}
