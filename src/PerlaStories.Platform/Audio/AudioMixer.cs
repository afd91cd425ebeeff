namespace PerlaStories.Platform;

/// <summary>
/// Mixes the effects and the music into one mono output, block by block, allocating nothing once made.
/// Effects play on a fixed set of voices; a new effect cuts the one of its group that is playing (with a
/// few milliseconds' fade, so the cut does not click), and when every voice is busy the oldest gives way.
/// Music plays on two slots so one piece can fade into the next. Volumes, mute and pause change smoothly;
/// paused, nothing advances, so everything resumes where it was. The output never leaves ±1: a soft
/// limiter rounds off the rare peaks where many sounds meet.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Samples mixed per inner block.</summary>
    public const int BlockSize = 512;

    private const float LimiterKnee = 0.9f;

    private readonly Voice[] voices;
    private readonly MusicSlot[] slots = new MusicSlot[2];
    private readonly float[] effectsBus = new float[BlockSize];
    private readonly float[] musicBus = new float[BlockSize];
    private readonly float smoothing;
    private readonly int cutSamples;
    private float effectsGain;
    private float musicGain;
    private float pauseGain = 1f;
    private int musicSlot = -1;
    private long voiceSerial;

    /// <summary>A mixer at <paramref name="sampleRate"/> with <paramref name="voiceCount"/> effect voices.</summary>
    public AudioMixer(int sampleRate, int voiceCount = 12)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(voiceCount);
        SampleRate = sampleRate;
        voices = new Voice[voiceCount];

        // Gains move with a 10 ms time constant; a cut effect fades out over 6 ms.
        smoothing = 1f - MathF.Exp(-1f / (0.01f * sampleRate));
        cutSamples = Math.Max(1, (int)(0.006f * sampleRate));
        effectsGain = TargetEffectsGain;
        musicGain = TargetMusicGain;
    }

    /// <summary>Samples per second of the output (and of every sound played).</summary>
    public int SampleRate { get; }

    /// <summary>Volume of everything, 0 to 1 (applied as its 1.5th power, so equal steps sound like equal steps).</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Volume of the effects, 0 to 1, under the master volume.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Volume of the music, 0 to 1, under the master volume.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>Silences the output; sounds go on playing unheard.</summary>
    public bool Muted { get; set; }

    /// <summary>Fades the output out and stops every sound where it is until unpaused.</summary>
    public bool Paused { get; set; }

    /// <summary>The music playing or fading in, or null.</summary>
    public PcmBuffer? Music => musicSlot >= 0 ? slots[musicSlot].Sound : null;

    /// <summary>How far into <see cref="Music"/> the mix has got, in samples.</summary>
    public int MusicPosition => musicSlot >= 0 ? slots[musicSlot].Position : 0;

    /// <summary>Effects playing now (cut ones still fading out included).</summary>
    public int PlayingEffects
    {
        get
        {
            int count = 0;
            for (int i = 0; i < voices.Length; i++)
            {
                if (voices[i].Sound != null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    private float TargetEffectsGain => Muted ? 0f : Taper(MasterVolume) * Taper(EffectsVolume);

    private float TargetMusicGain => Muted ? 0f : Taper(MasterVolume) * Taper(MusicVolume);

    /// <summary>Starts <paramref name="sound"/> at <paramref name="gain"/>, cutting the effect of <paramref name="group"/> that plays.</summary>
    public void Play(PcmBuffer sound, string group, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(sound);
        ArgumentNullException.ThrowIfNull(group);
        int free = -1;
        int oldest = 0;
        for (int i = 0; i < voices.Length; i++)
        {
            ref Voice voice = ref voices[i];
            if (voice.Sound == null)
            {
                if (free < 0)
                {
                    free = i;
                }

                continue;
            }

            if (voice.FadeStep == 0f && string.Equals(voice.Group, group, StringComparison.Ordinal))
            {
                voice.FadeStep = -1f / cutSamples;
            }

            if (voice.Serial < voices[oldest].Serial || voices[oldest].Sound == null)
            {
                oldest = i;
            }
        }

        // Every voice busy: the oldest gives way at once (it is the one most nearly done).
        int use = free >= 0 ? free : oldest;
        voices[use] = new Voice
        {
            Sound = sound,
            Group = group,
            Gain = gain,
            Fade = 1f,
            Serial = ++voiceSerial,
        };
    }

    /// <summary>
    /// Changes the music: what plays fades out over <paramref name="fadeOut"/> seconds while
    /// <paramref name="music"/> (null for silence) fades in from its start over <paramref name="fadeIn"/>.
    /// Asking for the music already playing changes nothing.
    /// </summary>
    public void SetMusic(PcmBuffer? music, float fadeOut, float fadeIn)
    {
        if (music != null && ReferenceEquals(music, Music))
        {
            return;
        }

        for (int i = 0; i < slots.Length; i++)
        {
            ref MusicSlot slot = ref slots[i];
            if (slot.Sound != null)
            {
                slot.Step = -1f / Math.Max(1f, fadeOut * SampleRate);
            }
        }

        musicSlot = -1;
        if (music == null)
        {
            return;
        }

        int use = slots[0].Sound == null ? 0 : slots[1].Sound == null ? 1 : slots[0].Gain <= slots[1].Gain ? 0 : 1;
        bool instant = fadeIn <= 0f;
        slots[use] = new MusicSlot
        {
            Sound = music,
            Gain = instant ? 1f : 0f,
            Step = instant ? 0f : 1f / (fadeIn * SampleRate),
        };
        musicSlot = use;
    }

    /// <summary>Mixes the next <paramref name="output"/>.Length samples into <paramref name="output"/> (overwriting it).</summary>
    public void Render(Span<float> output)
    {
        while (output.Length > 0)
        {
            int n = Math.Min(BlockSize, output.Length);
            RenderBlock(output[..n]);
            output = output[n..];
        }
    }

    private static float Taper(float volume)
    {
        float v = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        return v * MathF.Sqrt(v);
    }

    private static float Limit(float x)
    {
        float size = MathF.Abs(x);
        if (size <= LimiterKnee)
        {
            return x;
        }

        float over = (1f - LimiterKnee) * MathF.Tanh((size - LimiterKnee) / (1f - LimiterKnee));
        return MathF.CopySign(LimiterKnee + over, x);
    }

    private void RenderBlock(Span<float> output)
    {
        int n = output.Length;
        if (Paused && pauseGain <= 1e-4f)
        {
            pauseGain = 0f;
            output.Clear();
            return;
        }

        Span<float> effects = effectsBus.AsSpan(0, n);
        Span<float> music = musicBus.AsSpan(0, n);
        effects.Clear();
        music.Clear();
        for (int i = 0; i < voices.Length; i++)
        {
            MixVoice(ref voices[i], effects);
        }

        for (int i = 0; i < slots.Length; i++)
        {
            MixMusic(ref slots[i], i, music);
        }

        float effectsTarget = TargetEffectsGain;
        float musicTarget = TargetMusicGain;
        float pauseTarget = Paused ? 0f : 1f;
        for (int i = 0; i < n; i++)
        {
            effectsGain += (effectsTarget - effectsGain) * smoothing;
            musicGain += (musicTarget - musicGain) * smoothing;
            pauseGain += (pauseTarget - pauseGain) * smoothing;
            output[i] = Limit(((effects[i] * effectsGain) + (music[i] * musicGain)) * pauseGain);
        }

        if (!Paused && pauseGain > 0.9999f)
        {
            pauseGain = 1f;
        }
    }

    private static void MixVoice(ref Voice voice, Span<float> bus)
    {
        PcmBuffer? sound = voice.Sound;
        if (sound == null)
        {
            return;
        }

        float[] samples = sound.Samples;
        int position = voice.Position;
        float fade = voice.Fade;
        float step = voice.FadeStep;
        float gain = voice.Gain;
        int i = 0;
        for (; i < bus.Length && position < samples.Length && fade > 0f; i++)
        {
            bus[i] += samples[position++] * gain * fade;
            fade += step;
        }

        if (position >= samples.Length || fade <= 0f)
        {
            voice = default;
            return;
        }

        voice.Position = position;
        voice.Fade = fade;
    }

    private void MixMusic(ref MusicSlot slot, int index, Span<float> bus)
    {
        PcmBuffer? sound = slot.Sound;
        if (sound == null)
        {
            return;
        }

        float[] samples = sound.Samples;
        int position = slot.Position;
        float gain = slot.Gain;
        float step = slot.Step;
        for (int i = 0; i < bus.Length; i++)
        {
            if (position >= samples.Length)
            {
                if (!sound.Loops)
                {
                    gain = 0f;
                    break;
                }

                position = 0;
            }

            bus[i] += samples[position++] * gain;
            if (step != 0f)
            {
                gain += step;
                if (gain >= 1f)
                {
                    gain = 1f;
                    step = 0f;
                }
                else if (gain <= 0f)
                {
                    gain = 0f;
                    break;
                }
            }
        }

        if (gain <= 0f)
        {
            slot = default;
            if (musicSlot == index)
            {
                musicSlot = -1;
            }

            return;
        }

        slot.Position = position;
        slot.Gain = gain;
        slot.Step = step;
    }

    private struct Voice
    {
        public PcmBuffer? Sound;
        public string Group;
        public int Position;
        public float Gain;
        public float Fade;
        public float FadeStep;
        public long Serial;
    }

    private struct MusicSlot
    {
        public PcmBuffer? Sound;
        public int Position;
        public float Gain;
        public float Step;
    }
}
