namespace PerlaStories.Game.autopilot;

/// <summary>What the autopilot aims for in one stage: the outcome it plays the stage's game toward.</summary>
public enum PlanWord
{
    /// <summary>Fill bar A with happy emojis.</summary>
    Happy,

    /// <summary>Fill bar B with angry emojis.</summary>
    Angry,

    /// <summary>Let the clock run out.</summary>
    Timeout,
}
