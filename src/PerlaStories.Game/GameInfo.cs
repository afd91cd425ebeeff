namespace PerlaStories.Game;

/// <summary>Facts about the game as a whole.</summary>
public static class GameInfo
{
    /// <summary>The game's name, as the window and the loading screen show it.</summary>
    public const string Name = "PerlaStories";

    /// <summary>
    /// The game's version. A recorded run plays back only on the version that recorded it, so it
    /// changes with every release whose play could differ.
    /// </summary>
    public const string Version = "1.0.0";
}
