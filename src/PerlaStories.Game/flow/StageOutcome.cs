namespace PerlaStories.Game.flow;

/// <summary>How the collection game of a stage ended.</summary>
public enum StageOutcome
{
    /// <summary>Not ended yet (or the stage's game has not begun).</summary>
    None,

    /// <summary>Bar A filled: the happy reaction.</summary>
    Happy,

    /// <summary>Bar B filled: the angry reaction.</summary>
    Angry,

    /// <summary>The clock ran out before a bar filled: the level is lost.</summary>
    TimeOut,
}
