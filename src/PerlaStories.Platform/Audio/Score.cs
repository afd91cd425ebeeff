using System.Globalization;

namespace PerlaStories.Platform;

/// <summary>
/// A small sequencer: parts written as note text, played by instruments (tones without start or pitch),
/// rendered once into a loop or a one-shot. Note text is one token per step, separated by spaces:
/// a note name ("E5"), a chord ("C4+E4+G4"), "x" for a hit at the instrument's own pitch (drums),
/// "." for a rest and "-" to hold the note before one more step; ":2" after a token makes it two
/// steps long, "!" after a note accents it and "?" plays it softly; "|" marks bars and is skipped.
/// </summary>
public sealed class Score
{
    private readonly List<Tone> tones = [];

    /// <summary>A score at <paramref name="beatsPerMinute"/>, <paramref name="beats"/> beats long.</summary>
    public Score(float beatsPerMinute, float beats)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(beatsPerMinute);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(beats);
        SecondsPerBeat = 60f / beatsPerMinute;
        Beats = beats;
    }

    /// <summary>Seconds per beat.</summary>
    public float SecondsPerBeat { get; }

    /// <summary>Length in beats.</summary>
    public float Beats { get; }

    /// <summary>Length in seconds.</summary>
    public float Seconds => Beats * SecondsPerBeat;

    /// <summary>Every note added so far, as tones.</summary>
    public IReadOnlyList<Tone> Tones => tones;

    /// <summary>
    /// Adds a part: <paramref name="notes"/> played by <paramref name="instrument"/> from beat
    /// <paramref name="at"/>, each step <paramref name="step"/> beats long, each note held for
    /// <paramref name="gate"/> of its length.
    /// </summary>
    public Score Add(Tone instrument, string notes, float step = 1f, float at = 0f, float gate = 0.9f)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        ArgumentNullException.ThrowIfNull(notes);
        float beat = at;
        string? pitches = null;
        float noteBeat = 0f;
        float noteSteps = 0f;
        float velocity = 1f;
        foreach (string token in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (token == "|")
            {
                continue;
            }

            (string body, float steps) = SplitLength(token);
            if (body == "-")
            {
                noteSteps += steps;
                beat += steps * step;
                continue;
            }

            Flush();
            if (body != ".")
            {
                velocity = 1f;
                if (body.EndsWith('!'))
                {
                    velocity = 1.3f;
                    body = body[..^1];
                }
                else if (body.EndsWith('?'))
                {
                    velocity = 0.6f;
                    body = body[..^1];
                }

                pitches = body;
                noteBeat = beat;
                noteSteps = steps;
            }

            beat += steps * step;
        }

        Flush();
        return this;

        void Flush()
        {
            if (pitches == null)
            {
                return;
            }

            float start = noteBeat * SecondsPerBeat;
            float length = noteSteps * step * SecondsPerBeat * gate;
            foreach (string pitch in pitches.Split('+'))
            {
                float frequency = pitch == "x" ? instrument.Frequency : Pitch.Hz(pitch);
                tones.Add(instrument with { Start = start, Length = length, Frequency = frequency, Gain = instrument.Gain * velocity });
            }

            pitches = null;
        }
    }

    /// <summary>
    /// Renders the score as a loop that joins without a seam (notes and echoes ringing past the end sound at the
    /// start), <paramref name="lufs"/> loud on its own, in phrases of <paramref name="phraseBeats"/> beats where
    /// it may be entered part-way (none when 0).
    /// </summary>
    public PcmBuffer RenderLoop(int sampleRate, float lufs, Echo? echo = null, float phraseBeats = 0f)
    {
        Span<float> mix = MixScratch.Take((int)MathF.Round(Seconds * sampleRate));
        for (int i = 0; i < tones.Count; i++)
        {
            Synth.AddTone(mix, tones[i], sampleRate, wrap: true);
        }

        echo?.Apply(mix, sampleRate, loop: true);
        // The loop is a whole number of phrases; each is that share of it (within a sample of its beats).
        int phrases = phraseBeats > 0f ? Math.Max(1, (int)MathF.Round(Beats / phraseBeats)) : 0;
        int phrase = phrases > 0 ? mix.Length / phrases : 0;
        return Synth.FinishMusic(mix, sampleRate, lufs, loops: true, phrase);
    }

    /// <summary>Renders the score once, <paramref name="lufs"/> loud, with <paramref name="tail"/> seconds after its last beat for the ringing to die away.</summary>
    public PcmBuffer RenderOnce(int sampleRate, float lufs, float tail, Echo? echo = null)
    {
        Span<float> mix = Synth.Render(tones, sampleRate, Seconds + tail);
        echo?.Apply(mix, sampleRate, loop: false);
        return Synth.FinishMusic(mix, sampleRate, lufs, loops: false);
    }

    private static (string Body, float Steps) SplitLength(string token)
    {
        int colon = token.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
        {
            return (token, 1f);
        }

        if (!float.TryParse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out float steps) || !(steps > 0f))
        {
            throw new FormatException($"'{token}' has no positive length after its colon.");
        }

        return (token[..colon], steps);
    }
}
