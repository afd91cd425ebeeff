namespace PerlaStories.Game.autopilot;

/// <summary>How well the autopilot plays.</summary>
public enum AutopilotProfile
{
    /// <summary>Sees everything at once and steers straight: the best a player can do.</summary>
    Perfect,

    /// <summary>A stand-in for a new player: reacts late, steers unsteadily and now and then goes for the wrong emoji.</summary>
    Clumsy,
}
