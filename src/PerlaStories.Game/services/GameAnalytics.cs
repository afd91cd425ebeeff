using PerlaStories.Platform;

namespace PerlaStories.Game.services;

/// <summary>The game's two analytics events: the start and the end of a level.</summary>
public static class GameAnalytics
{
    /// <summary>Game started, with the level text ("1", "2") or none (the start-up loader).</summary>
    public static void GameStarted(Engine engine, string? level) => engine.Analytics.GameStarted(level);

    /// <summary>Game finished: completed or not, with its score (100 or 70).</summary>
    public static void GameFinished(Engine engine, bool completed, float score) => engine.Analytics.GameFinished(completed, score);
}
