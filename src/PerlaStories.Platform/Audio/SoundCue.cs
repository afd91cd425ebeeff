namespace PerlaStories.Platform;

/// <summary>
/// A named sound the game raises through <see cref="SoundCues"/>: an effect, a music loop or a sting.
/// Made once (a static field of the game), so raising it builds nothing.
/// </summary>
public sealed class SoundCue
{
    /// <summary>
    /// A cue named <paramref name="name"/>; effects of one <paramref name="group"/> (the name unless given) cut
    /// each other; a sting may hand over to the loop <paramref name="then"/> as it ends.
    /// </summary>
    public SoundCue(string name, SoundCueKind kind = SoundCueKind.Effect, string? group = null, SoundCue? then = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (then != null && (kind != SoundCueKind.Sting || then.Kind != SoundCueKind.Loop))
        {
            throw new ArgumentException($"Only a sting hands over, and only to a loop ('{name}' to '{then.Name}').", nameof(then));
        }

        Name = name;
        Kind = kind;
        Group = group ?? name;
        Then = then;
        TraceNote = "sound " + name;
    }

    /// <summary>The cue's name, as the trace prints it.</summary>
    public string Name { get; }

    /// <summary>Effect, loop or sting.</summary>
    public SoundCueKind Kind { get; }

    /// <summary>Effects of the same group do not pile up: a new one cuts the one playing.</summary>
    public string Group { get; }

    /// <summary>The loop a sting hands over to as it ends (quietly, under what the sting closed), or null.</summary>
    public SoundCue? Then { get; }

    /// <summary>True for loops and stings, which play on the music channel.</summary>
    public bool IsMusic => Kind != SoundCueKind.Effect;

    /// <summary>The trace line's event, "sound " + name, built once.</summary>
    public string TraceNote { get; }

    /// <inheritdoc />
    public override string ToString() => Name;
}
