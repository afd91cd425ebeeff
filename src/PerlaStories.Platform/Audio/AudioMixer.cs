namespace PerlaStories.Platform;

/// <summary>
/// Mixes the effects and the music into one mono output, block by block, allocating nothing once made.
/// Effects play on a fixed set of voices; a new effect cuts the one of its group that is playing (with a
/// few milliseconds' fade, so the cut does not click), and when every voice is busy the oldest gives way.
/// An effect started again within <see cref="MergeSeconds"/> of its last start (a crowd doing the same
/// thing in one frame, or a frame or two apart) joins the one just begun, a little louder, instead of
/// piling up. Music plays on two slots so
/// one piece can fade into the next, may start part-way in, and a piece played once (a sting) may hand
/// over to a loop as it ends. Volumes, mute and pause change smoothly; paused, nothing advances, so
/// everything resumes where it was. The effects may pass a compressor, so a crowd of them does not add up
/// to a jump in level; everything is mixed at <see cref="Level"/>, and a look-ahead limiter
/// keeps the true peak at or below its ceiling, never clipping.
/// </summary>
public sealed partial class AudioMixer
{
    /// <summary>Samples mixed per inner block.</summary>
    public const int BlockSize = 512;

    /// <summary>Seconds within which the same effect started again joins the one begun.</summary>
    public const float MergeSeconds = 0.03f;

    // Each onset that joins an effect makes it this much louder, up to MergeMost: a stack of five is
    // a fuller single sound, at most 1.5 dB above one.
    private const float MergeStep = 1.0593f;
    private const float MergeMost = 1.1885f;

    // A chain of onsets, each close after the last, joins one effect for at most this many merge windows.
    private const int MergeChain = 4;

    // A joined effect's gain glides to its new level over this many samples (no click).
    private const int MergeGlide = 64;

    private readonly Voice[] voices;
    private readonly MusicSlot[] slots = new MusicSlot[2];
    private readonly float[] effectsBus = new float[BlockSize];
    private readonly float[] musicBus = new float[BlockSize];
    private readonly float smoothing;
    private readonly int cutSamples;
    private readonly int mergeSamples;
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
        mergeSamples = (int)(MergeSeconds * sampleRate);
        Limiter = new PeakLimiter(sampleRate);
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

    /// <summary>The gain everything is mixed at before the limiter (the level the sounds were made for).</summary>
    public float Level { get; set; } = 1f;

    /// <summary>Evens out the effects where many meet (null for none); set once, before playing.</summary>
    public BusCompressor? EffectsCompressor { get; set; }

    /// <summary>
    /// The limiter at the end of the mix (its ceiling −1.5 dBTP unless replaced); null lets the mix through as it
    /// is, clipped at full scale, and without the limiter's few milliseconds of delay.
    /// </summary>
    public PeakLimiter? Limiter { get; set; }

    /// <summary>
    /// How much of the music is heard, 0 to 1, under its volume: lowered while a menu lies over the game, so
    /// the music goes on quietly beneath it. Changes smoothly, as the volumes do.
    /// </summary>
    public float MusicDuck { get; set; } = 1f;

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

    private float TargetMusicGain => Muted ? 0f : Taper(MasterVolume) * Taper(MusicVolume) * Math.Clamp(float.IsFinite(MusicDuck) ? MusicDuck : 1f, 0f, 1f);

    /// <summary>
    /// Starts <paramref name="sound"/> at <paramref name="gain"/>, cutting the effect of <paramref name="group"/> that
    /// plays. When an effect of the same <paramref name="source"/> (any object naming what the sound is, a cue)
    /// began, or was last joined, less than <see cref="MergeSeconds"/> ago, the new one joins it instead: that
    /// one grows a little louder and nothing is cut.
    /// </summary>
    public void Play(PcmBuffer sound, string group, float gain = 1f, object? source = null)
    {
        ArgumentNullException.ThrowIfNull(sound);
        ArgumentNullException.ThrowIfNull(group);
        if (source != null && Join(source))
        {
            return;
        }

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
            Source = source,
            Gain = gain,
            BaseGain = gain,
            Fade = 1f,
            Serial = ++voiceSerial,
        };
    }

    /// <summary>
    /// Changes the music: what plays fades out over <paramref name="fadeOut"/> seconds while
    /// <paramref name="music"/> (null for silence) fades in over <paramref name="fadeIn"/>, from sample
    /// <paramref name="startAt"/> of it. A piece that plays once may hand over to <paramref name="then"/>,
    /// which fades in over <paramref name="thenFadeIn"/> seconds as the piece's last ones play.
    /// Asking for the music already playing changes nothing.
    /// </summary>
    public void SetMusic(PcmBuffer? music, float fadeOut, float fadeIn, int startAt = 0, PcmBuffer? then = null, float thenFadeIn = 2f)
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
            Position = startAt > 0 ? startAt % music.Samples.Length : 0,
            Gain = instant ? 1f : 0f,
            Step = instant ? 0f : 1f / (fadeIn * SampleRate),
            Then = music.Loops ? null : then,
            ThenAt = Math.Max(0, Math.Min(music.Samples.Length - BlockSize, music.Samples.Length - (int)(thenFadeIn * SampleRate))),
            ThenFadeIn = thenFadeIn,
        };
        musicSlot = use;
    }

    /// <summary>Mixes the next <paramref name="output"/>.Length samples into <paramref name="output"/> (overwriting it).</summary>
    public void Render(Span<float> output)
    {
        while (output.Length > 0)
        {
            // A block ends where a sting hands over, so its loop comes in on the very sample.
            int n = Math.Min(Math.Min(BlockSize, output.Length), SamplesToHandOver());
            RenderBlock(output[..n]);
            output = output[n..];
        }
    }

    private static float Taper(float volume)
    {
        float v = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        return v * MathF.Sqrt(v);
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

        HandOver();
        EffectsCompressor?.Process(effects);

        float effectsTarget = TargetEffectsGain;
        float musicTarget = TargetMusicGain;
        float pauseTarget = Paused ? 0f : 1f;
        float level = float.IsFinite(Level) ? Math.Max(0f, Level) : 0f;
        for (int i = 0; i < n; i++)
        {
            effectsGain += (effectsTarget - effectsGain) * smoothing;
            musicGain += (musicTarget - musicGain) * smoothing;
            pauseGain += (pauseTarget - pauseGain) * smoothing;
            output[i] = ((effects[i] * effectsGain) + (music[i] * musicGain)) * pauseGain * level;
        }

        if (Limiter != null)
        {
            Limiter.Process(output);
        }
        else
        {
            for (int i = 0; i < n; i++)
            {
                output[i] = Math.Clamp(output[i], -1f, 1f);
            }
        }

        if (!Paused && pauseGain > 0.9999f)
        {
            pauseGain = 1f;
        }
    }

    private struct Voice
    {
        public PcmBuffer? Sound;
        public string Group;
        public object? Source;
        public int Position;
        public int LastOnset;
        public float Gain;
        public float BaseGain;
        public float Target;
        public float GlideStep;
        public int Glide;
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
        public PcmBuffer? Then;
        public int ThenAt;
        public float ThenFadeIn;
    }
}
