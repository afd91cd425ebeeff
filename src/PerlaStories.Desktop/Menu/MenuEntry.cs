namespace PerlaStories.Desktop.Menu;

/// <summary>The pause menu's controls, in the order they stand on its card.</summary>
public enum MenuEntry
{
    /// <summary>Closes the menu.</summary>
    Resume,

    /// <summary>Starts the level over.</summary>
    RestartLevel,

    /// <summary>Goes back to the start of the stage being played.</summary>
    RetryStage,

    /// <summary>The master volume's slider.</summary>
    Master,

    /// <summary>The music's slider.</summary>
    Music,

    /// <summary>The effects' slider.</summary>
    Effects,

    /// <summary>Switches between the window and fullscreen.</summary>
    Fullscreen,

    /// <summary>Asks whether to leave the game.</summary>
    Quit,

    /// <summary>The question's yes: leaves the game.</summary>
    ConfirmQuit,

    /// <summary>The question's no: back to the menu.</summary>
    Stay,
}
