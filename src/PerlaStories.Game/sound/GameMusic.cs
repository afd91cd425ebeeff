using System.Text;
using PerlaStories.Platform;

namespace PerlaStories.Game.sound;

/// <summary>
/// The game's music, all in C major over the same four chords (C, Am, F, G): a calm loop for the
/// stories, a livelier one for the arena that plays the story's tune faster over drums, a fanfare that
/// rises through the tune's first notes to a bright chord, and a sad trombone sliding down.
/// </summary>
public static class GameMusic
{
    // The tune both loops share: four bars, then an answer that climbs higher before falling home.
    private const string Tune = "E5 G5 A5 G5 | E5 . C5 . | F5 E5 D5 C5 | D5 - - . | E5 G5 A5 C6 | A5 - E5 . | F5 A5 G5 E5 | D5 . B4 . ";

    private const string Chords = "C4+E4+G4:4 A3+C4+E4:4 F3+A3+C4:4 G3+B3+D4:4 ";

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

    // Each piece, by its cue.
    private static readonly (SoundCue Cue, Func<int, PcmBuffer> Render)[] Pieces =
    [
        (GameSounds.StoryMusic, Story),
        (GameSounds.ArenaMusic, Arena),
        (GameSounds.Fanfare, Fanfare),
        (GameSounds.Trombone, Trombone),
    ];

    /// <summary>Music cue <paramref name="cue"/> rendered at <paramref name="sampleRate"/>.</summary>
    public static PcmBuffer Render(SoundCue cue, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(cue);
        foreach ((SoundCue piece, Func<int, PcmBuffer> render) in Pieces)
        {
            if (ReferenceEquals(piece, cue))
            {
                return render(sampleRate);
            }
        }

        throw new ArgumentException($"'{cue.Name}' is not one of the game's music cues.", nameof(cue));
    }

    // Calm: 80 beats a minute, eight bars, a music box over a soft pad and a round bass, in a small room.
    private static PcmBuffer Story(int rate)
    {
        var score = new Score(80f, 32f);
        score.Add(SoftPad with { Gain = 0.16f }, Repeat(Chords, 2), gate: 1f);
        score.Add(RoundBass with { Gain = 0.45f }, Repeat("C3:2 G2:2 A2:2 E2:2 F2:2 C3:2 G2:2 D3:2 ", 2));
        score.Add(MusicBox with { Gain = 0.34f }, Tune);
        score.Add(Pluck with { Gain = 0.1f }, Repeat("C5 G4 E5 G4 C5 G4 E5 G4 A4 E4 C5 E4 A4 E4 C5 E4 F4 C5 A4 C5 F4 C5 A4 C5 G4 D5 B4 D5 G4 D5 B4 D5 ", 2), step: 0.5f);
        return score.RenderLoop(rate, 0.8f, new Echo(0.5625f, 0.32f, 0.28f));
    }

    // Livelier: 112 beats a minute, the same tune and chords over a kick, a shaker and a bouncing bass.
    private static PcmBuffer Arena(int rate)
    {
        var score = new Score(112f, 32f);
        score.Add(Kick with { Gain = 0.3f }, Repeat("x . x . ", 8));
        score.Add(Shaker with { Gain = 0.06f }, Repeat(". x ", 32), step: 0.5f);
        score.Add(RoundBass with { Gain = 0.42f, Envelope = Envelope.Pluck(0.35f, 0.06f) }, Repeat("C3 . C3 C3 . C3 G2 . A2 . A2 A2 . A2 E2 . F2 . F2 F2 . F2 C3 . G2 . G2 G2 . B2 D3 . ", 2), step: 0.5f);
        score.Add(Marimba with { Gain = 0.16f }, Repeat("C5 E5 G5 E5 C5 E5 G5 E5 A4 C5 E5 C5 A4 C5 E5 C5 F4 A4 C5 A4 F4 A4 C5 A4 G4 B4 D5 B4 G4 B4 D5 B4 ", 2), step: 0.5f);
        score.Add(SoftPad with { Gain = 0.08f }, Repeat(Chords, 2), gate: 1f);
        score.Add(MusicBox with { Gain = 0.3f, Envelope = Envelope.Pluck(0.8f, 0.2f) }, Tune);
        return score.RenderLoop(rate, 0.85f, new Echo(0.268f, 0.22f, 0.18f));
    }

    // Level completed: up through the tune's first notes to a bright chord held by soft brass.
    private static PcmBuffer Fanfare(int rate)
    {
        var score = new Score(132f, 6f);
        score.Add(MusicBox with { Gain = 0.4f, Envelope = Envelope.Pluck(1.6f, 0.4f) }, "E5 G5 A5 C6:3", step: 0.5f, gate: 1f);
        score.Add(Marimba with { Gain = 0.25f }, "C5 E5 G5 C6 E6", step: 0.25f, at: 1.5f);
        score.Add(Brass with { Gain = 0.18f }, "C4+E4+G4+C5:4", at: 1.5f);
        score.Add(RoundBass with { Gain = 0.4f }, "C3:4", at: 1.5f);
        return score.RenderOnce(rate, 0.7f, 1.2f, new Echo(0.34f, 0.25f, 0.22f));
    }

    // Level failed: "wah, wah, wah, waaah", sliding down to the tune's third and wavering there.
    private static PcmBuffer Trombone(int rate)
    {
        var score = new Score(100f, 6.5f);
        score.Add(Brass with { Gain = 0.3f, Cutoff = 450f, CutoffEnd = 1200f, Vibrato = 0f }, "G3 F#3 F3", gate: 0.85f);
        score.Add(Brass with { Gain = 0.3f, Cutoff = 500f, CutoffEnd = 900f, Vibrato = 0.35f, VibratoRate = 5.5f, VibratoDelay = 0.25f, Glide = 0.97f }, "E3:3", at: 3f, gate: 0.9f);
        return score.RenderOnce(rate, 0.5f, 0.6f, new Echo(0.3f, 0.2f, 0.15f));
    }

    private static string Repeat(string part, int times) => new StringBuilder(part.Length * times).Insert(0, part, times).ToString();
}
