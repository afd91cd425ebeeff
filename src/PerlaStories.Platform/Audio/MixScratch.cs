namespace PerlaStories.Platform;

/// <summary>
/// A worker's buffer to mix sounds in while a bank is made. A sound is mixed in floats and kept in 16-bit
/// samples, so every sound made left its float mix behind as garbage (about twice the bank itself, and the
/// game's frames allocate nothing, so it stayed in memory for the whole run); with a scratch lent to the
/// thread (<see cref="Lend"/>), each sound it makes mixes in the same buffer, cleared first, grown only
/// for a longer sound. A thread that was lent none gets a new buffer for each sound, as before.
/// </summary>
public sealed class MixScratch
{
    [ThreadStatic]
    private static MixScratch? lent;

    private float[] buffer = [];

    /// <summary>The samples the buffer holds now (what the longest sound mixed in it needed).</summary>
    public int Capacity => buffer.Length;

    /// <summary>
    /// Lends <paramref name="scratch"/> to the calling thread until the returned scope is disposed: sounds
    /// made on the thread meanwhile mix in it, one after another.
    /// </summary>
    public static Lending Lend(MixScratch scratch)
    {
        ArgumentNullException.ThrowIfNull(scratch);
        MixScratch? before = lent;
        lent = scratch;
        return new Lending(before);
    }

    /// <summary>
    /// A buffer of <paramref name="length"/> silent samples to mix one sound in: the thread's lent scratch
    /// (good until the thread's next sound asks for one) or a new array.
    /// </summary>
    public static Span<float> Take(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        MixScratch? scratch = lent;
        if (scratch == null)
        {
            return new float[length];
        }

        if (scratch.buffer.Length < length)
        {
            scratch.buffer = new float[length];
            return scratch.buffer.AsSpan(0, length);
        }

        Span<float> mix = scratch.buffer.AsSpan(0, length);
        mix.Clear();
        return mix;
    }

    /// <summary>The time a scratch is lent to a thread; disposing it gives the thread back what it had.</summary>
    public readonly struct Lending : IDisposable
    {
        private readonly MixScratch? before;

        internal Lending(MixScratch? before) => this.before = before;

        /// <summary>Ends the lending.</summary>
        public void Dispose() => lent = before;
    }
}
