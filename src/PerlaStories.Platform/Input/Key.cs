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

    /// <summary>Letter R.</summary>
    R,

    /// <summary>Letter N.</summary>
    N,

    /// <summary>Letter P.</summary>
    P,

    /// <summary>Letter T.</summary>
    T,

    /// <summary>A gamepad's lower face button (A on most pads, cross on some).</summary>
    PadSouth,

    /// <summary>A gamepad's right face button (B, circle).</summary>
    PadEast,

    /// <summary>A gamepad's left face button (X, square).</summary>
    PadWest,

    /// <summary>A gamepad's upper face button (Y, triangle).</summary>
    PadNorth,

    /// <summary>A gamepad's start button.</summary>
    PadStart,

    /// <summary>A gamepad's d-pad, up.</summary>
    PadUp,

    /// <summary>A gamepad's d-pad, down.</summary>
    PadDown,

    /// <summary>A gamepad's d-pad, left.</summary>
    PadLeft,

    /// <summary>A gamepad's d-pad, right.</summary>
    PadRight,

    /// <summary>Letter E.</summary>
    E,
}
