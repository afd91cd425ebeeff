namespace PerlaStories.Platform;

/// <summary>
/// Finds the peaks between samples: a stream is interpolated four times over (a windowed-sinc filter of
/// twelve taps a phase), as a sound card's converter will, so a peak that falls between two samples is seen
/// at its real height. Each sample pushed yields the peak around the sample <see cref="Delay"/> before it.
/// Made once; pushing allocates nothing.
/// </summary>
public sealed class TruePeak
{
    /// <summary>Samples between the one pushed and the one whose peak is returned.</summary>
    public const int Delay = Half;

    private const int Taps = 12;
    private const int Half = Taps / 2;
    private const int Phases = 4;

    // Kernels for the points a quarter, a half and three quarters of the way to the next sample.
    private static readonly float[][] Kernels = MakeKernels();

    private readonly float[] history = new float[Taps];
    private int head;

    /// <summary>Pushes sample <paramref name="x"/>; returns the largest size of the signal from the sample <see cref="Delay"/> back to the next one.</summary>
    public float Push(float x)
    {
        history[head] = x;
        head = head + 1 == Taps ? 0 : head + 1;

        // history[head] is now the oldest sample; the one at the centre is Delay samples back from the newest.
        int centre = head + Half - 1;
        float peak = MathF.Abs(history[centre >= Taps ? centre - Taps : centre]);
        for (int p = 0; p < Phases - 1; p++)
        {
            float[] kernel = Kernels[p];
            float sum = 0f;
            int at = head;
            for (int k = 0; k < Taps; k++)
            {
                sum += history[at] * kernel[k];
                at = at + 1 == Taps ? 0 : at + 1;
            }

            peak = MathF.Max(peak, MathF.Abs(sum));
        }

        return peak;
    }

    /// <summary>Forgets the samples pushed.</summary>
    public void Reset()
    {
        Array.Clear(history);
        head = 0;
    }

    /// <summary>The true peak of <paramref name="samples"/> (silence before and after them).</summary>
    public static float Of(ReadOnlySpan<float> samples)
    {
        var finder = new TruePeak();
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            peak = MathF.Max(peak, finder.Push(samples[i]));
        }

        for (int i = 0; i < Taps; i++)
        {
            peak = MathF.Max(peak, finder.Push(0f));
        }

        return peak;
    }

    private static float[][] MakeKernels()
    {
        var kernels = new float[Phases - 1][];
        for (int p = 1; p < Phases; p++)
        {
            float fraction = p / (float)Phases;
            var kernel = new float[Taps];
            double sum = 0;
            for (int k = 0; k < Taps; k++)
            {
                // Tap k holds the sample (k - Half + 1) places from the centre one.
                double t = k - Half + 1 - fraction;
                double sinc = Math.Abs(t) < 1e-9 ? 1 : Math.Sin(Math.PI * t) / (Math.PI * t);
                double window = 0.42 + (0.5 * Math.Cos(Math.PI * t / Half)) + (0.08 * Math.Cos(2 * Math.PI * t / Half));
                kernel[k] = (float)(sinc * window);
                sum += kernel[k];
            }

            for (int k = 0; k < Taps; k++)
            {
                kernel[k] = (float)(kernel[k] / sum);
            }

            kernels[p - 1] = kernel;
        }

        return kernels;
    }
}
