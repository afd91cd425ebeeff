using PerlaStories.Platform;

namespace PerlaStories.Game.sound;

/// <summary>
/// What each effect sounds like, made from the synthesiser's tones: soft, bright and short, plucked and
/// bell-like, all in C major so they sit with the music. Some effects have a few takes at neighbouring
/// pitches, played in turn, so a crowd picking up emojis does not sound like a machine.
/// </summary>
public static class SoundRecipes
{
    // A struck bell: a sine whose frequency modulation fades as it rings, so it starts bright and mellows.
    private static readonly Tone Bell = new()
    {
        Wave = Waveform.Sine,
        ModRatio = 3.5f,
        ModIndex = 1.6f,
        ModDecay = 0.25f,
        Envelope = Envelope.Pluck(0.6f, 0.05f),
    };

    // A wooden knock: a sine with a short burst of inharmonic modulation.
    private static readonly Tone Wood = new()
    {
        Wave = Waveform.Sine,
        ModRatio = 2.3f,
        ModIndex = 2.2f,
        ModDecay = 0.02f,
        Envelope = Envelope.Pluck(0.07f, 0.02f),
    };

    /// <summary>The effects' lengths are kept under this (the stings and loops are longer).</summary>
    public const float MaxEffectSeconds = 0.5f;

    // Each effect's takes, by its cue: a cue added to the game gets its recipe here.
    private static readonly (SoundCue Cue, Func<int, PcmBuffer[]> Takes)[] Effects =
    [
        (GameSounds.Pop, rate => [Pop(rate, 1f), Pop(rate, 1.122f), Pop(rate, 1.26f)]),
        (GameSounds.Clink, rate => [Clink(rate, 1f), Clink(rate, 1.122f)]),
        (GameSounds.Coins, rate => [Coins(rate)]),
        (GameSounds.Buzz, rate => [Buzz(rate)]),
        (GameSounds.Tick, rate => [Tick(rate)]),
        (GameSounds.Go, rate => [Go(rate)]),
        (GameSounds.Chime1, rate => [Chime(rate, ["C5", "E5"], 0.5f)]),
        (GameSounds.Chime2, rate => [Chime(rate, ["D5", "G5"], 0.55f)]),
        (GameSounds.Chime3, rate => [Chime(rate, ["E5", "A5"], 0.6f)]),
        (GameSounds.ChimeFull, rate => [Chime(rate, ["C5", "E5", "G5", "C6"], 0.7f)]),
        (GameSounds.Blip, rate => [Blip(rate, "E5"), Blip(rate, "G5"), Blip(rate, "D5"), Blip(rate, "A5")]),
        (GameSounds.Click, rate => [Click(rate)]),
    ];

    /// <summary>The takes of effect <paramref name="cue"/> rendered at <paramref name="sampleRate"/>.</summary>
    public static PcmBuffer[] RenderEffect(SoundCue cue, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(cue);
        foreach ((SoundCue effect, Func<int, PcmBuffer[]> takes) in Effects)
        {
            if (ReferenceEquals(effect, cue))
            {
                return takes(sampleRate);
            }
        }

        throw new ArgumentException($"'{cue.Name}' is not one of the game's effects.", nameof(cue));
    }

    // A bubble pop: a sine that leaps up an octave and a fifth in 50 ms and is gone.
    private static PcmBuffer Pop(int rate, float pitch) => Effect(rate, 0.55f, 0.13f,
        new Tone { Frequency = 440f * pitch, Glide = 2.2f, GlideTime = 0.05f, Length = 0.06f, ModRatio = 1f, ModIndex = 1.2f, ModDecay = 0.04f, Envelope = Envelope.Pluck(0.09f, 0.03f) });

    // A glass clink: two bell partials a touch apart.
    private static PcmBuffer Clink(int rate, float pitch) => Effect(rate, 0.45f, 0.34f,
        Bell with { Frequency = Pitch.Hz("E6") * pitch, ModRatio = 2.76f, ModIndex = 1.1f, ModDecay = 0.12f, Length = 0.3f, Envelope = Envelope.Pluck(0.3f, 0.03f) },
        Bell with { Start = 0.025f, Frequency = Pitch.Hz("B6") * pitch, ModIndex = 0.6f, Length = 0.25f, Gain = 0.45f, Envelope = Envelope.Pluck(0.22f, 0.03f) });

    // Coins: two quick bright pings rising a fourth, with a little shimmer of noise.
    private static PcmBuffer Coins(int rate) => Effect(rate, 0.6f, 0.45f,
        Bell with { Frequency = Pitch.Hz("B5"), ModRatio = 3f, ModIndex = 1.4f, Length = 0.1f, Envelope = Envelope.Pluck(0.18f, 0.04f) },
        Bell with { Start = 0.07f, Frequency = Pitch.Hz("E6"), ModRatio = 3f, ModIndex = 1.4f, Length = 0.3f, Envelope = Envelope.Pluck(0.36f, 0.04f) },
        new Tone { Start = 0.07f, Wave = Waveform.Noise, Cutoff = 5000f, Length = 0.12f, Gain = 0.08f, Envelope = Envelope.Pluck(0.15f, 0.03f) });

    // A refusal: a muffled low "bonk-bonk" falling a fourth; rounded, never a harsh buzz.
    private static PcmBuffer Buzz(int rate) => Effect(rate, 0.5f, 0.34f,
        new Tone { Frequency = Pitch.Hz("D4"), Wave = Waveform.Triangle, Cutoff = 1100f, Length = 0.1f, Envelope = new Envelope(0.005f, 0.4f, 0.4f, 0.04f) },
        new Tone { Start = 0.13f, Frequency = Pitch.Hz("A3"), Wave = Waveform.Triangle, Cutoff = 900f, Length = 0.14f, Envelope = new Envelope(0.005f, 0.5f, 0.4f, 0.05f) });

    // A countdown tick: a wood block.
    private static PcmBuffer Tick(int rate) => Effect(rate, 0.5f, 0.11f, Wood with { Frequency = Pitch.Hz("G5"), Length = 0.08f });

    // GO: a bright major chord struck at once over a rising whoosh.
    private static PcmBuffer Go(int rate) => Effect(rate, 0.7f, 0.48f,
        Bell with { Frequency = Pitch.Hz("C5"), ModIndex = 1.2f, Length = 0.4f, Envelope = Envelope.Pluck(0.45f, 0.05f) },
        Bell with { Frequency = Pitch.Hz("E5"), ModIndex = 1.2f, Length = 0.4f, Gain = 0.8f, Envelope = Envelope.Pluck(0.45f, 0.05f) },
        Bell with { Frequency = Pitch.Hz("G5"), ModIndex = 1.2f, Length = 0.4f, Gain = 0.8f, Envelope = Envelope.Pluck(0.45f, 0.05f) },
        Bell with { Frequency = Pitch.Hz("C6"), ModIndex = 0.9f, Length = 0.4f, Gain = 0.6f, Envelope = Envelope.Pluck(0.4f, 0.05f) },
        new Tone { Wave = Waveform.Noise, Cutoff = 700f, CutoffEnd = 4500f, Length = 0.3f, Gain = 0.35f, Envelope = new Envelope(0.03f, 0.3f, 0f, 0.1f) });

    // A bar filling: a rising bell figure, one note after the other.
    private static PcmBuffer Chime(int rate, string[] notes, float peak)
    {
        var tones = new Tone[notes.Length];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            tones[i] = Bell with { Start = i * 0.06f, Frequency = Pitch.Hz(notes[i]), ModIndex = 1.2f, Length = last ? 0.26f : 0.12f, Gain = last ? 1f : 0.8f, Envelope = Envelope.Pluck(last ? 0.3f : 0.2f, 0.04f) };
        }

        return Effect(rate, peak, ((notes.Length - 1) * 0.06f) + 0.3f, tones);
    }

    // A typed letter: a soft, very short round tone.
    private static PcmBuffer Blip(int rate, string note) => Effect(rate, 0.28f, 0.07f,
        new Tone { Frequency = Pitch.Hz(note), Wave = Waveform.Triangle, Cutoff = 2400f, Length = 0.035f, Envelope = new Envelope(0.004f, 0.08f, 0.3f, 0.03f) });

    // A button: a small, dry tap.
    private static PcmBuffer Click(int rate) => Effect(rate, 0.35f, 0.06f,
        Wood with { Frequency = Pitch.Hz("C6"), ModRatio = 1.5f, ModIndex = 1.2f, ModDecay = 0.01f, Length = 0.03f, Envelope = Envelope.Pluck(0.035f, 0.015f) });

    private static PcmBuffer Effect(int rate, float peak, float seconds, params Tone[] tones) =>
        Synth.FinishEffect(Synth.Render(tones, rate, seconds), rate, peak);
}
