namespace PerlaStories.Desktop.Audio;

/// <summary>
/// Samples handed from the game's thread, which mixes them, to the audio device's thread, which plays
/// them: one writer and one reader, no locks. When the writer falls behind (the window is minimised,
/// the loop stalls) the reader plays silence, fading the last sample out so the gap does not click,
/// and nothing is skipped: the sound resumes where it stopped.
/// </summary>
internal sealed class AudioRing
{
    private readonly float[] samples;
    private long written;
    private long read;
    private float last;

    public AudioRing(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        samples = new float[capacity];
    }

    public int Capacity => samples.Length;

    /// <summary>Samples written and not yet read.</summary>
    public int Buffered => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    /// <summary>Samples read since the start (the device's progress).</summary>
    public long TotalRead => Volatile.Read(ref read);

    /// <summary>Writes as much of <paramref name="source"/> as there is room for; returns how much that was.</summary>
    public int Write(ReadOnlySpan<float> source)
    {
        long w = written;
        int room = samples.Length - (int)(w - Volatile.Read(ref read));
        int n = Math.Min(room, source.Length);
        for (int i = 0; i < n; i++)
        {
            samples[(int)((w + i) % samples.Length)] = source[i];
        }

        Volatile.Write(ref written, w + n);
        return n;
    }

    /// <summary>Fills <paramref name="destination"/> with what has been written, then silence.</summary>
    public void Read(Span<float> destination)
    {
        long r = read;
        int available = (int)(Volatile.Read(ref written) - r);
        int n = Math.Min(available, destination.Length);
        for (int i = 0; i < n; i++)
        {
            destination[i] = samples[(int)((r + i) % samples.Length)];
        }

        if (n > 0)
        {
            last = destination[n - 1];
        }

        for (int i = n; i < destination.Length; i++)
        {
            last *= 0.995f;
            destination[i] = last;
        }

        Volatile.Write(ref read, r + n);
    }
}
