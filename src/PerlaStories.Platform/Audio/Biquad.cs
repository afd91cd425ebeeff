namespace PerlaStories.Platform;

/// <summary>A two-pole filter (low-pass, high-pass or band-pass) with its state, in transposed direct form II.</summary>
public struct Biquad
{
    private float b0;
    private float b1;
    private float b2;
    private float a1;
    private float a2;
    private float z1;
    private float z2;

    /// <summary>A low-pass filter at <paramref name="cutoff"/> hertz.</summary>
    public static Biquad LowPass(float cutoff, float resonance, int sampleRate)
    {
        var filter = default(Biquad);
        filter.SetLowPass(cutoff, resonance, sampleRate);
        return filter;
    }

    /// <summary>A high-pass filter at <paramref name="cutoff"/> hertz.</summary>
    public static Biquad HighPass(float cutoff, float resonance, int sampleRate)
    {
        (float cos, float alpha) = Angle(cutoff, resonance, sampleRate);
        return Normalised((1f + cos) / 2f, -(1f + cos), (1f + cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    /// <summary>A band-pass filter centred on <paramref name="centre"/> hertz, peak gain 1.</summary>
    public static Biquad BandPass(float centre, float resonance, int sampleRate)
    {
        (float cos, float alpha) = Angle(centre, resonance, sampleRate);
        return Normalised(alpha, 0f, -alpha, 1f + alpha, -2f * cos, 1f - alpha);
    }

    /// <summary>Moves a low-pass filter to a new cutoff, keeping its state (for sweeps).</summary>
    public void SetLowPass(float cutoff, float resonance, int sampleRate)
    {
        (float cos, float alpha) = Angle(cutoff, resonance, sampleRate);
        float a0 = 1f + alpha;
        b0 = (1f - cos) / 2f / a0;
        b1 = (1f - cos) / a0;
        b2 = b0;
        a1 = -2f * cos / a0;
        a2 = (1f - alpha) / a0;
    }

    /// <summary>Filters one sample.</summary>
    public float Process(float x)
    {
        float y = (b0 * x) + z1;
        z1 = (b1 * x) - (a1 * y) + z2;
        z2 = (b2 * x) - (a2 * y);
        return y;
    }

    private static (float Cos, float Alpha) Angle(float frequency, float resonance, int sampleRate)
    {
        float f = Math.Clamp(frequency, 10f, sampleRate * 0.45f);
        float w = 2f * MathF.PI * f / sampleRate;
        return (MathF.Cos(w), MathF.Sin(w) / (2f * MathF.Max(0.1f, resonance)));
    }

    private static Biquad Normalised(float nb0, float nb1, float nb2, float a0, float na1, float na2) => new()
    {
        b0 = nb0 / a0,
        b1 = nb1 / a0,
        b2 = nb2 / a0,
        a1 = na1 / a0,
        a2 = na2 / a0,
    };
}
