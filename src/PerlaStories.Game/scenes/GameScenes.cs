using PerlaStories.Game.flow;
using PerlaStories.Game.story;
using PerlaStories.Platform;

namespace PerlaStories.Game.scenes;

/// <summary>
/// The game's scene catalogue: the start-up scene, then the levels in play order. A level is one row
/// here (build index, its name on the command line, its numbers, its story's outline, the code that
/// builds it); its number is its place in the order. The loader starts the first level, next-level goes down the list and from the last back
/// to the first, and the command line offers the levels by name.
/// </summary>
public static class GameScenes
{
    /// <summary>Build index of the start-up scene.</summary>
    public const int Startup = 0;

    /// <summary>Build index of the dating level.</summary>
    public const int Dating = 1;

    /// <summary>Build index of the office level.</summary>
    public const int Office = 2;

    /// <summary>Name of the start-up scene.</summary>
    public const string StartupName = "startup";

    /// <summary>Name of the dating level.</summary>
    public const string DatingName = "dating";

    /// <summary>Name of the office level.</summary>
    public const string OfficeName = "office";

    /// <summary>The dating level: two stages.</summary>
    public static readonly LevelRow DatingLevel = new(Dating, DatingName, LevelTuning.Dating, DatingData.Reactions, DatingScene.Build);

    /// <summary>The office level: three stages.</summary>
    public static readonly LevelRow OfficeLevel = new(Office, OfficeName, LevelTuning.Office, OfficeData.Reactions, OfficeScene.Build);

    /// <summary>The levels in play order.</summary>
    public static IReadOnlyList<LevelRow> Levels { get; } = [DatingLevel, OfficeLevel];

    /// <summary>A catalogue of the game's scenes, whose levels know nothing the player has done before.</summary>
    public static SceneCatalog CreateCatalog() => CreateCatalog(new PlayerProgress());

    /// <summary>A catalogue of the game's scenes, whose levels read and change <paramref name="progress"/>.</summary>
    public static SceneCatalog CreateCatalog(PlayerProgress progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        SceneCatalog catalog = new SceneCatalog().Add(Startup, StartupName, StartupScene.Build);
        foreach (LevelRow level in Levels)
        {
            catalog.AddLevel(level.BuildIndex, level.Name, scene => level.Build(scene, progress));
        }

        return catalog;
    }
}
