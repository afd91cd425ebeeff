using PerlaStories.Platform;

namespace PerlaStories.Game.sound;

/// <summary>Renders every one of the game's cues into a bank, and makes the mixer they are played on.</summary>
public static class GameSoundBank
{
    /// <summary>
    /// The level the game's sounds are mixed at, in dB before the limiter: at the default volumes it puts a
    /// level at about −18 LUFS, loud enough for laptop and phone speakers.
    /// </summary>
    public const float MixLevelDb = 11f;

    /// <summary>The bank at <paramref name="sampleRate"/>, rendered on the thread pool's workers.</summary>
    public static SoundBank Render(int sampleRate) =>
        SoundBank.Render(GameSounds.All, cue => cue.IsMusic ? [GameMusic.Render(cue, sampleRate)] : SoundRecipes.RenderEffect(cue, sampleRate));

    /// <summary>
    /// Where the effects begin to be turned down when many sound at once, in dB of full scale before the
    /// volumes: a little above one loud effect alone, so a lone clink passes and a crowd's flurry is evened out.
    /// </summary>
    public const float EffectsThresholdDb = -18f;

    /// <summary>A mixer at <paramref name="sampleRate"/> set to the level the game's sounds are made for.</summary>
    public static AudioMixer NewMixer(int sampleRate) => new(sampleRate)
    {
        Level = MathF.Pow(10f, MixLevelDb / 20f),
        EffectsCompressor = new BusCompressor(sampleRate, EffectsThresholdDb),
    };
}
