namespace PerlaStories.Platform;

/// <summary>
/// The rendered sounds of a game's cues, each with one or more takes played in turn. Made once, off the
/// frame, by <see cref="Render"/>; looking a cue up and taking its next take builds nothing.
/// </summary>
public sealed class SoundBank
{
    private readonly Dictionary<SoundCue, Entry> entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>The cues the bank holds.</summary>
    public IEnumerable<SoundCue> Cues => entries.Keys;

    /// <summary>Renders every cue of <paramref name="cues"/> with <paramref name="render"/>, on the thread pool's workers.</summary>
    public static SoundBank Render(IReadOnlyList<SoundCue> cues, Func<SoundCue, PcmBuffer[]> render)
    {
        ArgumentNullException.ThrowIfNull(cues);
        ArgumentNullException.ThrowIfNull(render);
        var takes = new PcmBuffer[cues.Count][];
        Parallel.For(0, cues.Count, i => takes[i] = render(cues[i]));
        var bank = new SoundBank();
        for (int i = 0; i < cues.Count; i++)
        {
            bank.Add(cues[i], takes[i]);
        }

        return bank;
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

    /// <summary>The next take of <paramref name="cue"/> in turn, or null when the bank has none.</summary>
    public PcmBuffer? Next(SoundCue cue)
    {
        if (!entries.TryGetValue(cue, out Entry? entry))
        {
            return null;
        }

        PcmBuffer take = entry.Takes[entry.Turn];
        entry.Turn = (entry.Turn + 1) % entry.Takes.Length;
        return take;
    }

    private sealed class Entry(PcmBuffer[] takes)
    {
        public PcmBuffer[] Takes { get; } = takes;

        public int Turn { get; set; }
    }
}
