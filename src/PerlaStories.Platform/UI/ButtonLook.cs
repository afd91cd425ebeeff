namespace PerlaStories.Platform;

/// <summary>How a button is drawn, as the game decides it.</summary>
public enum ButtonLook
{
    /// <summary>Ordinary.</summary>
    Normal,

    /// <summary>Offered but not possible now, such as a purchase the money does not cover.</summary>
    Refused,

    /// <summary>Greyed out.</summary>
    Disabled,
}
