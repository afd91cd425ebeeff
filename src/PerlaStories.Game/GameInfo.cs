namespace PerlaStories.Game;

/// <summary>Facts about the game as a whole.</summary>
public static class GameInfo
{
    /// <summary>The game's name, as the window and the loading screen show it.</summary>
    public const string Name = "PerlaStories";
}
