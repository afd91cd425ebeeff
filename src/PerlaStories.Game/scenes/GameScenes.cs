using PerlaStories.Platform;

namespace PerlaStories.Game.scenes;

/// <summary>The game's scenes by build index: 0 start-up, 1 the dating level, 2 the office level.</summary>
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

    /// <summary>A catalogue of the three scenes.</summary>
    public static SceneCatalog CreateCatalog() => new SceneCatalog()
        .Add(Startup, StartupScene.Name, StartupScene.Build)
        .Add(Dating, DatingScene.Name, DatingScene.Build)
        .Add(Office, OfficeScene.Name, OfficeScene.Build);
}
