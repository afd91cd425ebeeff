using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;

namespace PerlaStories.Tests.Audio;

public sealed class LoudnessTests
{
    private const int Rate = 44100;

    // A 997 Hz sine at −20 dBFS reads −23.0 LUFS on one speaker, by the standard's own reference; the
    // treble reads louder (the head's shelf) and the deep bass much quieter.
    [Theory]
    [InlineData(997f, 1, -23.0, -23.0)]
    [InlineData(997f, 2, -20.0, -20.0)]
    [InlineData(10000f, 1, -19.9, -19.4)]
    [InlineData(20f, 1, -38.0, -34.0)]
    public void A_steady_tone_measures_as_the_standard_says(float hz, int speakers, double least, double most)
    {
        double lufs = LoudnessMeter.Measure(Sine(0.1f, hz, 5f), Rate, speakers);
        Assert.InRange(lufs, least - 0.1, most + 0.1);
    }

    [Fact]
    public void Silence_and_quiet_stretches_are_gated_out_and_a_short_burst_counts_over_400_ms()
    {
        var meter = new LoudnessMeter(Rate, speakers: 1);
        meter.Add(new float[Rate * 5]);
        meter.Add(Sine(0.1f, 997f, 10f));
        meter.Add(Sine(0.001f, 997f, 10f)); // 40 dB down: below the relative gate

        // (The few windows across the tone's start and end count at part of its power: 0.13 dB less.)
        Assert.Equal(-23.13, meter.Integrated, 0.05);
        Assert.Equal(-23.0, meter.IntegratedBetween(5, 15), 0.1);
        Assert.Equal(-63.0, meter.IntegratedBetween(15, 25), 0.1);

        // 200 ms at −23 LUFS in silence: its loudest 400 ms holds it whole, at half its power.
        var burst = new LoudnessMeter(Rate, speakers: 1);
        burst.Add(new float[Rate]);
        burst.Add(Sine(0.1f, 997f, 0.2f));
        burst.Add(new float[Rate]);
        Assert.Equal(-26.0, burst.MaxMomentary, 0.15);
        Assert.InRange(burst.MaxMomentaryAt, 1.2, 1.4);
    }

    [Fact]
    public void The_true_peak_is_found_between_the_samples()
    {
        // A sine at a quarter of the sample rate, struck 45° off its crest: every sample is at 0.707 of its peak.
        float[] quarter = Sine(0.5f, Rate / 4f, 1f);
        Assert.Equal(-9.03, LoudnessMeter.Decibels(PcmBuffer.PeakOf(quarter)), 0.05);
        Assert.Equal(-6.02, LoudnessMeter.Decibels(TruePeak.Of(quarter)), 0.2);
        var meter = new LoudnessMeter(Rate);
        meter.Add(quarter);
        Assert.Equal(-6.02, meter.TruePeakDb, 0.2);
    }

    [Fact]
    public void The_limiter_lets_a_quiet_sound_through_untouched_only_later()
    {
        var limiter = new PeakLimiter(Rate);
        float[] input = Sine(0.5f, 440f, 0.5f);
        float[] output = (float[])input.Clone();
        limiter.Process(output);
        int late = limiter.LatencySamples;
        Assert.InRange(late, 100, 200); // a few milliseconds
        Assert.All(output.Take(late), s => Assert.Equal(0f, s));
        for (int i = late; i < output.Length; i++)
        {
            Assert.Equal(input[i - late], output[i]);
        }

        Assert.Equal(1f, limiter.Gain);
    }

    // Loud sounds of every kind come out at or under the ceiling, between the samples too, as smooth
    // copies of themselves turned down (not clipped flat).
    [Theory]
    [InlineData(440f, 2f)] // 6 dB over full scale
    [InlineData(3000f, 1.2f)]
    [InlineData(Rate / 4f, 1f)] // peaks between the samples, 3 dB above them
    [InlineData(80f, 4f)]
    public void The_limiter_holds_loud_sounds_under_its_ceiling_without_clipping_them(float hz, float peak)
    {
        var limiter = new PeakLimiter(Rate);
        float[] input = [.. Sine(peak, hz, 1f), .. new float[1000]];
        for (int i = 0; i < 220; i++)
        {
            // Struck and stopped in 5 ms, as every sound of the game is, not switched on and off in one sample.
            input[i] *= i / 220f;
            input[Rate - 1 - i] *= i / 220f;
        }

        float[] output = (float[])input.Clone();
        limiter.Process(output);
        Assert.True(TruePeak.Of(output) <= limiter.Ceiling * 1.012f, $"true peak {LoudnessMeter.Decibels(TruePeak.Of(output)):0.00} dB");

        // Settled, the gain is steady: the output is the input scaled, sample for sample.
        int late = limiter.LatencySamples;
        float scale = output[Rate / 2] / input[(Rate / 2) - late];
        for (int i = Rate / 2; i < Rate - 1; i += 3)
        {
            if (MathF.Abs(input[i - late]) > 0.2f * peak)
            {
                Assert.Equal(scale, output[i] / input[i - late], 0.01f);
            }
        }

        Assert.InRange(scale * TruePeak.Of(input.AsSpan(Rate / 2)), limiter.Ceiling * 0.95f, limiter.Ceiling * 1.012f);
    }

    [Fact]
    public void After_a_loud_burst_the_limiter_comes_back_up_over_its_release_whatever_the_block_size()
    {
        float[] input = [.. Sine(2f, 440f, 0.2f), .. Sine(0.1f, 440f, 1f)];
        float[] once = (float[])input.Clone();
        var whole = new PeakLimiter(Rate, releaseSeconds: 0.12f);
        whole.Process(once);

        var blocks = new PeakLimiter(Rate, releaseSeconds: 0.12f);
        float[] pieces = (float[])input.Clone();
        int at = 0;
        int[] sizes = [735, 1, 512, 4096, 33];
        for (int i = 0; at < pieces.Length; i++)
        {
            int n = Math.Min(sizes[i % sizes.Length], pieces.Length - at);
            blocks.Process(pieces.AsSpan(at, n));
            at += n;
        }

        Assert.Equal(once, pieces);

        // The gain over the quiet part, read from the output: 0.42 when the burst ends, held there 15 ms,
        // then 63% of the way back to 1 each 0.12 s.
        int late = whole.LatencySamples;
        float Gain(double seconds)
        {
            int i = (int)((0.2 + seconds) * Rate) + late;
            float[] window = once[(i - 50)..(i + 50)];
            float[] source = input[(i - 50 - late)..(i + 50 - late)];
            return PcmBuffer.PeakOf(window) / PcmBuffer.PeakOf(source);
        }

        Assert.Equal(0.42f, Gain(0.004), 0.01f);
        Assert.Equal(0.42f, Gain(0.01), 0.015f);
        Assert.Equal(1f - (0.58f * MathF.Exp(-1f)), Gain(0.015 + 0.12), 0.03f);
        Assert.Equal(1f, Gain(0.9), 0.01f);
    }

    [Fact]
    public void The_bus_compressor_passes_a_sound_under_its_threshold_and_evens_out_one_over_it()
    {
        var compressor = new BusCompressor(Rate, thresholdDb: -12f, ratio: 3f);
        float[] quiet = Sine(0.2f, 997f, 0.5f);
        float[] through = (float[])quiet.Clone();
        compressor.Process(through);
        Assert.Equal(quiet, through);

        // 12 dB over the threshold comes out 4 dB over it; half-way up the attack it is still on its way.
        float[] loud = Sine(1f, 997f, 1f);
        compressor.Process(loud);
        double settled = LoudnessMeter.Decibels(PcmBuffer.PeakOf(loud.AsSpan(Rate / 2)));
        Assert.Equal(-12.0 + 4.0, settled, 0.5);
        Assert.True(PcmBuffer.PeakOf(loud.AsSpan(0, 90)) > 0.7f, "the first milliseconds are let through as the level rises");
    }

    [Fact]
    public void Limiting_compressing_and_measuring_allocate_nothing_per_frame()
    {
        var limiter = new PeakLimiter(Rate);
        var compressor = new BusCompressor(Rate, -12f);
        float[] block = Sine(1.5f, 440f, 735f / Rate);
        float[] work = new float[block.Length];
        long bytes = Allocations.SteadyBytes(
            _ =>
            {
                block.CopyTo(work, 0);
                compressor.Process(work);
                limiter.Process(work);
            },
            warmupFrames: 50,
            windowFrames: 300);
        Assert.Equal(0, bytes);
    }

    private static float[] Sine(float peak, float hz, float seconds) =>
        [.. Enumerable.Range(0, (int)(seconds * Rate)).Select(i => (float)(peak * Math.Sin((2 * Math.PI * hz * i / Rate) + (Math.PI / 4))))];
}
