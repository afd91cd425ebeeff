using PerlaStories.Game.flow;
using PerlaStories.Platform;

namespace PerlaStories.Desktop.Menu;

/// <summary>The menu's level operations on the game manager of the scene being played.</summary>
internal sealed class LevelActions : ILevelActions
{
    private readonly Engine engine;

    public LevelActions(Engine engine) => this.engine = engine;

    /// <inheritdoc />
    public bool CanRestartLevel => Manager != null;

    /// <inheritdoc />
    public bool CanRetryStage => Manager?.CanRetryStage ?? false;

    private GameManager? Manager => engine.ActiveScene.FindFirst<GameManager>();

    /// <inheritdoc />
    public void RestartLevel() => Manager?.RestartLevel();

    /// <inheritdoc />
    public void RetryStage() => Manager?.RetryStage();
}
