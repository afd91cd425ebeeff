using PerlaStories.Platform;

namespace PerlaStories.Game.sound;

/// <summary>Renders every one of the game's cues into a bank: the effects with their takes, the loops and the stings.</summary>
public static class GameSoundBank
{
    /// <summary>The bank at <paramref name="sampleRate"/>, rendered on the thread pool's workers.</summary>
    public static SoundBank Render(int sampleRate) =>
        SoundBank.Render(GameSounds.All, cue => cue.IsMusic ? [GameMusic.Render(cue, sampleRate)] : SoundRecipes.RenderEffect(cue, sampleRate));
}
