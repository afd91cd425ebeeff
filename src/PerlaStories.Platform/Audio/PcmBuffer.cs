namespace PerlaStories.Platform;

/// <summary>
/// A finished mono sound, kept as 16-bit samples (half the memory of floats, and far below what a small
/// speaker or a quiet mix can tell apart): its sample rate, whether it loops, and for music the length of
/// a phrase, where it may be entered part-way.
/// </summary>
public sealed class PcmBuffer
{
    /// <summary>The size of one step of a stored sample: full scale ±1 is ±32767.</summary>
    public const float Step = 1f / 32767f;

    /// <summary>Rounds <paramref name="samples"/> (full scale ±1, clamped there) into a buffer.</summary>
    public PcmBuffer(ReadOnlySpan<float> samples, int sampleRate, bool loops, int phraseSamples = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(phraseSamples);
        Samples = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            Samples[i] = (short)MathF.Round(s * 32767f);
        }

        SampleRate = sampleRate;
        Loops = loops;
        PhraseSamples = phraseSamples > 0 && phraseSamples <= samples.Length ? phraseSamples : samples.Length;
        Peak = PeakOf(Samples) * Step;
    }

    /// <summary>The samples, ±32767 for full scale.</summary>
    public short[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>True for music that plays round and round.</summary>
    public bool Loops { get; }

    /// <summary>Samples per phrase: music may be entered at any multiple of it (the whole sound when it has none).</summary>
    public int PhraseSamples { get; }

    /// <summary>The loudest sample's size, 0 to 1.</summary>
    public float Peak { get; }

    /// <summary>Length in seconds.</summary>
    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>Bytes the samples take.</summary>
    public long Bytes => Samples.Length * (long)sizeof(short);

    /// <summary>Sample <paramref name="index"/> at full scale ±1.</summary>
    public float this[int index] => Samples[index] * Step;

    /// <summary>The samples at full scale ±1, as a new array (for measuring, not for playing).</summary>
    public float[] ToFloats()
    {
        var floats = new float[Samples.Length];
        for (int i = 0; i < floats.Length; i++)
        {
            floats[i] = Samples[i] * Step;
        }

        return floats;
    }

    /// <summary>The loudest sample's size in <paramref name="samples"/>.</summary>
    public static float PeakOf(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(samples[i]));
        }

        return peak;
    }

    private static int PeakOf(ReadOnlySpan<short> samples)
    {
        int peak = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs((int)samples[i]));
        }

        return peak;
    }
}
