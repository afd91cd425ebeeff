namespace PerlaStories.Game.presentation;

/// <summary>The names of the small pictures the interface draws; the renderer paints one for each.</summary>
public static class Icons
{
    /// <summary>The happy emoji's face.</summary>
    public const string Happy = "happy";

    /// <summary>The angry emoji's face.</summary>
    public const string Angry = "angry";

    /// <summary>A coin, by the money.</summary>
    public const string Coin = "coin";
}
