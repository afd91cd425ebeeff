namespace PerlaStories.Platform;

/// <summary>
/// Evens out a bus where many sounds may meet: it follows the bus's power (its mean square over 10 ms,
/// followed quickly up and slowly down) and
/// above <see cref="ThresholdDb"/> turns it down, by <see cref="Ratio"/>, so ten effects at once come out
/// fuller than one but not ten times as loud. A lone sound under the threshold passes unchanged. Made
/// once; processing allocates nothing.
/// </summary>
public sealed class BusCompressor
{
    private readonly float average;
    private readonly float attack;
    private readonly float release;
    private readonly float threshold;
    private readonly float slope;
    private float meanSquare;
    private float power;

    /// <summary>
    /// A compressor at <paramref name="sampleRate"/> turning down the power above <paramref name="thresholdDb"/>
    /// dB of full scale (as a sine's level) by <paramref name="ratio"/>, following it over
    /// <paramref name="attackSeconds"/> up and <paramref name="releaseSeconds"/> down.
    /// </summary>
    public BusCompressor(int sampleRate, float thresholdDb, float ratio = 3f, float attackSeconds = 0.005f, float releaseSeconds = 0.25f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfLessThan(ratio, 1f);
        ThresholdDb = thresholdDb;
        Ratio = ratio;
        average = 1f - MathF.Exp(-1f / (0.01f * sampleRate));
        attack = 1f - MathF.Exp(-1f / (Math.Max(1e-4f, attackSeconds) * sampleRate));
        release = 1f - MathF.Exp(-1f / (Math.Max(1e-4f, releaseSeconds) * sampleRate));

        // Compared as power: a sine at the threshold has half its peak squared as its mean power.
        float level = MathF.Pow(10f, thresholdDb / 20f);
        threshold = 0.5f * level * level;
        slope = 0.5f * (1f - (1f / ratio));
    }

    /// <summary>Where turning down begins, in dB of full scale.</summary>
    public float ThresholdDb { get; }

    /// <summary>How many dB over the threshold in come out as one.</summary>
    public float Ratio { get; }

    /// <summary>The gain applied to the last sample processed.</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Compresses <paramref name="samples"/> in place.</summary>
    public void Process(Span<float> samples)
    {
        float m = meanSquare;
        float p = power;
        float gain = Gain;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            m += ((x * x) - m) * average;
            p += (m - p) * (m > p ? attack : release);

            // Every 16 samples is often enough to move the gain (the power moves slowly); the pow is the cost.
            if ((i & 15) == 0)
            {
                gain = p > threshold ? MathF.Pow(threshold / p, slope) : 1f;
            }

            samples[i] = x * gain;
        }

        meanSquare = float.IsFinite(m) ? m : 0f;
        power = float.IsFinite(p) ? p : 0f;
        Gain = gain;
    }
}
