namespace PerlaStories.Tests.Fixtures;

/// <summary>How a collection game ended, as the arena writes it into the game manager.</summary>
public enum ArenaOutcome
{
    /// <summary>Bar A (happy emojis) full: isPass.</summary>
    Pass,

    /// <summary>Bar B (angry emojis) full: isFail.</summary>
    Fail,

    /// <summary>Neither flag set.</summary>
    Neither,
}
