namespace PerlaStories.Desktop.Settings;

/// <summary>
/// What the player set and the game keeps between runs: sound levels and mute, and where the window
/// was. Every value has a default, so a setting that is missing or unreadable costs only itself.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Default master volume.</summary>
    public const float DefaultMasterVolume = 0.8f;

    /// <summary>Default volume of the sound effects.</summary>
    public const float DefaultEffectsVolume = 0.8f;

    /// <summary>Default volume of the music.</summary>
    public const float DefaultMusicVolume = 0.5f;

    /// <summary>Volume of everything, 0 to 1.</summary>
    public float MasterVolume { get; set; } = DefaultMasterVolume;

    /// <summary>Volume of the sound effects, 0 to 1, under the master volume.</summary>
    public float EffectsVolume { get; set; } = DefaultEffectsVolume;

    /// <summary>Volume of the music, 0 to 1, under the master volume.</summary>
    public float MusicVolume { get; set; } = DefaultMusicVolume;

    /// <summary>All sound off (the volumes are kept).</summary>
    public bool Muted { get; set; }

    /// <summary>The window's last place and size in screen pixels, or null where none was kept.</summary>
    public WindowPlacement? Window { get; set; }

    /// <summary>The window was fullscreen when last closed.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>A copy, so a caller can compare before and after a change.</summary>
    public GameSettings Clone() => (GameSettings)MemberwiseClone();

    /// <summary>The same values as <paramref name="other"/>.</summary>
    public bool SameAs(GameSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return MasterVolume == other.MasterVolume && EffectsVolume == other.EffectsVolume && MusicVolume == other.MusicVolume
            && Muted == other.Muted && Window == other.Window && Fullscreen == other.Fullscreen;
    }
}
