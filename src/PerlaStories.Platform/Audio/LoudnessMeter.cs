namespace PerlaStories.Platform;

/// <summary>
/// Measures loudness the way broadcasters and game platforms do (ITU-R BS.1770, EBU R128): the signal is
/// K-weighted (a shelf that hears the treble a little louder and a cut of the deep bass), its power is taken
/// in 400 ms windows every 100 ms (the momentary loudness), and the integrated loudness is their average
/// with silence (below −70 LUFS) and the quiet stretches (10 LU below the rest) gated out. The game's
/// mono output plays on <c>speakers</c> channels at once, each counted, as a recording of the sound card
/// would count them. For measuring (tests, the bench), not for the frame: it keeps a number per 100 ms.
/// </summary>
public sealed class LoudnessMeter
{
    private const double AbsoluteGate = -70.0;
    private const double RelativeGate = -10.0;

    private readonly List<double> hops = [];
    private readonly TruePeak truePeak = new();
    private readonly int hopSamples;
    private readonly double channelWeight;
    private KWeighting shelf;
    private KWeighting highPass;
    private double hopSum;
    private int hopFill;
    private float peak;

    /// <summary>A meter for a mono signal at <paramref name="sampleRate"/>, played on <paramref name="speakers"/> speakers.</summary>
    public LoudnessMeter(int sampleRate, int speakers = 2)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(speakers);
        SampleRate = sampleRate;
        hopSamples = sampleRate / 10;
        channelWeight = speakers;
        (shelf, highPass) = KWeighting.For(sampleRate);
    }

    /// <summary>Samples per second measured.</summary>
    public int SampleRate { get; }

    /// <summary>Seconds measured so far (whole 100 ms steps).</summary>
    public double Seconds => hops.Count * 0.1;

    /// <summary>The gated loudness of everything measured, in LUFS (−∞ for silence).</summary>
    public double Integrated => IntegratedBetween(0, double.MaxValue);

    /// <summary>The loudest 400 ms window, in LUFS.</summary>
    public double MaxMomentary
    {
        get
        {
            double most = double.NegativeInfinity;
            for (int end = 4; end <= hops.Count; end++)
            {
                most = Math.Max(most, Lufs(Window(end)));
            }

            return most;
        }
    }

    /// <summary>When the loudest 400 ms window ends, in seconds.</summary>
    public double MaxMomentaryAt
    {
        get
        {
            double most = double.NegativeInfinity;
            int at = 0;
            for (int end = 4; end <= hops.Count; end++)
            {
                double lufs = Lufs(Window(end));
                if (lufs > most)
                {
                    most = lufs;
                    at = end;
                }
            }

            return at * 0.1;
        }
    }

    /// <summary>The highest peak between samples, in dB of full scale (dBTP).</summary>
    public double TruePeakDb => Decibels(peak);

    /// <summary>The momentary loudness of the 400 ms window ending <paramref name="seconds"/> in, in LUFS.</summary>
    public double MomentaryAt(double seconds)
    {
        if (hops.Count < 4)
        {
            return double.NegativeInfinity;
        }

        return Lufs(Window(Math.Clamp((int)Math.Round(seconds * 10), 4, hops.Count)));
    }

    /// <summary>The gated loudness of the windows lying wholly between <paramref name="from"/> and <paramref name="to"/> seconds.</summary>
    public double IntegratedBetween(double from, double to)
    {
        int first = Math.Max(4, (int)Math.Ceiling((from * 10) - 1e-9) + 4);
        int last = to >= hops.Count * 0.1 ? hops.Count : Math.Min(hops.Count, (int)Math.Floor((to * 10) + 1e-9));
        double sum = 0;
        int count = 0;
        for (int end = first; end <= last; end++)
        {
            double power = Window(end);
            if (Lufs(power) > AbsoluteGate)
            {
                sum += power;
                count++;
            }
        }

        if (count == 0)
        {
            return double.NegativeInfinity;
        }

        double gate = Lufs(sum / count) + RelativeGate;
        sum = 0;
        count = 0;
        for (int end = first; end <= last; end++)
        {
            double power = Window(end);
            double lufs = Lufs(power);
            if (lufs > AbsoluteGate && lufs > gate)
            {
                sum += power;
                count++;
            }
        }

        return count == 0 ? double.NegativeInfinity : Lufs(sum / count);
    }

    /// <summary>Measures <paramref name="samples"/>.</summary>
    public void Add(ReadOnlySpan<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            peak = MathF.Max(peak, truePeak.Push(x));
            double k = highPass.Process(shelf.Process(x));
            hopSum += k * k;
            if (++hopFill == hopSamples)
            {
                hops.Add(hopSum / hopSamples);
                hopSum = 0;
                hopFill = 0;
            }
        }
    }

    /// <summary>Measures <paramref name="samples"/> of silence (as many zeros passed to <see cref="Add"/>).</summary>
    public void AddSilence(int samples)
    {
        Span<float> zeros = stackalloc float[256];
        zeros.Clear();
        for (int left = samples; left > 0; left -= zeros.Length)
        {
            Add(zeros[..Math.Min(left, zeros.Length)]);
        }
    }

    /// <summary>The integrated loudness of <paramref name="samples"/> at <paramref name="sampleRate"/> heard on <paramref name="speakers"/> speakers.</summary>
    public static double Measure(ReadOnlySpan<float> samples, int sampleRate, int speakers = 2)
    {
        var meter = new LoudnessMeter(sampleRate, speakers);
        meter.Add(samples);
        return meter.Integrated;
    }

    /// <summary>A level as dB of full scale.</summary>
    public static double Decibels(double level) => 20 * Math.Log10(Math.Max(level, 1e-12));

    // The mean power of the 400 ms window made of the four steps before `end`, all speakers counted.
    private double Window(int end) => (hops[end - 1] + hops[end - 2] + hops[end - 3] + hops[end - 4]) * 0.25 * channelWeight;

    private static double Lufs(double power) => power <= 0 ? double.NegativeInfinity : -0.691 + (10 * Math.Log10(power));

    // One stage of the K-weighting, in double precision (the deep-bass cut is a very low corner).
    private struct KWeighting
    {
        private double b0;
        private double b1;
        private double b2;
        private double a1;
        private double a2;
        private double z1;
        private double z2;

        public static (KWeighting Shelf, KWeighting HighPass) For(int sampleRate)
        {
            // The two stages of BS.1770 worked out for any sample rate (they are given for 48 kHz).
            double k = Math.Tan(Math.PI * 1681.974450955533 / sampleRate);
            double vh = Math.Pow(10, 3.999843853973347 / 20);
            double vb = Math.Pow(vh, 0.4996667741545416);
            double q = 0.7071752369554196;
            double a0 = 1 + (k / q) + (k * k);
            var shelf = new KWeighting
            {
                b0 = (vh + (vb * k / q) + (k * k)) / a0,
                b1 = 2 * ((k * k) - vh) / a0,
                b2 = (vh - (vb * k / q) + (k * k)) / a0,
                a1 = 2 * ((k * k) - 1) / a0,
                a2 = (1 - (k / q) + (k * k)) / a0,
            };

            k = Math.Tan(Math.PI * 38.13547087602444 / sampleRate);
            q = 0.5003270373238773;
            a0 = 1 + (k / q) + (k * k);
            var highPass = new KWeighting
            {
                b0 = 1,
                b1 = -2,
                b2 = 1,
                a1 = 2 * ((k * k) - 1) / a0,
                a2 = (1 - (k / q) + (k * k)) / a0,
            };
            return (shelf, highPass);
        }

        public double Process(double x)
        {
            double y = (b0 * x) + z1;
            z1 = (b1 * x) - (a1 * y) + z2;
            z2 = (b2 * x) - (a2 * y);
            return y;
        }
    }
}
