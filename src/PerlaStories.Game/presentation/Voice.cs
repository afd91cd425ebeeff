using PerlaStories.Game.sound;
using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>
/// How a character sounds while a line of theirs types out: the blip of their voice, and how often at
/// most it patters (a deeper, slower voice blips less often).
/// </summary>
public sealed class Voice : Behaviour
{
    /// <summary>The blip the speaker's letters are typed with.</summary>
    public SoundCue blip = GameSounds.Blip;
    /// <summary>Seconds between two blips at most.</summary>
    public float interval = 0.11f;
}
