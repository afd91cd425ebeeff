namespace PerlaStories.Platform;

/// <summary>How a sound cue plays: a short effect over the music, or music that replaces the music playing.</summary>
public enum SoundCueKind
{
    /// <summary>A short effect; a new one of the same group cuts the older.</summary>
    Effect,

    /// <summary>Music that loops until other music replaces it.</summary>
    Loop,

    /// <summary>Music that plays once in place of the loop (an outcome's sting), then leaves silence.</summary>
    Sting,
}
