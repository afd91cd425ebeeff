using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// The trigger volumes of one scene and the overlaps between them. After each fixed step's
/// behaviours and navigation agents, one pass finds every overlapping pair that holds at least one
/// body, compares them with the pairs of the pass before and raises an enter event for each new
/// pair and an exit event for each pair that came apart, on every behaviour of both objects
/// (disabled behaviours included), each told the other object. Events are collected first and
/// delivered after the pass in a fixed order: exits, then enters, each in the order the volumes
/// were switched on; for each pair the earlier volume's object hears first.
/// A pair whose volume is switched off, or whose object is deactivated or destroyed (also by an
/// earlier callback of the same pass, before or during its own delivery), ends without an exit
/// event and gets no further call, to either object; a volume switched on again meets what it
/// overlaps anew, with enter events. Boxes are tested as oriented boxes (separating axes), not
/// by their bounding boxes; volumes of one object never meet each other.
/// </summary>
public sealed class TriggerWorld
{
    // A volume touching more cells than this (a large bar or floor zone) is not put in the grid:
    // the bodies test it directly, which is cheaper than filling hundreds of cells.
    private const int MaxCellsPerVolume = 64;
    private const float MinCellSize = 0.05f;

    // A cached delegate: sorting through a struct comparer would box it on every pass.
    private static readonly Comparison<Pair> ByKey = static (x, y) => x.Key.CompareTo(y.Key);

    private readonly List<TriggerVolume> volumes = [];
    private readonly UniformGrid grid = new();
    private readonly List<int> oversized = [];
    private Entry[] entries = new Entry[64];
    private int[] testedBy = new int[64];
    // Room for a crowd of bodies in contact from the start, so that play rarely grows them.
    private Pair[] previous = new Pair[256];
    private Pair[] current = new Pair[256];
    private Event[] events = new Event[128];
    private Event[] enters = new Event[128];
    private int entryCount;
    private int previousCount;
    private int currentCount;
    private int eventCount;
    private int enterCount;
    private int nextSerial = 1;
    private float cellSize;

    internal TriggerWorld()
    {
    }

    /// <summary>Number of volumes switched on in the scene.</summary>
    public int VolumeCount => volumes.Count;

    /// <summary>Number of overlapping pairs found by the last pass.</summary>
    public int OverlapCount => previousCount;

    /// <summary>Edge length of the broad-phase grid cells; 0 (the default) sizes them from the bodies each pass.</summary>
    public float CellSize
    {
        get => cellSize;
        set => cellSize = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Whether the last pass found <paramref name="a"/> and <paramref name="b"/> overlapping.</summary>
    public bool AreOverlapping(TriggerVolume a, TriggerVolume b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.Serial == 0 || b.Serial == 0 || a == b)
        {
            return false;
        }

        ulong key = KeyOf(a.Serial, b.Serial);
        int low = 0;
        int high = previousCount - 1;
        while (low <= high)
        {
            int middle = (low + high) >>> 1;
            ulong found = previous[middle].Key;
            if (found == key)
            {
                return true;
            }

            if (found < key)
            {
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }

        return false;
    }

    internal void Add(TriggerVolume volume)
    {
        // A volume switched on again gets a new number, so the pairs of its earlier life end silently.
        volume.Serial = nextSerial++;
        if (volume.ListIndex < 0)
        {
            volume.ListIndex = volumes.Count;
            volumes.Add(volume);
        }
    }

    internal void Remove(TriggerVolume volume)
    {
        volume.Serial = 0;
        int index = volume.ListIndex;
        if (index < 0)
        {
            return;
        }

        int last = volumes.Count - 1;
        TriggerVolume moved = volumes[last];
        volumes[index] = moved;
        moved.ListIndex = index;
        volumes.RemoveAt(last);
        volume.ListIndex = -1;
    }

    internal void Clear()
    {
        for (int i = 0; i < volumes.Count; i++)
        {
            volumes[i].ListIndex = -1;
            volumes[i].Serial = 0;
        }

        volumes.Clear();
        Array.Clear(entries, 0, entryCount);
        Array.Clear(previous, 0, previousCount);
        Array.Clear(current, 0, currentCount);
        entryCount = 0;
        previousCount = 0;
        currentCount = 0;
        eventCount = 0;
        enterCount = 0;
    }

    /// <summary>One trigger pass: find the overlaps, compare with the last pass, deliver the events.</summary>
    internal void Step()
    {
        int bodies = Gather();
        currentCount = 0;
        if (bodies > 0)
        {
            BuildGrid();
            FindPairs();
        }

        current.AsSpan(0, currentCount).Sort(ByKey);
        Compare();

        // This pass's pairs are what the next pass compares against.
        Array.Clear(previous, 0, previousCount);
        (previous, current) = (current, previous);
        previousCount = currentCount;
        currentCount = 0;
        Array.Clear(entries, 0, entryCount);

        Deliver();
    }

    private static ulong KeyOf(int serialA, int serialB) =>
        serialA < serialB ? ((ulong)(uint)serialA << 32) | (uint)serialB : ((ulong)(uint)serialB << 32) | (uint)serialA;

    private static bool TakesPart(TriggerVolume volume, int serial)
    {
        if (volume.Serial != serial || serial == 0 || !volume.IsActiveAndEnabled)
        {
            return false;
        }

        // Marked for destruction at the end of the frame (itself or an ancestor): already gone for triggers.
        for (Transform? t = volume.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.IsMarkedForDestroy)
            {
                return false;
            }
        }

        return true;
    }

    private int Gather()
    {
        if (entries.Length < volumes.Count)
        {
            entries = new Entry[(int)BitOperations.RoundUpToPowerOf2((uint)volumes.Count)];
            testedBy = new int[entries.Length];
        }

        entryCount = 0;
        int bodies = 0;
        float bodyExtent = 0f;
        for (int i = 0; i < volumes.Count; i++)
        {
            TriggerVolume volume = volumes[i];
            if (!TakesPart(volume, volume.Serial))
            {
                continue;
            }

            Transform transform = volume.Transform;
            Vector3 scale = Vector3.Abs(transform.LossyScale);
            ref Entry entry = ref entries[entryCount];
            entry.Volume = volume;
            entry.Serial = volume.Serial;
            entry.IsBody = volume.IsBody;
            entry.Shape = volume.Shape;
            entry.Center = transform.TransformPoint(volume.Center);
            entry.Rotation = transform.Rotation;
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

            if (entry.IsBody)
            {
                bodies++;
                bodyExtent += 2f * MathF.Max(reach.X, MathF.Max(reach.Y, reach.Z));
            }

            entryCount++;
        }

        // Cells about a body across: a body then touches at most two cells along each axis.
        if (bodies > 0)
        {
            float automatic = MathF.Max(MinCellSize, bodyExtent / bodies);
            grid.Begin(cellSize > 0f ? cellSize : automatic, entryCount * 2);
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

    private void FindPairs()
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
                        Test(i, j);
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
                                Test(i, j);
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
                    Test(i, j);
                }
            }
        }
    }

    private void Test(int i, int j)
    {
        ref Entry a = ref entries[i];
        ref Entry b = ref entries[j];
        if (a.Min.X > b.Max.X || b.Min.X > a.Max.X || a.Min.Y > b.Max.Y || b.Min.Y > a.Max.Y || a.Min.Z > b.Max.Z || b.Min.Z > a.Max.Z)
        {
            return;
        }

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

        if (currentCount == current.Length)
        {
            Array.Resize(ref current, current.Length * 2);
        }

        bool aFirst = a.Serial < b.Serial;
        ref Pair pair = ref current[currentCount++];
        pair.Key = KeyOf(a.Serial, b.Serial);
        pair.First = aFirst ? a.Volume : b.Volume;
        pair.Second = aFirst ? b.Volume : a.Volume;
        pair.FirstSerial = aFirst ? a.Serial : b.Serial;
        pair.SecondSerial = aFirst ? b.Serial : a.Serial;
    }

    private void Compare()
    {
        eventCount = 0;
        enterCount = 0;
        int p = 0;
        int c = 0;
        while (p < previousCount || c < currentCount)
        {
            if (c >= currentCount || (p < previousCount && previous[p].Key < current[c].Key))
            {
                // Came apart, or one side left the world since: only the former is an exit.
                ref Pair ended = ref previous[p++];
                if (TakesPart(ended.First, ended.FirstSerial) && TakesPart(ended.Second, ended.SecondSerial))
                {
                    Push(ref events, ref eventCount, ended, enter: false);
                }
            }
            else if (p >= previousCount || current[c].Key < previous[p].Key)
            {
                Push(ref enters, ref enterCount, current[c++], enter: true);
            }
            else
            {
                p++;
                c++;
            }
        }

        for (int i = 0; i < enterCount; i++)
        {
            Push(ref events, ref eventCount, enters[i]);
        }

        Array.Clear(enters, 0, enterCount);
        enterCount = 0;
    }

    private static void Push(ref Event[] into, ref int count, in Pair pair, bool enter)
    {
        Push(ref into, ref count, new Event(pair.First, pair.FirstSerial, pair.Second, pair.SecondSerial, enter));
    }

    private static void Push(ref Event[] into, ref int count, in Event item)
    {
        if (count == into.Length)
        {
            Array.Resize(ref into, into.Length * 2);
        }

        into[count++] = item;
    }

    private void Deliver()
    {
        // Callbacks may switch volumes off, move, create or destroy objects: every call first checks
        // that both volumes still take part in the pair it reports.
        int count = eventCount;
        for (int i = 0; i < count; i++)
        {
            Event item = events[i];
            DeliverTo(item.First.SceneObject, item.Second.SceneObject, item);
            DeliverTo(item.Second.SceneObject, item.First.SceneObject, item);
        }

        Array.Clear(events, 0, count);
        eventCount = 0;
    }

    private static void DeliverTo(SceneObject receiver, SceneObject other, in Event item)
    {
        IReadOnlyList<Behaviour> behaviours = receiver.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (!TakesPart(item.First, item.FirstSerial) || !TakesPart(item.Second, item.SecondSerial))
            {
                return;
            }

            if (item.Enter)
            {
                behaviours[i].CallTriggerEnter(other);
            }
            else
            {
                behaviours[i].CallTriggerExit(other);
            }
        }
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

    private struct Pair
    {
        public ulong Key;
        public TriggerVolume First;
        public TriggerVolume Second;
        public int FirstSerial;
        public int SecondSerial;
    }

    private readonly record struct Event(TriggerVolume First, int FirstSerial, TriggerVolume Second, int SecondSerial, bool Enter);

}
