/*
 * Holds scheduled calls in one list; Run picks those due by the game clock, sorts them and invokes
 * them. Cancelled, finished and ownerless calls are only marked dead, because Run works with
 * indices into the list while the called code may schedule or cancel. The dead ones are removed at
 * the end of Run, once enough have gathered. Entries are structs, so a change is made on a copy
 * and must be written back.
 */
namespace PerlaStories.Platform;

/// <summary>
/// Delayed and repeating calls of a behaviour's operation by name. Calls due in a frame run in order
/// of their due time; a call scheduled while the due calls run waits for the next frame.
/// </summary>
public sealed class DelayedCalls
{
    private readonly GameTime time;
    private readonly List<Entry> entries = [];
    private readonly List<int> due = [];
    private readonly Comparison<int> byDueTime;
    private long nextOrder;
    /// <summary>
    /// Dead entries still in the list; raise it exactly once per entry marked, or PendingCount goes
    /// wrong.
    /// </summary>
    private int deadCount;

    internal DelayedCalls(GameTime time)
    {
        this.time = time;
        byDueTime = CompareDue;
    }

    /// <summary>Number of pending calls.</summary>
    public int PendingCount => entries.Count - deadCount;

    internal void Schedule(Behaviour owner, string operation, float delay, float interval, bool repeat)
    {
        ArgumentNullException.ThrowIfNull(operation);
        if (!float.IsFinite(delay))
        {
            throw new ArgumentOutOfRangeException(nameof(delay), "A delay is a finite number of seconds.");
        }

        Action<Behaviour> call = BehaviourClasses.Of(owner.GetType()).Operation(operation, publicOnly: false);
        entries.Add(new Entry
        {
            Owner = owner,
            Operation = operation,
            Call = call,
            Due = time.Now + MathF.Max(0f, delay),
            Interval = interval,
            Repeat = repeat,
            Order = nextOrder++,
        });
    }

    /// <summary>
    /// A null operation cancels all calls of the owner. During Run this also stops calls already
    /// picked for the frame, since Dead is checked again before each one.
    /// </summary>
    internal void Cancel(Behaviour owner, string? operation)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            Entry entry = entries[i];
            if (!entry.Dead && entry.Owner == owner && (operation == null || entry.Operation == operation))
            {
                entry.Dead = true;
                entries[i] = entry;
                deadCount++;
            }
        }
    }

    internal bool IsPending(Behaviour owner, string operation)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            Entry entry = entries[i];
            if (!entry.Dead && entry.Owner == owner && entry.Operation == operation && owner.IsAlive())
            {
                return true;
            }
        }

        return false;
    }

    internal void Run()
    {
        // The margin lets a call due a rounding error after the clock still run in this frame.
        double now = time.Now + 1e-6;
        due.Clear();
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            Entry entry = entries[i];
            if (entry.Dead)
            {
                continue;
            }

            if (!entry.Owner.IsAlive())
            {
                Kill(i);
                continue;
            }

            if (entry.Due <= now)
            {
                due.Add(i);
            }
        }

        if (due.Count > 1)
        {
            due.Sort(byDueTime);
        }

        for (int d = 0; d < due.Count; d++)
        {
            int index = due[d];
            Entry entry = entries[index];
            if (entry.Dead || !entry.Owner.IsAlive())
            {
                continue;
            }

            // The entry is settled before the call, so the operation can cancel its own repetition
            // or schedule itself anew.
            if (entry.Repeat)
            {
                entry.Due += entry.Interval;
                // With interval 0.5, due 1.0 and now 3.0, the next time 1.5 has passed too, so it
                // becomes 3.5 and the missed repetitions are dropped.
                if (entry.Due <= now)
                {
                    // A long frame: the next repetition is at least one interval from now.
                    entry.Due = now + entry.Interval;
                }

                entries[index] = entry;
            }
            else
            {
                Kill(index);
            }

            entry.Call(entry.Owner);
        }

        // 17 dead of 33 entries are removed, 17 of 34 are not. Removal shifts indices, so it must
        // follow the loop over the due list.
        if (deadCount > 16 && deadCount * 2 > entries.Count)
        {
            entries.RemoveAll(static e => e.Dead);
            deadCount = 0;
        }
    }

    internal void Clear()
    {
        entries.Clear();
        deadCount = 0;
    }

    private void Kill(int index)
    {
        Entry entry = entries[index];
        entry.Dead = true;
        entries[index] = entry;
        deadCount++;
    }

    /// <summary>
    /// List.Sort is not stable, so Order keeps calls due at the same time in the order they were
    /// scheduled.
    /// </summary>
    private int CompareDue(int a, int b)
    {
        int byTime = entries[a].Due.CompareTo(entries[b].Due);
        return byTime != 0 ? byTime : entries[a].Order.CompareTo(entries[b].Order);
    }

    private struct Entry
    {
        public Behaviour Owner;
        public string Operation;
        public Action<Behaviour> Call;
        public double Due;
        public float Interval;
        public bool Repeat;
        public bool Dead;
        public long Order;
    }
}
