namespace PerlaStories.Platform;

/// <summary>
/// A tone's loudness over time: a linear rise over <see cref="Attack"/> seconds, an exponential fall
/// toward <see cref="Sustain"/> that loses 60 dB in <see cref="Decay"/> seconds while the note is held,
/// and after it an exponential release that loses 60 dB in <see cref="Release"/> seconds.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain = 0f, float Release = 0.08f)
{
    /// <summary>A plucked or struck note: an instant attack and a ring that dies away over <paramref name="decay"/> seconds.</summary>
    public static Envelope Pluck(float decay, float release = 0.08f) => new(0.002f, decay, 0f, release);

    /// <summary>A held note with a soft start: <paramref name="attack"/> seconds in, full level held, <paramref name="release"/> out.</summary>
    public static Envelope Pad(float attack, float release) => new(attack, 1f, 1f, release);
}
