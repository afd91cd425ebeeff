namespace PerlaStories.Game.visuals;

/// <summary>
/// The parameters of the characters' animation controllers, by the names the game writes and the renderer
/// poses from: the outcome booleans and the walking speed. The stage layers are indexed by stage.
/// </summary>
public static class CharacterParameters
{
    /// <summary>The happy reaction (bar A was filled).</summary>
    public const string IsPass = "isPass";

    /// <summary>The angry reaction (bar B was filled).</summary>
    public const string IsFail = "isFail";

    /// <summary>The walking speed, units per second.</summary>
    public const string MoveSpeed = "MoveSpeed";
}
