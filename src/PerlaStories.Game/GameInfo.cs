using System.Numerics;
using PerlaStories.Game.scenes;
using PerlaStories.Game.visuals;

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

    /// <summary>
    /// The colour the game opens in: the loading screen's backdrop, which the window shows from its very
    /// first frame, before anything of a scene is drawn (as a phone shows an app's launch colour).
    /// </summary>
    public static readonly Vector4 LaunchColor = Palette.Hex(0xFFE8D6);

    /// <summary>The heroine's look (dress, skin, hair): the face on the game's icon.</summary>
    public static CharacterVisual Heroine() => Characters.Perla();
}
