using PerlaStories.Desktop.Settings;

namespace PerlaStories.Desktop.Audio;

/// <summary>The player's sound controls, written to the settings file as they change.</summary>
internal static class SoundSettings
{
    /// <summary>Steps of the minus and plus keys.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>Mutes, or unmutes at the volumes kept.</summary>
    public static void ToggleMute(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Change(s => s.Muted = !s.Muted);
    }

    /// <summary>Moves the master volume one step (kept on the tenths), unmuting: a player turning it up wants to hear it.</summary>
    public static void StepVolume(SettingsStore settings, int steps)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Change(s =>
        {
            s.MasterVolume = MathF.Round(Math.Clamp(s.MasterVolume + (steps * VolumeStep), 0f, 1f) * 10f) / 10f;
            s.Muted = false;
        });
    }
}
