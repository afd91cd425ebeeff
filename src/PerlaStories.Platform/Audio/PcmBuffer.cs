namespace PerlaStories.Platform;

/// <summary>A finished mono sound: samples at full scale ±1, its sample rate, and whether it loops.</summary>
public sealed class PcmBuffer
{
    /// <summary>Wraps <paramref name="samples"/> (kept, not copied).</summary>
    public PcmBuffer(float[] samples, int sampleRate, bool loops)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Samples = samples;
        SampleRate = sampleRate;
        Loops = loops;
        Peak = PeakOf(samples);
    }

    /// <summary>The samples.</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>True for music that plays round and round.</summary>
    public bool Loops { get; }

    /// <summary>The loudest sample's size, 0 to 1.</summary>
    public float Peak { get; }

    /// <summary>Length in seconds.</summary>
    public float Seconds => Samples.Length / (float)SampleRate;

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
}
