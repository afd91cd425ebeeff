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

    private readonly MemberList<TriggerVolume> volumes = new();
    private readonly TriggerPairFinder finder = new();

    // Room for a crowd of bodies in contact from the start, so that play rarely grows them.
    private TriggerPair[] previous = new TriggerPair[256];
    private TriggerPair[] current = new TriggerPair[256];

    // The pass's pairs put in order by their keys alone (numbers sort fastest, and moving pairs would
    // move the references in them), then copied over in that order.
    private ulong[] sortKeys = new ulong[256];
    private int[] sortOrder = new int[256];
    private TriggerPair[] sorted = new TriggerPair[256];
    private Event[] events = new Event[128];
    private Event[] enters = new Event[128];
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

        ulong key = TriggerPair.KeyOf(a.Serial, b.Serial);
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
        volumes.Add(volume);
    }

    internal void Remove(TriggerVolume volume)
    {
        volume.Serial = 0;
        volumes.Remove(volume);
    }

    internal void Clear()
    {
        for (int i = 0; i < volumes.Count; i++)
        {
            volumes.Items[i].Serial = 0;
        }

        volumes.Clear();
        Array.Clear(previous, 0, previousCount);
        Array.Clear(current, 0, currentCount);
        previousCount = 0;
        currentCount = 0;
        eventCount = 0;
        enterCount = 0;
    }

    /// <summary>One trigger pass: find the overlaps, compare with the last pass, deliver the events.</summary>
    internal void Step()
    {
        currentCount = finder.Find(volumes.Items, cellSize, ref current);
        SortByKey();
        Compare();

        // This pass's pairs are what the next pass compares against.
        Array.Clear(previous, 0, previousCount);
        (previous, current) = (current, previous);
        previousCount = currentCount;
        currentCount = 0;
        Deliver();
    }

    private void SortByKey()
    {
        int count = currentCount;
        if (sortKeys.Length < count)
        {
            sortKeys = new ulong[current.Length];
            sortOrder = new int[current.Length];
        }

        if (sorted.Length < current.Length)
        {
            sorted = new TriggerPair[current.Length];
        }

        for (int i = 0; i < count; i++)
        {
            sortKeys[i] = current[i].Key;
            sortOrder[i] = i;
        }

        // Keys are unique (one pair of volumes each): the order is the same whatever the sort.
        Array.Sort(sortKeys, sortOrder, 0, count);
        for (int i = 0; i < count; i++)
        {
            sorted[i] = current[sortOrder[i]];
        }

        Array.Clear(current, 0, count);
        (current, sorted) = (sorted, current);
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
                ref TriggerPair ended = ref previous[p++];
                if (TriggerPair.TakesPart(ended.First, ended.FirstSerial) && TriggerPair.TakesPart(ended.Second, ended.SecondSerial))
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

    private static void Push(ref Event[] into, ref int count, in TriggerPair pair, bool enter)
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
            if (!TriggerPair.TakesPart(item.First, item.FirstSerial) || !TriggerPair.TakesPart(item.Second, item.SecondSerial))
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

    private readonly record struct Event(TriggerVolume First, int FirstSerial, TriggerVolume Second, int SecondSerial, bool Enter);
}
