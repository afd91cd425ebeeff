using PerlaStories.Platform;

namespace PerlaStories.Game.sound;

/// <summary>
/// What each effect sounds like, made from the synthesiser's tones: soft, bright and short, plucked and
/// bell-like, all in C major so they sit with the music. Some effects have a few takes at neighbouring
/// pitches, so a crowd picking up emojis does not sound like a machine; each speaker has a voice of their
/// own for the typing. Each effect is set by its loudness (its loudest 400 ms at full volume, in LUFS),
/// so a bright clink and a low bonk meant to be as loud are.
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

    /// <summary>How loud one typed letter's blip is, in every voice: soft, as a line's patter adds up.</summary>
    public const float BlipLufs = -29f;

    /// <summary>The effects' lengths are kept under this (the stings and loops are longer).</summary>
    public const float MaxEffectSeconds = 0.5f;

    // Each effect's takes, by its cue: a cue added to the game gets its recipe here.
    private static readonly (SoundCue Cue, Func<int, PcmBuffer[]> Render)[] Effects =
    [
        (GameSounds.Pop, rate => [Pop(rate, 1f), Pop(rate, 1.122f), Pop(rate, 1.26f)]),
        (GameSounds.Clink, rate => [Clink(rate, 1f), Clink(rate, 1.122f)]),
        (GameSounds.Coins, rate => [Coins(rate)]),
        (GameSounds.Buzz, rate => [Buzz(rate)]),
        (GameSounds.Tick, rate => [Tick(rate)]),
        (GameSounds.Go, rate => [Go(rate)]),
        (GameSounds.Chime1, rate => [Chime(rate, ["C5", "E5"], -21f)]),
        (GameSounds.Chime2, rate => [Chime(rate, ["D5", "G5"], -20.5f)]),
        (GameSounds.Chime3, rate => [Chime(rate, ["E5", "A5"], -20f)]),
        (GameSounds.ChimeFull, rate => [Chime(rate, ["C5", "E5", "G5", "C6"], -18.5f)]),
        (GameSounds.Blip, rate => [Blip(rate, "E5"), Blip(rate, "G5"), Blip(rate, "D5"), Blip(rate, "A5")]),
        (GameSounds.PerlaBlip, rate => [PerlaBlip(rate, "G5"), PerlaBlip(rate, "A5"), PerlaBlip(rate, "C6"), PerlaBlip(rate, "E5"), PerlaBlip(rate, "D6")]),
        (GameSounds.BoyfriendBlip, rate => [BoyfriendBlip(rate, "E4"), BoyfriendBlip(rate, "G4"), BoyfriendBlip(rate, "A4"), BoyfriendBlip(rate, "D4"), BoyfriendBlip(rate, "C5")]),
        (GameSounds.BossBlip, rate => [BossBlip(rate, "G3"), BossBlip(rate, "C4"), BossBlip(rate, "A3"), BossBlip(rate, "E3"), BossBlip(rate, "B3")]),
        (GameSounds.Click, rate => [Click(rate)]),
    ];

    /// <summary>The takes of effect <paramref name="cue"/> rendered at <paramref name="sampleRate"/>.</summary>
    public static PcmBuffer[] RenderEffect(SoundCue cue, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(cue);
        foreach ((SoundCue known, Func<int, PcmBuffer[]> render) in Effects)
        {
            if (ReferenceEquals(known, cue))
            {
                return render(sampleRate);
            }
        }

        throw new ArgumentException($"'{cue.Name}' is not one of the game's effects.", nameof(cue));
    }

    // A bubble pop: a sine that leaps up an octave and a fifth in 50 ms and is gone.
    private static PcmBuffer Pop(int rate, float pitch) => Effect(rate, -25.5f, 0.13f,
        new Tone { Frequency = 440f * pitch, Glide = 2.2f, GlideTime = 0.05f, Length = 0.06f, ModRatio = 1f, ModIndex = 1.2f, ModDecay = 0.04f, Envelope = Envelope.Pluck(0.09f, 0.03f) });

    // A glass clink: two bell partials a touch apart.
    private static PcmBuffer Clink(int rate, float pitch) => Effect(rate, -23f, 0.34f,
        Bell with { Frequency = Pitch.Hz("E6") * pitch, ModRatio = 2.76f, ModIndex = 1.1f, ModDecay = 0.12f, Length = 0.3f, Envelope = Envelope.Pluck(0.3f, 0.03f) },
        Bell with { Start = 0.025f, Frequency = Pitch.Hz("B6") * pitch, ModIndex = 0.6f, Length = 0.25f, Gain = 0.45f, Envelope = Envelope.Pluck(0.22f, 0.03f) });

    // Coins: two quick bright pings rising a fourth, with a little shimmer of noise.
    private static PcmBuffer Coins(int rate) => Effect(rate, -20.5f, 0.45f,
        Bell with { Frequency = Pitch.Hz("B5"), ModRatio = 3f, ModIndex = 1.4f, Length = 0.1f, Envelope = Envelope.Pluck(0.18f, 0.04f) },
        Bell with { Start = 0.07f, Frequency = Pitch.Hz("E6"), ModRatio = 3f, ModIndex = 1.4f, Length = 0.3f, Envelope = Envelope.Pluck(0.36f, 0.04f) },
        new Tone { Start = 0.07f, Wave = Waveform.Noise, Cutoff = 5000f, Length = 0.12f, Gain = 0.08f, Envelope = Envelope.Pluck(0.15f, 0.03f) });

    // A refusal: a muffled low "bonk-bonk" falling a fourth; rounded, never a harsh buzz.
    private static PcmBuffer Buzz(int rate) => Effect(rate, -21.5f, 0.34f,
        new Tone { Frequency = Pitch.Hz("D4"), Wave = Waveform.Triangle, Cutoff = 1100f, Length = 0.1f, Envelope = new Envelope(0.005f, 0.4f, 0.4f, 0.04f) },
        new Tone { Start = 0.13f, Frequency = Pitch.Hz("A3"), Wave = Waveform.Triangle, Cutoff = 900f, Length = 0.14f, Envelope = new Envelope(0.005f, 0.5f, 0.4f, 0.05f) });

    // A countdown tick: a wood block.
    private static PcmBuffer Tick(int rate) => Effect(rate, -24f, 0.11f, Wood with { Frequency = Pitch.Hz("G5"), Length = 0.08f });

    // GO: a bright major chord struck at once over a rising whoosh.
    private static PcmBuffer Go(int rate) => Effect(rate, -19.5f, 0.48f,
        Bell with { Frequency = Pitch.Hz("C5"), ModIndex = 1.2f, Length = 0.4f, Envelope = Envelope.Pluck(0.45f, 0.05f) },
        Bell with { Frequency = Pitch.Hz("E5"), ModIndex = 1.2f, Length = 0.4f, Gain = 0.8f, Envelope = Envelope.Pluck(0.45f, 0.05f) },
        Bell with { Frequency = Pitch.Hz("G5"), ModIndex = 1.2f, Length = 0.4f, Gain = 0.8f, Envelope = Envelope.Pluck(0.45f, 0.05f) },
        Bell with { Frequency = Pitch.Hz("C6"), ModIndex = 0.9f, Length = 0.4f, Gain = 0.6f, Envelope = Envelope.Pluck(0.4f, 0.05f) },
        new Tone { Wave = Waveform.Noise, Cutoff = 700f, CutoffEnd = 4500f, Length = 0.3f, Gain = 0.35f, Envelope = new Envelope(0.03f, 0.3f, 0f, 0.1f) });

    // A bar filling: a rising bell figure, one note after the other.
    private static PcmBuffer Chime(int rate, string[] notes, float lufs)
    {
        var tones = new Tone[notes.Length];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            tones[i] = Bell with { Start = i * 0.06f, Frequency = Pitch.Hz(notes[i]), ModIndex = 1.2f, Length = last ? 0.26f : 0.12f, Gain = last ? 1f : 0.8f, Envelope = Envelope.Pluck(last ? 0.3f : 0.2f, 0.04f) };
        }

        return Effect(rate, lufs, ((notes.Length - 1) * 0.06f) + 0.3f, tones);
    }

    // A typed letter: a soft, very short round tone.
    private static PcmBuffer Blip(int rate, string note) => Effect(rate, BlipLufs, 0.07f,
        new Tone { Frequency = Pitch.Hz(note), Wave = Waveform.Triangle, Cutoff = 2400f, Length = 0.035f, Envelope = new Envelope(0.004f, 0.08f, 0.3f, 0.03f) });

    // Perla's voice: high, light and quick, a round tone with a touch of sparkle.
    private static PcmBuffer PerlaBlip(int rate, string note) => Effect(rate, BlipLufs, 0.06f,
        new Tone { Frequency = Pitch.Hz(note), Wave = Waveform.Sine, ModRatio = 2f, ModIndex = 0.5f, ModDecay = 0.03f, Length = 0.03f, Envelope = new Envelope(0.003f, 0.06f, 0.35f, 0.025f) });

    // The boyfriend's: lower and warmer, a rounded reed that rises a little as it speaks.
    private static PcmBuffer BoyfriendBlip(int rate, string note) => Effect(rate, BlipLufs, 0.08f,
        new Tone { Frequency = Pitch.Hz(note), Wave = Waveform.Triangle, Cutoff = 1800f, Glide = 1.06f, Length = 0.045f, Envelope = new Envelope(0.005f, 0.09f, 0.4f, 0.03f) });

    // The boss's: low and gruff, a muffled buzz that falls as he grumbles.
    private static PcmBuffer BossBlip(int rate, string note) => Effect(rate, BlipLufs, 0.095f,
        new Tone { Frequency = Pitch.Hz(note), Wave = Waveform.Square, Cutoff = 1000f, CutoffEnd = 700f, Glide = 0.94f, Length = 0.06f, Envelope = new Envelope(0.006f, 0.12f, 0.45f, 0.03f) });

    // A button: a small, dry tap.
    private static PcmBuffer Click(int rate) => Effect(rate, -26.5f, 0.06f,
        Wood with { Frequency = Pitch.Hz("C6"), ModRatio = 1.5f, ModIndex = 1.2f, ModDecay = 0.01f, Length = 0.03f, Envelope = Envelope.Pluck(0.035f, 0.015f) });

    private static PcmBuffer Effect(int rate, float lufs, float seconds, params Tone[] tones) =>
        Synth.FinishEffectAt(Synth.Render(tones, rate, seconds), rate, lufs);
}
