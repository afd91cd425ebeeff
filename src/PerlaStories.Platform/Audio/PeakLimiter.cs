namespace PerlaStories.Platform;

/// <summary>
/// Keeps a stream's true peak at or below a ceiling without clipping it: it looks a few milliseconds
/// ahead (the stream comes out that much later), sees each peak coming, between the samples too, and
/// turns the level down smoothly just enough before it arrives, holds it a moment, then lets it back up
/// slowly. Below the ceiling it
/// changes nothing but the delay. Made once; processing allocates nothing.
/// </summary>
public sealed class PeakLimiter
{
    private readonly TruePeak detector = new();
    private readonly float[] delayLine;
    private readonly float[] holdValues;
    private readonly int[] holdTimes;
    private readonly double[] boxValues;
    private readonly int window;
    private readonly float release;
    private readonly int holdWindow;
    private int delayHead;
    private int holdFirst;
    private int holdCount;
    private int boxHead;
    private double boxSum;
    private float released = 1f;
    private int time;
    private int sinceRefresh;

    /// <summary>
    /// A limiter at <paramref name="sampleRate"/> keeping peaks at or below <paramref name="ceilingDb"/> dB of full
    /// scale, looking <paramref name="lookAheadSeconds"/> ahead, holding the level it turned down to for
    /// <paramref name="holdSeconds"/> (longer than a bass note's cycle, so it does not ride each wave) and then
    /// recovering with a time constant of <paramref name="releaseSeconds"/>.
    /// </summary>
    public PeakLimiter(int sampleRate, float ceilingDb = -1.5f, float lookAheadSeconds = 0.003f, float releaseSeconds = 0.12f, float holdSeconds = 0.015f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Ceiling = MathF.Pow(10f, Math.Min(0f, ceilingDb) / 20f);
        window = Math.Max(2, (int)(lookAheadSeconds * sampleRate));
        release = 1f - MathF.Exp(-1f / (Math.Max(0.001f, releaseSeconds) * sampleRate));
        LatencySamples = TruePeak.Delay + window - 1;
        holdWindow = window + Math.Max(0, (int)(holdSeconds * sampleRate));
        delayLine = new float[LatencySamples];
        holdValues = new float[holdWindow];
        holdTimes = new int[holdWindow];
        boxValues = new double[window];
        Array.Fill(boxValues, 1.0);
        boxSum = window;
    }

    /// <summary>The highest level let through (full scale 1).</summary>
    public float Ceiling { get; }

    /// <summary>Samples a sound comes out later than it went in.</summary>
    public int LatencySamples { get; }

    /// <summary>The gain applied to the last sample processed: 1 when nothing is being held down.</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Limits <paramref name="samples"/> in place (each comes out <see cref="LatencySamples"/> later).</summary>
    public void Process(Span<float> samples)
    {
        float ceiling = Ceiling;
        float gain = Gain;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];

            // What the coming peak needs: the gain that brings it down to the ceiling.
            float peak = detector.Push(x);
            float need = peak > ceiling ? ceiling / peak : 1f;

            // The least gain any sample of the window needs, held for the window and the hold after it...
            PushHold(need);
            float held = holdValues[holdFirst];

            // ...let back up slowly (but down at once)...
            released = held < released ? held : released + ((held - released) * release);


            // ...and averaged over the window, so the gain glides down before the peak and is there in time.
            boxSum += released - boxValues[boxHead];
            boxValues[boxHead] = released;
            boxHead = boxHead + 1 == window ? 0 : boxHead + 1;
            gain = (float)Math.Min(1.0, boxSum / window);

            float delayed = delayLine[delayHead];
            delayLine[delayHead] = x;
            delayHead = delayHead + 1 == delayLine.Length ? 0 : delayHead + 1;
            samples[i] = Math.Clamp(delayed * gain, -1f, 1f);
            time++; // wraps after months of play; only differences of times are used
        }

        Gain = gain;

        // The running sum would drift by rounding over hours; it is refreshed now and then.
        sinceRefresh += samples.Length;
        if (sinceRefresh > 1 << 22)
        {
            sinceRefresh = 0;
            boxSum = 0;
            for (int i = 0; i < window; i++)
            {
                boxSum += boxValues[i];
            }
        }
    }

    /// <summary>Forgets everything in the delay and lets the gain back to 1.</summary>
    public void Reset()
    {
        detector.Reset();
        Array.Clear(delayLine);
        Array.Fill(boxValues, 1.0);
        boxSum = window;
        holdCount = 0;
        holdFirst = 0;
        released = 1f;
        Gain = 1f;
    }

    // A sliding minimum over the last `holdWindow` values: a queue of values in rising order with their times.
    private void PushHold(float value)
    {
        while (holdCount > 0 && holdValues[Back()] >= value)
        {
            holdCount--;
        }

        if (holdCount > 0 && time - holdTimes[holdFirst] >= holdWindow)
        {
            holdFirst = holdFirst + 1 == holdWindow ? 0 : holdFirst + 1;
            holdCount--;
        }

        int at = holdFirst + holdCount;
        if (at >= holdWindow)
        {
            at -= holdWindow;
        }

        holdValues[at] = value;
        holdTimes[at] = time;
        holdCount++;
    }

    private int Back()
    {
        int at = holdFirst + holdCount - 1;
        return at >= holdWindow ? at - holdWindow : at;
    }
}
