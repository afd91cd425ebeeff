namespace PerlaStories.Platform;

/// <summary>
/// The synthesiser: renders tones into mono sample buffers (floats, full scale ±1) and finishes them for
/// playing. Pure arithmetic on the caller's buffers, so it runs on any thread and renders the same
/// samples every time.
/// </summary>
public static class Synth
{
    /// <summary>The sample rate the game's sounds are made at.</summary>
    public const int DefaultSampleRate = 44100;

    // exp(-ln(1000)): a 60 dB fall.
    private const float SixtyDecibels = 6.9077554f;

    /// <summary>
    /// Mixes <paramref name="tones"/> into a buffer <paramref name="seconds"/> long: the thread's
    /// <see cref="MixScratch"/> when it was lent one (good until its next sound), else a new one.
    /// </summary>
    public static Span<float> Render(IReadOnlyList<Tone> tones, int sampleRate, float seconds)
    {
        ArgumentNullException.ThrowIfNull(tones);
        Span<float> mix = MixScratch.Take(Math.Max(1, (int)MathF.Ceiling(seconds * sampleRate)));
        for (int i = 0; i < tones.Count; i++)
        {
            AddTone(mix, tones[i], sampleRate, wrap: false);
        }

        return mix;
    }

    /// <summary>
    /// Adds one tone into <paramref name="mix"/>. With <paramref name="wrap"/> the buffer is a loop: what
    /// rings past its end goes on from its start, so the loop joins without a seam; otherwise it is cut.
    /// </summary>
    public static void AddTone(Span<float> mix, Tone tone, int sampleRate, bool wrap)
    {
        ArgumentNullException.ThrowIfNull(tone);
        if (mix.Length == 0 || sampleRate <= 0 || tone.Gain == 0f)
        {
            return;
        }

        float rate = sampleRate;
        int start = (int)MathF.Round(tone.Start * rate);
        Envelope envelope = tone.Envelope;
        int attackSamples = Math.Max(1, (int)(envelope.Attack * rate));
        int gateSamples = Math.Max(attackSamples, (int)(tone.Length * rate));
        int total = gateSamples + Math.Max(1, (int)(envelope.Release * rate));
        if (wrap)
        {
            total = Math.Min(total, mix.Length);
            start = ((start % mix.Length) + mix.Length) % mix.Length;
        }
        else
        {
            total = Math.Min(total, mix.Length - start);
        }

        float decayFactor = MathF.Exp(-SixtyDecibels / MathF.Max(1f, envelope.Decay * rate));
        float releaseFactor = MathF.Exp(-SixtyDecibels / MathF.Max(1f, envelope.Release * rate));
        float sustain = Math.Clamp(envelope.Sustain, 0f, 1f);

        int glideSamples = Math.Max(1, (int)((tone.GlideTime > 0f ? tone.GlideTime : tone.Length) * rate));
        float glideFactor = tone.Glide > 0f && tone.Glide != 1f ? MathF.Pow(tone.Glide, 1f / glideSamples) : 1f;
        float frequency = tone.Frequency;

        float modIndex = tone.ModIndex;
        float modFactor = MathF.Exp(-SixtyDecibels / MathF.Max(1f, tone.ModDecay * rate));
        bool modulated = tone.ModRatio > 0f && modIndex > 0f;

        bool filtered = tone.Cutoff > 0f;
        float cutoff = tone.Cutoff;
        float cutoffFactor = filtered && tone.CutoffEnd > 0f ? MathF.Pow(tone.CutoffEnd / tone.Cutoff, 1f / gateSamples) : 1f;
        Biquad filter = filtered ? Biquad.LowPass(cutoff, tone.Resonance, sampleRate) : default;

        int vibratoStart = (int)(tone.VibratoDelay * rate);
        int vibratoGrow = Math.Max(1, vibratoStart);
        float vibratoDepth = tone.Vibrato * 0.05776f; // semitones to a frequency ratio, for small depths
        float vibratoStep = tone.VibratoRate / rate;

        uint noise = tone.Seed == 0 ? 1u : tone.Seed;
        float phase = 0f;
        float modPhase = 0f;
        float vibratoPhase = 0f;
        float level = 0f;
        float gain = tone.Gain;
        for (int i = 0; i < total; i++)
        {
            if (i < attackSamples)
            {
                level = (i + 1) / (float)attackSamples;
            }
            else if (i < gateSamples)
            {
                level = sustain + ((level - sustain) * decayFactor);
            }
            else
            {
                level *= releaseFactor;
            }

            float f = frequency;
            if (vibratoDepth != 0f && i > vibratoStart)
            {
                float grow = MathF.Min(1f, (i - vibratoStart) / (float)vibratoGrow);
                f *= 1f + (vibratoDepth * grow * MathF.Sin(2f * MathF.PI * vibratoPhase));
                vibratoPhase += vibratoStep;
                vibratoPhase -= MathF.Floor(vibratoPhase);
            }

            float step = f / rate;
            float offset = 0f;
            if (modulated)
            {
                offset = modIndex * MathF.Sin(2f * MathF.PI * modPhase) / (2f * MathF.PI);
                modPhase += step * tone.ModRatio;
                modPhase -= MathF.Floor(modPhase);
                modIndex *= modFactor;
            }

            float sample = Oscillate(tone.Wave, phase + offset, step, ref noise);
            if (filtered)
            {
                if (cutoffFactor != 1f && i < gateSamples)
                {
                    cutoff *= cutoffFactor;
                    if ((i & 15) == 0)
                    {
                        filter.SetLowPass(cutoff, tone.Resonance, sampleRate);
                    }
                }

                sample = filter.Process(sample);
            }

            int at = start + i;
            if (wrap && at >= mix.Length)
            {
                at -= mix.Length;
            }

            if (at >= 0)
            {
                mix[at] += sample * level * gain;
            }

            phase += step;
            phase -= MathF.Floor(phase);
            if (i < glideSamples)
            {
                frequency *= glideFactor;
            }
        }
    }

    /// <summary>
    /// Finishes an effect by loudness: scaled so its loudest 400 ms, heard alone, is <paramref name="lufs"/>
    /// (and its true peak never above <paramref name="maxPeak"/>), then faded in over 1.5 ms and out over its last 12 ms, so it
    /// starts and ends at silence (no click when it starts or is cut).
    /// </summary>
    public static PcmBuffer FinishEffectAt(Span<float> mix, int sampleRate, float lufs, float maxPeak = 0.98f)
    {
        var meter = new LoudnessMeter(sampleRate);
        meter.Add(mix);
        meter.AddSilence((int)(0.4f * sampleRate));
        Scale(mix, meter.MaxMomentary, lufs, TruePeak.Of(mix), maxPeak);
        Fade(mix, (int)(0.0015f * sampleRate), (int)(0.012f * sampleRate));
        return new PcmBuffer(mix, sampleRate, loops: false);
    }

    /// <summary>
    /// Finishes music: scaled to <paramref name="lufs"/> of loudness on its own at full volume (and never above
    /// <paramref name="maxPeak"/>), a <paramref name="loops"/> piece's end already running into its start; a
    /// piece played once fades out over its last 12 ms. Music is scaled by loudness, not by peak, so pieces of
    /// different kinds (a soft pad, a drum groove) sit at the level they are meant to.
    /// </summary>
    public static PcmBuffer FinishMusic(Span<float> mix, int sampleRate, float lufs, bool loops, int phraseSamples = 0, float maxPeak = 0.98f)
    {
        NormaliseLoudness(mix, sampleRate, lufs, maxPeak);
        if (!loops)
        {
            Fade(mix, (int)(0.0015f * sampleRate), (int)(0.012f * sampleRate));
        }

        return new PcmBuffer(mix, sampleRate, loops, phraseSamples);
    }

    /// <summary>Scales <paramref name="mix"/> to <paramref name="lufs"/> of loudness, or less where its true peak would pass <paramref name="maxPeak"/>.</summary>
    public static void NormaliseLoudness(Span<float> mix, int sampleRate, float lufs, float maxPeak)
    {
        Scale(mix, LoudnessMeter.Measure(mix, sampleRate), lufs, TruePeak.Of(mix), maxPeak);
    }

    // Scales a sound measured at `loudness` to `lufs`, or less where its peak would pass `maxPeak`.
    private static void Scale(Span<float> mix, double loudness, float lufs, float peak, float maxPeak)
    {
        if (!double.IsFinite(loudness) || peak <= 1e-9f)
        {
            return;
        }

        float scale = MathF.Min((float)Math.Pow(10, (lufs - loudness) / 20), maxPeak / peak);
        for (int i = 0; i < mix.Length; i++)
        {
            mix[i] *= scale;
        }
    }

    /// <summary>Raised-cosine fades over the first <paramref name="fadeIn"/> and last <paramref name="fadeOut"/> samples.</summary>
    public static void Fade(Span<float> mix, int fadeIn, int fadeOut)
    {
        fadeIn = Math.Min(fadeIn, mix.Length);
        fadeOut = Math.Min(fadeOut, mix.Length);
        for (int i = 0; i < fadeIn; i++)
        {
            mix[i] *= 0.5f - (0.5f * MathF.Cos(MathF.PI * i / fadeIn));
        }

        for (int i = 0; i < fadeOut; i++)
        {
            int at = mix.Length - 1 - i;
            mix[at] *= 0.5f - (0.5f * MathF.Cos(MathF.PI * i / fadeOut));
        }
    }

    private static float Oscillate(Waveform wave, float phase, float step, ref uint noise)
    {
        phase -= MathF.Floor(phase);
        switch (wave)
        {
            case Waveform.Triangle:
                return 1f - (4f * MathF.Abs(phase - 0.5f));
            case Waveform.Square:
                float half = phase + 0.5f;
                return (phase < 0.5f ? 1f : -1f) + PolyBlep(phase, step) - PolyBlep(half - MathF.Floor(half), step);
            case Waveform.Saw:
                return (2f * phase) - 1f - PolyBlep(phase, step);
            case Waveform.Noise:
                noise ^= noise << 13;
                noise ^= noise >> 17;
                noise ^= noise << 5;
                return (noise / (float)uint.MaxValue * 2f) - 1f;
            default:
                return MathF.Sin(2f * MathF.PI * phase);
        }
    }

    // Smooths the jump of a square or saw wave over one sample either side, so its edges do not alias.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f)
        {
            return 0f;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }

        return 0f;
    }
}
