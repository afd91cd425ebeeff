using System.Text;
using PerlaStories.Platform;

namespace PerlaStories.Game.sound;

/// <summary>
/// The game's music, one piece in C major: a waltz for the dating story, a brisk pizzicato tune for the
/// office, a groove for the arena, a fanfare and a sad trombone for the outcomes, and a quiet loop under
/// each outcome's panel. They share a motif (up a third and a step, E G A, then down), heard slow and
/// sung in the waltz, clipped in the office, driving in the arena and as the fanfare's call. Each loop is
/// made of phrases where the music may come back in. Loudness is set per piece (LUFS on its own at full
/// volume): the stories sit calm under their dialogue, the arena a little livelier, the panels' loops
/// well below both.
/// </summary>
public static class GameMusic
{
    /// <summary>How loud each story theme is on its own.</summary>
    public const float StoryLufs = -18f;

    /// <summary>How loud the arena's loop is on its own.</summary>
    public const float ArenaLufs = -18f;

    /// <summary>How loud the outcomes' stings are.</summary>
    public const float StingLufs = -17f;

    /// <summary>How loud the quiet loops under the panels are.</summary>
    public const float PanelLoopLufs = -28f;

    private static readonly Tone MusicBox = new()
    {
        ModRatio = 4f,
        ModIndex = 0.9f,
        ModDecay = 0.35f,
        Envelope = Envelope.Pluck(1.3f, 0.3f),
    };

    private static readonly Tone SoftPad = new()
    {
        Wave = Waveform.Triangle,
        Cutoff = 1100f,
        Vibrato = 0.08f,
        VibratoRate = 4.5f,
        Envelope = Envelope.Pad(0.5f, 0.9f),
    };

    private static readonly Tone RoundBass = new()
    {
        ModRatio = 1f,
        ModIndex = 0.7f,
        ModDecay = 0.3f,
        Envelope = Envelope.Pluck(0.9f, 0.12f),
    };

    private static readonly Tone Pluck = new()
    {
        Wave = Waveform.Triangle,
        Cutoff = 2600f,
        Envelope = Envelope.Pluck(0.35f, 0.08f),
    };

    private static readonly Tone Marimba = new()
    {
        ModRatio = 4f,
        ModIndex = 0.7f,
        ModDecay = 0.05f,
        Envelope = Envelope.Pluck(0.4f, 0.06f),
    };

    private static readonly Tone Kick = new()
    {
        Frequency = 120f,
        Glide = 0.4f,
        GlideTime = 0.07f,
        Envelope = Envelope.Pluck(0.2f, 0.03f),
    };

    private static readonly Tone Shaker = new()
    {
        Wave = Waveform.Noise,
        Cutoff = 5500f,
        Envelope = Envelope.Pluck(0.06f, 0.02f),
    };

    private static readonly Tone Brass = new()
    {
        Wave = Waveform.Saw,
        Cutoff = 700f,
        CutoffEnd = 1600f,
        Vibrato = 0.1f,
        VibratoDelay = 0.3f,
        Envelope = new Envelope(0.03f, 1.2f, 0.7f, 0.25f),
    };

    private static readonly Tone Clock = new()
    {
        Frequency = 1568f,
        ModRatio = 2.3f,
        ModIndex = 1.5f,
        ModDecay = 0.01f,
        Envelope = Envelope.Pluck(0.03f, 0.01f),
    };

    private static readonly Tone Clap = new()
    {
        Wave = Waveform.Noise,
        Cutoff = 2200f,
        Envelope = Envelope.Pluck(0.12f, 0.04f),
    };

    // Each piece, by its cue.
    private static readonly (SoundCue Cue, Func<int, PcmBuffer> Render)[] Pieces =
    [
        (GameSounds.DatingMusic, rate => Dating(rate)),
        (GameSounds.OfficeMusic, rate => Office(rate)),
        (GameSounds.ArenaMusic, rate => Arena(rate)),
        (GameSounds.CompletedLoop, rate => Completed(rate)),
        (GameSounds.FailedLoop, rate => Failed(rate)),
        (GameSounds.Fanfare, rate => Fanfare(rate)),
        (GameSounds.Trombone, rate => Trombone(rate)),
    ];

    /// <summary>Music cue <paramref name="cue"/> rendered at <paramref name="sampleRate"/>.</summary>
    public static PcmBuffer Render(SoundCue cue, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(cue);
        foreach ((SoundCue known, Func<int, PcmBuffer> render) in Pieces)
        {
            if (ReferenceEquals(known, cue))
            {
                return render(sampleRate);
            }
        }

        throw new ArgumentException($"'{cue.Name}' is not one of the game's music cues.", nameof(cue));
    }

    // The park: a slow waltz, 90 beats a minute, twelve bars in three phrases; the music box sings the motif
    // stretched over a bass on each bar's first beat, soft chords on its second and third, and a pad.
    private static PcmBuffer Dating(int rate)
    {
        var score = new Score(90f, 36f);
        score.Add(MusicBox with { Gain = 0.34f },
            "E5:2 G5 | A5:2 G5 | E5:3 | C5 D5 E5 | F5:2 A5 | G5:2 F5 | E5:2 C5 | D5:3 | A5:2 C6 | B5:2 G5 | A5 G5 F5 | D5:2 B4 ");
        score.Add(RoundBass with { Gain = 0.42f }, "C3:3 C3:3 A2:3 A2:3 F2:3 G2:3 C3:3 G2:3 F2:3 E2:3 D2:3 G2:3 ");
        score.Add(Pluck with { Gain = 0.1f },
            ". E4+G4 E4+G4 . E4+G4 E4+G4 . C4+E4 C4+E4 . C4+E4 C4+E4 . A3+C4 A3+C4 . B3+D4 B3+D4 " +
            ". E4+G4 E4+G4 . B3+D4 B3+D4 . A3+C4 A3+C4 . G3+B3 G3+B3 . F3+A3 F3+A3 . B3+D4 B3+D4 ");
        score.Add(SoftPad with { Gain = 0.12f }, "C4+E4+G4:6 A3+C4+E4:6 F3+A3+C4:3 G3+B3+D4:3 C4+E4+G4:3 G3+B3+D4:3 F3+A3+C4:3 E3+G3+B3:3 D3+F3+A3:3 G3+B3+D4:3 ", gate: 1f);
        return score.RenderLoop(rate, StoryLufs, new Echo(0.5f, 0.3f, 0.26f), phraseBeats: 12f);
    }

    // The office: brisk and a little comic, 104 beats a minute, eight bars in phrases of two; the motif
    // plucked short over a walking bass, off-beat chords and a clock ticking the beat.
    private static PcmBuffer Office(int rate)
    {
        var score = new Score(104f, 32f);
        score.Add(Pluck with { Gain = 0.3f, Cutoff = 3200f, Envelope = Envelope.Pluck(0.22f, 0.05f) },
            "E5 . G5 . A5 . . . | C6 . A5 . G5 E5 . . | F5 . F5 A5 G5 . F5 . | E5 . D5 . B4 . . . | " +
            "E5 . G5 . A5 . C6 . | E6 . D6 C6 A5 . . . | C6 . A5 . F5 . A5 . | G5 . F5 . D5 . B4 . ", step: 0.5f);
        score.Add(Marimba with { Gain = 0.1f }, ". C4+E4+G4 . C4+E4+G4 . A3+C4+E4 . A3+C4+E4 . D4+F4+A4 . D4+F4+A4 . B3+D4+G4 . B3+D4+G4 " +
            ". C4+E4+G4 . C4+E4+G4 . A3+C4+E4 . A3+C4+E4 . A3+C4+F4 . A3+C4+F4 . B3+D4+G4 . B3+D4+G4 ");
        score.Add(RoundBass with { Gain = 0.4f, Envelope = Envelope.Pluck(0.45f, 0.06f) },
            "C3 E3 G3 E3 A2 C3 E3 C3 D3 F3 A3 F3 G2 B2 D3 B2 C3 E3 G3 E3 A2 C3 E3 G3 F2 A2 C3 A2 G2 A2 B2 D3 ");
        score.Add(Clock with { Gain = 0.05f }, Repeat("x x? x x? ", 8));
        score.Add(SoftPad with { Gain = 0.06f }, "C4+E4+G4:4 A3+C4+E4:4 D4+F4+A4:4 G3+B3+D4:4 C4+E4+G4:4 A3+C4+E4:4 F3+A3+C4:4 G3+B3+D4:4 ", gate: 1f);
        return score.RenderLoop(rate, StoryLufs, new Echo(0.29f, 0.2f, 0.16f), phraseBeats: 8f);
    }

    // The arena: 116 beats a minute, twelve bars in phrases of two; the motif driving over a kick, a soft
    // clap, a shaker, a bouncing bass and a marimba running up the chords.
    private static PcmBuffer Arena(int rate)
    {
        var score = new Score(116f, 48f);
        score.Add(Kick with { Gain = 0.32f }, Repeat("x . x . ", 12));
        score.Add(Clap with { Gain = 0.07f }, Repeat(". x . x ", 12));
        score.Add(Shaker with { Gain = 0.05f }, Repeat(". x ", 48), step: 0.5f);
        score.Add(RoundBass with { Gain = 0.4f, Envelope = Envelope.Pluck(0.3f, 0.05f) },
            "F2 . F2 F2 . F2 C3 . G2 . G2 G2 . G2 D3 . E2 . E2 E2 . E2 B2 . A2 . A2 A2 . A2 E3 . " +
            "F2 . F2 F2 . F2 C3 . G2 . G2 G2 . G2 D3 . C3 . C3 C3 . C3 G2 . C3 . C3 C3 . E3 G3 . " +
            "D3 . D3 D3 . D3 A2 . E2 . E2 E2 . E2 B2 . F2 . F2 F2 . F2 C3 . G2 . G2 G2 . B2 D3 . ", step: 0.5f);
        score.Add(Marimba with { Gain = 0.13f },
            "F4 A4 C5 A4 F4 A4 C5 A4 G4 B4 D5 B4 G4 B4 D5 B4 E4 G4 B4 G4 E4 G4 B4 G4 A4 C5 E5 C5 A4 C5 E5 C5 " +
            "F4 A4 C5 A4 F4 A4 C5 A4 G4 B4 D5 B4 G4 B4 D5 B4 C5 E5 G5 E5 C5 E5 G5 E5 C5 E5 G5 E5 C5 E5 G5 C6 " +
            "D4 F4 A4 F4 D4 F4 A4 F4 E4 G4 B4 G4 E4 G4 B4 G4 F4 A4 C5 A4 F4 A4 C5 A4 G4 B4 D5 B4 G4 B4 D5 B4 ", step: 0.5f);
        score.Add(MusicBox with { Gain = 0.28f, Envelope = Envelope.Pluck(0.7f, 0.2f) },
            "E5 . G5 . A5 . G5 . | B5 . A5 G5 . . D5 . | E5 . G5 . B5 . A5 G5 | A5 . . . E5 . . . | " +
            "E5 . G5 . A5 . C6 . | D6 . C6 B5 . . G5 . | C6 . . . G5 . E5 . | G5 . . . . . . . | " +
            "F5 . A5 . D6 . C6 . | B5 . G5 . E5 . G5 . | A5 . C6 . F5 . A5 . | G5 . B5 . D6 . B5 . ", step: 0.5f);
        return score.RenderLoop(rate, ArenaLufs, new Echo(0.259f, 0.2f, 0.16f), phraseBeats: 8f);
    }

    // Under the completed panel: the motif slowly on the music box, C to F over a pad, 72 beats a minute.
    private static PcmBuffer Completed(int rate) => PanelLoop(rate, 72f, "E5:2 G5:2 A5:2 G5:2 ", "C4+E4+G4:4 C4+F4+A4:4 ", "C3:4 F2:4 ");

    // Under the failed panel: the motif turned down and minor, A minor to F, 66 beats a minute.
    private static PcmBuffer Failed(int rate) => PanelLoop(rate, 66f, "E5:2 D5:2 C5:3 . ", "A3+C4+E4:4 F3+A3+C4:4 ", "A2:4 F2:4 ");

    // A panel's quiet loop: two bars of a slow music box over a pad and a bass, with a long echo of one beat.
    private static PcmBuffer PanelLoop(int rate, float bpm, string tune, string chords, string bass)
    {
        var score = new Score(bpm, 8f);
        score.Add(MusicBox with { Gain = 0.3f, Envelope = Envelope.Pluck(1.6f, 0.4f) }, tune);
        score.Add(SoftPad with { Gain = 0.14f }, chords, gate: 1f);
        score.Add(RoundBass with { Gain = 0.3f }, bass);
        return score.RenderLoop(rate, PanelLoopLufs, new Echo(30f / bpm, 0.3f, 0.3f));
    }

    // Level completed: up through the motif to a bright chord held by soft brass.
    private static PcmBuffer Fanfare(int rate)
    {
        var score = new Score(132f, 6f);
        score.Add(MusicBox with { Gain = 0.4f, Envelope = Envelope.Pluck(1.6f, 0.4f) }, "E5 G5 A5 C6:3", step: 0.5f, gate: 1f);
        score.Add(Marimba with { Gain = 0.25f }, "C5 E5 G5 C6 E6", step: 0.25f, at: 1.5f);
        score.Add(Brass with { Gain = 0.18f }, "C4+E4+G4+C5:4", at: 1.5f);
        score.Add(RoundBass with { Gain = 0.4f }, "C3:4", at: 1.5f);
        return score.RenderOnce(rate, StingLufs, 1.2f, new Echo(0.34f, 0.25f, 0.22f));
    }

    // Level failed: "wah, wah, wah, waaah", sliding down to E and wavering there.
    private static PcmBuffer Trombone(int rate)
    {
        var score = new Score(100f, 6.5f);
        score.Add(Brass with { Gain = 0.3f, Cutoff = 450f, CutoffEnd = 1200f, Vibrato = 0f }, "G3 F#3 F3", gate: 0.85f);
        score.Add(Brass with { Gain = 0.3f, Cutoff = 500f, CutoffEnd = 900f, Vibrato = 0.35f, VibratoRate = 5.5f, VibratoDelay = 0.25f, Glide = 0.97f }, "E3:3", at: 3f, gate: 0.9f);
        return score.RenderOnce(rate, StingLufs, 0.6f, new Echo(0.3f, 0.2f, 0.15f));
    }

    private static string Repeat(string part, int times) => new StringBuilder(part.Length * times).Insert(0, part, times).ToString();
}
