namespace PerlaStories.Platform;

/// <summary>Keyboard keys the game reads; the host maps its own key codes onto these.</summary>
public enum Key
{
    /// <summary>Left arrow.</summary>
    Left,

    /// <summary>Right arrow.</summary>
    Right,

    /// <summary>Up arrow.</summary>
    Up,

    /// <summary>Down arrow.</summary>
    Down,

    /// <summary>Letter W.</summary>
    W,

    /// <summary>Letter A.</summary>
    A,

    /// <summary>Letter S.</summary>
    S,

    /// <summary>Letter D.</summary>
    D,

    /// <summary>Space bar.</summary>
    Space,

    /// <summary>Enter or Return.</summary>
    Enter,

    /// <summary>Escape.</summary>
    Escape,

    /// <summary>Function key F3.</summary>
    F3,
}
