namespace PerlaStories.Desktop.Menu;

/// <summary>What the pause menu can do to the level being played.</summary>
public interface ILevelActions
{
    /// <summary>True while a level is being played (not on the loading screen).</summary>
    bool CanRestartLevel { get; }

    /// <summary>True when a stage past the level's first has begun, so the player can go back to its start.</summary>
    bool CanRetryStage { get; }

    /// <summary>Starts the level over, from its story's beginning.</summary>
    void RestartLevel();

    /// <summary>Takes the player back to the start of the stage being played.</summary>
    void RetryStage();
}
