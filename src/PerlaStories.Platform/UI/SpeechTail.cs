namespace PerlaStories.Platform;

/// <summary>
/// Where a speech bubble's tail points: on the bubble's object, the character who is speaking (the
/// renderer aims the tail at the speaker's head as the visible camera shows it).
/// </summary>
public sealed class SpeechTail : Behaviour
{
    /// <summary>The speaking character, or null for a tail straight down.</summary>
    public SceneObject? Speaker { get; set; }
}
