using PerlaStories.Desktop.Settings;

namespace PerlaStories.Desktop.Audio;

/// <summary>The three volumes a player sets: everything, the music and the effects.</summary>
internal enum SoundLevel
{
    /// <summary>Everything, under which the other two lie.</summary>
    Master,

    /// <summary>The music.</summary>
    Music,

    /// <summary>The sound effects.</summary>
    Effects,
}

/// <summary>
/// The player's sound controls, written to the settings file as they change. Every change of a volume
/// unmutes: a player turning a volume wants to hear it.
/// </summary>
internal static class SoundSettings
{
    /// <summary>Steps of the minus and plus keys and of a menu slider moved by keys.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>Mutes, or unmutes at the volumes kept.</summary>
    public static void ToggleMute(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Change(s => s.Muted = !s.Muted);
    }

    /// <summary>Moves the master volume one step (kept on the tenths), unmuting.</summary>
    public static void StepVolume(SettingsStore settings, int steps) => Step(settings, SoundLevel.Master, steps);

    /// <summary>Moves <paramref name="level"/> by <paramref name="steps"/> tenths (kept on the tenths), unmuting.</summary>
    public static void Step(SettingsStore settings, SoundLevel level, int steps)
    {
        ArgumentNullException.ThrowIfNull(settings);
        float value = MathF.Round(Math.Clamp(Get(settings.Current, level) + (steps * VolumeStep), 0f, 1f) * 10f) / 10f;
        Set(settings, level, value);
    }

    /// <summary>Sets <paramref name="level"/> to <paramref name="value"/> (0 to 1), unmuting.</summary>
    public static void Set(SettingsStore settings, SoundLevel level, float value)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Change(s =>
        {
            switch (level)
            {
                case SoundLevel.Master:
                    s.MasterVolume = value;
                    break;
                case SoundLevel.Music:
                    s.MusicVolume = value;
                    break;
                default:
                    s.EffectsVolume = value;
                    break;
            }

            s.Muted = false;
        });
    }

    /// <summary>The volume of <paramref name="level"/> in <paramref name="settings"/>.</summary>
    public static float Get(GameSettings settings, SoundLevel level)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return level switch
        {
            SoundLevel.Master => settings.MasterVolume,
            SoundLevel.Music => settings.MusicVolume,
            _ => settings.EffectsVolume,
        };
    }
}
