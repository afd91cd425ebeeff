namespace PerlaStories.Platform;

/// <summary>
/// One note for the synthesiser: when it starts and how long it is held, its pitch (with an optional
/// glide and vibrato), its oscillator, loudness envelope, level, frequency modulation (bell and
/// metallic colours) and low-pass filter. An instrument is a tone without a start or pitch of its own,
/// copied per note with <c>with</c>.
/// </summary>
public sealed record Tone
{
    /// <summary>Seconds from the start of the buffer.</summary>
    public float Start { get; init; }

    /// <summary>Seconds the note is held before its release.</summary>
    public float Length { get; init; } = 0.2f;

    /// <summary>Frequency at the start, in hertz.</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>Frequency ratio reached by an exponential glide (1 for none): 2 rises an octave.</summary>
    public float Glide { get; init; } = 1f;

    /// <summary>Seconds the glide takes; the note's length when 0.</summary>
    public float GlideTime { get; init; }

    /// <summary>Oscillator shape.</summary>
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Loudness over time.</summary>
    public Envelope Envelope { get; init; } = Envelope.Pluck(0.3f);

    /// <summary>Level, 1 for a full-scale oscillator.</summary>
    public float Gain { get; init; } = 1f;

    /// <summary>Frequency modulation: modulator frequency as a multiple of the note's (0 for none).</summary>
    public float ModRatio { get; init; }

    /// <summary>Depth of the frequency modulation at the start, in radians of phase.</summary>
    public float ModIndex { get; init; }

    /// <summary>Seconds for the modulation depth to fall by 60 dB: a struck bell mellows as it rings.</summary>
    public float ModDecay { get; init; } = 1f;

    /// <summary>Vibrato depth in semitones (0 for none).</summary>
    public float Vibrato { get; init; }

    /// <summary>Vibrato rate in hertz.</summary>
    public float VibratoRate { get; init; } = 5f;

    /// <summary>Seconds before the vibrato sets in (it then grows in over as long again).</summary>
    public float VibratoDelay { get; init; }

    /// <summary>Low-pass cutoff in hertz at the start (0 for no filter).</summary>
    public float Cutoff { get; init; }

    /// <summary>Low-pass cutoff reached at the end of the note (an exponential sweep; the start cutoff when 0).</summary>
    public float CutoffEnd { get; init; }

    /// <summary>Filter resonance (0.707 is flat).</summary>
    public float Resonance { get; init; } = 0.707f;

    /// <summary>Seed of the noise oscillator, so a noise tone renders the same every time.</summary>
    public uint Seed { get; init; } = 0x9E3779B9u;

    /// <summary>Seconds from the note's start until its release has died away.</summary>
    public float Span => Length + Envelope.Release;
}
