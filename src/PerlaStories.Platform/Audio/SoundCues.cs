namespace PerlaStories.Platform;

/// <summary>
/// The sound cues the game raises: effects at the moment they happen, and the music that should be
/// playing. The engine makes no sound itself; a front end listens to <see cref="Raised"/> and plays them,
/// and the trace prints them. Raising a cue costs a null test when nobody listens and builds nothing.
/// Music goes on across scene loads until the game raises other music.
/// </summary>
public sealed class SoundCues
{
    /// <summary>A cue was raised: an effect, or music that replaced the music before it.</summary>
    public event Action<SoundCue>? Raised;

    /// <summary>The music the game wants now (a loop or a sting), or null before any.</summary>
    public SoundCue? Music { get; private set; }

    // The music when the cues fell silent, or null while they are heard.
    private SoundCue? musicBeforeMute;
    private bool muted;

    /// <summary>
    /// True while the engine plays frames no one sees: no cue is raised, but the music the game asks for
    /// is followed, and when the cues are heard again music other than before the silence is raised.
    /// </summary>
    internal bool Muted
    {
        get => muted;
        set
        {
            if (value == muted)
            {
                return;
            }

            muted = value;
            if (value)
            {
                musicBeforeMute = Music;
            }
            else if (Music != null && !ReferenceEquals(Music, musicBeforeMute))
            {
                Raised?.Invoke(Music);
            }
        }
    }

    /// <summary>
    /// Raises <paramref name="cue"/>. An effect is raised every time; music only when it is not the
    /// music already playing, so a scene that asks again for its loop keeps it going.
    /// </summary>
    public void Play(SoundCue cue)
    {
        ArgumentNullException.ThrowIfNull(cue);
        if (cue.IsMusic)
        {
            if (ReferenceEquals(cue, Music))
            {
                return;
            }

            Music = cue;
        }

        if (!muted)
        {
            Raised?.Invoke(cue);
        }
    }
}
