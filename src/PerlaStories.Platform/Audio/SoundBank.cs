namespace PerlaStories.Platform;

/// <summary>
/// The rendered sounds of a game's cues, each with one or more takes: two take turns, and of three or more
/// each next one is drawn at random (the same order every run) from those other than the last, so a run
/// of them never falls into a tune of its own. Made once, off the frame, by <see cref="Render"/>; looking
/// a cue up and taking its next take builds nothing.
/// </summary>
public sealed class SoundBank
{
    private readonly Dictionary<SoundCue, Entry> entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>The cues the bank holds.</summary>
    public IEnumerable<SoundCue> Cues => entries.Keys;

    /// <summary>
    /// The most workers that make a bank. Music takes nearly all the time (a few pieces of 10–25 s, against
    /// effects of a fraction of a second each), and the bank is done about when its longest piece is: three
    /// workers, music first, make it in about the time a worker for every core did (430 ms against 360–435
    /// on a busy machine), and only three sounds are mixed at once, in three buffers.
    /// </summary>
    public const int MostWorkers = 3;

    /// <summary>
    /// Renders every cue of <paramref name="cues"/> with <paramref name="render"/>, on up to
    /// <see cref="MostWorkers"/> of the thread pool's workers, each mixing in its own <see cref="MixScratch"/>.
    /// </summary>
    public static SoundBank Render(IReadOnlyList<SoundCue> cues, Func<SoundCue, PcmBuffer[]> render)
    {
        ArgumentNullException.ThrowIfNull(cues);
        ArgumentNullException.ThrowIfNull(render);
        var takes = new PcmBuffer[cues.Count][];
        int[] order = MusicFirst(cues);
        int next = -1;
        int workers = Math.Clamp(Environment.ProcessorCount, 1, MostWorkers);
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, _ =>
        {
            using MixScratch.Lending lending = MixScratch.Lend(new MixScratch());
            for (int at = Interlocked.Increment(ref next); at < order.Length; at = Interlocked.Increment(ref next))
            {
                int i = order[at];
                takes[i] = render(cues[i]);
            }
        });
        var bank = new SoundBank();
        for (int i = 0; i < cues.Count; i++)
        {
            bank.Add(cues[i], takes[i]);
        }

        return bank;
    }

    // The cues' indices, the music's first (in their order), then the effects'.
    private static int[] MusicFirst(IReadOnlyList<SoundCue> cues)
    {
        var order = new int[cues.Count];
        int filled = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < cues.Count; i++)
            {
                if (cues[i].IsMusic == (pass == 0))
                {
                    order[filled++] = i;
                }
            }
        }

        return order;
    }

    /// <summary>Adds (or replaces) the takes of <paramref name="cue"/>.</summary>
    public void Add(SoundCue cue, PcmBuffer[] takes)
    {
        ArgumentNullException.ThrowIfNull(cue);
        ArgumentNullException.ThrowIfNull(takes);
        if (takes.Length == 0)
        {
            throw new ArgumentException($"Cue '{cue.Name}' needs at least one take.", nameof(takes));
        }

        entries[cue] = new Entry(takes);
    }

    /// <summary>The takes of <paramref name="cue"/>, or null when the bank has none.</summary>
    public IReadOnlyList<PcmBuffer>? TakesOf(SoundCue cue) => entries.TryGetValue(cue, out Entry? entry) ? entry.Takes : null;

    /// <summary>The bytes the samples of every take of every cue take.</summary>
    public long Bytes
    {
        get
        {
            long bytes = 0;
            foreach (Entry entry in entries.Values)
            {
                foreach (PcmBuffer take in entry.Takes)
                {
                    bytes += take.Bytes;
                }
            }

            return bytes;
        }
    }

    /// <summary>Starts every cue's takes over, in the order a new bank plays them.</summary>
    public void Rewind()
    {
        foreach (Entry entry in entries.Values)
        {
            entry.Rewind();
        }
    }

    /// <summary>The next take of <paramref name="cue"/>, or null when the bank has none.</summary>
    public PcmBuffer? Next(SoundCue cue)
    {
        if (!entries.TryGetValue(cue, out Entry? entry))
        {
            return null;
        }

        return entry.Takes[entry.NextTurn()];
    }

    private sealed class Entry(PcmBuffer[] takes)
    {
        private const uint Seed = 0x2545F491u;
        private uint state = Seed;
        private int last = -1;

        public PcmBuffer[] Takes { get; } = takes;

        public void Rewind()
        {
            state = Seed;
            last = -1;
        }

        public int NextTurn()
        {
            int count = Takes.Length;
            if (count < 3)
            {
                last = (last + 1) % count;
                return last;
            }

            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;

            // One of the takes other than the last, evenly.
            int pick = (int)(state % (uint)(last < 0 ? count : count - 1));
            if (last >= 0 && pick >= last)
            {
                pick++;
            }

            last = pick;
            return pick;
        }
    }
}
